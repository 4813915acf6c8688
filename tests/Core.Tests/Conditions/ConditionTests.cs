/*
 * Pins down when conditions evaluate and notify: the constants, the two-part And and Or, and the
 * list-based All and Any. The leaves are mostly Switch instances, which a test sets by hand. Parts
 * are assigned first, then Init connects a combinator to them, and from then on a change in a part
 * makes it reevaluate. The combinators differ in whether Init already evaluates and in how they
 * treat a missing part, and these differences are what the tests hold fixed.
 */
using Core.Conditions;
using Core.Mutables;
using Engine.Injection;

namespace Core.Tests.Conditions;

public class ConditionTests
{
    private static readonly IResolver Container = DependencyScope.Build(new ScopeBuilder("conditions"));

    /// <summary>A settable leaf condition that counts its initializations.</summary>
    private sealed class Switch : ConditionBase
    {
        public int Inits;
        public override void Init(IResolver container) => Inits++;
        public void Set(bool value) => Value = value;
    }

    private static int CountNotifications(ICondition condition)
    {
        var count = 0;
        condition.Listen(() => count++);
        return count;
    }

    [Fact]
    public void ConstantsNeverChange()
    {
        var conditions = new ICondition[] { new Always(), new Never(), new Constant(true), new Constant() };
        foreach (var condition in conditions)
        {
            condition.Init(Container);
            // A listener that fails the test turns any notification into an error at the moment it
            // is sent.
            condition.Listen(() => Assert.Fail("a constant never notifies"));
        }
        Assert.Equal([true, false, true, false], conditions.Select(c => c.Value));
    }

    [Fact]
    public void AndWithAMissingPartIsFalseForGoodAndNeverNotifies()
    {
        var part = new Switch();
        // andThat stays null. Init then leaves even the present part uninitialized, and setting
        // that part has no effect on the result.
        var and = new And { andThis = part };
        var notified = 0;
        and.Listen(() => notified++);
        and.Init(Container);
        part.Set(true);
        Assert.False(and.Value);
        Assert.Equal(0, notified);
        Assert.Equal(0, part.Inits);
    }

    [Fact]
    public void AndReportsFalseUntilAPartChangesThenNotifiesOnEveryReevaluation()
    {
        var a = new Switch();
        var b = new Switch();
        b.Set(true);
        a.Set(true);
        var and = new And { andThis = a, andThat = b };
        var seen = new List<bool>();
        and.Listen((bool v) => seen.Add(v));
        and.Init(Container);
        // Both parts are already true, yet And still reads false, because Init does not evaluate
        // it; only a notification from a part does.
        Assert.False(and.Value);
        Assert.Equal((1, 1), (a.Inits, b.Inits));
        // The value is unchanged, but Switch notifies on every assignment, which triggers the
        // first evaluation. The repeated false on b likewise gives a second false, since And does
        // not filter out equal results.
        a.Set(true);
        b.Set(false);
        b.Set(false);
        Assert.Equal([true, false, false], seen);
    }

    [Fact]
    public void OrUsesThePresentParts()
    {
        var empty = new Or();
        empty.Init(Container);
        Assert.False(empty.Value);

        var only = new Switch();
        // orThis stays null, and Or works with the one part it has, where And would give up.
        var or = new Or { orThat = only };
        or.Init(Container);
        only.Set(true);
        Assert.True(or.Value);
        only.Set(false);
        Assert.False(or.Value);
    }

    [Fact]
    public void AllIsEvaluatedAtInitAndTrueWhenEmpty()
    {
        var empty = new All();
        empty.Init(Container);
        Assert.True(empty.Value);

        var a = new Switch();
        var b = new Switch();
        a.Set(true);
        var all = new All { all = [a, b] };
        all.Init(Container);
        // All has evaluated during Init, with a true and b false; setting b alone then completes
        // it.
        Assert.False(all.Value);
        b.Set(true);
        Assert.True(all.Value);
    }

    [Fact]
    public void AllStopsAtTheFirstMissingEntry()
    {
        var first = new Switch();
        var last = new Switch();
        // Init walks the list in order and stops at the null, so first is initialized, last is
        // not, and the condition stays false without notifying.
        var all = new All { all = [first, null, last] };
        var notified = 0;
        all.Listen(() => notified++);
        all.Init(Container);
        first.Set(true);
        Assert.Equal((1, 0), (first.Inits, last.Inits));
        Assert.Equal(0, notified);
        Assert.False(all.Value);
    }

    [Fact]
    public void AnySkipsMissingEntriesAndIsFalseWhenEmpty()
    {
        var empty = new Any();
        empty.Init(Container);
        Assert.False(empty.Value);

        var a = new Switch();
        // The null is passed over and the constant is false, so a alone decides the result.
        var any = new Any { any = [null, a, new Constant(false)] };
        any.Init(Container);
        Assert.False(any.Value);
        a.Set(true);
        Assert.True(any.Value);
    }

    [Fact]
    public void NestedCombinatorsFollowTheirParts()
    {
        var a = new Switch();
        var b = new Switch();
        var condition = new Or { orThis = new And { andThis = a, andThat = new Constant(true) }, orThat = new Any { any = [b] } };
        condition.Init(Container);
        var values = new List<bool>();
        // ListenNow also reports the current value at once, which gives the leading false. Each
        // later Set travels up one path to the root and adds exactly one value.
        condition.ListenNow(values.Add);
        a.Set(true);
        a.Set(false);
        b.Set(true);
        Assert.Equal([false, true, false, true], values);
    }
}
