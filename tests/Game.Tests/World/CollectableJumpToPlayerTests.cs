using System.Numerics;
using Engine.Physics;
using Engine.Scenes;
using Game.Characters;
using Game.World;

namespace Game.Tests.World;

public sealed class CollectableJumpToPlayerTests
{
    [Theory]
    [InlineData(3f, true)]   // 3 above the player: hops
    [InlineData(1.5f, false)] // not high enough
    public void APieceHighAboveThePlayerHopsTowardItOncePerPeriod(float height, bool hops)
    {
        var heroObject = new SceneObject("Hero");
        heroObject.SetActive(false);
        heroObject.Transform.Position = new Vector3(4f, 0f, 0f);
        var hero = heroObject.AddComponent<PlayableCharacter>();
        using var world = new VacuumWorld().Build(cargo: false, configure: b => b.RegisterInstance(hero));
        var piece = world.Spawn(new Vector3(20f, height, 0f), damageable: false, setup: o =>
        {
            var body = o.AddComponent<Rigidbody>();
            body.UseGravity = false;
            var hop = o.AddComponent<CollectableJumpToPlayer>();
            hop.impulse = 2f;
            hop.period = 0.5f;
        });
        var body = piece.Object.GetComponent<Rigidbody>()!;
        world.Steps(25); // half a second: not yet
        Assert.Equal(Vector3.Zero, body.Velocity);
        world.Steps(2);
        if (!hops)
        {
            world.Steps(200);
            Assert.Equal(Vector3.Zero, body.Velocity);
            return;
        }
        var toward = Vector3.Normalize(new Vector3(4f, 0f, 0f) - new Vector3(20f, height, 0f));
        Assert.True(Vector3.Distance(toward * 2f, body.Velocity) < 0.05f, $"{body.Velocity}");

        // a second hop a period later
        body.Velocity = Vector3.Zero;
        world.Steps(26);
        Assert.True(body.Velocity.Length() > 1.9f);

        // low enough, it does not hop; five periods without a hop end the routine, so even high again it hops no more
        body.Velocity = Vector3.Zero;
        piece.MoveTo(new Vector3(20f, 0.5f, 0f));
        world.Steps(130);
        Assert.Equal(Vector3.Zero, body.Velocity);
        piece.MoveTo(new Vector3(20f, height, 0f));
        world.Steps(60);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }
}
