using Engine.Device;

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
}
