/*
 * Pins down the JSON that SerializerJson writes and what it accepts when reading. Reading fills a
 * state that already exists, so the tests create a fresh state, read into it and compare its
 * members. The same state is also written through the byte array, stream and SaveBuffer routes,
 * and the configuration tests cover layout, validation, escaping and the choice of pretty printing
 * by build kind. Malformed text must surface as a JsonException, whichever way it is broken.
 */
using System.Text;
using Core.Persistence;

namespace Core.Tests.Persistence;

public class SerializerJsonTests
{
    private static string Write(SerializerJson serializer, State state) => Encoding.UTF8.GetString(serializer.ToUtf8(state));

    [Fact]
    public void WritesPersistedMembersOnlyAndReadsThemBack()
    {
        // The state mixes members that are saved with ones that are not, and it is dirty when
        // written, to show that the dirty marks stay out of the text.
        var serializer = TestStates.Serializer();
        var state = new ProgressState
        {
            Stats = new() { ["Coins"] = 12.5, ["Bad"] = double.NaN },
            Children = new() { ["a"] = new ProgressRecord { Stats = new() { ["Space"] = 2 }, archived = true } },
            level = 9,
            Secret = "s",
            CompletedScenarios = ["Intro"],
            Derived = "changed",
        };
        state.counter.Value = 4;
        state.SetDirty();
        var json = Write(serializer, state);
        Assert.DoesNotContain("Derived", json);
        Assert.DoesNotContain("dirty", json);
        // JSON has no number for NaN, so it is written as the string "NaN" and turned back into a
        // double when read.
        Assert.Contains("\"Stats\":{\"Coins\":12.5,\"Bad\":\"NaN\"}", json);
        Assert.Contains("\"secret\":\"s\"", json);
        Assert.Contains("\"CompletedScenarios\":[\"Intro\"]", json);
        Assert.DoesNotContain("\n", json);

        var read = new ProgressState();
        serializer.Read(Encoding.UTF8.GetBytes(json), read);
        Assert.Equal(12.5, read.Stats!["Coins"]);
        Assert.True(double.IsNaN(read.Stats["Bad"]));
        Assert.True(read.Children!["a"].archived);
        Assert.Equal(2, read.Children["a"].Stats!["Space"]);
        Assert.Equal(9, read.level);
        Assert.Equal(4, read.counter.Value);
        Assert.Equal("s", read.Secret);
        Assert.Equal(["Intro"], read.CompletedScenarios!);
        // Derived was 'changed' in the written state; the new object still has its own value
        // because the text carries none.
        Assert.Equal("not saved", read.Derived);
        // Filling a state from text must not mark it as changed, or a load would be followed by a
        // needless save.
        Assert.False(read.IsDirty(0));
    }

    [Fact]
    public void AbsentMembersKeepTheirConstructorValues()
    {
        var read = new ProgressState();
        TestStates.Serializer().Read("{\"level\":5}"u8, read);
        Assert.Equal(5, read.level);
        // These are the values a new ProgressState starts with; reading touches only the members
        // named in the text, here level.
        Assert.Equal(0.5, read.ratio);
        Assert.Equal(7, read.counter.Value);
        Assert.Null(read.Stats);
    }

    [Theory]
    [InlineData(false, 2, "{\"value\":1}")]
    [InlineData(true, 2, "{\n  \"value\": 1\n}")]
    [InlineData(true, 4, "{\n    \"value\": 1\n}")]
    public void LayoutIsMinifiedOrIndentedByTheConfiguredSpaces(bool pretty, byte indent, string expected)
    {
        // Line ends are brought to \n first, so the expected text holds on each platform. In the
        // first case the indent of 2 has no effect because pretty printing is off.
        var json = Write(TestStates.Serializer(pretty, indent), new SceneState { value = 1 }).Replace("\r\n", "\n");
        Assert.Equal(expected, json);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ValidationRejectsWhatTheLenientReaderSkips(bool validation, bool accepted)
    {
        var serializer = TestStates.Serializer(validation: validation);
        var state = new SceneState();
        // Holds a comment and a trailing comma, neither of which strict JSON allows. Without
        // validation both are skipped and value becomes 3; with validation the same bytes throw.
        var text = "{ /* note */ \"value\": 3, }"u8.ToArray();
        if (accepted)
        {
            serializer.Read(text, state);
            Assert.Equal(3, state.value);
        }
        else Assert.ThrowsAny<System.Text.Json.JsonException>(() => serializer.Read(text, state));
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"Stats\":\"text\"}")]
    [InlineData("{\"level\":1")]
    [InlineData("{\"level\":1} trailing")]
    public void MalformedContentThrowsAJsonError(string text)
    {
        // The cases cover empty input, a null, array or string as root, a member of the wrong
        // type, an object cut short and text after its end. A literal null throws as well and is
        // not taken for an empty state.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => TestStates.Serializer().Read(Encoding.UTF8.GetBytes(text), new ProgressState()));
    }

