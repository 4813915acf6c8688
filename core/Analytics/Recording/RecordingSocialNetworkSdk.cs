namespace Core.Analytics.Recording;

/// <summary>The social network's SDK on the desktop: its one initialisation, recorded in "events-social.jsonl".</summary>
public sealed class RecordingSocialNetworkSdk(EventsRecorder recorder) : ISocialNetworkSdk, IDisposable
{
    public const string Service = "social";

    public void Initialize()
    {
        recorder.Begin("init");
        recorder.End();
    }

    public void Dispose() => recorder.Dispose();
}
