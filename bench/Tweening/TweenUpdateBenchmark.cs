/*
 * Measures running tweens at two scales: the tween manager's pass alone, and a whole frame that
 * contains it. Setup gives scene objects under one root endlessly looping tweens, adds ten
 * sequences and steps the host before timing starts. Both benchmarks advance the same host, so the
 * tweens carry on from wherever the previous invocation left them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tweening;

namespace Bench.Tweening;

/// <summary>One frame of 1,000 running tweens (moves, additive rotations, scales, jumps, values, a few sequences).</summary>
[MemoryDiagnoser]
public class TweenUpdateBenchmark
{
    private const int Count = 1000;
    private TestHost host = null!;
    private TweenManager tweens = null!;
    /// <summary>
    /// Static because the static lambdas below capture nothing, which keeps closures out of the
    /// setup. Value tweens overwrite it while sequence callbacks increment it, so its content
    /// carries no meaning.
    /// </summary>
    private static float sink;

    [GlobalSetup]
    public void Setup()
    {
        host = new TestHost(1f / 60f);
        tweens = host.Runtime.Tweens;
        var root = new SceneObject("Root").Transform;
        for (var i = 0; i < Count; i++)
        {
            var transform = new SceneObject($"Piece {i}", root).Transform;
            // Five kinds over 1000 indices give 200 tweens each; the ten sequences below bring the
            // total to the 1,010 named in the descriptions.
            Tween tween = (i % 5) switch
            {
                0 => transform.MoveTo(new Vector3(i, 1f, 0f), 1f).SetEase(Ease.OutQuad),
                1 => transform.LocalRotateBy(new Vector3(0f, 720f, 0f), 2f).SetEase(Ease.InExpo),
                2 => transform.ScaleTo(1.5f, 0.5f).SetEase(Ease.InOutQuart),
                3 => transform.JumpTo(new Vector3(0f, 0f, i), 2f, 1, 1f),
                _ => Tween.Value(0f, 1f, 1f, static v => sink = v).SetEase(Ease.OutBack),
            };
            tween.SetLoops(-1, LoopType.Yoyo);
        }
        // a few sequences with callbacks, looping forever
        for (var i = 0; i < 10; i++)
        {
            var transform = new SceneObject($"Sequenced {i}", root).Transform;
            Tween.Sequence()
                .Append(transform.LocalMoveTo(Vector3.One, 0.5f))
                .Join(transform.ScaleTo(2f, 0.5f))
                .AppendCallback(static () => sink++)
                .SetLoops(-1, LoopType.Restart);
        }
        // warm up: start every tween and let the loops turn a few times
        for (var i = 0; i < 300; i++) host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "tween pass, 1,010 running tweens")]
    public void TweenPass() => tweens.Update();

    [Benchmark(Description = "whole frame with 1,010 running tweens")]
    public void Frame() => host.Runtime.RunFrame(1f / 60f);
}
