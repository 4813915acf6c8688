/*
 * Drives an impactor over single pieces in a small physics world and checks what it does to their
 * health, their life and its own lists. Each test builds a VacuumWorld, spawns a piece at the
 * centre or at VacuumWorld.Far, advances with Steps and then reads the state back. The order of
 * steps matters: the step in which a piece enters the volume only registers it, and work on it
 * starts with the step after. Impactables holds the pieces being worked on, while Discarded holds
 * those set aside by a handler. Several tests also end by checking that no error was logged.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.World;
using static Game.Tests.Entities.EntityWorld;

namespace Game.Tests.World;

public sealed class ImpactTests
{
    /// <summary>
    /// Two steps are needed: the first registers the piece and announces it with one message, the
    /// second drains 0.36. The rank picks the starting health, so rank 1 goes from 5 to 4.64. Ranks
    /// 2 and 3 sit on either side of the smallest remainder that still counts as health, which is
    /// why 0.0002 kills and 0.0006 does not.
    /// </summary>
    [Theory]
    // power 10 + 2 extra, × 1.5, for 0.02 s: 0.36 per step
    [InlineData(2, 0d, true)]      // 0.3602 leaves 0.0002, which counts as none
    [InlineData(3, 0.0006d, false)] // 0.3606 leaves 0.0006
    [InlineData(1, 4.64d, false)]
    public void OneStepDrainsPowerTimesStep(int rank, double healthLeft, bool dies)
    {
        using var world = new VacuumWorld().Build(cargo: false);
        // These stats exist only once Build has run, and they are set before the spawn so that the
        // first draining step already uses them.
        world.Impactor.PowerExtra!.Value = 2d;
        world.Impactor.PowerMultiplier!.Value = 1.5d;
        var piece = world.Spawn(Vector3.Zero, rank);
        world.Steps(); // enters the volume
        Assert.Equal([piece.Damageable!], world.Impactor.Impactables);
        Assert.Single(world.Sent.OfType<DamageProgressMessage>(), m => m.Damageable == piece.Damageable && m.Impactor == world.Impactor);
        world.Steps();
        Assert.Equal(healthLeft, piece.Health, 6);
        Assert.Equal(!dies, piece.Transient.IsAlive.Value);
        Assert.Equal(dies, piece.Object.IsDestroyed);
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// Damage is not kept when a piece gets away: one step outside puts health back to exactly 5,
    /// clears the link to the impactor and raises ImpactEnded once. Of the three steps before that,
    /// one is the entry and two drain.
    /// </summary>
    [Fact]
    public void LeavingTheVolumeRestoresFullHealthAndEndsTheWork()
    {
        using var world = new VacuumWorld().Build(cargo: false);
        var ended = new List<IImpactable>();
        world.Impactor.ImpactEnded += ended.Add;
        var piece = world.Spawn(Vector3.Zero, rank: 1);
        world.Steps(3);
        Assert.True(piece.Health < 5d);
        Assert.True(piece.Damageable!.IsImpacting.Value);
        piece.MoveTo(VacuumWorld.Far);
        world.Steps();
        Assert.Equal(5d, piece.Health);
        Assert.False(piece.Damageable.IsImpacting.Value);
        Assert.Null(piece.Damageable.Impactor.Value);
        Assert.Empty(world.Impactor.Impactables);
        Assert.Equal([piece.Damageable], ended);
    }

    /// <summary>
    /// Discarding from inside the ImpactBegan handler comes early enough to stop the progress
    /// message as well as the damage. A discarded piece stays in the volume without an impactor of
    /// its own until Confirm moves it back to Impactables, and then the very next step drains it.
    /// </summary>
    [Fact]
    public void AnObjectDiscardedWhenItEntersIsNeverWorkedOn()
    {
        using var world = new VacuumWorld().Build(cargo: false);
        world.Impactor.ImpactBegan += target => world.Impactor.Discard(target);
        var piece = world.Spawn(Vector3.Zero, rank: 1);
        world.Steps(5);
        Assert.Equal(5d, piece.Health);
        Assert.Null(piece.Damageable!.Impactor.Value);
        Assert.Empty(world.Sent.OfType<DamageProgressMessage>());
        Assert.Equal([piece.Damageable], world.Impactor.Discarded);

        world.Impactor.Confirm(piece.Damageable);
        Assert.Equal([piece.Damageable], world.Impactor.Impactables);
        Assert.Empty(world.Impactor.Discarded);
        world.Steps();
        Assert.True(piece.Health < 5d);

        // Leaving must clear both lists, since the piece has been in each of them during this
        // test.
        piece.MoveTo(VacuumWorld.Far);
        world.Steps();
        Assert.Empty(world.Impactor.Impactables);
        Assert.Empty(world.Impactor.Discarded);
    }

    /// <summary>
    /// Power is set to 0 to show that this pickup runs on its timer alone. The entry step leaves
    /// the timer full, six steps use 0.12 of the 0.125 s, and the seventh takes it from 0.005 to
    /// −0.015, which kills and removes the object.
    /// </summary>
    [Fact]
    public void AJustCollectableIsTakenOnTheStepThatSpendsItsDelayWhateverThePower()
    {
        using var world = new VacuumWorld().Build(cargo: false);
        world.Impactor.Power!.Value = 0d;
        var piece = world.Spawn(Vector3.Zero, damageable: false, setup: o => o.AddComponent<JustCollectable>());
        var pickup = piece.Object.GetComponent<JustCollectable>()!;
        world.Steps(); // enters
        Assert.Same(world.Impactor, pickup.Impactor.Value);
        Assert.Equal(JustCollectable.CollectDelay, pickup.timeToCollect);
        // 0.125 s in steps of 0.02 s: the seventh step brings it below zero
        world.Steps(6);
        Assert.True(piece.Transient.IsAlive.Value);
        world.Steps();
        Assert.False(piece.Transient.IsAlive.Value);
        Assert.True(piece.Object.IsDestroyed);
        Assert.Empty(world.Impactor.Impactables);
    }

    /// <summary>
    /// The throwing handler is added first, so the count of 1 in the second shows that one failure
    /// does not cut off the handlers behind it. The piece lies far from the volume, which leaves
    /// the change of IsAlive as the cause of its death.
    /// </summary>
    [Fact]
    public void AFailingDiedHandlerIsLoggedAndTheObjectIsStillRemoved()
    {
        using var world = new VacuumWorld().Build(cargo: false);
        var piece = world.Spawn(VacuumWorld.Far, rank: 1);
        var later = 0;
        piece.Transient.Died += () => throw new InvalidOperationException("boom");
        piece.Transient.Died += () => later++;
        world.Steps();
        piece.Transient.IsAlive.Value = false;
        world.Steps();
        Assert.True(piece.Object.IsDestroyed);
        Assert.Equal(1, later);
        Assert.Contains(world.World.Log.Entries, e => e.Message.Contains("A Died handler of Piece failed") && e.Exception is InvalidOperationException);
    }

    /// <summary>
    /// Rank 4 asks for a fifth entry in a table of four. Health then stays null, and although the
    /// piece lies in the volume for three steps it remains alive and the error is logged once
    /// rather than at each step.
    /// </summary>
    [Fact]
    public void WithoutAHealthListThePieceLogsAndTakesNoDamage()
    {
        using var world = new VacuumWorld().Build(cargo: false);
        // the table has four healths: ranks 0 to 3
        var piece = world.Spawn(Vector3.Zero, rank: 4);
        world.Steps(3);
        Assert.Null(piece.Damageable!.Health);
        Assert.True(piece.Transient.IsAlive.Value);
        Assert.Equal(["Scene/Heap#4@Damageable: has no Health"], world.Log.Errors);
    }

    /// <summary>
    /// The collider takes the radius, but the visual is scaled by the diameter: 2 gives a scale of
    /// 4, and 3.5 gives 7. The renderer is assigned in the setup callback because the first pair of
    /// checks expects Build itself to have applied the radius.
    /// </summary>
    [Fact]
    public void ARadiusSetsTheVolumeAndTheAreaVisualNowAndOnChange()
    {
        using var world = new VacuumWorld();
        MeshRenderer? area = null;
        world.Build(cargo: false, setup: impactor =>
        {
            area = new SceneObject("Area", impactor.Transform).AddComponent<MeshRenderer>();
            impactor.areaRenderer = area;
        });
        Assert.Equal(2f, world.Impactor.areaCollider!.Radius);
        Assert.Equal(new Vector3(4f), area!.Transform.LocalScale);
        world.Impactor.Radius!.Value = 3.5d;
        Assert.Equal(3.5f, world.Impactor.areaCollider.Radius);
        Assert.Equal(new Vector3(7f), area.Transform.LocalScale);
        Assert.Equal(10d, world.Impactor.Power!.Value);
        Assert.Equal(1d, world.Impactor.PowerMultiplier!.Value);
    }

    /// <summary>
    /// Immediate destruction has to end the impact without waiting for a step, so the lists are
    /// checked before the world moves on. The two further steps prove that ImpactEnded is not
    /// raised a second time for the same piece.
    /// </summary>
    [Fact]
    public void APieceDestroyedInsideTheVolumeLeavesAtOnce()
    {
        using var world = new VacuumWorld().Build(cargo: false);
        var ended = new List<IImpactable>();
        world.Impactor.ImpactEnded += ended.Add;
        var piece = world.Spawn(Vector3.Zero, rank: 1);
        world.Steps();
        Engine.EngineObject.DestroyImmediate(piece.Object);
        Assert.Empty(world.Impactor.Impactables);
        Assert.Equal([piece.Damageable!], ended);
        world.Steps(2);
        Assert.Single(ended);
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// The second piece stays alive as a control: the cleanup must drop the destroyed entry and
    /// keep the other. Unlike a piece still being worked on, a discarded one is gone from the list
    /// only after a step.
    /// </summary>
    [Fact]
    public void ADiscardedPieceDestroyedInsideTheVolumeIsForgottenAtTheNextStep()
    {
        // set aside, the piece knows no vacuum to tell when it goes (another one swallows it, or a collector takes it)
        using var world = new VacuumWorld().Build(cargo: false);
        world.Impactor.ImpactBegan += target => world.Impactor.Discard(target);
        var piece = world.Spawn(Vector3.Zero, rank: 1);
        var other = world.Spawn(new Vector3(0.5f, 0f, 0f), rank: 1);
        world.Steps();
        Assert.Equal(2, world.Impactor.Discarded.Count);
        Engine.EngineObject.DestroyImmediate(piece.Object);
        world.Steps();
        Assert.Equal([other.Damageable!], world.Impactor.Discarded);
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// The child "Lid" brings a second collider that also lies in the volume, so two contacts lead
    /// to the same damageable. ImpactBegan must still be raised once and the list must hold one
    /// entry.
    /// </summary>
    [Fact]
    public void APieceOfSeveralCollidersCountsOnce()
    {
        using var world = new VacuumWorld().Build(cargo: false);
        var began = 0;
        world.Impactor.ImpactBegan += _ => began++;
        var piece = world.Spawn(Vector3.Zero, rank: 1, setup: o =>
        {
            var second = new SceneObject("Lid", o.Transform);
            second.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
            second.AddComponent<SphereCollider>().Radius = 0.2f;
            o.AddComponent<Rigidbody>().IsKinematic = true;
        });
        world.Steps(2);
        Assert.Equal(1, began);
        Assert.Single(world.Impactor.Impactables);
    }

    /// <summary>
    /// Rows are swirl rate, point and expected gradient, for the default radius of 2. They come
    /// from a member because a Vector3 cannot be an attribute argument. At (1, 0, 0) the length is
    /// 1 / 2 = 0.5, and at (2, 0, 0) it is 2 / 2 = 1. In the row with height, 1.118034 is √5 / 2,
    /// the whole distance over the radius.
    /// </summary>
    public static TheoryData<float, Vector3, Vector3> Gradients => new()
    {
        // swirl 1: straight to the centre, as long as the distance over the radius
        { 1f, new Vector3(1f, 0f, 0f), new Vector3(-0.5f, 0f, 0f) },
        { 1f, new Vector3(0f, 1f, 2f), new Vector3(0f, -1f, -1.118034f) },
        // swirl 2 on the x axis (a quarter turn becomes a half turn): pushed along x away, the field turns sideways
        { 2f, new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 1f) },
    };

    /// <summary>
    /// The swirl rate is a plain field set during Build, and the gradient is then asked for
    /// directly, with no piece and no step. Four decimals absorb the float error of the rotation.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gradients))]
    public void ThePullFieldPointsInAndSwirlsByTheRate(float swirlRate, Vector3 point, Vector3 expected)
    {
        using var world = new VacuumWorld().Build(cargo: false, setup: i => i.swirlRate = swirlRate);
        var gradient = world.Impactor.GetGradient(point);
        Assert.Equal(expected.X, gradient.X, 4);
        Assert.Equal(expected.Y, gradient.Y, 4);
        Assert.Equal(expected.Z, gradient.Z, 4);
    }
}
