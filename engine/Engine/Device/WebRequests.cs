using System.Globalization;
using System.Net.Http.Headers;

namespace Engine.Device;

/// <summary>
/// Plain web GET requests for remote tables and the like. Only absolute <c>http</c> and <c>https</c> addresses are
/// requested; anything else is refused without a request. Network failures, time-outs and error statuses never
/// throw: they come back as the response's <see cref="WebResponse.Error"/>. Only cancelling the caller's token
/// throws (<see cref="OperationCanceledException"/>).
/// </summary>
public static class WebRequests
{
    /// <summary>The largest body read (16 MiB); a longer one fails the request.</summary>
    public const int MaxBodyBytes = 16 * 1024 * 1024;

    private static readonly HttpClient Client = CreateClient();

    /// <summary>Time allowed for a whole request when the caller gives none.</summary>
    public static TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Starts a GET and returns a handle to poll.</summary>
    public static WebRequest Get(string url, TimeSpan? timeout = null) => new(url, GetAsync(url, timeout));

    public static async Task<WebResponse> GetAsync(string url, TimeSpan? timeout = null, CancellationToken cancellation = default)
    {
        if (!TryValidate(url, out var uri, out var refusal)) return WebResponse.Failed(url ?? string.Empty, refusal);
        var limit = timeout ?? DefaultTimeout;
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        if (limit > TimeSpan.Zero && limit != Timeout.InfiniteTimeSpan) timer.CancelAfter(limit);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseContentRead, timer.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(timer.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            var contentType = RawContentType(response.Content.Headers);
            string? error = response.IsSuccessStatusCode
                ? null
                : string.Create(CultureInfo.InvariantCulture, $"HTTP {status} {response.ReasonPhrase}").TrimEnd();
            return new WebResponse(url, status, contentType, text, error);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException)
        {
            return WebResponse.Failed(url, string.Create(CultureInfo.InvariantCulture, $"Request to '{url}' timed out after {limit.TotalSeconds:0.###} s."));
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return WebResponse.Failed(url, $"Request to '{url}' failed: {Describe(e)}");
        }
    }

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address; otherwise the refusal text.</summary>
    public static bool TryValidate(string? url, out Uri uri, out string refusal)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            refusal = $"Refused to request '{url}': it is not an absolute web address.";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            refusal = $"Refused to request '{url}': only http and https addresses are requested.";
            return false;
        }
        uri = parsed;
        refusal = string.Empty;
        return true;
    }

    private static string RawContentType(HttpContentHeaders headers)
    {
        if (!headers.NonValidated.TryGetValues("Content-Type", out var values)) return string.Empty;
        foreach (var value in values) return value;
        return string.Empty;
    }

    private static string Describe(Exception e)
    {
        var message = e.Message;
        if (e.InnerException != null && !message.Contains(e.InnerException.Message, StringComparison.Ordinal))
            message += " (" + e.InnerException.Message + ")";
        return message;
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            ConnectTimeout = TimeSpan.FromSeconds(15),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        return new HttpClient(handler)
        {
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxBodyBytes,
        };
    }
}
