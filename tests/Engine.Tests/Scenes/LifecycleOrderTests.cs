using Engine.Loop;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public sealed class LifecycleOrderTests : IDisposable
{
    private readonly TestHost host = new();
    private static readonly List<string> Calls = [];

    public LifecycleOrderTests() => Calls.Clear();

    public void Dispose() => host.Dispose();

    private sealed class Probe : Behaviour
    {
        protected override void Awake() => Calls.Add($"{Name}.Awake");
        protected override void OnEnable() => Calls.Add($"{Name}.OnEnable");
        protected override void Start() => Calls.Add($"{Name}.Start");
        protected override void Update() => Calls.Add($"{Name}.Update");
        protected override void LateUpdate() => Calls.Add($"{Name}.LateUpdate");
        protected override void FixedUpdate() => Calls.Add($"{Name}.FixedUpdate");
        protected override void OnDisable() => Calls.Add($"{Name}.OnDisable");
        protected override void OnDestroy() => Calls.Add($"{Name}.OnDestroy");
        protected override void OnApplicationQuit() => Calls.Add($"{Name}.OnApplicationQuit");
    }

    [Fact]
    public void Object_created_at_run_time_awakes_at_once_and_starts_before_its_first_update()
    {
        host.FrameTime = 0.02f;
        var obj = new SceneObject("A");
        obj.AddComponent<Probe>();
        Assert.Equal(["A.Awake", "A.OnEnable"], Calls);
        host.Step();
        // the first frame's physics step runs before Start, so FixedUpdate begins in the next frame
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"], Calls);
        Calls.Clear();
        host.Step();
        Assert.Equal(["A.FixedUpdate", "A.Update", "A.LateUpdate"], Calls);
    }
}
