/*
 * Tests how PropertyTreeRemote fetches a table over HTTP and either replaces its children or keeps
 * the local ones. A loopback server gives fixed answers by path, and Remote builds a tree with one
 * local child named Default. After Fetch or FetchAsync a test must call StepUntilFetched, because
 * the result is taken over in a frame of the host. The outcome shows in the children and in the
 * captured log, where a success writes an info line and a failure an error.
 */
using System.Diagnostics;
using System.Globalization;
using Core.PropertyTree;
using Engine.Assets;
using Engine.Logging;
using Engine.Loop;
using Tests.Shared;

namespace Core.Tests.PropertyTree;

public sealed class PropertyTreeRemoteTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly CapturingLogSink log = new();
    /// <summary>
    /// Answers depend on the path without its query, so an address with a token gets the same
    /// table. Unknown paths give 404, and /huge is 17 MiB long, just over what a request accepts.
    /// </summary>
    private readonly LoopbackHttpServer server = new(path => path.Split('?')[0] switch
    {
        "/tsv" => ("200 OK", "text/tsv", "\t\tL1\tL2\nUpgrades\tSpeed\t1\t2\n\tPrice\t5\t6\n"),
        "/tsv-long" => ("200 OK", "text/tab-separated-values", "Id\t\nSpeed\t3\t4\n"),
        "/csv" => ("200 OK", "text/csv", "Id,\nSpeed,9\n"),
        "/csv-charset" => ("200 OK", "text/csv; charset=utf-8", "Id,\nSpeed,9\n"),
        "/json" => ("200 OK", "application/json", "{\"Speed\": 9}"),
        "/short" => ("200 OK", "text/csv", "A,B,C\nSpeed\n"),
        "/html" => ("200 OK", "text/html; charset=utf-8", "<html><body>Sign in</body></html>"),
        "/untyped" => ("200 OK", "", "Id,\nSpeed,9\n"),
        "/moved" => ("200 OK", "text/csv", "Id,\nSpeed,9\nPower,2\n"),
        "/huge" => ("200 OK", "text/csv", "Id,\n" + new string('x', 17 * 1024 * 1024)),
        _ => ("404 Not Found", "text/plain", "missing"),
    });

    public void Dispose()
    {
        server.Dispose();
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Default is the local child: while it is still there, no fetched table has been applied. The
    /// id Balance is the table name that the log lines carry.
    /// </summary>
    private PropertyTreeRemote Remote(string url, FetchTrigger mode = FetchTrigger.Manual) => DataAsset.Create<PropertyTreeRemote>(r =>
    {
        r.id = "Balance";
        r.url = url;
        r.fetchMode = mode;
        r.allowedProperties = [new PropertyTreeNumbersList.Parser(2), new PropertyTreeNumber.Parser()];
        r.sub = [new PropertyTreeNumber("Default", 1)];
    });

    // the request runs on a worker thread; frames go on until it has come back
    private void StepUntilFetched(PropertyTreeRemote remote)
    {
        // The time limit turns a request that never returns into a failed assertion instead of an
        // endless loop.
        var watch = Stopwatch.StartNew();
        host.Step();
        while (remote.IsFetching.Value && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(1);
            host.Step();
        }
        Assert.False(remote.IsFetching.Value);
    }

    [Fact]
    public void A_fetched_tsv_table_replaces_the_children_and_containing_trees_re_read_it()
    {
        var remote = Remote(server.Url("/tsv"), FetchTrigger.WhenEnabled);
        // an anonymous part lends its children to the composite, which re-merges when the part changes
        remote.id = null;
        // Named has an id and appears as a child itself; the remote has none, so its child Default
        // appears in the composite directly.
        var composite = DataAsset.Create<PropertyTreeComposite>(c => c.sub = [DataAsset.Create<PropertyTreeRemote>(r => r.id = "Named"), remote]);
        Assert.Equal(["Default", "Named"], composite.Select(c => c.Id));
        // With WhenEnabled the fetch has started on its own, without a call to Fetch.
        Assert.True(remote.IsFetching.Value);
        var fetching = new List<bool>();
        remote.IsFetching.Listen(fetching.Add);

        StepUntilFetched(remote);

        // The listener was added while the fetch was running and hears nothing but the change to
        // false.
        Assert.Equal([false], fetching);
        Assert.Equal(["Upgrades"], remote.Select(c => c.Id));
        Assert.Same(remote, remote[0].Parent);
        Assert.True(remote.Has("Upgrades", "Price", out var price));
        Assert.Equal([5d, 6d], ((PropertyTreeNumbersList)price).Value);
        // Default has given way to Upgrades here as well, although nobody touched the composite.
        Assert.Equal(["Named", "Upgrades"], composite.Select(c => c.Id));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("/tsv-long", "Speed=3, 4[0]")]
    [InlineData("/csv", "Speed=9[0]")]
    public void Both_table_content_types_are_read(string path, string expected)
    {
        var remote = Remote(server.Url(path));
        remote.Fetch();
        StepUntilFetched(remote);
        Assert.Equal(expected, Assert.Single(remote).ToString());
    }

    /// <summary>
    /// The content type has to match exactly, so even text/csv with a charset is refused. The
    /// address is filled in while the test runs, because attribute arguments must be constants.
    /// Whatever the reason for the failure, the local child stays and no info line is written.
    /// </summary>
    [Theory]
    [InlineData("/csv-charset", "Table Balance from {0} refused: the answer has content type 'text/csv; charset=utf-8', not text/tsv or text/csv; keeping the local table.")]
    [InlineData("/json", "Table Balance from {0} refused: the answer has content type 'application/json', not text/tsv or text/csv; keeping the local table.")]
    [InlineData("/html", "Table Balance from {0} refused: the answer has content type 'text/html; charset=utf-8', not text/tsv or text/csv; keeping the local table.")]
    [InlineData("/untyped", "Table Balance from {0} refused: the answer has no content type, not text/tsv or text/csv; keeping the local table.")]
    [InlineData("/missing", "Table Balance could not be fetched from {0}: HTTP 404 Not Found; keeping the local table.")]
    [InlineData("/short", "Table Balance from {0} cannot be read: Table Balance: line 2 has 1 cells, fewer than the key depth 3; keeping the local table.")]
    public void Other_content_types_failures_and_unreadable_tables_keep_the_defaults_and_say_so(string path, string error)
    {
        var remote = Remote(server.Url(path));
        remote.Fetch();
        StepUntilFetched(remote);
        Assert.Equal(["Default"], remote.Select(c => c.Id));
        Assert.Equal([string.Format(CultureInfo.InvariantCulture, error, server.Url(path))], log.Errors);
        Assert.Empty(log.MessagesAt(LogLevel.Info));
    }

    [Fact]
    public void An_applied_table_logs_its_name_its_rows_and_where_it_was_read_from_without_secrets()
    {
        // Sends the request on to the other server, so the address asked for and the address
        // answering differ.
        using var redirecting = new LoopbackHttpServer(_ => ("302 Found", ["Location: " + server.Url("/moved")], ""));
        var direct = Remote(server.Url("/tsv").Replace("http://", "http://user:secret@", StringComparison.Ordinal) + "?token=abc");
        direct.Fetch();
        StepUntilFetched(direct);
        var moved = Remote(redirecting.Url("/sheet?key=k"));
        moved.Fetch();
        StepUntilFetched(moved);

        Assert.Empty(log.Errors);
        // The header is not counted, so both tables have 2 rows. User name and password are left
        // out, and a query shows as ?… only. After a redirect the final address comes first and
        // the requested one follows in brackets.
        Assert.Equal([
            $"Table Balance: 2 rows read from {server.Url("/tsv")}?….",
            $"Table Balance: 2 rows read from {server.Url("/moved")} (redirected from {redirecting.Url("/sheet")}?…).",
        ], log.MessagesAt(LogLevel.Info));
        Assert.Equal(["Power", "Speed"], moved.Select(c => c.Id));
    }

    [Fact]
    public void A_table_over_16_MiB_is_refused_and_the_local_table_kept()
    {
        var remote = Remote(server.Url("/huge"));
        remote.Fetch();
        StepUntilFetched(remote);
        var error = Assert.Single(log.Errors);
        var url = server.Url("/huge");
        // The reason given by the request layer is placed inside the message of the table, which
        // is why the address appears twice.
        Assert.Equal($"Table Balance could not be fetched from {url}: Request to '{url}' failed: the answer is larger than 16 MiB; keeping the local table.", error);
        Assert.Equal("Default", Assert.Single(remote).Id);
    }

    [Fact]
    public void A_failed_request_names_the_address_without_its_user_information_or_query()
    {
        var url = LoopbackHttpServer.RefusingUrl();
        var remote = Remote(url.Replace("http://", "http://user:secret@", StringComparison.Ordinal) + "?token=abc");
        remote.Fetch();
        StepUntilFetched(remote);
        var error = Assert.Single(log.Errors);
        // The text between the two checked ends comes from the failed connection and can differ by
        // system, so it is not compared.
        Assert.StartsWith($"Table Balance could not be fetched from {url}?…: Request to '{url}?…' failed: ", error);
        Assert.EndsWith("; keeping the local table.", error);
        Assert.DoesNotContain("secret", error);
        Assert.DoesNotContain("token", error);
    }

    [Fact]
    public void A_refused_connection_or_a_non_web_address_is_logged_and_changes_nothing()
    {
        var refused = Remote(LoopbackHttpServer.RefusingUrl());
        refused.Fetch();
        StepUntilFetched(refused);
        // An address that is neither http nor https is turned down without a request, but reported
        // in the same form as a failed one.
        var local = Remote("file:///etc/passwd");
        local.Fetch();
        StepUntilFetched(local);

        Assert.Equal(2, log.Errors.Count);
        Assert.StartsWith("Table Balance could not be fetched from http://127.0.0.1:", log.Errors[0]);
        Assert.Equal("Table Balance could not be fetched from file:///etc/passwd: Refused to request 'file:///etc/passwd': only http and https addresses are requested; keeping the local table.", log.Errors[1]);
        Assert.Equal(["Default"], local.Select(c => c.Id));
    }

    /// <summary>
    /// Covers a failed request, a refused content type and an unreadable table: in all three the
    /// task ends with null and does not throw, and the reason goes to the log once.
    /// </summary>
    [Theory]
    [InlineData("/missing")]
    [InlineData("/json")]
    [InlineData("/short")]
    public async Task Fetch_async_completes_with_nothing_when_the_fetch_fails(string path)
    {
        var remote = Remote(server.Url(path));
        var task = remote.FetchAsync();
        StepUntilFetched(remote);
        // Checked before the await, so a task that never completes fails the test here instead of
        // hanging it.
        Assert.True(task.IsCompleted, "FetchAsync must complete when the fetch has failed");
        Assert.Null(await task);
        Assert.Single(log.Errors);
    }

    [Fact]
    public async Task Fetch_async_yields_the_tree_without_replacing()
    {
        var remote = Remote(server.Url("/csv"));
        var task = remote.FetchAsync();
        StepUntilFetched(remote);
        var tree = await task;
        Assert.NotNull(tree);
        Assert.True(tree!.Has<double>("Speed", out _));
        // FetchAsync hands the tree to its caller and leaves the children alone, whereas Fetch
        // replaces them.
        Assert.Equal(["Default"], remote.Select(c => c.Id));
    }
}
