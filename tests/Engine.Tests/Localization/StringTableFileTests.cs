/*
 * Checks that loading a string table whose path is a FIFO fails with one logged error and does not
 * hang.
 */
using Engine.Localization;
using Engine.Logging;
using Tests.Shared;

namespace Engine.Tests.Localization;

public sealed class StringTableFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("string-tables-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [LinuxFact]
    public void A_table_file_that_is_a_fifo_is_refused_without_blocking()
    {
        var path = StringTableFile.PathOf(folder, "en", "UI");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        SpecialFiles.MakeFifo(path);
        using var log = new CapturingLogSink();

        // Opening a FIFO for reading normally blocks until a writer appears, so the load runs
        // under a guard that keeps a regression from stalling the whole test run.
        var loaded = SpecialFiles.WithoutHanging(path, () => StringTableFile.TryLoad(folder, "en", "UI", out _));

        Assert.False(loaded);
        Assert.Equal($"The string table {path} cannot be read: '{path}' is a FIFO, not a regular file; it is not read.", Assert.Single(log.Errors));
    }
}
