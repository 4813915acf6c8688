using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tests.Shared;

/// <summary>
/// A tiny HTTP server on a loopback port for tests: answers every GET with the response its handler gives for the
/// request path, one connection at a time, until disposed.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly Func<string, (string Status, string[] Headers, string Body)> handler;
    private readonly Task serving;

    /// <summary>A server whose answers carry a content type (none when empty).</summary>
    public LoopbackHttpServer(Func<string, (string Status, string ContentType, string Body)> handler)
        : this(path => WithContentType(handler(path)))
    {
    }

    private static (string Status, string[] Headers, string Body) WithContentType((string Status, string ContentType, string Body) answer) =>
        (answer.Status, answer.ContentType.Length > 0 ? ["Content-Type: " + answer.ContentType] : [], answer.Body);

    /// <summary>A server whose answers carry the given header lines ("Name: value"), for example a redirect's Location.</summary>
    public LoopbackHttpServer(Func<string, (string Status, string[] Headers, string Body)> handler)
    {
        this.handler = handler;
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        serving = Task.Run(ServeAsync);
    }

    public int Port { get; }

    /// <summary>The paths requested so far.</summary>
    public List<string> Requests { get; } = [];

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>An address on which nothing listens (a port that was free a moment ago).</summary>
    public static string RefusingUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/table";
    }

    private async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            using (client)
            {
                try
                {
                    var stream = client.GetStream();
                    var request = new StringBuilder();
                    var buffer = new byte[1024];
                    while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                    {
                        var read = await stream.ReadAsync(buffer, stop.Token);
                        if (read == 0) break;
                        request.Append(Encoding.ASCII.GetString(buffer, 0, read));
                    }
                    var path = request.ToString().Split(' ') is { Length: > 1 } parts ? parts[1] : "/";
                    lock (Requests) Requests.Add(path);
                    var (status, headers, body) = handler(path);
                    var payload = Encoding.UTF8.GetBytes(body);
                    var lines = new StringBuilder();
                    foreach (var header in headers) lines.Append(header).Append("\r\n");
                    var head = $"HTTP/1.1 {status}\r\n{lines}Content-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
                    await stream.WriteAsync(payload, stop.Token);
                }
                catch (Exception) when (stop.IsCancellationRequested) { return; }
                catch (IOException) { }
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try { serving.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
