/*
 * Measures the tween manager's pass over interface elements that keep animating. Setup hangs one
 * panel per tween under a single canvas, gives each an endless loop and steps the host until the
 * loops are turning. The benchmark then calls the cached manager directly, so its time holds no
 * frame work around the pass.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Bench.Tweening;

/// <summary>One tween pass over 1,000 looping interface tweens: anchored positions, sizes, anchors, shakes, fades and fills.</summary>
[MemoryDiagnoser]
public class RectTweenBenchmark
{
    private const int Count = 1000;
    private TestHost host = null!;
    private TweenManager tweens = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new TestHost(1f / 60f);
        tweens = host.Runtime.Tweens;
        var canvas = new SceneObject("Canvas", null, new RectTransform());
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < Count; i++)
        {
            var rect = new RectTransform();
            var obj = new SceneObject($"Panel {i}", canvas.Transform, rect);
            // The remainder mixes six kinds: 1000 = 6 × 166 + 4, so cases 0 to 3 get 167 tweens
            // each and the last two 166.
            Tween tween = (i % 6) switch
            {
                0 => rect.AnchorPosTo(new Vector2(i, 50f), 1f),
                1 => rect.SizeTo(new Vector2(200f, 20f), 0.5f),
                2 => rect.AnchorMinTo(Vector2.Zero, 0.75f).SetEase(Ease.OutBack),
                3 => rect.ShakeAnchorPos(0.6f, new Vector2(10f, 0f), 12, 0f),
                4 => obj.AddComponent<AlphaGroup>().FadeTo(0f, 1f).SetUnscaledTime(),
                _ => obj.AddComponent<Image>().FillTo(0f, 1f).SetEase(Ease.InQuad),
            };
            // Without endless loops, tweens would finish and later iterations would measure less
            // work.
            tween.SetLoops(-1, LoopType.Yoyo);
        }
        for (var i = 0; i < 120; i++) host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "tween pass, 1,000 interface tweens")]
    public void TweenPass() => tweens.Update();
}
