/*
 * Checks that a data folder has one holder at a time and that its lock file may not be a link. A
 * failed attempt to take a held folder returns false with a null lock, while a link raises an
 * IOException.
 */
using Engine.Storage;
using Tests.Shared;

namespace Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("data-lock-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_held_folder_cannot_be_taken_until_it_is_released()
    {
        Assert.True(DataFolderLock.TryAcquire(folder, out var first));
        Assert.False(DataFolderLock.TryAcquire(folder, out var second));
        Assert.Null(second);

        first!.Dispose();
        Assert.True(DataFolderLock.TryAcquire(folder, out var again));
        again!.Dispose();
        // The lock file outlives its release, so its presence alone does not mean that the folder
        // is held.
        Assert.True(File.Exists(Path.Combine(folder, DataFolderLock.FileName)));
    }

    [LinuxFact]
    public void A_lock_file_planted_as_a_link_is_refused()
    {
        var elsewhere = Path.Combine(folder, "elsewhere");
        File.WriteAllText(elsewhere, "");
        File.CreateSymbolicLink(Path.Combine(folder, DataFolderLock.FileName), elsewhere);
        var error = Assert.IsAssignableFrom<IOException>(Record.Exception(() => DataFolderLock.TryAcquire(folder, out _)));
        Assert.Contains("is a symbolic link; the game does not follow it.", error.Message);
    }
}
