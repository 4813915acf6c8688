/*
 * Tests the tutorial's hint components directly, without a scenario: path, arrow, finger,
 * highlight, blocking window and camera focus. The helpers build a small scene around one hint,
 * the test calls its With methods, steps the host and compares positions, scales and flags. Frames
 * matter, since most of what is checked is animated: the step counts give an animation time to end
 * or catch it midway. Disposing is checked closely too, because some hints leave at once and
 * others play out first.
 */
using System.Numerics;
using Core.Modals;
using Engine.Cameras;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tasks;
using Engine.UI;
using Game.Tutorial;

namespace Game.Tests.Tutorial;

public sealed class HintsTests : IDisposable
{
    private readonly TutorialFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private void Step(int frames = 1) => fixture.Host.Step(frames);

    private static T Hint<T>(string name = "Hint", Transform? parent = null) where T : Component, new() =>
        new SceneObject(name, parent).AddComponent<T>();

    /// <summary>
    /// Allows for rounding in animated positions, where an exact comparison of floats could fail.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    // ---------------------------------------------------------------- path

    /// <summary>A 20 by 20 floor with a wall across the middle (x = 0, z from -3 to 3), a start west of it and a destination east.</summary>
    private (PathHint Hint, Transform Begin, Transform End) PathScene()
    {
        // The straight way from x = -5 to x = 5 is 10 units long and crosses the wall, so a valid
        // path has to bend round one of its ends.
        new SceneObject("Floor").AddComponent<NavMeshSurface>().Size = new Vector2(20f, 20f);
        new SceneObject("Wall").AddComponent<NavMeshObstacle>().Size = new Vector3(1f, 1f, 6f);
        var begin = new SceneObject("Player").Transform;
        begin.Position = new Vector3(-5f, 0f, 0f);
        var end = new SceneObject("Goal").Transform;
        end.Position = new Vector3(5f, 0f, 0f);
        var hint = Hint<PathHint>("Path");
        hint.line = hint.SceneObject.AddComponent<LineRenderer>();
        hint.waveLength = 4f;
        hint.waveSpeedStart = 2f;
        hint.waveSpeedEnd = 8f;
        hint.WithTerminus(begin, end);
        return (hint, begin, end);
    }

    [Fact]
    public void The_path_runs_from_the_destination_round_the_wall_back_to_the_standing_player()
    {
        var (hint, _, _) = PathScene();
        Step();
        var line = hint.line!;
        // One frame is enough to compute the line, and the counter shows that it was done once.
        Assert.Equal(1, hint.Computations);
        Assert.True(line.PositionCount > 2, "the way leads round the wall");
        // The line is stored from the destination to the player: position 0 lies at x = 5 and the
        // last one at x = -5. The tolerance leaves room for the navigation mesh not meeting the
        // points exactly.
        Assert.Equal(5f, line.GetPosition(0).X, 0.3f);
        Assert.Equal(-5f, line.GetPosition(line.PositionCount - 1).X, 0.3f);
        var length = 0f;
        for (var i = 1; i < line.PositionCount; i++) length += Vector3.Distance(line.GetPosition(i - 1), line.GetPosition(i));
        Assert.Equal(length, hint.WaveStart, 0.001f);
        // The straight way would measure 10. Round the wall's end at z = 3 it is about 11.8, so
        // anything above 10.5 proves the detour.
        Assert.True(length > 10.5f);
        // the wave runs down from the line's length, fed to the material with its shrinking trail
        Step(10);
        Assert.True(hint.Wave < hint.WaveStart);
        Assert.Equal(hint.Wave, line.Material.GetFloat(PathHint.WaveId), 0.001f);
        Assert.InRange(line.Material.GetFloat(PathHint.TrailId), 0.0625f, hint.trailStart);
    }

