using Core.Analytics;
using Core.Analytics.Recording;
using Engine.Device;
using Engine.Injection;
using Game.Scenes;

namespace Game.Analytics;

/// <summary>
/// The analytics manager of the game scope and the services it talks to. The desktop has none of the three
/// analytics services nor the social network's SDK, so each is a recorder writing what it is handed to its
/// "events-SERVICE.jsonl" in the data folder; the Amplitude key comes from <see cref="AnalyticsInfo"/> and is kept
/// out of every file.
/// </summary>
public sealed class AnalyticsInstaller : GameInstaller
{
    public override void InstallGame(ScopeBuilder builder)
    {
        builder.Register<IFirebaseAnalytics>(r => new RecordingFirebaseAnalytics(Recorder(r, RecordingFirebaseAnalytics.Service)), Lifetime.Singleton);
        builder.Register<IAmplitudeClient>(r => new RecordingAmplitudeClient(Recorder(r, RecordingAmplitudeClient.Service)), Lifetime.Singleton);
        builder.Register<ISingularClient>(r => new RecordingSingularClient(Recorder(r, RecordingSingularClient.Service)), Lifetime.Singleton);
        builder.Register<ISocialNetworkSdk>(r => new RecordingSocialNetworkSdk(Recorder(r, RecordingSocialNetworkSdk.Service)), Lifetime.Singleton);
        builder.Register<AnalyticsManager>(Lifetime.Singleton).AsSelf().AsEntryPoint();
    }

    private static EventsRecorder Recorder(IResolver resolver, string service) =>
        new(resolver.Resolve<DeviceApplication>().PersistentDataPath, service, resolver.Resolve<AnalyticsInfo>().AmplitudeApiKey);
}
