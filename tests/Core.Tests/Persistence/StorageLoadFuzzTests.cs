/*
 * Writes randomly damaged contents for one state into an in-memory file system, sometimes with a
 * backup, and loads them next to an intact file for a second state. Generate chooses the kind of
 * damage, and the test loads each result through a new StorageLocal. Whatever the damage, both
 * states must be in the snapshot, the intact one must keep its content, and the log may hold only
 * warnings or worse with expected exception types.
 */
using System.Text;
using Core.Persistence;
using Engine.Logging;

namespace Core.Tests.Persistence;

/// <summary>Feeds the loader thousands of damaged save files: the load always completes and every state is there.</summary>
public class StorageLoadFuzzTests
{
    private const string Folder = "/fuzz";

    public StorageLoadFuzzTests() => TestStates.Ensure();

    /// <summary>
    /// The level of 4 and the two completed scenarios are what the test uses to recognize content
    /// that came through.
    /// </summary>
    private static readonly string Valid =
        "{\"Stats\":{\"Coins\":12.5,\"Space\":3},\"Children\":{\"a\":{\"Stats\":{\"Hp\":1},\"archived\":true}},\"level\":4,\"counter\":{\"v\":2},\"CompletedScenarios\":[\"Intro\",\"Owner\"]}";

    private static byte[] Generate(Random random)
    {
        var valid = Encoding.UTF8.GetBytes(Valid);
        // Ten equally likely outcomes, nine of them damaged in some way; the default returns the
        // text unchanged.
        switch (random.Next(10))
        {
            case 0: return [];
            // The length stays below the full one, so at least the closing brace is missing.
            case 1: return valid[..random.Next(valid.Length)];
            case 2:
            {
                var bytes = (byte[])valid.Clone();
                // Overwrites one to five bytes. A hit inside a string or number may leave valid
                // JSON, so this kind does not have to fail.
                for (var i = random.Next(1, 6); i > 0; i--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                return bytes;
            }
            case 3:
            {
                var bytes = new byte[random.Next(1, 200)];
                random.NextBytes(bytes);
                return bytes;
            }
            // Well-formed JSON whose root is not an object.
            case 4: return Encoding.UTF8.GetBytes(random.Next(3) switch { 0 => "[1,2,3]", 1 => "\"text\"", _ => "null" });
            // An object as expected, but with members of the wrong type.
            case 5: return Encoding.UTF8.GetBytes(random.Next(4) switch
            {
                0 => "{\"Stats\":\"text\"}",
                1 => "{\"Stats\":[1,2]}",
                2 => "{\"Children\":{\"a\":5}}",
                _ => "{\"level\":\"high\",\"counter\":[]}",
            });
            // At least 60 nested arrays, closed by a number of brackets that need not match, to
            // try the reader's depth handling.
            case 6: return Encoding.UTF8.GetBytes(new string('[', random.Next(60, 400)) + new string(']', random.Next(0, 400)));
            // A level of up to 599 digits, far beyond what a number type can hold.
            case 7: return Encoding.UTF8.GetBytes("{\"level\":" + new string('9', random.Next(1, 600)) + "}");
            case 8:
            {
                var bytes = (byte[])valid.Clone();
                var cut = random.Next(bytes.Length);
                // Cuts out a stretch from the middle and joins the rest; the stretch can be empty,
                // which leaves the text valid.
                return [.. bytes[..cut], .. bytes[random.Next(cut, bytes.Length)..]];
            }
            default: return valid;
        }
    }

    [Fact]
    public void DamagedSaveFilesNeverStopTheLoad()
    {
        // The fixed seed makes a failing round repeatable. The validation setting is drawn from it
        // once and holds for the whole run.
        var random = new Random(20261223);
        var serializer = TestStates.Serializer(validation: random.Next(2) == 0);
        var loadedValid = 0;
        using var log = new CapturingLogSink();
        for (var i = 0; i < 3000; i++)
        {
            var files = new MemoryFileSystem();
            files.Put(Folder + "/Progress.save", Generate(random));
            // About one round in three gets a backup, which is generated in the same way and may
            // be just as damaged.
            if (random.Next(3) == 0) files.Put(Folder + "/Progress.backup", Generate(random));
            files.Put(Folder + "/Scenes.save", "{\"owned\":[\"A\"]}");
            var storage = new StorageLocal(new StorageLocalConfig(), files, Folder) { Serializer = serializer };
            var snapshot = StorageLocalLoadTests.LoadWith(storage);
            // Progress is counted even when neither file can be read, because it then starts from
            // its defaults.
            Assert.Equal(2, snapshot.States.Count);
            Assert.Equal(["A"], ((ScenesState)snapshot.States[StateName.Parse("Scenes")]).owned!);
            var progress = (ProgressState)snapshot.States[StateName.Parse("Progress")];
            // One initialization, even if a failed read came before the state that was kept.
            Assert.Equal(1, progress.InitCalls);
            if (progress.level == 4 && progress.CompletedScenarios?.Count == 2) loadedValid++;
        }
        // Guards the test itself. About 300 of the 3000 rounds have an untouched save file, and
        // harmless damage or a good backup add to them; a count near 0 or 3000 would mean that
        // only one side is being tested.
        Assert.InRange(loadedValid, 300, 2700);
        Assert.All(log.Entries, e => Assert.True(e.Level >= LogLevel.Warning));
        // Other exception types, such as a null reference, would point to damage that slipped past
        // the reader's own checks.
        Assert.All(log.Exceptions, e => Assert.True(e is System.Text.Json.JsonException or InvalidOperationException or FormatException or ArgumentException, e.ToString()));
    }
}
