/*
 * Loads the configuration tables from a temporary data folder in which Player.tsv is a FIFO, a
 * device or an oversized file. The load must log exactly one error, naming the table, path and
 * reason, and still deliver the intact Heap table beside it.
 */
using Content.Data;
using Core.PropertyTree;
using Engine.Logging;
using Tests.Shared;

namespace Content.Tests.Data;

public sealed class ConfigTablesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("config-tables-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [LinuxTheory]
    [InlineData("fifo", "is a FIFO, not a regular file")]
    [InlineData("zero", "is a character device, not a regular file")]
    [InlineData("huge", "has more than 16777216 bytes")]
    public void A_local_table_that_is_no_regular_file_within_the_cap_is_refused_and_the_others_load(string kind, string reason)
    {
        var config = Directory.CreateDirectory(Path.Combine(folder, "config")).FullName;
        File.WriteAllText(Path.Combine(config, "Heap.tsv"), "\tLevel 1\nHealth\t5\n");
        var bad = Path.Combine(config, "Player.tsv");
        switch (kind)
        {
            case "fifo": SpecialFiles.MakeFifo(bad); break;
            case "zero": File.CreateSymbolicLink(bad, "/dev/zero"); break;
            // One byte over the cap of 16777216; setting the length reaches that size without
            // writing content.
            case "huge": using (var file = File.Create(bad)) file.SetLength(16 * 1024 * 1024 + 1); break;
        }
        using var log = new CapturingLogSink();

        // Opening a FIFO for reading blocks until a writer comes, and /dev/zero never ends, so a
        // loader that lost its check could stall the test run here.
        var root = SpecialFiles.WithoutHanging(bad, () => ConfigTables.Load(new ContentOptions { DataFolder = folder }));

        var error = Assert.Single(log.Errors);
        Assert.StartsWith($"Configuration table Player cannot be read: '{bad}' ", error);
        Assert.Contains(reason, error);
        var heap = Assert.Single(root.sub, t => t.id == "Heap");
        Assert.NotEmpty(((PropertyTreeRemote)heap).sub);
    }
}
