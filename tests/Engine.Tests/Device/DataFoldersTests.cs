using Engine.Device;
using Engine.Logging;

namespace Engine.Tests.Device;

public sealed class DataFoldersTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("folders-").FullName;
    private readonly string previousDataPath = Application.PersistentDataPath;

    public void Dispose()
    {
        Application.PersistentDataPath = previousDataPath;
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("/xdg/data", "/xdg/config", "/xdg/data/heapsweep", "/xdg/config/heapsweep/preferences.json")]
    [InlineData(null, null, "/home/ann/.local/share/heapsweep", "/home/ann/.config/heapsweep/preferences.json")]
    [InlineData("relative/data", "", "/home/ann/.local/share/heapsweep", "/home/ann/.config/heapsweep/preferences.json")]
    public void Folders_follow_the_xdg_base_directories(string? dataHome, string? configHome, string data, string preferences)
    {
        string? Environment(string name) => name switch
        {
            "XDG_DATA_HOME" => dataHome,
            "XDG_CONFIG_HOME" => configHome,
            "HOME" => "/home/ann",
            _ => null,
        };
        Assert.Equal(data, DataFolders.DefaultPersistentDataPath(Environment));
        Assert.Equal(preferences, DataFolders.PreferencesFile(Environment));
    }

    [Fact]
    public void The_data_folder_is_created_for_the_user_only_and_installed()
    {
        var dataHome = Path.Combine(folder, "share");
        var path = DataFolders.PreparePersistentDataPath(null, name => name == "XDG_DATA_HOME" ? dataHome : null);

        Assert.Equal(Path.Combine(dataHome, "heapsweep"), path);
        Assert.Equal(path, Application.PersistentDataPath);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(path));
    }

    [Fact]
    public void A_command_line_folder_overrides_the_default()
    {
        var chosen = Path.Combine(folder, "saves");
        var path = DataFolders.PreparePersistentDataPath(chosen, _ => "/never/used");
        Assert.Equal(chosen, path);
        Assert.True(Directory.Exists(chosen));
        Assert.Equal(chosen, Application.PersistentDataPath);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData("relative", "also/relative")]
    public void Without_a_home_there_is_no_folder_and_the_game_says_why(string? home, string? xdg)
    {
        string? Environment(string name) => name == "HOME" ? home : name.StartsWith("XDG_", StringComparison.Ordinal) ? xdg : null;

        var data = Assert.Throws<DataFolderException>(() => DataFolders.PreparePersistentDataPath(null, Environment));
        Assert.Equal("Neither XDG_DATA_HOME nor HOME is set to an absolute path, so there is no folder for the game's saves. Set one of them, or choose a folder with --data-dir.", data.Message);
        var preferences = Assert.Throws<DataFolderException>(() => DataFolders.PreferencesFile(Environment));
        Assert.StartsWith("Neither XDG_CONFIG_HOME nor HOME is set to an absolute path, so there is no folder for the game's preferences.", preferences.Message);
        Assert.Equal(previousDataPath, Application.PersistentDataPath);
    }

    [Theory]
    [InlineData("", "'{0}' is a file, not a folder. Move the file away or choose another folder.")]
    [InlineData("data", "'{0}/data' cannot be made: '{0}' is a file, not a folder.")]
    [InlineData("data/saves", "'{0}/data/saves' cannot be made: '{0}' is a file, not a folder.")]
    public void A_file_in_the_way_of_the_folder_is_named(string below, string message)
    {
        var file = Path.Combine(folder, "a-file");
        File.WriteAllText(file, "not a folder");
        var chosen = below.Length == 0 ? file : Path.Combine(file, below);
        var error = Assert.Throws<DataFolderException>(() => DataFolders.PreparePersistentDataPath(chosen));
        Assert.Equal(string.Format(message, file), error.Message);
    }

    [Theory]
    [InlineData(0b111_000_000, null)]
    [InlineData(0b111_101_101, "0755")]
    [InlineData(0b111_111_111, "0777")]
    [InlineData(0b111_000_100, "0704")]
    [InlineData(0b111_010_000, "0720")]
    [InlineData(0b111_001_001, null)]
    public void An_existing_folder_open_to_others_is_used_with_a_warning_naming_its_mode(int mode, string? named)
    {
        if (OperatingSystem.IsWindows()) return;
        var chosen = Path.Combine(folder, "saves");
        Directory.CreateDirectory(chosen);
        File.SetUnixFileMode(chosen, (UnixFileMode)mode);
        using var log = new CapturingLogSink();

        Assert.Equal(chosen, DataFolders.PreparePersistentDataPath(chosen));

        if (named is null) Assert.Empty(log.Warnings);
        else Assert.Equal($"The data folder {chosen} has mode {named}: other users can read or write in it. 'chmod 700 {chosen}' keeps it to you.", Assert.Single(log.Warnings));
    }
}
