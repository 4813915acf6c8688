/*
 * Checks the components that make damage visible on a piece, such as scaling, being pulled, flying
 * or jumping into the vacuum, the link line, shaking and remains, and the visuals of the vacuum
 * itself. Each test builds a VacuumWorld, spawns a piece whose setup callback adds the component,
 * advances the world in fixed steps and reads the result. The vacuum's power decides the course:
 * zero holds a piece without hurting it, a large value kills it within a few steps. Moving a piece
 * to VacuumWorld.Far takes it out of the vacuum's reach.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Game.World;

namespace Game.Tests.World;

public sealed class DamageViewsTests
{
    /// <summary>
    /// Adds a body without gravity, so that a change of position or velocity comes from the
    /// component under test and not from falling.
    /// </summary>
    private static void Body(SceneObject piece)
    {
        var body = piece.AddComponent<Rigidbody>();
        body.UseGravity = false;
    }

    /// <summary>
    /// Steps first and looks afterwards, so the result counts from 1 and includes the step that
    /// removed the piece. It gives −1 if the piece outlives the limit, which lower bounds such as
    /// 30 or 8 in the callers reject.
    /// </summary>
    private static int StepsUntilRemoved(VacuumWorld world, Piece piece, int max = 200)
    {
        for (var i = 1; i <= max; i++)
        {
            world.Steps();
            if (piece.Object.IsDestroyed) return i;
        }
        return -1;
    }

    [Fact]
    public void TheScaleFollowsTheHealthOnTheSelectedAxes()
    {
        using var world = new VacuumWorld().Build(cargo: false);
        var piece = world.Spawn(VacuumWorld.Far, rank: 1, setup: o =>
        {
            var scale = o.AddComponent<DamageableScale>();
            scale.scaleMax = 2f;
            scale.scaleAxis = new DamageableScale.Axes(false, true, false);
        });
        world.Steps();
        var view = piece.Object.GetComponent<DamageableScale>()!;
        // At full health the piece keeps the scale it spawned with, even though the maximum is 2;
        // the scale is only driven once the health changes.
        Assert.Equal(Vector3.One, piece.Object.Transform.LocalScale);
        Assert.False(view.IsScaling);

        // The expected scale is the share of health times the maximum: 2.5 of 5 gives 0.5 × 2 = 1
        // on Y, and full health gives 2. X and Z are not selected and stay exactly 1.
        piece.Damageable!.Health!.Value = 2.5d; // half
        world.Steps(80);
        var scale = piece.Object.Transform.LocalScale;
        Assert.Equal(1f, scale.Y, 3);
        Assert.Equal(1f, scale.X);
        Assert.Equal(1f, scale.Z);
        Assert.False(view.IsScaling);

        piece.Damageable.Health.Value = 5d; // full again
        world.Steps(80);
        Assert.Equal(2f, piece.Object.Transform.LocalScale.Y, 3);
    }

    [Theory]
    [InlineData(0.15f)]
    [InlineData(0.3f)]
    [InlineData(2f)]
    public void SlowFramesBringTheScaleToTheHealthWithoutSwingingPastIt(float frameSeconds)
    {
        using var world = new VacuumWorld().Build(cargo: false);
        var piece = world.Spawn(VacuumWorld.Far, rank: 1, setup: o => o.AddComponent<DamageableScale>());
        world.Steps();
        piece.Damageable!.Health!.Value = 1d; // a fifth
        for (var i = 0; i < 20; i++)
        {
            // StepFrame is used instead of Steps to choose the length of the frame. The range is
            // checked after each frame, because a swing below 0.2 that later recovers would not
            // show in the final value.
            world.World.Host.StepFrame(frameSeconds);
            Assert.InRange(piece.Object.Transform.LocalScale.Y, 0.2f - 1e-4f, 1f);
        }
        Assert.Equal(0.2f, piece.Object.Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void ThePullMovesTheBodyAlongTheFieldAndStopsItWhenTheVacuumLetsGo()
    {
        using var world = new VacuumWorld().Build(cargo: false);
        // Without power the vacuum still catches and pulls the piece, but it cannot die during the
        // test.
        world.Impactor.Power!.Value = 0d;
        var piece = world.Spawn(new Vector3(1.5f, 0f, 0f), rank: 1, setup: o =>
        {
            Body(o);
            o.AddComponent<DamageRigidBody>().force = 2f;
        });
        var body = piece.Object.GetComponent<Rigidbody>()!;
        var pull = piece.Object.GetComponent<DamageRigidBody>()!;
        world.Steps(2);
        Assert.Same(world.Impactor, pull.PulledBy);
        // Taken before the next step, where the body stands now, because the pull sets the
        // velocity from the field at the body's place.
        var expected = world.Impactor.GetGradient(body.Position) * 2f;
        world.Steps();
        // the velocity of the last step was the field where the body stood, times the force
        Assert.True(body.Position.X < 1.5f);
        // The body has moved since its velocity was set, so the field at its new place differs
        // from the one used. The test is therefore loose: the difference has to stay below the
        // length of the expected velocity.
        Assert.True(Vector3.Distance(world.Impactor.GetGradient(body.Position) * 2f, body.Velocity) < Vector3.Distance(expected, Vector3.Zero));

        piece.MoveTo(VacuumWorld.Far);
        world.Steps(2);
        Assert.Null(pull.PulledBy);
        // With gravity off the body would coast on after its release, so the pull has to clear the
        // velocity itself.
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void APieceDyingInTheVacuumFliesToItsCentreAndIsCollected()
    {
        using var world = new VacuumWorld().Build();
        // Leaves ample room for the one unit of space the piece takes, so that the cargo accepts
        // it.
        world.Cargo!.SpaceCapacity!.Value = 10d;
        var piece = world.Spawn(new Vector3(1.2f, 0f, 0f), rank: 0, amounts: [("Space", 1d), ("Cans", 1d)], setup: o =>
        {
            Body(o);
            var flight = o.AddComponent<DamageRigidBody>();
            flight.dieDuration = 0.5f;
            // No pull while the piece is being damaged, so only the flight after its death moves
            // it.
            flight.force = 0f;
        });
        world.Impactor.localCenter = new Vector3(0f, 0.5f, 0.8f);
        // health 1 at 10 per second: dead after 5 steps of work; then half a second of flight
        var steps = StepsUntilRemoved(world, piece);
        // 0.1 s of damage is 5 steps and 0.5 s of flight is 25, which gives the lower bound of 30;
        // the other 4 allow for entering the vacuum and for the removal.
        Assert.InRange(steps, 30, 34);
        Assert.Equal(1d, world.Cargo.Space!.Value);
        Assert.Equal(1d, world.Cargo.Resources["Cans"].Value);
        // The space reserved for the piece has been given back by the time its amount is stored,
        // so nothing is counted twice.
        Assert.Empty(world.Cargo.ReservedSpace);
        Assert.Empty(world.Impactor.Impactables);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void DuringItsFlightThePieceStaysInTheVacuumWithItsCollidersOff()
    {
        using var world = new VacuumWorld().Build();
        world.Cargo!.SpaceCapacity!.Value = 10d;
        var piece = world.Spawn(new Vector3(1.2f, 0f, 0f), rank: 0, amounts: [("Space", 1d)], setup: o =>
        {
            Body(o);
            o.AddComponent<DamageRigidBody>().dieDuration = 1f;
        });
        // Death comes after about 5 steps, so after 8 the flight has just begun; it lasts 1 s, or
        // 50 steps.
        world.Steps(8);
        Assert.True(piece.Transient.IsDying);
        Assert.False(piece.Object.IsDestroyed);
        Assert.All(piece.Object.GetComponentsInChildren<Collider>(true), c => Assert.False(c.Enabled));
        world.Steps(25);
        // Switching the colliders off does not make the piece leave the vacuum: it stays listed
        // until it arrives, and its space is reserved but not yet stored.
        Assert.Equal([piece.Damageable!], world.Impactor.Impactables);
        Assert.Equal(0d, piece.Health); // not restored on the way in
        Assert.Equal(1d, world.Cargo.GetSpaceReserved());
        // half way: between its start and the centre
        Assert.InRange(piece.Object.Transform.Position.X, 0.05f, 1.15f);
    }

    [Fact]
    public void APieceDyingWithoutAVacuumOnlyShrinksInPlace()
    {
        using var world = new VacuumWorld().Build(cargo: false);
        var start = new Vector3(10f, 0f, 0f);
        var piece = world.Spawn(start, rank: 1, setup: o =>
        {
            Body(o);
            o.AddComponent<DamageRigidBody>().dieDuration = 0.4f;
        });
        world.Steps();
        // Ends the life directly, out of the vacuum's reach, so there is no centre to fly to and
        // the colliders stay on.
        piece.Transient.IsAlive.Value = false;
        world.Steps(10);
        Assert.False(piece.Object.IsDestroyed);
        Assert.Equal(start, piece.Object.Transform.Position);
        Assert.All(piece.Object.GetComponentsInChildren<Collider>(true), c => Assert.True(c.Enabled));
        // 0.4 s are 20 steps, of which 10 have passed; about 10 remain, with 2 allowed either way.
        Assert.InRange(StepsUntilRemoved(world, piece), 8, 12);
    }

    [Fact]
    public void AJumpBeforeRemovalTakesBetweenTheShortestAndTheLongestShare()
    {
        using var world = new VacuumWorld().Build(cargo: false);
        // 1000 per second is 20 per step against a health of 5, so the piece dies in its first
        // step of damage.
        world.Impactor.Power!.Value = 1000d;
        // The duration can differ from piece to piece, so several are tried, one after another.
        for (var i = 0; i < 6; i++)
        {
            var piece = world.Spawn(Vector3.Zero, rank: 1, setup: o => o.AddComponent<JumpBeforeDie>().dieDuration = 1f);
            var jump = piece.Object.GetComponent<JumpBeforeDie>()!;
            world.Steps(2); // enters, dies
            Assert.True(piece.Transient.IsDying);
            // With a dieDuration of 1 the share and the duration in seconds are the same number,
            // so they can be compared directly.
            Assert.InRange(jump.LastDuration, JumpBeforeDie.ShortestShare, JumpBeforeDie.LongestShare);
            var steps = StepsUntilRemoved(world, piece);
            // Counting starts after the two steps above, when part of the jump may already have
            // passed; the bounds allow one and a half steps less and two and a half more.
            Assert.InRange(steps * VacuumWorld.Step, jump.LastDuration - 0.03f, jump.LastDuration + 0.05f);
        }
        Assert.Empty(world.Impactor.Impactables);
    }

    [Fact]
    public void AJumpIntoTheVacuumEndsAboveItsEntity()
    {
        using var world = new VacuumWorld().Build(cargo: false);
        world.Impactor.Power!.Value = 1000d;
        var piece = world.Spawn(new Vector3(1f, 0f, 1f), rank: 1, setup: o => o.AddComponent<JumpBeforeDie>().dieDuration = 1f);
        world.Steps(2);
        var duration = piece.Object.GetComponent<JumpBeforeDie>()!.LastDuration;
        var last = piece.Object.Transform.Position;
        var highest = 0f;
        while (!piece.Object.IsDestroyed)
        {
            // Recorded before each step, because the step that removes the piece ends the loop;
            // what remains is its last position while it existed.
            last = piece.Object.Transform.Position;
            highest = MathF.Max(highest, last.Y);
            world.Steps();
        }
        // The target is one unit above the player in the player's own space. The tolerance covers
        // the distance left between the last recorded position and the landing.
        Assert.True(Vector3.Distance(last, world.Player.Transform.TransformPoint(Vector3.UnitY)) < 0.25f, $"{last} after {duration}s");
        // Rising above the height of the landing point shows that the path is an arc and not a
        // straight line.
        Assert.True(highest > 1f);
    }

    [Fact]
    public void TheLinkRunsFromThePieceToTheCentreWhileTheVacuumWorks()
    {
        using var world = new VacuumWorld().Build(cargo: false, setup: i => i.localCenter = new Vector3(0f, 0f, 0.5f));
        world.Impactor.Power!.Value = 0d;
        var piece = world.Spawn(new Vector3(1.5f, 0f, 0f), rank: 1, setup: o =>
        {
            o.AddComponent<LineRenderer>();
            var link = o.AddComponent<DamageLinkOnImpact>();
            link.pointsCountMax = 8;
            link.positionsDistance = 0.2f;
        });
        var line = piece.Object.GetComponent<LineRenderer>()!;
        world.Steps(2);
        Assert.True(line.Enabled);
        var points = line.Positions.ToArray();
        // At most 8 points come from the walk, and the vacuum's centre is added as the last, hence
        // 9.
        Assert.InRange(points.Length, 3, 9);
        Assert.Equal(piece.Object.Transform.Position, points[0]);
        Assert.Equal(world.Impactor.WorldCenter, points[^1]);
        // Stops before the last segment: that one joins the walk to the centre and may have any
        // length, while the others are exactly one positionsDistance long.
        for (var i = 1; i < points.Length - 1; i++) Assert.Equal(0.2f, Vector3.Distance(points[i - 1], points[i]), 4);

        piece.MoveTo(VacuumWorld.Far);
        world.Steps();
        Assert.False(line.Enabled);
        Assert.Null(piece.Object.GetComponent<DamageLinkOnImpact>()!.LinkedTo);
    }

    [Fact]
    public void TheWalkEndsWhereAStepWouldPassTheCentre()
    {
        using var world = new VacuumWorld().Build(cargo: false, setup: i => i.swirlRate = 1f);
        var buffer = new Vector3[11];
        // straight in from 1 unit away in steps of 0.3: 1, 0.7, 0.4, 0.1; the next would pass the centre
        var count = DamageLinkOnImpact.Walk(world.Impactor, new Vector3(1f, 0f, 0f), Vector3.Zero, 0.3f, 10, buffer);
        Assert.Equal(4, count);
        Assert.Equal(0.1f, buffer[3].X, 4);
        // From 0.1 away a step of 0.3 would pass the centre at once, so only the start is written.
        // In the next call the limit of 3 cuts off the walk that gave 4 points above.
        Assert.Equal(1, DamageLinkOnImpact.Walk(world.Impactor, new Vector3(0.1f, 0f, 0f), Vector3.Zero, 0.3f, 10, buffer));
        Assert.Equal(3, DamageLinkOnImpact.Walk(world.Impactor, new Vector3(1f, 0f, 0f), Vector3.Zero, 0.3f, 3, buffer));
    }

    [Fact]
    public void TheAnchorWobblesWhileTheVacuumWorksAndSettlesAfter()
    {
        using var world = new VacuumWorld().Build(cargo: false);
        world.Impactor.Power!.Value = 0d;
        Transform anchor = null!;
        var piece = world.Spawn(VacuumWorld.Far, rank: 1, setup: o =>
        {
            // The anchor is a child of the piece, so the wobble changes the child's scale and
            // leaves the piece's own alone.
            anchor = new SceneObject("Look", o.Transform).Transform;
            var shake = o.AddComponent<DamageShakeOnImpact>();
            shake.shakeAnchor = anchor;
            shake.shakeAmplitude = new Vector3(1.2f, 0.8f, 1.2f);
        });
        world.Steps();
        piece.MoveTo(Vector3.Zero);
        world.Steps(10);
        Assert.True(Tween.IsTweening(anchor));
        Assert.NotEqual(Vector3.One, anchor.LocalScale);
        piece.MoveTo(VacuumWorld.Far);
        world.Steps(25);
        // Half a second after the release the scale has to be exactly back at one with no tween
        // left, or a small distortion would remain on the piece.
        Assert.Equal(Vector3.One, anchor.LocalScale);
        Assert.False(Tween.IsTweening(anchor));
    }

    [Fact]
    public void ATemplateIsLeftWhereThePieceDies()
    {
        using var world = new VacuumWorld().Build(cargo: false);
        var template = SceneObject.CreateTemplate("Stain");
        template.AddComponent<MeshRenderer>();
        var piece = world.Spawn(new Vector3(7f, 0f, 3f), rank: 1, setup: o =>
        {
            var spawn = o.AddComponent<SpawnOnDie>();
            spawn.template = template;
            // The two entries are the lower and upper bounds of the angles, in degrees: Y falls
            // between 10 and 80, while X and Z stay 0.
            spawn.randomizeAngle = [new Vector3(0f, 10f, 0f), new Vector3(0f, 80f, 0f)];
        });
        world.Steps();
        piece.Transient.Die();
        // Looked up without a step in between, so the copy has to exist as soon as Die returns.
        // Either form of the name is accepted.
        var stain = world.Scene.Transform.Find("Stain(Clone)") ?? world.Scene.Transform.Find("Stain");
        Assert.NotNull(stain);
        Assert.True(stain.SceneObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(7f, 0f, 3f), stain.Position);
        var angles = Engine.Mathematics.Rotation.ToEuler(stain.Rotation);
        Assert.InRange(angles.Y, 10f, 80f);
        Assert.Equal(0f, angles.X, 3);
    }

    [Fact]
    public void WithoutATemplateOrATransientNothingIsLeft()
    {
        using var world = new VacuumWorld().Build(cargo: false);
        var piece = world.Spawn(VacuumWorld.Far, rank: 1, setup: o => o.AddComponent<SpawnOnDie>());
        Assert.False(piece.Object.GetComponent<SpawnOnDie>()!.Enabled);
        // Counted while the piece is still in the scene; one less afterwards means that the piece
        // went and nothing took its place.
        var count = world.Scene.Transform.ChildCount;
        piece.Transient.Die();
        world.Steps();
        Assert.Equal(count - 1, world.Scene.Transform.ChildCount);
    }

    [Fact]
    public void TheVacuumsVisualsShowOnlyWhileItWorksAndASwallowedPiecePuffs()
    {
        using var world = new VacuumWorld();
        MeshRenderer ring = null!;
        ParticleEffect puff = null!;
        // The visuals are created in the setup callback, which hands over the impactor, and kept
        // in locals so the test can read them later.
        world.Build(cargo: false, setup: impactor =>
        {
            ring = new SceneObject("Ring", impactor.Transform).AddComponent<MeshRenderer>();
            ring.Material.Color = new Engine.Mathematics.Color(1f, 1f, 1f, 0.5f);
            puff = new SceneObject("Puff", impactor.Transform).AddComponent<ParticleEffect>();
            puff.PlayOnAwake = false;
            // One second is 50 steps, so the particles are still alive when they are counted 4
            // steps after the spawn. With PlayOnAwake off, none come from the effect starting by
            // itself.
            puff.Lifetime = 1f;
            var view = impactor.SceneObject.AddComponent<ImpactorAreaView>();
            view.visuals = [ring];
            view.swallowPuff = puff;
            view.puffCount = 5;
        });
        world.Impactor.Power!.Value = 0d;
        world.Steps(3);
        Assert.False(ring.Enabled);
        var piece = world.Spawn(Vector3.Zero, rank: 1);
        world.Steps(30);
        Assert.True(ring.Enabled);
        // 0.5 is the alpha the ring was given above, so the view may dim it while working but not
        // make it stronger.
        Assert.InRange(ring.Material.Color.A, 0.3f, 0.5f);
        piece.MoveTo(VacuumWorld.Far);
        world.Steps(30);
        Assert.False(ring.Enabled);
        Assert.Equal(0, puff.AliveCount); // it left alive

        // 100 per second is 2 per step, so a health of 5 is gone in 3 steps and the fourth leaves
        // time for entering.
        world.Impactor.Power!.Value = 100d;
        world.Spawn(Vector3.Zero, rank: 1);
        world.Steps(4);
        Assert.Equal(5, puff.AliveCount);
    }
}
