/*
 * Checks how data files are opened: what may be read, how many bytes, and how files are created
 * when a link already stands at the path. Tests work in two temporary folders, one for the data
 * and one for link targets that lie outside it, and Dispose deletes both.
 */
using Engine.Storage;
using Tests.Shared;

namespace Engine.Tests.Storage;

public sealed class DataFileTests : IDisposable
{
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string folder = Directory.CreateTempSubdirectory("data-file-").FullName;
    private readonly string outside = Directory.CreateTempSubdirectory("data-file-outside-").FullName;

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        Directory.Delete(outside, recursive: true);
    }

    private string In(string name) => Path.Combine(folder, name);

    [LinuxTheory]
    [InlineData("fifo", "is a FIFO, not a regular file")]
    [InlineData("zero", "is a character device, not a regular file")]
    [InlineData("folder", "is a folder, not a regular file")]
    [InlineData("huge", "has more than 16777216 bytes")]
    public void Only_regular_files_within_the_cap_are_read(string kind, string reason)
    {
        var path = In("Scenes.save");
        switch (kind)
        {
            case "fifo": SpecialFiles.MakeFifo(path); break;
            // The link leads to a device that never ends, so a read to the end of the file would
            // not return.
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            // One byte over the cap is the smallest size that must be refused.
            case "huge": using (var file = File.Create(path)) file.SetLength(DataFile.MaxBytes + 1); break;
        }
        // Opening a FIFO for reading normally waits for a writer, so the call runs under a guard.
        // The exception is recorded inside it and handed back as the result.
        var error = SpecialFiles.WithoutHanging(path, () => Record.Exception(() => DataFile.ReadAllBytes(path)));
        Assert.IsAssignableFrom<IOException>(error);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void A_stream_that_hides_its_length_is_read_only_up_to_the_cap()
    {
        var endless = new SpecialFiles.EndlessStream(limit: 4 * DataFile.MaxBytes);
        var error = Assert.IsAssignableFrom<IOException>(Record.Exception(() => DataFile.ReadWithin(endless, 1000, "endless")));
        Assert.Equal("'endless' has more than 1000 bytes, more than such a file may have; it is not read.", error.Message);
        // Reading one byte past the cap of 1000 is enough to know that there is more, so the
        // stream is left at 1001 and not drained.
        Assert.Equal(1001, endless.BytesRead);
    }

    [Fact]
    public void A_link_to_a_regular_file_is_read_through_and_a_bom_is_dropped()
    {
        var table = Path.Combine(outside, "player.tsv");
        // The first three bytes are the UTF-8 byte order mark; the text after it is just "id".
        File.WriteAllBytes(table, [0xEF, 0xBB, 0xBF, (byte)'i', (byte)'d']);
        File.CreateSymbolicLink(In("player.tsv"), table);
        Assert.Equal("id", DataFile.ReadAllText(In("player.tsv")));
        // The cap is inclusive: a stream of exactly MaxBytes is returned whole.
        Assert.Equal(DataFile.MaxBytes, DataFile.ReadWithin(new MemoryStream(new byte[DataFile.MaxBytes]), DataFile.MaxBytes, "full").Length);
    }

    [LinuxFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void New_files_are_for_the_user_only_and_a_planted_link_is_never_written_through()
    {
        var victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, "precious");

        using (var created = DataFile.CreateNew(In("fresh.tmp"))) created.WriteByte(1);
        Assert.Equal(UserOnly, File.GetUnixFileMode(In("fresh.tmp")));

        File.CreateSymbolicLink(In("Scenes.tmp"), victim);
        // CreateNew refuses a link at the path, while Recreate below puts a regular file in its
        // place. The unchanged victim shows that neither wrote through the link.
        var refused = Assert.IsAssignableFrom<IOException>(Record.Exception(() => DataFile.CreateNew(In("Scenes.tmp"))));
        Assert.Equal($"'{In("Scenes.tmp")}' is a symbolic link; the game does not write through it.", refused.Message);

        using (var recreated = DataFile.Recreate(In("Scenes.tmp"))) recreated.Write("new"u8);
        Assert.Null(new FileInfo(In("Scenes.tmp")).LinkTarget);
        Assert.Equal("new", File.ReadAllText(In("Scenes.tmp")));
        Assert.Equal(UserOnly, File.GetUnixFileMode(In("Scenes.tmp")));
        Assert.Equal("precious", File.ReadAllText(victim));
    }
}
