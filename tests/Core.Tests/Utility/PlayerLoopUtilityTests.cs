/*
 * Checks that PlayerLoopUtility runs coroutines for callers that have no component of their own,
 * on one shared runner in the host's persistent scene. Tests create a TestHost before they call
 * Start, and its steps then advance the routines.
 */
using System.Collections;
using Core.Utility;
using Engine.Loop;
using Engine.Scenes;

namespace Core.Tests.Utility;

public class PlayerLoopUtilityTests
{
    private static IEnumerator CountFrames(List<int> frames)
    {
        while (true)
        {
            frames.Add(Time.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void RoutinesRunOnOneHiddenRunnerThatSurvivesSceneChanges()
    {
        using var host = new TestHost();
        var frames = new List<int>();
        var first = PlayerLoopUtility.Start(CountFrames(frames));
        var second = PlayerLoopUtility.Start(CountFrames([]));
        Assert.NotNull(first);
        Assert.Same(first!.Owner, second!.Owner);
        Assert.Equal("PlayerLoopUtility", first.Owner!.SceneObject.Name);
        Assert.Same(host.Runtime.Scenes.PersistentScene, first.Owner.SceneObject.Scene);
        host.Step(3);
        // Start already runs the routine to its first yield, and three steps add one entry each: 1
        // + 3 = 4.
        Assert.Equal(4, frames.Count);
    }

    [Fact]
    public void NothingStartsOnceTheApplicationQuitsWithoutARunner()
    {
        // The earlier host had a runner and is disposed, so a reference kept from it would make
        // the last Start return a routine instead of null.
        using (var earlier = new TestHost()) PlayerLoopUtility.Start(CountFrames([]));
        using var host = new TestHost();
        host.Runtime.Quit();
        Assert.True(PlayerLoopUtility.IsApplicationQuitting);
        Assert.Null(PlayerLoopUtility.Start(CountFrames([])));
    }
}
