using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Device;

namespace Engine.Tests.Device;

public sealed class WebRequestsTests
{
    private const string Table = "Id,Value\nSpeed,1.5\n";

    /// <summary>Answers one GET on a loopback port with the given status line, headers and body.</summary>
    private static (int Port, Task Served) Serve(string status, string headers, string body)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var served = Task.Run(async () =>
        {
            try
            {
                using var client = await listener.AcceptTcpClientAsync();
                using var stream = client.GetStream();
                var request = new StringBuilder();
                var buffer = new byte[1024];
                while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var read = await stream.ReadAsync(buffer);
                    if (read == 0) break;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }
                var payload = Encoding.UTF8.GetBytes(body);
                var head = $"HTTP/1.1 {status}\r\n{headers}Content-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(payload);
            }
            finally
            {
                listener.Stop();
            }
        });
        return (port, served);
    }

    [Fact]
    public async Task A_get_returns_the_content_type_status_and_body_of_a_loopback_table()
    {
        var (port, served) = Serve("200 OK", "Content-Type: text/csv\r\n", Table);

        var response = await WebRequests.GetAsync($"http://127.0.0.1:{port}/table.csv");
        await served;

        Assert.True(response.IsSuccess, response.Error);
        Assert.Null(response.Error);
        Assert.Equal(200, response.StatusCode);
        Assert.Equal("text/csv", response.ContentType);
        Assert.Equal(Table, response.Text);
    }

    [Fact]
    public async Task The_content_type_keeps_its_parameters_as_sent()
    {
        var (port, served) = Serve("200 OK", "Content-Type: text/csv; charset=utf-8\r\n", Table);
        var request = WebRequests.Get($"http://127.0.0.1:{port}/");
        var response = await request.Task;
        await served;
        Assert.True(request.IsDone);
        Assert.Same(response, request.Response);
        Assert.Equal("text/csv; charset=utf-8", response.ContentType);
    }

    [Fact]
    public async Task An_error_status_fails_with_its_text_and_keeps_the_body()
    {
        var (port, served) = Serve("404 Not Found", "Content-Type: text/plain\r\n", "nothing here");
        var response = await WebRequests.GetAsync($"http://127.0.0.1:{port}/missing");
        await served;
        Assert.Equal("HTTP 404 Not Found", response.Error);
        Assert.Equal(404, response.StatusCode);
        Assert.Equal("nothing here", response.Text);
    }

    [Fact]
    public async Task An_unreachable_address_returns_an_error_text_without_throwing()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var response = await WebRequests.GetAsync($"http://127.0.0.1:{port}/table.csv");

        Assert.False(response.IsSuccess);
        Assert.StartsWith($"Request to 'http://127.0.0.1:{port}/table.csv' failed: ", response.Error);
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
