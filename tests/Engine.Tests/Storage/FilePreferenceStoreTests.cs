/*
 * Checks that preferences survive being saved and loaded again, and what happens to unreadable
 * files, file modes and links. A restart is imitated by building a second store on the same path,
 * which reads what the first one saved. Saving goes through a temporary file beside the target,
 * and an installed store also saves as frames end.
 */
using Engine.Loop;
using Engine.Logging;
using Engine.Storage;
using Tests.Shared;

namespace Engine.Tests.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("prefs-").FullName;

    /// <summary>
    /// The subfolder does not exist at first, so a save has to create it, unless a test has made it
    /// beforehand.
    /// </summary>
    private string FilePath => Path.Combine(folder, "heapsweep", "preferences.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Values_survive_a_restart()
    {
        var store = new FilePreferenceStore(FilePath);
        Assert.Equal(1, store.GetInt("Audio_Music", 1));
        store.SetInt("Audio_Music", 0);
        store.SetFloat("Volume", 0.1f);
        // JSON has no number for NaN, so this value needs a special form in the file to come back.
        store.SetFloat("Odd", float.NaN);
        store.SetString("Name", "Zoë \"tab\"\t");
        store.SetInt("Gone", 3);
        store.DeleteKey("Gone");
        store.Save();
        Assert.False(store.IsDirty);
        // A finished save leaves no temporary file behind.
        Assert.False(File.Exists(FilePath + ".tmp"));

        var again = new FilePreferenceStore(FilePath);
        Assert.Equal(0, again.GetInt("Audio_Music", 1));
        Assert.Equal(0.1f, again.GetFloat("Volume"));
        Assert.True(float.IsNaN(again.GetFloat("Odd")));
        Assert.Equal("Zoë \"tab\"\t", again.GetString("Name"));
        Assert.False(again.HasKey("Gone"));
        // a key holds one kind: asking for another kind gives the default
        Assert.Equal(5, again.GetInt("Volume", 5));
        Assert.Equal("x", again.GetString("Audio_Music", "x"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"a\": \"text\"}}")]
    [InlineData("{\"ints\": 3}")]
    public void A_corrupt_file_is_logged_read_as_empty_and_kept_until_the_next_save(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
        using var log = new CapturingLogSink();

        var store = new FilePreferenceStore(FilePath);

        var error = Assert.Single(log.Errors);
        Assert.StartsWith($"The preferences file '{FilePath}' cannot be read (", error);
        // The third case does name a key "a", but its value is text where an integer belongs, so
        // it must not appear.
        Assert.False(store.HasKey("a"));
        // Nothing has changed, so this save leaves the unreadable content in place. The first save
        // after a change moves that content to the .corrupt file.
        store.Save();
        Assert.Equal(content, File.ReadAllText(FilePath));

        store.SetInt("Audio_Sound", 0);
        store.Save();
        Assert.Equal(0, new FilePreferenceStore(FilePath).GetInt("Audio_Sound", 1));
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
    }

    [Fact]
    public void Changes_are_written_at_the_end_of_the_frame_that_made_them()
    {
        using var host = new TestHost();
        var previous = Engine.Device.Application.Preferences;
        var store = FilePreferenceStore.Install(host.Runtime, FilePath);
        Assert.Same(store, Engine.Device.Application.Preferences);
        // Install replaces a process-wide setting, which is put back at once so that other tests
        // do not see this store. The store stays tied to the host's frames all the same.
        Engine.Device.Application.Preferences = previous;
        host.Step();
        // A frame without changes writes nothing, not even an empty file.
        Assert.False(File.Exists(FilePath));

        store.SetString("Locale", "en");
        host.Step();

        Assert.False(store.IsDirty);
        Assert.Equal("en", new FilePreferenceStore(FilePath).GetString("Locale"));
        store.Detach();
    }

    [Fact]
    public void The_folder_and_the_file_are_created_for_the_user_only()
    {
        var store = new FilePreferenceStore(FilePath);
        store.SetInt("a", 1);
        store.Save();
        // Unix file modes do not exist on Windows, so there the test ends after the save.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
            File.GetUnixFileMode(Path.GetDirectoryName(FilePath)!));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    [LinuxFact]
    public void A_temporary_file_planted_as_a_link_is_not_written_through()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var victim = Path.Combine(folder, "victim.txt");
        File.WriteAllText(victim, "precious");
        File.CreateSymbolicLink(FilePath + ".tmp", victim);

        var store = new FilePreferenceStore(FilePath);
        store.SetInt("Audio_Music", 0);
        // The save has to get past the link at its temporary path: the victim stays as it was and
        // the value still reaches the real file.
        store.Save();

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(0, new FilePreferenceStore(FilePath).GetInt("Audio_Music", 1));
    }

    [LinuxFact]
    public void A_preferences_file_that_is_a_fifo_is_refused_without_blocking()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        SpecialFiles.MakeFifo(FilePath);
        using var log = new CapturingLogSink();

        // The constructor reads the file, and opening a FIFO could wait forever, hence the guard.
        // The store then starts empty with one logged error.
        var store = SpecialFiles.WithoutHanging(FilePath, () => new FilePreferenceStore(FilePath));

        Assert.False(store.HasKey("Audio_Music"));
        Assert.Contains("is a FIFO, not a regular file", Assert.Single(log.Errors));
    }
}
