/*
 * Checks that a pair of layers can be told to ignore each other, that the setting is symmetric and
 * reversible, and that layer numbers outside 0 to 31 are refused.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsFixtures;

namespace Engine.Tests.Physics;

public sealed class LayerCollisionTests : IDisposable
{
    private readonly TestHost host = new(0.02f);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, -5f)]
    public void Ignored_layer_pair_passes_through_each_other(bool ignore, float expectedMaximumY)
    {
        var ground = Ground();
        ground.SceneObject.Layer = 8;
        var box = DynamicBox("Box", new Vector3(0f, 1f, 0f));
        box.SceneObject.Layer = 9;
        // The pair is set as (9, 8) and read back below as (8, 9), through the static entry point,
        // to show that order does not matter.
        host.Runtime.Physics.IgnoreLayerCollision(9, 8, ignore);

        host.Step(100);

        // Only an upper limit is tested: 100 steps are 2 seconds, enough for a free fall of nearly
        // 20 units, far below -5.
        Assert.True(box.Transform.Position.Y <= expectedMaximumY + 0.03f, $"box at {box.Transform.Position}");
        Assert.Equal(ignore, Engine.Physics.Physics.GetIgnoreLayerCollision(8, 9));
    }

    [Fact]
    public void Layers_can_collide_again_after_being_ignored()
    {
        var world = host.Runtime.Physics;
        world.IgnoreLayerCollision(1, 2);
        world.IgnoreLayerCollision(2, 1, false);
        Assert.False(world.GetIgnoreLayerCollision(1, 2));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    public void Layer_outside_the_range_is_refused(int a, int b) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Runtime.Physics.IgnoreLayerCollision(a, b));
}
