using Engine.Device;

namespace Core.Utility;

public static class DownloadHandlerUtility
{
    /// <summary>The Content-Type of a finished web response as the server sent it (empty when absent).</summary>
    public static string GetContentType(this WebResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        return response.ContentType;
    }
}