    [Fact]
    public void A_walking_player_freezes_the_line_and_a_new_wave_waits_for_the_current_one_to_run_its_length()
    {
        var (hint, begin, end) = PathScene();
        Step();
        var firstWave = hint.WaveStart;
        // walking north for two seconds: the line is not computed again however far both ends go
        for (var i = 0; i < 120; i++)
        {
            begin.Position += new Vector3(0f, 0f, 0.05f);
            Step();
        }
        end.Position = new Vector3(6f, 0f, 6f);
        Step();
        // Neither the walk nor the moved destination may cause a new computation, and WaveStart
        // still holds the length of the old line.
        Assert.Equal(1, hint.Computations);
        Assert.Equal(firstWave, hint.WaveStart);

        // standing still: once the smoothed speed has died down and the wave has run its length, a new path is drawn
        var frames = 0;
        while (hint.Computations == 1 && frames++ < 600) Step();
        Assert.Equal(2, hint.Computations);
        Assert.True(hint.BeginSpeed < 1f / 4096f);
        var line = hint.line!;
        // Both ends of the new line must lie near z = 6: the player walked there and the
        // destination was put there.
        Assert.Equal(begin.Position.Z, line.GetPosition(line.PositionCount - 1).Z, 0.3f);
        Assert.Equal(6f, line.GetPosition(0).Z, 0.3f);
        // A new line starts its wave at the full length again. The tolerance covers what the wave
        // has already run in that frame.
        Assert.Equal(hint.WaveStart, hint.Wave, 0.5f);
    }

    [Fact]
    public void A_path_hint_whose_end_is_gone_switches_itself_off()
    {
        var (hint, _, end) = PathScene();
        Step();
        // Two frames follow, one for the destruction to take effect and one for the hint to notice
        // that its end is gone.
        Engine.EngineObject.Destroy(end.SceneObject);
        Step(2);
        Assert.False(hint.Enabled);
    }

    // ---------------------------------------------------------------- arrow

    private static DirectionArrowHint Arrow(Vector3 target)
    {
        var arrow = Hint<DirectionArrowHint>("Arrow");
        arrow.body = new SceneObject("Body", arrow.Transform).Transform;
        arrow.length = 2f;
        arrow.nearHeight = 1.5f;
        var goal = new SceneObject("Goal").Transform;
        goal.Position = target;
        return arrow.WithTarget(goal);
    }

    [Fact]
    public void Far_from_its_target_the_arrow_body_floats_ahead_and_near_it_the_body_stands_over_it_with_the_label()
    {
        var arrow = Arrow(new Vector3(0f, 0f, 10f)).WithHint("Arrow_Cleanup_Hint");
        // The 30 frames let the arrow grow to full scale. With the target 10 units off, the body
        // floats at its length of 2 towards it, at (0, 0, 2).
        Step(30);
        Assert.Equal(0f, arrow.Near);
        Assert.Equal(new Vector3(0f, 0f, 2f), arrow.body!.Position);
        Assert.Equal(1f, arrow.Transform.LocalScale.X, 0.001f);
        Assert.Equal(0f, arrow.LabelAlpha);

        // The target is now about 1.4 units away, closer than the arrow's length of 2, so the body
        // moves over it at nearHeight 1.5 and the label fades in.
        arrow.Target!.Position = new Vector3(1f, 0f, 1f);
        Step(60);
        Assert.Equal(1f, arrow.Near);
        Near(new Vector3(1f, 1.5f, 1f), arrow.body.Position);
        Assert.True(arrow.LabelAlpha > 0.99f);

        // a target that goes away leaves the arrow where it was
        Engine.EngineObject.Destroy(arrow.Target.SceneObject);
        Step(5);
        Near(new Vector3(1f, 1.5f, 1f), arrow.body.Position);
    }

