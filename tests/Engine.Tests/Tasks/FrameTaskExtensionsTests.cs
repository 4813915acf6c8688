/*
 * Checks the adapters that let async code await scene loads and routines. SteppedBuilder yields
 * build progress and can fail halfway, while LoadAsync collects the reported values and folds
 * success or failure into a string. AfterAsync gives the frame in which an awaited routine let it
 * go on. Outcomes are read after the frames have been stepped, so a recorded frame number, not the
 * number of steps, tells when the await ended.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Engine.Logging;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tasks;

namespace Engine.Tests.Tasks;

public sealed class FrameTaskExtensionsTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class SteppedBuilder(bool fail) : SceneBuilder("Scenes/Stepped.scene")
    {
        protected internal override IEnumerable<float> Build(Scene scene)
        {
            new SceneObject("Made");
            yield return 0.25f;
            yield return 0.5f;
            // Throws only after two values have been yielded, so the failing case still has 0.225
            // and 0.45 to report.
            if (fail) throw new InvalidOperationException("missing template");
            yield return 0.75f;
        }
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder<>))]
    private static async ValueTask<string> LoadAsync(SceneLoadOperation operation, List<float> progress)
    {
        try
        {
            // Rounding removes the float error of the scaled values, so they can be compared
            // exactly with the table.
            await operation.ToValueTask(p => progress.Add(MathF.Round(p, 4)));
            return $"loaded in frame {Time.FrameCount}";
        }
        catch (InvalidOperationException e) { return $"failed: {e.Message}"; }
    }

    [Theory]
    [InlineData(false, "loaded in frame 4", new[] { 0.225f, 0.45f, 0.675f, 1f })]
    [InlineData(true, "failed: missing template", new[] { 0.225f, 0.45f, 1f })]
    public void Awaiting_a_scene_load_reports_each_progress_value_and_ends_with_the_load(bool fail, string outcome, float[] progress)
    {
        using var log = new CapturingLogSink();
        var index = host.Runtime.Scenes.AddToBuild(new SteppedBuilder(fail));
        var reports = new List<float>();
        var loading = LoadAsync(host.Runtime.Scenes.LoadSceneAsync(index), reports);
        host.Step(5);
        Assert.Equal(outcome, TaskResults.Done(loading));
        Assert.Equal(progress, reports);
        Assert.Equal(fail ? ["Scene Stepped failed to build"] : [], log.Messages); // the scene manager's own report
    }

    private sealed class Host : Behaviour
    {
        public IEnumerator Wait(int frames)
        {
            for (var i = 0; i < frames; i++) yield return null;
        }
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder<>))]
    private static async ValueTask<int> AfterAsync(Routine routine)
    {
        await routine;
        return Time.FrameCount;
    }

    [Fact]
    public void Awaiting_a_routine_resumes_after_it_has_ended()
    {
        var behaviour = new SceneObject("Host").AddComponent<Host>();
        var after = AfterAsync(behaviour.StartRoutine(behaviour.Wait(3)));
        host.Step(4);
        // Three yields carry the routine to frame 3, and the awaiter resumes there, although four
        // frames have been stepped.
        Assert.Equal(3, TaskResults.Done(after));

        var stopped = behaviour.StartRoutine(behaviour.Wait(100));
        var afterStop = AfterAsync(stopped);
        stopped.Stop();
        host.Step();
        // Four frames have passed when Stop is called, so the awaiter resumes in frame 5: a
        // stopped routine releases it in the next frame, with neither a hang nor an exception.
        Assert.Equal(5, TaskResults.Done(afterStop));
    }
}
