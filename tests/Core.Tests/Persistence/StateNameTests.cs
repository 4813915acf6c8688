/*
 * Covers how a StateName is composed from a type and an optional instance name, split again from
 * its full text, and compared. The hyphen separates the two parts, and an absent instance name is
 * kept apart from an empty one.
 */
using Core.Persistence;

namespace Core.Tests.Persistence;

public class StateNameTests
{
    private sealed class Plain : State;
    /// <summary>
    /// The ending is removed whatever its case, which leaves 'Score'.
    /// </summary>
    private sealed class ScoreSTATE : State;

    [Theory]
    [InlineData(typeof(ScenesState), null, "Scenes")]
    [InlineData(typeof(SceneState), "Zone-1-b", "Scene-Zone-1-b")]
    [InlineData(typeof(SceneState), "", "Scene-")]
    [InlineData(typeof(State), null, "")]
    [InlineData(typeof(Plain), null, "Plain")]
    [InlineData(typeof(ScoreSTATE), "x", "Score-x")]
    public void FullNameJoinsTypeAndInstance(Type type, string? instance, string expected)
    {
        // A null instance gives no hyphen, an empty one gives 'Scene-'. State itself has nothing
        // left once its ending is removed.
        var name = new StateName(type, instance);
        Assert.Equal(expected, name.FullName);
        Assert.Equal(expected, name.ToString());
        Assert.Equal(instance, name.InstanceName);
    }

    [Theory]
    [InlineData("Scene-Zone-1-b", "Scene", "Zone-1-b")]
    [InlineData("Scenes", "Scenes", null)]
    [InlineData("-Scenes", "-Scenes", null)]
    [InlineData("S-", "S", "")]
    public void ParseSplitsAtTheFirstHyphenAfterTheFirstCharacter(string fullName, string type, string? instance)
    {
        // Later hyphens belong to the instance, as in 'Zone-1-b'; a hyphen in first place stays in
        // the type name.
        var name = StateName.Parse(fullName);
        Assert.Equal(type, name.TypeName);
        Assert.Equal(instance, name.InstanceName);
        Assert.Equal(fullName, name.FullName);
    }

    [Fact]
    public void NamesDifferingOnlyInCaseAreTheSame()
    {
        var a = StateName.Parse("Scene-Zone");
        var b = new StateName("SCENE", "zone");
        Assert.Equal(a, b);
        Assert.True(a == b);
        // Names serve as dictionary keys, so equal names must also hash alike.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(a, StateName.Parse("Scene-Zone2"));
    }
}