    [Fact]
    public void An_arrow_disposed_before_its_first_frame_vanishes_at_once_and_one_disposed_later_shrinks_away_first()
    {
        var early = Arrow(new Vector3(0f, 0f, 5f));
        // No frame has run yet, so nothing is on screen to shrink. The scale is zero at once and
        // the object is gone after a single step.
        early.Dispose();
        Assert.Equal(Vector3.Zero, early.Transform.LocalScale);
        Assert.False(early.IsShowing);
        Step();
        Assert.True(early.SceneObject.IsDestroyed);

        var late = Arrow(new Vector3(0f, 0f, 5f));
        Step(30);
        late.Dispose();
        // A second call must change nothing: the arrow still shrinks and is destroyed as after the
        // first.
        late.Dispose();
        Assert.False(late.Enabled);
        Step();
        Assert.False(late.SceneObject.IsDestroyed);
        Step(30);
        Assert.True(late.SceneObject.IsDestroyed);
    }

    // ---------------------------------------------------------------- finger and highlight

    private static RectTransform Button(Transform canvas, string name)
    {
        var rect = new RectTransform();
        // The constructor attaches rect to the new object below the canvas. The object itself is
        // discarded, since callers need just the rectangle.
        _ = new SceneObject(name, canvas, rect);
        rect.SetPlacement(new Vector2(0.8f, 0.1f), new Vector2(0.8f, 0.1f), new Vector2(0.5f), new Vector2(-20f, 30f), new Vector2(120f, 80f));
        return rect;
    }

