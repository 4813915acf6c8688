/*
 * Checks what looped tweens show while they run and where they stop, for each loop type, for
 * endless loops and for invalid counts. The tweens write to a local variable that is read after
 * fixed steps of 0.25 s.
 */
using Engine.Loop;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class LoopTests : IDisposable
{
    private readonly TestHost host = new(0.25f);

    public void Dispose() => host.Dispose();

    // a linear value from 0 to 1 over 1 s, sampled after every 0.5 s
    [Theory]
    [InlineData(LoopType.Restart, 2, new[] { 0.5f, 0f, 0.5f, 1f, 1f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 0.5f, 1f, 0.5f, 0f, 0f })]
    [InlineData(LoopType.Yoyo, 3, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f, 1f })]
    [InlineData(LoopType.Incremental, 3, new[] { 0.5f, 1f, 1.5f, 2f, 2.5f, 3f, 3f })]
    public void Loops_play_as_named_and_end_where_the_last_loop_ends(LoopType loopType, int loops, float[] samples)
    {
        var value = 0f;
        Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, loopType);
        foreach (var expected in samples)
        {
            host.Step(2);
            Assert.Equal(expected, value, 5);
        }
    }

    [Fact]
    public void Endless_loops_run_until_killed_and_complete_to_the_end_of_their_loop()
    {
        var value = 0f;
        var tween = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // 405 steps are 101.25 s, so 101 loops are over and the next is a quarter through.
        host.Step(4 * 101 + 1);
        Assert.True(tween.IsActive);
        // loop 101 runs back from 1 to 0
        Assert.Equal(0.75f, value, 4);
        tween.Complete();
        Assert.Equal(0f, value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Yoyo_eases_the_way_back_in_reverse()
    {
        var value = 0f;
        // Easing the way back afresh would give 1 − 0.0625 = 0.9375 at the same moment.
        Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        host.Step(5);
        // 0.25 s into the way back: InQuad of 0.75
        Assert.Equal(0.5625f, value, 5);
    }

    /// <summary>
    /// -1 stands for endless, so 0 and anything below -1 have no meaning and are refused at the
    /// call.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void Invalid_loop_counts_are_refused(int loops) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Value(0f, 1f, 1f, _ => { }).SetLoops(loops));
}
