namespace Engine.Device;

/// <summary>A GET in flight that frame code can poll (<see cref="IsDone"/>, then <see cref="Response"/>) or await (<see cref="Task"/>).</summary>
public sealed class WebRequest
{
    internal WebRequest(string url, Task<WebResponse> task)
    {
        Url = url;
        Task = task;
    }

    public string Url { get; }

    /// <summary>Completes with the response; it never faults (failures are in <see cref="WebResponse.Error"/>).</summary>
    public Task<WebResponse> Task { get; }

    public bool IsDone => Task.IsCompleted;

    /// <summary>The response once done; null before.</summary>
    public WebResponse? Response => Task.IsCompletedSuccessfully ? Task.Result : null;
}
