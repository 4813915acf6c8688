using BenchmarkDotNet.Attributes;
using Core.Disposables;
using Core.Mutables;
using Engine;
using Engine.Loop;
using Engine.Scenes;

namespace Bench.Core;

/// <summary>
/// A component that listens to a value for its lifetime: created, notified once, destroyed. The peer remembers
/// the value and forgets its listener by hand in OnDestroy; the owned form ties the listener to the component.
/// </summary>
[MemoryDiagnoser]
public class OwnedListenerBenchmarks
{
    private static readonly Mutable<int> Value = new(0);
    private Runtime? runtime;

    private sealed class ByHand : Behaviour
    {
        private Action<int>? listener;
        public int Heard;

        protected override void Awake()
        {
            listener = OnValue;
            Value.Listen(listener);
        }

        private void OnValue(int value) => Heard += value;

        protected override void OnDestroy() => Value.Forget(listener!);
    }

    private sealed class Owned : Behaviour
    {
        public int Heard;

        protected override void Awake() => Value.Listen(OnValue, this);

        private void OnValue(int value) => Heard += value;
    }

    [GlobalSetup]
    public void Setup() => runtime = new Runtime();

    [GlobalCleanup]
    public void Cleanup() => runtime?.Dispose();

    [Benchmark(Baseline = true)]
    public int ForgottenByHand() => Run<ByHand>(c => c.Heard);

    [Benchmark]
    public int OwnedByTheComponent() => Run<Owned>(c => c.Heard);

    private static int Run<T>(Func<T, int> heard) where T : Behaviour, new()
    {
        var component = new SceneObject("listener").AddComponent<T>();
        Value.Value++;
        var result = heard(component);
        EngineObject.DestroyImmediate(component.SceneObject);
        return result;
    }
}
