/*
 * Checks that DestroyChildren removes the children but not the parent, both at once and deferred
 * to the end of the frame.
 */
using Core.Utility;
using Engine.Loop;
using Engine.Scenes;

namespace Core.Tests.Utility;

public class TransformUtilityTests
{
    /// <summary>
    /// The number is how many children are still alive right after the call: none when immediate,
    /// all 3 when deferred, until the host steps.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 3)]
    public void DestroyChildrenRemovesEveryChild(bool immediate, int remainingBeforeFrameEnd)
    {
        using var host = new TestHost();
        var parent = new SceneObject("Parent");
        var children = Enumerable.Range(0, 3).Select(i => new SceneObject("Child" + i, parent.Transform)).ToList();
        parent.Transform.DestroyChildren(immediate);
        Assert.Equal(remainingBeforeFrameEnd, children.Count(c => !c.IsDestroyed));
        host.Step();
        Assert.All(children, c => Assert.True(c.IsDestroyed));
        Assert.False(parent.IsDestroyed);
    }
}
