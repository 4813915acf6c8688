namespace Engine.Device;

/// <summary>
/// The outcome of a web GET: the status code (0 when no response came), the response's Content-Type header exactly
/// as the server sent it (empty when absent), the body text, the address the answer finally came from (after
/// redirects), and an error text when the request failed (refused address, refused redirect, network failure,
/// time-out, or a status outside 200–299, in which case the body is kept).
/// </summary>
public sealed class WebResponse
{
    public WebResponse(string url, int statusCode, string contentType, string text, string? error, string? finalUrl = null)
    {
        Url = url;
        StatusCode = statusCode;
        ContentType = contentType;
        Text = text;
        Error = error;
        FinalUrl = finalUrl ?? url;
    }

    /// <summary>The address asked for.</summary>
    public string Url { get; }

    /// <summary>The address that answered: <see cref="Url"/> unless redirects were followed.</summary>
    public string FinalUrl { get; }

    public int StatusCode { get; }
    public string ContentType { get; }
    public string Text { get; }
    public string? Error { get; }
    public bool IsSuccess => Error is null;

    /// <summary>Whether the answer came from another address than the one asked for.</summary>
    public bool WasRedirected => !string.Equals(Url, FinalUrl, StringComparison.Ordinal);

    internal static WebResponse Failed(string url, string error, int statusCode = 0) => new(url, statusCode, string.Empty, string.Empty, error);

    public override string ToString() =>
        IsSuccess ? $"GET {WebRequests.Describe(Url)}: {StatusCode} {ContentType}" : $"GET {WebRequests.Describe(Url)}: {Error}";
}
