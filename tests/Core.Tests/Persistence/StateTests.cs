/*
 * Checks that a state keeps a separate dirty mark for each storage index from 0 to 7.
 */
using Core.Persistence;

namespace Core.Tests.Persistence;

public class StateTests
{
    [Fact]
    public void DirtyBitsAreKeptPerStorage()
    {
        var state = new SceneState();
        Assert.False(state.IsDirty(0));
        state.SetDirty();
        Assert.All(Enumerable.Range(0, 8), i => Assert.True(state.IsDirty(i)));
        // Indexes outside the range read as clean, and clearing one, as with 12 below, leaves the
        // valid marks alone.
        Assert.False(state.IsDirty(9));
        Assert.False(state.IsDirty(-1));
        state.UnsetDirty(3);
        state.UnsetDirty(12);
        Assert.False(state.IsDirty(3));
        Assert.True(state.IsDirty(2));
        Assert.True(state.IsDirty(4));
    }
}
