using System.Diagnostics;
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
    private readonly LoopbackHttpServer server = new(path => path switch
    {
        "/tsv" => ("200 OK", "text/tsv", "\t\tL1\tL2\nUpgrades\tSpeed\t1\t2\n\tPrice\t5\t6\n"),
        "/tsv-long" => ("200 OK", "text/tab-separated-values", "Id\t\nSpeed\t3\t4\n"),
        "/csv" => ("200 OK", "text/csv", "Id,\nSpeed,9\n"),
        "/csv-charset" => ("200 OK", "text/csv; charset=utf-8", "Id,\nSpeed,9\n"),
        "/json" => ("200 OK", "application/json", "{\"Speed\": 9}"),
        "/short" => ("200 OK", "text/csv", "A,B,C\nSpeed\n"),
        _ => ("404 Not Found", "text/plain", "missing"),
    });

    public void Dispose()
    {
        server.Dispose();
        log.Dispose();
        host.Dispose();
    }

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
        var composite = DataAsset.Create<PropertyTreeComposite>(c => c.sub = [DataAsset.Create<PropertyTreeRemote>(r => r.id = "Named"), remote]);
        Assert.Equal(["Default", "Named"], composite.Select(c => c.Id));
        Assert.True(remote.IsFetching.Value);
        var fetching = new List<bool>();
        remote.IsFetching.Listen(fetching.Add);

        StepUntilFetched(remote);

        Assert.Equal([false], fetching);
        Assert.Equal(["Upgrades"], remote.Select(c => c.Id));
        Assert.Same(remote, remote[0].Parent);
        Assert.True(remote.Has("Upgrades", "Price", out var price));
        Assert.Equal([5d, 6d], ((PropertyTreeNumbersList)price).Value);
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

    [Theory]
    [InlineData("/csv-charset", null)]
    [InlineData("/json", null)]
    [InlineData("/missing", "HTTP 404 Not Found")]
    [InlineData("/short", "Table Balance: line 2 has 1 cells, fewer than the key depth 3")]
    public void Other_content_types_failures_and_unreadable_tables_keep_the_defaults(string path, string? error)
    {
        var remote = Remote(server.Url(path));
        remote.Fetch();
        StepUntilFetched(remote);
        Assert.Equal(["Default"], remote.Select(c => c.Id));
        Assert.Equal(error is null ? [] : [error], log.Errors);
    }

    [Fact]
    public void A_refused_connection_or_a_non_web_address_is_logged_and_changes_nothing()
    {
        var refused = Remote(LoopbackHttpServer.RefusingUrl());
        refused.Fetch();
        StepUntilFetched(refused);
        var local = Remote("file:///etc/passwd");
        local.Fetch();
        StepUntilFetched(local);

        Assert.Equal(2, log.Errors.Count);
        Assert.StartsWith("Request to 'http://127.0.0.1:", log.Errors[0]);
        Assert.Equal("Refused to request 'file:///etc/passwd': only http and https addresses are requested.", log.Errors[1]);
        Assert.Equal(["Default"], local.Select(c => c.Id));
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
        Assert.Equal(["Default"], remote.Select(c => c.Id));
    }
}
