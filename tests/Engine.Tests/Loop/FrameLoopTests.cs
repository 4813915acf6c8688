/*
 * Checks the frame loop through its visible effects: time values, fixed and per-frame updates, the
 * moments at which routines resume, and scene loading spread over frames. The host advances by
 * 0.05 s per step unless StepFrame gives another length, so the expected numbers follow from the
 * steps taken. Frames and time add up within a test, which makes the order and number of its steps
 * part of each expectation.
 */
using System.Collections;
using Engine.Loop;
using Engine.Scenes;

namespace Engine.Tests.Loop;

public sealed class FrameLoopTests : IDisposable
{
    private readonly TestHost host = new(0.05f);

    public void Dispose() => host.Dispose();

    private sealed class Counter : Behaviour
    {
        public int Fixed, Frames;
        protected override void FixedUpdate() => Fixed++;
        protected override void Update() => Frames++;
    }

    [Fact]
    public void Time_follows_scale_and_the_maximum_delta_and_physics_steps_catch_up_to_a_cap()
    {
        var counter = new SceneObject("C").AddComponent<Counter>();
        host.Step(); // Start
        host.Step(4); // 0.2 s scaled: ten physics steps of 0.02 s
        // Four frames of 0.05 s hold ten steps of 0.02 s, so the first frame above contributed no
        // physics step.
        Assert.Equal(10, counter.Fixed);
        Assert.Equal(5, host.Time.FrameCount);
        Assert.Equal(0.25, host.Time.TimeAsDouble, 5);

        host.Time.TimeScale = 0.5f;
        host.Step();
        Assert.Equal(0.025f, host.Time.DeltaTime, 5);
        Assert.Equal(0.05f, host.Time.UnscaledDeltaTime, 5);

        host.Time.TimeScale = 1f;
        counter.Fixed = 0;
        host.StepFrame(2f); // capped at 1/3 s of scaled time, and at most eight steps
        Assert.Equal(1f / 3f, host.Time.DeltaTime, 5);
        // A third of a second would hold sixteen steps of 0.02 s, so it is the cap on steps that
        // limits this to eight.
        Assert.Equal(8, counter.Fixed);
        // Real time ignores both scale and cap: six frames of 0.05 s plus the full 2 s.
        Assert.Equal(2.3, host.Time.RealtimeSinceStartup, 5);

        host.Time.TimeScale = 0f;
        counter.Fixed = 0;
        host.Step(3);
        Assert.Equal(0, counter.Fixed);
        // Seven frames ran before the scale went to 0 (1 + 4 + 1 + 1), so three more updates show
        // that Update goes on while physics stands still.
        Assert.Equal(3, counter.Frames - 7);
    }

    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = [];
        public IEnumerator Script()
        {
            Log.Add($"start {Engine.Loop.Time.FrameCount}");
            yield return null;
            Log.Add($"next {Engine.Loop.Time.FrameCount}");
            yield return WaitForFixedStep.Instance;
            Log.Add($"fixed {Engine.Loop.Time.InFixedStep}");
            // At 0.05 s per frame this wait lasts four frames.
            yield return new WaitForSeconds(0.2f);
            Log.Add($"delay {Engine.Loop.Time.FrameCount}");
            // Yielding another enumerator runs it to its end first, so "after nested" follows the
            // nested routine's last entry.
            yield return Nested();
            Log.Add("after nested");
            yield return WaitForEndOfFrame.Instance;
            Log.Add("end of frame");
        }

        private IEnumerator Nested()
        {
            Log.Add("nested");
            yield return new WaitUntil(() => Engine.Loop.Time.FrameCount >= 12);
            Log.Add($"until {Engine.Loop.Time.FrameCount}");
        }
    }

    [Fact]
    public void Routines_resume_at_their_frame_moments_and_stop_with_their_object()
    {
        var runner = new SceneObject("R").AddComponent<Runner>();
        host.Step();
        // StartRoutine runs the script up to its first yield at once, which is why "start" carries
        // the current frame 1 and not the next one.
        var routine = runner.StartRoutine(runner.Script());
        host.Step(14);
        Assert.Equal(["start 1", "next 2", "fixed True", "delay 7", "nested", "until 12", "after nested", "end of frame"], runner.Log);
        Assert.True(routine.IsDone);

        runner.Log.Clear();
        var second = runner.StartRoutine(runner.Script());
        // The second run has logged "start 15" but has not been resumed yet; deactivating the
        // object ends it, so no further line appears.
        runner.SceneObject.SetActive(false);
        host.Step(3);
        Assert.True(second.IsDone);
        Assert.Equal(["start 15"], runner.Log);
    }

    [Fact]
    public void Scene_loads_in_steps_reporting_progress_and_can_replace_other_scenes()
    {
        var scenes = host.Runtime.Scenes;
        var first = scenes.AddToBuild(SceneBuilder.FromAction("Scenes/Boot.scene", _ => new SceneObject("Boot")));
        var second = scenes.AddToBuild(new SteppedBuilder());
        scenes.LoadScene(first);
        var operation = scenes.LoadSceneAsync(second, additive: true);
        var reports = new List<float>();
        // Subscribing after the load was requested misses nothing, because the first report comes
        // with the next frame.
        operation.ProgressChanged += reports.Add;
        host.Step(4);
        Assert.True(operation.IsDone);
        // The builder's own progress fills the first nine tenths, so 0.25, 0.5 and 0.75 arrive as
        // 0.225, 0.45 and 0.675. The fourth frame finishes the load and reports 1.
        Assert.Equal([0.225f, 0.45f, 0.675f, 1f], reports.Select(r => MathF.Round(r, 4)));
        Assert.Equal(["Boot", "Stepped"], scenes.LoadedScenes.Select(s => s.Name));
        // The same object was inactive while being built, so finishing the load is what activates
        // it.
        Assert.True(operation.Scene.RootObjects.Single().ActiveInHierarchy);

        scenes.LoadScene(first, additive: false);
        Assert.Equal(["Boot"], scenes.LoadedScenes.Select(s => s.Name));
    }

    private sealed class SteppedBuilder() : SceneBuilder("Scenes/Stepped.scene")
    {
        protected internal override IEnumerable<float> Build(Scene scene)
        {
            var obj = new SceneObject("Made");
            Assert.False(obj.ActiveInHierarchy);
            // Each yield gives the frame back to the loop with the progress so far, so three
            // yields and the finish take four frames.
            yield return 0.25f;
            yield return 0.5f;
            yield return 0.75f;
        }
    }
}
