/*
 * Checks the tweens that move, turn, scale, jump and shake a transform by running them on a host
 * with a fixed frame time. A test starts a tween, steps the host a counted number of frames and
 * then reads the transform. Expected values follow from frames times frame time, divided by the
 * duration, so changing any of these moves the sampled point. Tests that need finer samples set
 * FrameTime before they start the tween.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class TransformTweenTests : IDisposable
{
    /// <summary>
    /// A quarter second has an exact binary form, so four frames add up to 1 s without rounding.
    /// The step counts in tests that keep this frame time rely on that.
    /// </summary>
    private readonly TestHost host = new(0.25f);
    private readonly Transform transform = new SceneObject("Box").Transform;

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so host and
    /// transform are not shared between cases.
    /// </summary>
    public void Dispose() => host.Dispose();

    [Fact]
    public void Move_reaches_its_target_exactly_at_the_end_and_not_before()
    {
        // These components have no exact binary form, so the exact comparison at the end would
        // expose rounding left over from interpolation.
        transform.Position = new Vector3(0.1f, 0.2f, 0.3f);
        var target = new Vector3(1.7f, -3.3f, 0.9f);
        var tween = transform.MoveTo(target, 1f).SetEase(Ease.InOutSine);
        // Three frames make 0.75 s of the 1 s duration; the fourth frame finishes the move and
        // ends the tween.
        host.Step(3);
        Assert.NotEqual(target, transform.Position);
        Assert.True(tween.IsActive);
        host.Step();
        Assert.Equal(target, transform.Position);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Move_waits_for_its_delay_and_takes_the_start_when_it_begins()
    {
        transform.MoveTo(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // The first frame uses up 0.25 s of the 0.5 s delay, so the position may still be changed
        // from outside.
        host.Step();
        Assert.Equal(Vector3.Zero, transform.Position);
        transform.Position = new Vector3(2f, 0f, 0f);
        // The delay is now used up with no time left for the move, so X stays at the 2 set
        // meanwhile.
        host.Step();
        Assert.Equal(2f, transform.Position.X);
        // Half the duration from a start of 2 gives 2 + (4 - 2) × 0.5 = 3. A start taken when the
        // tween was created would give 2 here.
        host.Step(2);
        Assert.Equal(3f, transform.Position.X, 5);
        host.Step(2);
        Assert.Equal(4f, transform.Position.X);
    }

    [Fact]
    public void With_the_time_scale_at_zero_only_unscaled_tweens_run()
    {
        host.Time.TimeScale = 0f;
        var other = new SceneObject("Other").Transform;
        transform.LocalMoveTo(Vector3.One, 1f).SetUnscaledTime();
        other.LocalMoveTo(Vector3.One, 1f);
        // Four frames cover the full 1 s on the unscaled clock, while the scaled clock stands
        // still, so the second transform must not have moved.
        host.Step(4);
        Assert.Equal(Vector3.One, transform.LocalPosition);
        Assert.Equal(Vector3.Zero, other.LocalPosition);
    }

    [Fact]
    public void Local_move_and_scale_work_in_the_parent_space()
    {
        var parent = new SceneObject("Parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        // Keeping the local values instead of the world position leaves the child at local zero;
        // its world X is then 10 plus the local X, which gives 11 at the end.
        transform.SetParent(parent, worldPositionStays: false);
        transform.LocalMoveTo(new Vector3(1f, 0f, 0f), 0.5f);
        transform.ScaleTo(2f, 0.5f);
        host.Step(2);
        Assert.Equal(new Vector3(11f, 0f, 0f), transform.Position);
        Assert.Equal(new Vector3(2f), transform.LocalScale);
    }

    [Fact]
    public void Additive_rotation_beyond_360_degrees_spins_every_turn()
    {
        host.FrameTime = 0.125f;
        var start = Rotation.Euler(0f, 30f, 0f);
        transform.Rotation = start;
        // The end orientation of a 720° turn equals the start, so interpolating between the two
        // orientations would show no motion. The samples along the way prove that the angle itself
        // is advanced.
        transform.RotateBy(new Vector3(0f, 720f, 0f), 2f).SetEase(Ease.Linear);
        // 720° in 2 s: a quarter turn after 0.25 s, a half turn after 0.5 s, back at the start after 1 s
        host.Step(2);
        Assert.Equal(90f, Rotation.Angle(start, transform.Rotation), 2);
        host.Step(2);
        Assert.Equal(180f, Rotation.Angle(start, transform.Rotation), 2);
        host.Step(4);
        Assert.Equal(0f, Rotation.Angle(start, transform.Rotation), 1);
        // Eight more frames of 0.125 s complete the 2 s and the second turn, which brings the
        // heading back to 30°.
        host.Step(8);
        Assert.Equal(30f, transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void Local_additive_rotation_turns_about_the_local_axes()
    {
        var parent = new SceneObject("Parent").Transform;
        // With the parent turned by 90°, local and world axes differ, so the asserts read
        // LocalRotation to see the turn about the child's own Z axis.
        parent.Rotation = Rotation.Euler(0f, 90f, 0f);
        transform.SetParent(parent, worldPositionStays: false);
        transform.LocalRotateBy(new Vector3(0f, 0f, -360f), 1f).SetEase(Ease.Linear);
        // Half of -360° is -180°, which Angle reports as 180 because it measures the size of the
        // difference and not its direction.
        host.Step(2);
        Assert.Equal(180f, Rotation.Angle(Quaternion.Identity, transform.LocalRotation), 2);
        host.Step(2);
        Assert.Equal(0f, Rotation.Angle(Quaternion.Identity, transform.LocalRotation), 1);
    }

    [Fact]
    public void Rotate_to_takes_the_shortest_way_and_ends_exactly()
    {
        transform.Rotation = Rotation.Euler(0f, 350f, 0f);
        // From 350° to 10° the short way is 20° through zero, so halfway the rotation is the
        // identity. The long way round would be at 180° there.
        transform.RotateTo(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        host.Step(2);
        Assert.Equal(0f, Rotation.Angle(Quaternion.Identity, transform.Rotation), 2);
        host.Step(2);
        Assert.Equal(Rotation.Euler(0f, 10f, 0f), transform.Rotation);
    }

    [Fact]
    public void Local_rotate_to_sets_the_local_rotation()
    {
        var parent = new SceneObject("Parent").Transform;
        // The parent's 45° separates the two spaces: writing -140° as a world rotation would leave
        // a local one of -185°.
        parent.Rotation = Rotation.Euler(0f, 45f, 0f);
        transform.SetParent(parent, worldPositionStays: false);
        transform.LocalRotateTo(new Vector3(0f, -140f, 0f), 0.5f);
        host.Step(2);
        Assert.Equal(0f, Rotation.Angle(Rotation.Euler(0f, -140f, 0f), transform.LocalRotation), 2);
    }

    [Theory]
    [InlineData(1, 2f)]
    [InlineData(3, 0.5f)]
    public void Jump_hops_above_the_line_and_lands_on_the_target(int jumps, float height)
    {
        // Twelve frames cover the 1 s. One jump peaks at frame 6, three jumps peak at frames 2, 6
        // and 10, so a sample falls on each peak.
        host.FrameTime = 1f / 12f;
        var target = new Vector3(6f, 1f, 0f);
        var highest = float.MinValue;
        // The straight path from the origin to (6, 1) is y = x / 6, so subtracting that from Y
        // leaves only the height of the hop.
        var tween = transform.JumpTo(target, height, jumps, 1f).SetEase(Ease.Linear)
            .OnUpdate(() => highest = MathF.Max(highest, transform.Position.Y - transform.Position.X / 6f));
        host.StepUntil(() => !tween.IsActive, 20);
        Assert.Equal(target, transform.Position);
        // the middle of each hop is reached exactly at these frame times
        Assert.Equal(height, highest, 3);
    }

    [Fact]
    public void Shake_moves_around_and_returns_to_the_start()
    {
        host.FrameTime = 0.05f;
        var start = new Vector3(1f, 2f, 3f);
        transform.LocalPosition = start;
        var farthest = 0f;
        var tween = transform.ShakePosition(0.6f, new Vector3(10f, 0f, 0f), vibrato: 12, randomness: 0f)
            .OnUpdate(() => farthest = MathF.Max(farthest, MathF.Abs(transform.LocalPosition.X - start.X)));
        host.StepUntil(() => !tween.IsActive, 100);
        Assert.Equal(start, transform.LocalPosition);
        // The swing must reach at least half of the strength of 10 and must not exceed it.
        Assert.InRange(farthest, 5f, 10f);
    }

    [Fact]
    public void Shake_with_randomness_stays_within_its_strength_and_returns()
    {
        host.FrameTime = 0.02f;
        transform.LocalPosition = Vector3.One;
        var strength = new Vector3(1f, 2f, 0.5f);
        // The flag is combined with &=, so one frame outside the strength keeps it false to the
        // end. The margin of 1e-4 only absorbs rounding.
        var withinStrength = true;
        var tween = transform.ShakePosition(1f, strength, vibrato: 20, randomness: 90f, fadeOut: false)
            .OnUpdate(() =>
            {
                var d = transform.LocalPosition - Vector3.One;
                withinStrength &= MathF.Abs(d.X) <= strength.X + 1e-4f && MathF.Abs(d.Y) <= strength.Y + 1e-4f && MathF.Abs(d.Z) <= strength.Z + 1e-4f;
            });
        host.StepUntil(() => !tween.IsActive, 100);
        Assert.True(withinStrength);
        Assert.Equal(Vector3.One, transform.LocalPosition);
    }

    [Fact]
    public void Relative_move_goes_by_the_given_amount()
    {
        transform.LocalPosition = new Vector3(0f, 5f, 0f);
        // The end value counts from the start, so Y ends at 5 + 2 = 7 instead of 2.
        transform.LocalMoveTo(new Vector3(0f, 2f, 0f), 0.5f).SetRelative();
        host.Step(2);
        Assert.Equal(new Vector3(0f, 7f, 0f), transform.LocalPosition);
    }

    [Fact]
    public void Out_back_overshoots_the_scale_before_settling()
    {
        // Ten samples over the 1 s let the callback see the scale pass 1 before the last frame
        // sets it to exactly 1.
        host.FrameTime = 0.1f;
        transform.LocalScale = Vector3.Zero;
        var largest = 0f;
        transform.ScaleTo(1f, 1f).SetEase(Ease.OutBack).OnUpdate(() => largest = MathF.Max(largest, transform.LocalScale.X));
        host.Step(10);
        Assert.True(largest > 1.05f);
        Assert.Equal(Vector3.One, transform.LocalScale);
    }
}
