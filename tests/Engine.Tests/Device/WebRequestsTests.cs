using System.Net;
using System.Net.Sockets;
using Engine.Device;
using Tests.Shared;

namespace Engine.Tests.Device;

public sealed class WebRequestsTests
{
    private const string Table = "Id,Value\nSpeed,1.5\n";

    [Fact]
    public async Task A_get_returns_the_content_type_status_and_body_of_a_loopback_table()
    {
        using var server = new LoopbackHttpServer(_ => ("200 OK", "text/csv", Table));

        var response = await WebRequests.GetAsync(server.Url("/table.csv"));

        Assert.True(response.IsSuccess, response.Error);
        Assert.Null(response.Error);
        Assert.Equal(200, response.StatusCode);
        Assert.Equal("text/csv", response.ContentType);
        Assert.Equal(Table, response.Text);
    }

    [Fact]
    public async Task The_content_type_keeps_its_parameters_as_sent()
    {
        using var server = new LoopbackHttpServer(_ => ("200 OK", "text/csv; charset=utf-8", Table));
        var request = WebRequests.Get(server.Url("/"));
        var response = await request.Task;
        Assert.True(request.IsDone);
        Assert.Same(response, request.Response);
        Assert.Equal("text/csv; charset=utf-8", response.ContentType);
    }

    [Fact]
    public async Task An_error_status_fails_with_its_text_and_keeps_the_body()
    {
        using var server = new LoopbackHttpServer(_ => ("404 Not Found", "text/plain", "nothing here"));
        var response = await WebRequests.GetAsync(server.Url("/missing"));
        Assert.Equal("HTTP 404 Not Found", response.Error);
        Assert.Equal(404, response.StatusCode);
        Assert.Equal("nothing here", response.Text);
    }

    [Fact]
    public async Task An_unreachable_address_returns_an_error_text_without_throwing()
    {
        var url = LoopbackHttpServer.RefusingUrl();

        var response = await WebRequests.GetAsync(url);

        Assert.False(response.IsSuccess);
        Assert.StartsWith($"Request to '{url}' failed: ", response.Error);
        Assert.Equal(0, response.StatusCode);
        Assert.Equal(string.Empty, response.Text);
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out_with_an_error_text()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var port = ((IPEndPoint)listener.LocalEndpoint).Port;
            var response = await WebRequests.GetAsync($"http://127.0.0.1:{port}/", TimeSpan.FromMilliseconds(200));
            Assert.Equal($"Request to 'http://127.0.0.1:{port}/' timed out after 0.2 s.", response.Error);
        }
        finally
        {
            listener.Stop();
        }
    }

    [Theory]
    [InlineData("ftp://example.com/table.csv", "Refused to request 'ftp://example.com/table.csv': only http and https addresses are requested.")]
    [InlineData("file:///etc/passwd", "Refused to request 'file:///etc/passwd': only http and https addresses are requested.")]
    [InlineData("table.csv", "Refused to request 'table.csv': it is not an absolute web address.")]
    [InlineData("", "Refused to request '': it is not an absolute web address.")]
    public async Task Other_addresses_are_refused_without_a_request(string url, string error)
    {
        var response = await WebRequests.GetAsync(url);
        Assert.Equal(error, response.Error);
    }

    [Fact]
    public async Task Cancelling_the_callers_token_throws()
    {
        using var cancel = new CancellationTokenSource();
        await cancel.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => WebRequests.GetAsync("http://127.0.0.1:9/", null, cancel.Token));
    }

    // a server that sends /hop/N on to /hop/N-1 and answers /hop/0 with the table; /to?where=X redirects to X
    private static LoopbackHttpServer Redirecting() => new(path =>
    {
        if (path.StartsWith("/hop/", StringComparison.Ordinal))
        {
            var left = int.Parse(path[5..], System.Globalization.CultureInfo.InvariantCulture);
            return left == 0 ? ("200 OK", ["Content-Type: text/csv"], Table) : ("302 Found", [$"Location: /hop/{left - 1}"], "");
        }
        if (path.StartsWith("/to?where=", StringComparison.Ordinal))
            return ("301 Moved Permanently", ["Location: " + Uri.UnescapeDataString(path[10..])], "");
        return ("404 Not Found", [], "");
    });

    [Theory]
    [InlineData(1)]
    [InlineData(WebRequests.MaxRedirects)]
    public async Task A_few_redirects_are_followed_and_the_response_names_where_it_came_from(int hops)
    {
        using var server = Redirecting();
        var response = await WebRequests.GetAsync(server.Url($"/hop/{hops}"));
        Assert.True(response.IsSuccess, response.Error);
        Assert.Equal(Table, response.Text);
        Assert.Equal(server.Url($"/hop/{hops}"), response.Url);
        Assert.Equal(server.Url("/hop/0"), response.FinalUrl);
        Assert.True(response.WasRedirected);
    }

    [Fact]
    public async Task A_redirect_to_another_host_is_followed_and_reported()
    {
        using var target = new LoopbackHttpServer(_ => ("200 OK", "text/csv", Table));
        using var server = Redirecting();
        var elsewhere = $"http://localhost:{target.Port}/moved.csv";
        var response = await WebRequests.GetAsync(server.Url("/to?where=" + Uri.EscapeDataString(elsewhere)));
        Assert.True(response.IsSuccess, response.Error);
        Assert.Equal(elsewhere, response.FinalUrl);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "was redirected to 'file:///etc/passwd': only redirects to http and https addresses are followed.")]
    [InlineData("ftp://127.0.0.1/table.csv", "was redirected to 'ftp://127.0.0.1/table.csv': only redirects to http and https addresses are followed.")]
    [InlineData("/hop/6", "failed: more than 5 redirects.")]
    public async Task Redirects_that_lead_nowhere_safe_fail_the_request_without_throwing(string location, string error)
    {
        using var server = Redirecting();
        var url = server.Url("/to?where=" + Uri.EscapeDataString(location));
        var response = await WebRequests.GetAsync(url);
        Assert.False(response.IsSuccess);
        Assert.StartsWith($"Request to '{server.Url("/to")}?…' {error}", response.Error);
        Assert.DoesNotContain(server.Requests, p => !p.StartsWith("/to", StringComparison.Ordinal) && !p.StartsWith("/hop/", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("https://user:secret@example.org:8443/sheet/table.tsv?token=abc#part", "https://example.org:8443/sheet/table.tsv?…")]
    [InlineData("http://example.org/table.csv", "http://example.org/table.csv")]
    [InlineData("http://user@example.org/t", "http://example.org/t")]
    [InlineData("not an address?token=abc", "not an address?…")]
    [InlineData("", "")]
    public void Addresses_are_described_without_user_information_or_query(string url, string shown)
    {
        Assert.Equal(shown, WebRequests.Describe(url));
    }
}
