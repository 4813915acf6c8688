/*
 * Tests the preference-backed values that MutablePlayerPref.Create makes for bool, int, float and
 * string defaults. They work on the global Application.Preferences, so the constructor swaps in a
 * memory store and Dispose puts the previous one back. xUnit creates a new instance for each test,
 * which therefore starts with an empty store.
 */
using Core.Persistence;
using Engine.Device;
using Engine.Storage;

namespace Core.Tests.Persistence;

public class MutablePlayerPrefTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the store that was in
    /// place before the swap.
    /// </summary>
    private readonly IPreferenceStore previous = Application.Preferences;
    private readonly MemoryPreferenceStore store = new();

    public MutablePlayerPrefTests() => Application.Preferences = store;

    public void Dispose() => Application.Preferences = previous;

    [Fact]
    public void FreshInstallReadsTheDefaultsAndWritingStoresOneOrZero()
    {
        var music = MutablePlayerPref.Create("Audio_Music", true);
        Assert.IsType<MutablePlayerPrefBool>(music);
        Assert.True(music.Value);
        // Reading a default must not write it to the store.
        Assert.False(store.HasKey("Audio_Music"));
        music.Value = false;
        // The fallback 5 is neither 0 nor 1, so getting 0 proves that the key was really stored.
        Assert.Equal(0, store.GetInt("Audio_Music", 5));
        Assert.False(MutablePlayerPref.Create("Audio_Music", true).Value);
        Assert.Equal("Audio_Music: False", music.ToString());
    }

    [Fact]
    public void ListenersAreCalledOnlyForRealChangesOfTheirOwnObject()
    {
        var sound = new MutablePlayerPrefBool("Audio_Sound", true);
        var twin = new MutablePlayerPrefBool("Audio_Sound", true);
        var seen = new List<string>();
        sound.Listen(() => seen.Add("plain " + sound.Value));
        sound.Listen((bool v) => seen.Add("typed " + v));
        twin.Listen(() => seen.Add("twin"));
        sound.Value = false;
        sound.Value = false;
        Assert.Equal(["plain False", "typed False"], seen);
        // The twin shares the key but not the listeners: it is not notified, yet it reads the new
        // value.
        Assert.False(twin.Value);
    }

    [Fact]
    public void NumbersAndTextsUseTheirOwnStoreKinds()
    {
        // The default's type selects the store kind, so 3 is kept as an int, 1.5f as a float and
        // "none" as a string.
        var count = MutablePlayerPref.Create("Count", 3);
        var scale = MutablePlayerPref.Create("Scale", 1.5f);
        var name = MutablePlayerPref.Create("Name", "none");
        Assert.Equal((3, 1.5f, "none"), (count.Value, scale.Value, name.Value));
        count.Value = 4;
        scale.Value = 0.25f;
        name.Value = "Ann";
        Assert.Equal(4, store.GetInt("Count"));
        Assert.Equal(0.25f, store.GetFloat("Scale"));
        Assert.Equal("Ann", store.GetString("Name"));
    }

    [Fact]
    public void OtherTypesAreNotSupported()
    {
        // The literal 1.0 is a double, which Create itself rejects, although it accepts a float.
        var error = Assert.Throws<NotSupportedException>(() => MutablePlayerPref.Create("Amount", 1.0));
        Assert.Equal("Type System.Double is not supported", error.Message);
    }
}