    [Fact]
    public async Task StreamsRoundTrip()
    {
        var serializer = TestStates.Serializer(pretty: true);
        using var stream = new MemoryStream();
        await serializer.Serialize(new ScenesState { owned = ["A", "B"] }, stream, CancellationToken.None);
        Assert.NotEqual(0xEF, stream.GetBuffer()[0]); // no byte-order mark
        // Writing leaves the position at the end; without the rewind the reader would find no
        // content.
        stream.Position = 0;
        var read = new ScenesState();
        await serializer.Deserialize(stream, read, CancellationToken.None);
        Assert.Equal(["A", "B"], read.owned!);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 3)]
    [InlineData(false, 2000)]
    public async Task TheStoragesBufferReceivesTheSameTextAsAnyStream(bool pretty, int stats)
    {
        var serializer = TestStates.Serializer(pretty);
        var state = new ProgressState { Stats = [], CompletedScenarios = ["Intro"] };
        // With 2000 entries the text grows to many kilobytes, far beyond the 64 given to the
        // buffer below, while 3 entries keep it small.
        for (var i = 0; i < stats; i++) state.Stats["Stat" + i] = i + 0.5;
        using var stream = new MemoryStream();
        await serializer.Serialize(state, stream, CancellationToken.None);
        var expected = Encoding.UTF8.GetString(stream.ToArray());

        var buffer = new SaveBuffer(64);
        // The second pass reuses the buffer. If Clear left anything behind, Written would hold the
        // text of both passes and differ from the expected one.
        for (var pass = 0; pass < 2; pass++)
        {
            buffer.Clear();
            var written = serializer.Serialize(state, buffer, CancellationToken.None);
            // Writing to the buffer has to finish synchronously; the task is inspected right after
            // the call and not awaited.
            Assert.True(written.IsCompletedSuccessfully);
            Assert.Equal(expected, Encoding.UTF8.GetString(buffer.Written.Span));
        }
    }

    [Theory]
    [InlineData(false, "{\"owned\":[\"\\u003Cb\\u003E\\u00E9\"]}")]
    [InlineData(true, "{\"owned\":[\"<b>\u00e9\"]}")]
    public void SimplifiedSyntaxEscapesLess(bool simplify, string expected)
    {
        var serializer = new SerializerJson(new SerializerJsonConfig { simplify = simplify });
        var json = Write(serializer, new ScenesState { owned = ["<b>\u00e9"] });
        Assert.Equal(expected, json);
        var read = new ScenesState();
        serializer.Read(Encoding.UTF8.GetBytes(json), read);
        Assert.Equal("<b>\u00e9", Assert.Single(read.owned!));
    }

    [Theory]
    [InlineData(BuildMode.None, true, false)]
    [InlineData(BuildMode.Debug, true, true)]
    [InlineData(BuildMode.Debug, false, false)]
    [InlineData(BuildMode.Release, false, true)]
    [InlineData(BuildMode.Debug | BuildMode.Release, false, true)]
    public void PrettyPrintingFollowsTheRunningBuildKind(BuildMode mode, bool development, bool expected)
    {
        // The flag is global to the process, so it is put back in the finally block even when the
        // assertion fails. Debug selects development builds and Release the others: with both set
        // and development false, the Release part makes the result true, while None gives false.
        var previous = Engine.Device.Application.IsDevelopmentBuild;
        Engine.Device.Application.IsDevelopmentBuild = development;
        try { Assert.Equal(expected, new SerializerJsonConfig { prettyPrint = mode }.PrettyPrint); }
        finally { Engine.Device.Application.IsDevelopmentBuild = previous; }
    }
}
