/*
 * Covers CoupleFactory in its two forms: one finds a creator by an explicit key, the other by the
 * runtime class of the argument. The class-keyed form can also name a concrete class that a
 * DependencyScope builds with the configuration injected. Registrations are static and outlast a
 * test, so the broker couples are made once in the static constructor and shared by the container
 * tests. Lookups that fail give false and a null result, and a CapturingLogSink shows which
 * failures are also logged.
 */
using Core.Factories;
using Engine.Injection;
using Engine.Logging;

namespace Core.Tests.Factories;

public class CoupleFactoryTests
{
    // each test uses its own type combination: the registries live for the whole process
    private sealed class TextKeyResult(string made) { public string Made { get; } = made; }
    private sealed class ThrowingResult;
    private class BaseConfig;
    private sealed class DerivedConfig : BaseConfig;
    private sealed class MadeFromConfig(BaseConfig config) { public BaseConfig Config { get; } = config; }

    [Fact]
    public void TextKeysIgnoreCaseAndTheFirstCreatorIsKept()
    {
        using var log = new CapturingLogSink();
        CoupleFactory<string, int, TextKeyResult>.Register("Scenes", n => new TextKeyResult("first " + n));
        CoupleFactory<string, int, TextKeyResult>.Register("SCENES", n => new TextKeyResult("second " + n));
        // The message carries the key as the second call spelled it, and the creator from the
        // first call stays in use.
        Assert.Equal(["Couple key SCENES is already registered"], log.Errors);
        Assert.True(CoupleFactory<string, int, TextKeyResult>.TryResolve("scenes", 2, out var made));
        Assert.Equal("first 2", made.Made);
        Assert.False(CoupleFactory<string, int, TextKeyResult>.TryResolve("Other", 2, out var missing));
        Assert.Null(missing);
        // Still the one error from the duplicate: an unknown text key gives false without logging.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void ThrowingCreatorIsLoggedAndGivesFalse()
    {
        using var log = new CapturingLogSink();
        CoupleFactory<string, string, ThrowingResult>.Register("Bad", _ => throw new InvalidOperationException("no"));
        Assert.False(CoupleFactory<string, string, ThrowingResult>.TryResolve("Bad", "arg", out var result));
        Assert.Null(result);
        // The creator's exception does not reach the caller. The log gets an error naming key and
        // argument, and the exception itself separately.
        Assert.Equal(["Exception occurred while resolving couple 'Bad' with arg 'arg':"], log.Errors);
        Assert.Equal("no", Assert.Single(log.Exceptions).Message);
    }

    [Fact]
    public void ClassKeyedFactoryMatchesTheExactRuntimeClassOnly()
    {
        using var log = new CapturingLogSink();
        CoupleFactory<BaseConfig, MadeFromConfig>.Register<BaseConfig>(c => new MadeFromConfig(c));
        var plain = new BaseConfig();
        Assert.True(CoupleFactory<BaseConfig, MadeFromConfig>.TryResolve(plain, out var made));
        Assert.Same(plain, made.Config);
        // DerivedConfig is a BaseConfig, yet the lookup goes by its own class and does not climb
        // to the base registration.
        Assert.False(CoupleFactory<BaseConfig, MadeFromConfig>.TryResolve(new DerivedConfig(), out _));
        Assert.Empty(log.Messages);
    }

    public abstract class BrokerConfig;
    public sealed class CoinsConfig : BrokerConfig;
    public sealed class GemsConfig : BrokerConfig;
    public sealed class UnknownConfig : BrokerConfig;
    public interface IBroker { BrokerConfig Config { get; } }
    public sealed class Clock;
    /// <summary>
    /// Asks for the concrete configuration class plus a service from the scene, so building it
    /// needs both the argument and the container.
    /// </summary>
    public sealed class CoinsBroker(CoinsConfig config, Clock clock) : IBroker
    {
        public BrokerConfig Config { get; } = config;
        public Clock Clock { get; } = clock;
    }
    /// <summary>
    /// Asks for the base class instead, so the same configuration must also be resolvable as
    /// BrokerConfig.
    /// </summary>
    public sealed class GemsBroker(BrokerConfig config) : IBroker { public BrokerConfig Config { get; } = config; }

    /// <summary>
    /// Runs once per process, before the first test instance exists. An instance constructor would
    /// run for every test and log duplicate keys from the second one on.
    /// </summary>
    static CoupleFactoryTests()
    {
        CoupleFactory<BrokerConfig, IBroker>.Register<CoinsConfig, CoinsBroker>();
        CoupleFactory<BrokerConfig, IBroker>.Register<GemsConfig, GemsBroker>();
    }

    /// <summary>
    /// Builds a fresh scope per test. The couples are already registered by then, thanks to the
    /// static constructor.
    /// </summary>
    private static DependencyScope Scene()
    {
        var builder = new ScopeBuilder("scene");
        builder.RegisterInstance(new Clock());
        builder.RegisterCoupleFactory<BrokerConfig, IBroker>(Lifetime.Transient);
        return DependencyScope.Build(builder);
    }

    [Fact]
    public void ContainerBuildsTheClassCoupledWithTheConfigurationWithItInjected()
    {
        using var scene = Scene();
        var coins = new CoinsConfig();
        Assert.True(CoupleFactory<BrokerConfig, IBroker>.TryResolve(scene, coins, out var broker));
        var built = Assert.IsType<CoinsBroker>(broker);
        Assert.Same(coins, built.Config);
        // The clock is the scene's own instance and not a new one made for the broker.
        Assert.Same(scene.Resolve<Clock>(), built.Clock);
        var gems = new GemsConfig();
        Assert.True(CoupleFactory<BrokerConfig, IBroker>.TryResolve(scene, gems, out var other));
        Assert.Same(gems, Assert.IsType<GemsBroker>(other).Config);
    }

    [Fact]
    public void ContainerResolutionWithoutACoupleIsLoggedAndFails()
    {
        using var scene = Scene();
        using var log = new CapturingLogSink();
        Assert.False(CoupleFactory<BrokerConfig, IBroker>.TryResolve(scene, new UnknownConfig(), out var broker));
        Assert.Null(broker);
        // Unlike the missing key in the creator form, a class without a couple leaves an exception
        // in the log here.
        Assert.Single(log.Exceptions);
    }

    [Fact]
    public void SecondContainerCoupleForAClassIsLogged()
    {
        using var log = new CapturingLogSink();
        // CoinsConfig already belongs to CoinsBroker, so this attempt is refused. That matters
        // beyond this test, since a replaced couple would break the container test that expects a
        // CoinsBroker.
        CoupleFactory<BrokerConfig, IBroker>.Register<CoinsConfig, GemsBroker>();
        Assert.Equal([$"Couple key {typeof(CoinsConfig)} is already registered"], log.Errors);
        Assert.Equal(typeof(CoinsBroker), CoupleFactory<BrokerConfig, IBroker>.ConcreteTypes[typeof(CoinsConfig)]);
    }
}
