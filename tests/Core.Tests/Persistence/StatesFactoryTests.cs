/*
 * Tests registration and creation in the static StatesFactory when something goes wrong: two
 * classes with the same type name, an unknown name and a constructor that throws. TryCreate
 * reports failure by returning false. Registrations stay for the life of the process, so the
 * classes here have names of their own.
 */
using Core.Persistence;
using Engine.Logging;

namespace Core.Tests.Persistence;

public class StatesFactoryTests
{
    private sealed class TwinState : State;

    private sealed class BrokenState : State
    {
        public BrokenState() => throw new InvalidOperationException("cannot build");
    }

    public static class Other
    {
        /// <summary>
        /// Nested in another class so that it can share its simple name with the TwinState above.
        /// </summary>
        public sealed class TwinState : State;
    }

    [Fact]
    public void SecondClassWithTheSameTypeNameIsLoggedButListed()
    {
        using var log = new CapturingLogSink();
        StatesFactory.Register(typeof(TwinState));
        StatesFactory.Register(typeof(Other.TwinState));
        Assert.Equal(["Couple key Twin is already registered"], log.Errors);
        Assert.Contains(typeof(Other.TwinState), StatesFactory.StateTypes);
        // The first registration keeps the key, whatever the case of the request; the second class
        // is only listed.
        Assert.True(StatesFactory.TryCreate(StateName.Parse("twin-1"), out var state));
        Assert.IsType<TwinState>(state);
        Assert.False(StatesFactory.TryCreate(StateName.Parse("Nobody"), out _));
        // Asking for an unknown name adds no error; the one counted is still the duplicate.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void ThrowingConstructorIsLoggedWithTypeAndInstanceName()
    {
        StatesFactory.Register(typeof(BrokenState));
        using var log = new CapturingLogSink();
        Assert.False(StatesFactory.TryCreate(StateName.Parse("Broken-b1"), out _));
        Assert.Equal(["Exception occurred while resolving couple 'Broken' with arg 'b1':"], log.Errors);
        // The constructor's exception is caught and attached to the log entry instead of reaching
        // the caller.
        Assert.Single(log.Exceptions);
    }
}
