/*
 * Times one assignment to each kind of observable, both with the same handler attached three times
 * and adding to the same sum.
 */
using BenchmarkDotNet.Attributes;
using Core.Mutables;

namespace Bench.Core;

/// <summary>Setting an observable double with three listeners, next to R3's reactive property.</summary>
[MemoryDiagnoser]
public class MutableBenchmarks
{
    private readonly Mutable<double> mutable = new();
    private readonly R3.ReactiveProperty<double> reactive = new();
    private readonly List<IDisposable> subscriptions = [];
    private double sink;
    private double next;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < 3; i++)
        {
            mutable.Listen(OnValue);
            // Subscribing delivers the current value at once; it is still 0 here, so the sum does
            // not change.
            subscriptions.Add(R3.ObservableSubscribeExtensions.Subscribe(reactive, OnValue));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var subscription in subscriptions) subscription.Dispose();
    }

    private void OnValue(double value) => sink += value;

    [Benchmark(Baseline = true)]
    public double SetMutable()
    {
        // The value rises on each call, because a reactive property does not notify when it is set
        // to an equal value.
        mutable.Value = next += 1;
        return sink;
    }

    [Benchmark]
    public double SetReactiveProperty()
    {
        reactive.Value = next += 1;
        return sink;
    }
}
