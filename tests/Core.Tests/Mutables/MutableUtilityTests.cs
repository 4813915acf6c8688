using Core.Mutables;

namespace Core.Tests.Mutables;

public class MutableUtilityTests
{
    [Fact]
    public void ListenNowCallsAtOnceThenOnEveryChange()
    {
        var value = new Mutable<int>(4);
        var seen = new List<int>();
        value.ListenNow(seen.Add);
        value.Value = 5;
        Assert.Equal([4, 5], seen);
    }

    [Fact]
    public void ListenNowRegistersBeforeTheFirstCall()
    {
        var value = new Mutable<int>(0);
        var seen = new List<int>();
        value.ListenNow(v => { seen.Add(v); if (v == 0) value.Value = 1; });
        Assert.Equal([0, 1], seen);
    }

    [Fact]
    public void ListenOnceDeliversExactlyOneValueEvenWhenTheListenerSetsAgain()
    {
        var value = new Mutable<int>();
        var seen = new List<int>();
        value.ListenOnce(v => { seen.Add(v); value.Value = v + 1; });
        value.Value = 1;
        value.Value = 10;
        Assert.Equal([1], seen);
        Assert.Equal(10, value.Value);
    }

    [Fact]
    public async Task WaitForChangeCompletesWithTheNextValue()
    {
        var value = new Mutable<int>();
        var wait = value.WaitForChange();
        Assert.False(wait.IsCompleted);
        value.Value = 8;
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Equal(8, await wait);
    }

    [Fact]
    public async Task WaitForChangeWithCancelledTokenEndsAsCancelledOnlyWhenTheChangeArrives()
    {
        var value = new Mutable<int>();
        using var cancellation = new CancellationTokenSource();
        var wait = value.WaitForChange(cancellation.Token);
        cancellation.Cancel();
        Assert.False(wait.IsCompleted);
        value.Value = 1;
        Assert.True(wait.IsCanceled);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(async () => await wait);
    }
}