    [Fact]
    public void The_finger_enters_from_its_clock_angle_points_inside_its_parent_and_leaves_to_the_right()
    {
        var canvas = new SceneObject("Canvas", null, new RectTransform()).AddComponent<Canvas>();
        var button = Button(canvas.Transform, "Button");
        var finger = new SceneObject("Finger", button, new RectTransform()).AddComponent<Finger>();
        finger.fingerBody = (RectTransform)new SceneObject("Body", finger.Transform, new RectTransform()).Transform;
        finger.screenSize = 1000f;

        // Angles run clockwise from the top: 90 at a screen size of 1000 gives (1000, 0). For the
        // place in the parent, 180 points down, so the anchor's Y is 0.5 - 0.618034 / 2, about
        // 0.191. The rotation of -135 reads back as 225.
        finger.WithOutScreenPosition(90f).WithRelativePosition(180f, 0.618034f).WithRotation(-135f).WithDrawOrder(10000);
        Assert.Equal(1000f, finger.OutScreenPosition.X, 0.01f);
        Assert.Equal(0f, finger.OutScreenPosition.Y, 0.01f);
        Assert.Equal(0.5f, finger.Rect.AnchorMin.X, 0.0001f);
        Assert.Equal(0.5f - 0.309017f, finger.Rect.AnchorMin.Y, 0.0001f);
        Assert.Equal(finger.Rect.AnchorMin, finger.Rect.AnchorMax);
        Assert.Equal(225f, finger.Rect.LocalAngle, 0.01f);
        Assert.True(finger.GetComponent<Canvas>() is { OverrideSorting: true, SortingOrder: 10000 });

        // The call is not awaited, because the animation advances with the host's steps. Its first
        // part runs synchronously, so the finger already stands at its outside position on the
        // next line.
        finger.ShowAsync().Forget();
        Assert.Equal(finger.OutScreenPosition, finger.Rect.AnchoredPosition);
        Step(30);
        Assert.Equal(Vector2.Zero, finger.Rect.AnchoredPosition);
        finger.ShowTap();
        Step(10);
        Assert.NotEqual(Vector3.One, finger.fingerBody.LocalScale);
        // Stopping must restore the body's scale at once, without a further frame; otherwise the
        // finger would stay at whatever size the tap had reached.
        finger.StopGesture();
        Assert.Equal(Vector3.One, finger.fingerBody.LocalScale);

        // Leaving is an animation to the right, and a repeated call must not disturb it. Unlike
        // the arrow, the finger is not destroyed afterwards.
        finger.Dispose();
        finger.Dispose();
        Step(30);
        Assert.Equal(1000f, finger.Rect.AnchoredPosition.X, 0.01f);
        Assert.False(finger.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_highlight_lies_just_behind_its_element_on_the_same_rectangle_and_shades_only_when_asked()
    {
        var canvas = new SceneObject("Canvas", null, new RectTransform()).AddComponent<Canvas>();
        Button(canvas.Transform, "Before");
        var button = Button(canvas.Transform, "Button");
        Button(canvas.Transform, "After");
        var highlightObject = new SceneObject("Highlight", null, new RectTransform());
        // The object is inactive while shade is being assigned, so the component finds it when it
        // is activated and can switch it off.
        highlightObject.SetActive(false);
        var highlight = highlightObject.AddComponent<HighlightHint>();
        highlight.shade = new SceneObject("Shade", highlight.Transform, new RectTransform()).AddComponent<Image>();
        highlightObject.SetActive(true);
        Step();
        Assert.False(highlight.shade.SceneObject.ActiveSelf);

        // The highlight is moved under the button's own parent and takes the place just before it.
        // Siblings are drawn in order, so it appears above Before and behind Button.
        highlight.WithRect(button).WithShade();
        Assert.Same(canvas.Transform, highlight.Transform.Parent);
        Assert.Equal(["Before", "Highlight", "Button", "After"], canvas.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(button.AnchorMin, highlight.Rect.AnchorMin);
        Assert.Equal(button.OffsetMin, highlight.Rect.OffsetMin);
        Assert.Equal(button.OffsetMax, highlight.Rect.OffsetMax);
        Assert.True(highlight.shade.SceneObject.ActiveSelf);

        highlight.Dispose();
        Step();
        Assert.True(highlight.SceneObject.IsDestroyed);
    }

    // ---------------------------------------------------------------- windows and camera

    [Fact]
    public void A_blocking_window_hides_every_other_window_also_later_ones_until_it_closes()
    {
        // Started without scenarios, the fixture still shows its interface window, which is the
        // first entry of the stack and the one to be hidden here.
        fixture.Start([]);
        var hud = fixture.Modals.Stack[0];
        var blocking = TutorialFixture.Hud();
        blocking.SceneObject.Name = "Hint";
        blocking.SceneObject.AddComponent<BlockingModal>();
        var hint = fixture.Modals.Show(blocking);
        Step();
        // This window opens while the blocking one is up, so the blocker has to act on later
        // arrivals as well as on windows already open.
        var later = fixture.Modals.Show(TutorialFixture.Hud());
        Step();
        Assert.False(hud.SceneObject.ActiveSelf);
        Assert.False(later.SceneObject.ActiveSelf);
        Assert.True(hint.SceneObject.ActiveSelf);

        hint.Disappear();
        Step();
        Assert.True(hud.SceneObject.ActiveSelf);
        Assert.True(later.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_camera_focus_gives_the_view_back_at_once_and_goes_a_second_later()
    {
        var focus = Hint<CameraFocusHint>("Focus");
        focus.virtualCamera = focus.SceneObject.AddComponent<VirtualCamera>();
        var goal = new SceneObject("Goal").Transform;
        focus.WithTarget(goal);
        Assert.Same(goal, focus.virtualCamera.Follow);
        Assert.Same(goal, focus.virtualCamera.LookAt);
        Step();

        focus.Dispose();
        // The camera is switched off in the Dispose call itself, so the view returns without
        // waiting for a frame, while the object lives on for a while.
        Assert.False(focus.virtualCamera.Enabled);
        Assert.False(focus.Enabled);
        // At 60 frames a second, 50 frames are about 0.83 seconds and the object still exists.
        // After 70, about 1.17 seconds, the delay of one second is over and it is gone.
        Step(50);
        Assert.False(focus.SceneObject.IsDestroyed);
        Step(20);
        Assert.True(focus.SceneObject.IsDestroyed);
    }
}
