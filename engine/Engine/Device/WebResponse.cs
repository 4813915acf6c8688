namespace Engine.Device;

/// <summary>
/// The outcome of a web GET: the status code (0 when no response came), the response's Content-Type header exactly
/// as the server sent it (empty when absent), the body text, and an error text when the request failed
/// (refused address, network failure, time-out, or a status outside 200–299, in which case the body is kept).
/// </summary>
public sealed class WebResponse
{
    public WebResponse(string url, int statusCode, string contentType, string text, string? error)
    {
        Url = url;
        StatusCode = statusCode;
        ContentType = contentType;
        Text = text;
        Error = error;
    }

    public string Url { get; }
    public int StatusCode { get; }
    public string ContentType { get; }
    public string Text { get; }
    public string? Error { get; }
    public bool IsSuccess => Error is null;

    internal static WebResponse Failed(string url, string error, int statusCode = 0) => new(url, statusCode, string.Empty, string.Empty, error);

    public override string ToString() => IsSuccess ? $"GET {Url}: {StatusCode} {ContentType}" : $"GET {Url}: {Error}";
}
