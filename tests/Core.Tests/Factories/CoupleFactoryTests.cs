using Core.Factories;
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
        Assert.Equal(["Couple key SCENES is already registered"], log.Errors);
        Assert.True(CoupleFactory<string, int, TextKeyResult>.TryResolve("scenes", 2, out var made));
        Assert.Equal("first 2", made.Made);
        Assert.False(CoupleFactory<string, int, TextKeyResult>.TryResolve("Other", 2, out var missing));
        Assert.Null(missing);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void ThrowingCreatorIsLoggedAndGivesFalse()
    {
        using var log = new CapturingLogSink();
        CoupleFactory<string, string, ThrowingResult>.Register("Bad", _ => throw new InvalidOperationException("no"));
        Assert.False(CoupleFactory<string, string, ThrowingResult>.TryResolve("Bad", "arg", out var result));
        Assert.Null(result);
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
        Assert.False(CoupleFactory<BaseConfig, MadeFromConfig>.TryResolve(new DerivedConfig(), out _));
        Assert.Empty(log.Messages);
    }
}
