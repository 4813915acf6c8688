/*
 * Supplies the states that the persistence tests save and load, with field kinds from plain values
 * to nested records, and the serializer they use. The registrations in the static constructor must
 * have run before a storage is used, which is why test classes call Ensure in their constructors.
 */
using Core.Mutables;
using Core.Persistence;

namespace Core.Tests.Persistence;

public sealed class ScenesState : State
{
    public List<string>? owned;
}

public sealed class ProgressRecord : MutableBase
{
    public Dictionary<string, double>? Stats;
    public bool archived;
}

public sealed class ProgressState : State
{
    public Dictionary<string, double>? Stats;
    public Dictionary<string, ProgressRecord>? Children;
    public int level = 3;
    public double ratio = 0.5;
    public Mutable<int> counter = new(7);
    [Persisted] private string? secret;
    [Persisted] public List<string>? CompletedScenarios { get; set; }
    public string Derived { get; set; } = "not saved";
    /// <summary>
    /// Counts the Init calls, so a test can tell how often a loaded state was initialised.
    /// </summary>
    public int InitCalls;

    public string? Secret { get => secret; set => secret = value; }

    public override void Init() => InitCalls++;
}

public sealed class SceneState : State
{
    public int value;
}

/// <summary>Registers the states and kinds the persistence tests use, once per test run.</summary>
public static class TestStates
{
    static TestStates()
    {
        StatesFactory.Register(typeof(ScenesState));
        StatesFactory.Register(typeof(ProgressState));
        StatesFactory.Register(typeof(SceneState));
        SerializerJson.Register();
        StorageLocal.Register();
    }

    /// <summary>
    /// The empty body is enough: the first call to any static member of this class runs the static
    /// constructor, and later calls do nothing.
    /// </summary>
    public static void Ensure() { }

    public static SerializerJson Serializer(bool pretty = false, byte indent = 2, bool validation = false) =>
        new(new SerializerJsonConfig { prettyPrint = pretty ? BuildMode.Debug | BuildMode.Release : BuildMode.None, indent = indent, validation = validation });
}
