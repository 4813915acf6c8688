/*
 * Exercises Snapshot as a collection of named states: building it from pairs, creating missing
 * states on request and collecting the dirty ones for a given storage. Names are compared without
 * regard to case, and a state that is turned away as a repetition takes no further part. Creation
 * on request goes through the registered state classes, so the constructor calls TestStates.Ensure
 * before each test.
 */
using Core.Persistence;
using Engine.Logging;

namespace Core.Tests.Persistence;

public class SnapshotTests
{
    public SnapshotTests() => TestStates.Ensure();

    /// <summary>
    /// Derives from State but is not registered, so it passes the type check in Get and fails only
    /// when an instance is to be created.
    /// </summary>
    private sealed class Unregistered : State;

    [Fact]
    public void RepeatedNameIsLoggedDroppedAndOnlyTheFirstIsInitialized()
    {
        using var log = new CapturingLogSink();
        var first = new ProgressState();
        var second = new ProgressState();
        // The two names differ only in case and so count as one; the first pair wins.
        var snapshot = new Snapshot([new(StateName.Parse("Progress-a"), first), new(StateName.Parse("progress-A"), second)]);
        Assert.Equal(["ProgressState with name 'progress-A' already exists in snapshot"], log.Errors);
        Assert.Same(first, snapshot.States[StateName.Parse("PROGRESS-a")]);
        Assert.Equal(1, first.InitCalls);
        Assert.Equal(0, second.InitCalls);
    }

    [Fact]
    public void GetCreatesMissingStatesOnceAndInitializedButNotDirty()
    {
        var snapshot = new Snapshot();
        var created = snapshot.Get<ProgressState>("x");
        Assert.NotNull(created);
        Assert.Equal(1, created!.InitCalls);
        Assert.False(created.IsDirty(0));
        // Creating a state on request does not make it due for saving; only the SetDirty below
        // does.
        Assert.False(snapshot.IsDirty(0));
        Assert.Same(created, snapshot.Get(typeof(ProgressState), "X"));
        // Without an instance name the request is for 'Progress', a different entry from
        // 'Progress-x'.
        Assert.NotSame(created, snapshot.Get(typeof(ProgressState)));
        created.SetDirty();
        Assert.True(snapshot.IsDirty(0));
        // A storage index outside the eight that a state keeps marks for reads as clean, even
        // after SetDirty.
        Assert.False(snapshot.IsDirty(9));
    }

    [Fact]
    public void GetOfANonStateThrowsAndOfAnUnregisteredStateLogs()
    {
        using var log = new CapturingLogSink();
        var snapshot = new Snapshot();
        var error = Assert.Throws<ArgumentException>(() => snapshot.Get(typeof(string)));
        Assert.Equal("type", error.ParamName);
        Assert.StartsWith("Type must be derived from State", error.Message);
        Assert.Null(snapshot.Get(typeof(Unregistered), "n"));
        Assert.Equal(["Cannot create state Unregistered with name n"], log.Errors);
        Assert.Empty(snapshot.States);
    }

    [Fact]
    public void DirtyStatesAreCollectedOnceEachInTheOrderTheyEntered()
    {
        using var log = new CapturingLogSink();
        var b = new SceneState();
        var a = new SceneState();
        var dropped = new SceneState();
        var clean = new SceneState();
        var snapshot = new Snapshot([new(StateName.Parse("Scene-B"), b), new(StateName.Parse("Scene-A"), a), new(StateName.Parse("scene-b"), dropped), new(StateName.Parse("Scene-C"), clean)]);
        var created = snapshot.Get<ProgressState>("later")!;
        // The marks are set in another order than the states entered, so the result can only match
        // if entry order decides. The dropped state is dirty too, but it is not in the snapshot
        // and must not show up.
        foreach (var state in new State[] { created, dropped, a, b }) state.SetDirty();
        // Takes b out for storage 1 alone: storage 0 still collects b, a and created, storage 1
        // only a and created.
        b.UnsetDirty(1);

        var dirty = new List<KeyValuePair<StateName, State>>();
        snapshot.CollectDirty(0, dirty);
        Assert.Equal(["Scene-B", "Scene-A", "Progress-later"], dirty.ConvertAll(p => p.Key.FullName));
        Assert.Equal<State>([b, a, created], dirty.ConvertAll(p => p.Value));
        // The list is emptied by the test before it is used for the second collection.
        dirty.Clear();
        snapshot.CollectDirty(1, dirty);
        Assert.Equal<State>([a, created], dirty.ConvertAll(p => p.Value));
    }
}
