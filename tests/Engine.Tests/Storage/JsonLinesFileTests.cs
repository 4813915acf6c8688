/*
 * Checks an append-only file of JSON records: its line format, its rotation by size, and its
 * behaviour when the path is a link or no regular file. Write produces a record of predictable
 * size and Numbers reads the record numbers back, so a test can tell which records ended up in
 * which file. Problems are expected in the captured log and not as exceptions.
 */
using System.Text.Json;
using Engine.Logging;
using Engine.Storage;
using Tests.Shared;

namespace Engine.Tests.Storage;

public sealed class JsonLinesFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("records-").FullName;
    private readonly CapturingLogSink log = new();

    private string FilePath => Path.Combine(folder, "data", "events-test.jsonl");

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Wraps the two fields in BeginRecord and EndRecord, which must come as a pair. With a
    /// one-digit number and ASCII letters as text, a record takes 18 bytes plus the length of the
    /// text.
    /// </summary>
    private static void Write(JsonLinesFile file, int number, string text = "")
    {
        var writer = file.BeginRecord();
        writer.WriteNumber("n", number);
        writer.WriteString("text", text);
        file.EndRecord();
    }

    /// <summary>
    /// Parses line by line, so a record that is broken over two lines or is not JSON makes the test
    /// fail.
    /// </summary>
    private static List<int> Numbers(string path) =>
        File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.GetProperty("n").GetInt32()).ToList();

    [Fact]
    public void Records_are_one_object_per_line_and_a_second_run_appends()
    {
        using (var first = new JsonLinesFile(FilePath, 4096, 2))
        {
            // The line break inside the text must be escaped, or this record would take up two
            // lines.
            Write(first, 1, "line\nbreak \"quoted\" Zoë");
            Write(first, 2);
            // each record is on the disk as soon as it ends
            Assert.Equal(2, File.ReadAllLines(FilePath).Length);
        }
        using (var second = new JsonLinesFile(FilePath, 4096, 2)) Write(second, 3);

        Assert.Equal([1, 2, 3], Numbers(FilePath));
        var firstLine = JsonDocument.Parse(File.ReadAllLines(FilePath)[0]).RootElement;
        Assert.Equal("line\nbreak \"quoted\" Zoë", firstLine.GetProperty("text").GetString());
    }

    [Fact]
    public void A_full_file_moves_aside_and_only_the_kept_files_remain()
    {
        // every record is 18 bytes with its line end, so a 64-byte file takes three
        using var file = new JsonLinesFile(FilePath, 64, keptFiles: 2);
        // Three records take 54 bytes and a fourth would make 72, so the file rotates before
        // records 3, 6 and 9. At the third rotation the oldest file, with 0 to 2, falls away
        // because two are kept.
        for (var i = 0; i < 10; i++) Write(file, i);

        Assert.Equal([9], Numbers(FilePath));
        Assert.Equal([6, 7, 8], Numbers(FilePath + ".1"));
        Assert.Equal([3, 4, 5], Numbers(FilePath + ".2"));
        Assert.False(File.Exists(FilePath + ".3"));
        Assert.All(Directory.GetFiles(Path.GetDirectoryName(FilePath)!), f => Assert.True(new FileInfo(f).Length <= 64, f));
    }

    [Fact]
    public void A_file_already_over_the_cap_is_moved_aside_before_the_next_record()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // 101 bytes, already over the cap of 64. The old content is moved whole and is not checked
        // for being JSON.
        File.WriteAllText(FilePath, new string('x', 100) + "\n");
        using var file = new JsonLinesFile(FilePath, 64, keptFiles: 1);
        Write(file, 1);
        Assert.Equal([1], Numbers(FilePath));
        Assert.Equal(101, new FileInfo(FilePath + ".1").Length);
    }

    [Fact]
    public void A_record_larger_than_the_cap_is_dropped_with_an_error_and_the_next_one_is_written()
    {
        using var file = new JsonLinesFile(FilePath, 64, 1);
        // 18 bytes plus 100 letters gives the 118 of the message. Not even an empty file could
        // hold that, so rotating would not help.
        Write(file, 1, new string('a', 100));
        Write(file, 2);
        Assert.Equal([2], Numbers(FilePath));
        Assert.Contains($"A record of 118 bytes is larger than {FilePath} may grow (64 bytes); it is dropped.", log.Errors);
    }

    [LinuxFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_file_is_the_users_only_and_a_planted_link_is_removed_not_followed()
    {
        var outside = Path.Combine(folder, "outside.txt");
        File.WriteAllText(outside, "keep me\n");
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.CreateSymbolicLink(FilePath, outside);

        // The file is disposed before the checks, so they see its final state.
        using (var file = new JsonLinesFile(FilePath, 4096, 1)) Write(file, 1);

        Assert.Equal("keep me\n", File.ReadAllText(outside));
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal([1], Numbers(FilePath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
        Assert.Contains($"The records file {FilePath} was a symbolic link to '{outside}'; the link was removed, not followed.", log.Warnings);
    }

    [LinuxTheory]
    [InlineData("folder")]
    [InlineData("fifo")]
    public void A_path_that_is_no_regular_file_is_said_once_without_blocking_and_the_game_goes_on(string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        if (kind == "folder") Directory.CreateDirectory(FilePath);
        else SpecialFiles.MakeFifo(FilePath);
        using var file = new JsonLinesFile(FilePath, 4096, 1);
        // Opening a FIFO for writing can wait for a reader, so the first write runs under the
        // guard. The 0 is just a result for it to return.
        SpecialFiles.WithoutHanging(FilePath, () =>
        {
            Write(file, 1);
            return 0;
        });
        // The second write must neither throw nor log again; the single error below covers both
        // writes.
        Write(file, 2);
        Assert.False(file.IsWritable);
        var error = Assert.Single(log.Errors);
        Assert.StartsWith($"The records file {FilePath} cannot be written (", error);
        Assert.EndsWith("); the records of the rest of this run are dropped.", error);
    }
}
