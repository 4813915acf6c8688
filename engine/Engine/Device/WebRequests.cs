using System.Globalization;
using System.Net;
using System.Net.Http.Headers;

namespace Engine.Device;

/// <summary>
/// Plain web GET requests for remote tables and the like. Only absolute <c>http</c> and <c>https</c> addresses are
/// requested; anything else is refused without a request. Redirects are followed by us, at most
/// <see cref="MaxRedirects"/> hops, and only to http or https addresses (never from https down to http); the response
/// names the address it finally came from. Every failure (network, time-out, refused redirect, error status, a body
/// over the cap) comes back as the response's <see cref="WebResponse.Error"/>; only cancelling the caller's token
/// throws (<see cref="OperationCanceledException"/>). Error texts name addresses as <see cref="Describe"/> writes
/// them, without user information or query.
/// </summary>
public static class WebRequests
{
    /// <summary>The largest body read (16 MiB); a longer one fails the request.</summary>
    public const int MaxBodyBytes = 16 * 1024 * 1024;

    /// <summary>Redirects followed for one request; one more fails it.</summary>
    public const int MaxRedirects = 5;

    private static readonly HttpClient Client = CreateClient();

    /// <summary>Time allowed for a whole request when the caller gives none.</summary>
    public static TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Starts a GET and returns a handle to poll.</summary>
    public static WebRequest Get(string url, TimeSpan? timeout = null) => new(url, GetAsync(url, timeout));

    public static async Task<WebResponse> GetAsync(string url, TimeSpan? timeout = null, CancellationToken cancellation = default)
    {
        if (!TryValidate(url, out var uri, out var refusal)) return WebResponse.Failed(url ?? string.Empty, refusal);
        var shown = Describe(url);
        var limit = timeout ?? DefaultTimeout;
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        if (limit > TimeSpan.Zero && limit != Timeout.InfiniteTimeSpan) timer.CancelAfter(limit);
        try
        {
            var current = uri;
            for (var hops = 0; ; hops++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, current);
                using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
                if (IsRedirect(response.StatusCode) && response.Headers.Location is { } location)
                {
                    var next = location.IsAbsoluteUri ? location : new Uri(current, location);
                    if (hops == MaxRedirects)
                        return WebResponse.Failed(url, $"Request to '{shown}' failed: more than {MaxRedirects} redirects.");
                    if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                        return WebResponse.Failed(url, $"Request to '{shown}' was redirected to '{Describe(next)}': only redirects to http and https addresses are followed.");
                    if (current.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                        return WebResponse.Failed(url, $"Request to '{shown}' was redirected to '{Describe(next)}': a redirect from https to http is not followed.");
                    current = next;
                    continue;
                }
                var text = await ReadCappedAsync(response.Content, timer.Token).ConfigureAwait(false);
                if (text == null)
                    return WebResponse.Failed(url, $"Request to '{shown}' failed: the answer is larger than {MaxBodyBytes / (1024 * 1024)} MiB.");
                var status = (int)response.StatusCode;
                var contentType = RawContentType(response.Content.Headers);
                string? error = response.IsSuccessStatusCode
                    ? null
                    : string.Create(CultureInfo.InvariantCulture, $"HTTP {status} {response.ReasonPhrase}").TrimEnd();
                return new WebResponse(url, status, contentType, text, error, ReferenceEquals(current, uri) ? url : current.AbsoluteUri);
            }
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException)
        {
            return WebResponse.Failed(url, string.Create(CultureInfo.InvariantCulture, $"Request to '{shown}' timed out after {limit.TotalSeconds:0.###} s."));
        }
        catch (Exception e) when (!cancellation.IsCancellationRequested)
        {
            // whatever the handler throws (sockets, TLS, a malformed answer or address) is a failed request
            return WebResponse.Failed(url, $"Request to '{shown}' failed: {DescribeFailure(e)}");
        }
    }

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address; otherwise the refusal text.</summary>
    public static bool TryValidate(string? url, out Uri uri, out string refusal)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            refusal = $"Refused to request '{Describe(url)}': it is not an absolute web address.";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            refusal = $"Refused to request '{Describe(parsed)}': only http and https addresses are requested.";
            return false;
        }
        uri = parsed;
        refusal = string.Empty;
        return true;
    }

    /// <summary>
    /// An address as logs may show it: scheme, host, port and path, without user information, query or fragment
    /// (which may hold passwords and tokens); a dropped query shows as "?…".
    /// </summary>
    public static string Describe(string? url)
    {
        if (string.IsNullOrEmpty(url)) return string.Empty;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri)) return Describe(uri);
        // not an address: still never show what may be a secret
        var cut = url.IndexOfAny(['?', '#']);
        var text = cut >= 0 ? url[..cut] + (url[cut] == '?' ? "?…" : string.Empty) : url;
        var at = text.IndexOf('@');
        var scheme = text.IndexOf("://", StringComparison.Ordinal);
        return at >= 0 && scheme >= 0 && at > scheme ? text[..(scheme + 3)] + text[(at + 1)..] : text;
    }

    /// <inheritdoc cref="Describe(string?)"/>
    public static string Describe(Uri uri)
    {
        if (!uri.IsAbsoluteUri) return Describe(uri.OriginalString);
        var shown = uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
        return uri.Query.Length > 0 ? shown + "?…" : shown;
    }

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static string RawContentType(HttpContentHeaders headers)
    {
        if (!headers.NonValidated.TryGetValues("Content-Type", out var values)) return string.Empty;
        foreach (var value in values) return value;
        return string.Empty;
    }

    /// <summary>The body as text, or null when it is longer than <see cref="MaxBodyBytes"/> (told or found while reading).</summary>
    private static async Task<string?> ReadCappedAsync(HttpContent content, CancellationToken cancellation)
    {
        if (content.Headers.ContentLength > MaxBodyBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(buffer, cancellation).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > MaxBodyBytes) return null;
            body.Write(buffer, 0, read);
        }
        var encoding = System.Text.Encoding.UTF8;
        if (content.Headers.ContentType?.CharSet is { Length: > 0 } charset)
        {
            try { encoding = System.Text.Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { /* an unknown charset is read as UTF-8 */ }
        }
        var bytes = body.GetBuffer().AsSpan(0, (int)body.Length);
        var preamble = encoding.Preamble;
        if (bytes.StartsWith(preamble)) bytes = bytes[preamble.Length..];
        return encoding.GetString(bytes);
    }

    private static string DescribeFailure(Exception e)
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
            // redirects are followed by GetAsync, which checks every hop
            AllowAutoRedirect = false,
            ConnectTimeout = TimeSpan.FromSeconds(15),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        return new HttpClient(handler)
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }
}
