using Engine.Device;
using Engine.Logging;

namespace Content.Tests;

/// <summary>A test class whose games keep their saves in a folder of their own, removed afterwards, with the log captured.</summary>
public abstract class GameFolderTest : IDisposable
{
    protected readonly string folder;
    protected readonly CapturingLogSink log = new();

    /// <param name="name">A word for the folder's name, to tell the tests' folders apart.</param>
    protected GameFolderTest(string name)
    {
        folder = Path.Combine(Path.GetTempPath(), $"heapsweep-{name}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
    }

    public virtual void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
