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
}
