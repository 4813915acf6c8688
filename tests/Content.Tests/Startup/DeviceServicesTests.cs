/*
 * Starts the real first scene with a file-backed preference store and checks the sound switch, the
 * mixer levels and the store review link. Start installs the store, launches the game and returns
 * the game scope, whose container supplies the services under test. A restart is played by
 * disposing one host and starting another on the same folder, so only what reached the disk
 * carries over.
 */
using Core.Audio;
using Core.Device;
using Engine.Audio;
using Engine.Device;
using Engine.Injection;
using Engine.Logging;
using Engine.Loop;
using Engine.Storage;
using Game.Scenes;

namespace Content.Tests.Startup;

/// <summary>The game's audio and store review in the real first scene, with preferences kept in the data folder as a run keeps them.</summary>
public sealed class DeviceServicesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-device-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();
    private readonly List<string> opened = [];

    public DeviceServicesTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
        // Addresses the game wants to open land in this list instead of going to the default
        // handler.
        Application.OpenUrlHandler = opened.Add;
    }

    public void Dispose()
    {
        // The store and the handler are static, so both are replaced here; otherwise later tests
        // would keep a store whose file lies in the deleted folder.
        Application.Preferences = new MemoryPreferenceStore();
        Application.OpenUrlHandler = Application.DefaultOpenUrl;
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Starts the game as the command line does (the preference file in the chosen data folder) until the game scope is ready.</summary>
    private static GameScope Start(TestHost host, string folder)
    {
        // Must come before the game starts, so that the audio settings are read from the file and
        // not from an earlier store.
        FilePreferenceStore.Install(host.Runtime, Path.Combine(folder, DataFolders.PreferencesFileName));
        GameContent.Start(host.Runtime);
        Assert.True(host.StepUntil(() => LifetimeScope.Find<GameScope>()?.IsReady == true, 2000), "the game scope never got ready");
        host.Step();
        return LifetimeScope.Find<GameScope>()!;
    }

    [Fact]
    public void Sound_switched_off_stays_off_after_a_restart_and_the_mixer_silences_only_the_sounds()
    {
        using (var host = new TestHost())
        {
            var audio = Start(host, folder).Container!.Resolve<AudioManager>();
            Assert.True(audio.IsSoundEnabled.Value);
            Assert.Equal(0f, audio.soundGroup!.VolumeDecibels);
            var music = audio.GetComponentsInChildren<AudioSource>().Single(s => s.SceneObject.Name == "Music");
            Assert.True(music.IsPlaying);
            Assert.Same(audio.musicGroup, music.OutputGroup);

            audio.IsSoundEnabled.Value = false;
            // The switch blends the volume down over time, so a second passes before the sound
            // group is expected at the minimum. The music group must stay at 0 dB.
            host.StepSeconds(1f);
            Assert.Equal(AudioMixer.MinimumDecibels, audio.soundGroup.VolumeDecibels);
            Assert.Equal(0f, audio.musicGroup!.VolumeDecibels);
        }

        // The first host is disposed by now, so the switched-off sound can only come from the
        // preference file.
        using (var host = new TestHost())
        {
            var audio = Start(host, folder).Container!.Resolve<AudioManager>();
            Assert.False(audio.IsSoundEnabled.Value);
            Assert.True(audio.IsMusicEnabled.Value);
            // applied at once at start, not blended
            Assert.Equal(AudioMixer.MinimumDecibels, audio.soundGroup!.VolumeDecibels);
            Assert.Equal(0f, audio.musicGroup!.VolumeDecibels);
        }
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Asking_for_a_review_on_the_desktop_opens_the_store_page_of_the_game()
    {
        using var host = new TestHost();
        var container = Start(host, folder).Container!;
        var review = container.Resolve<ReviewManager>();
        Assert.Same(review, container.Resolve<ReviewManager>());
        Assert.True(container.Resolve<PerformanceAuditor>().GlobalSamplesTotal > 0);
        review.GotoReview();
        // The opened address is checked after one more frame.
        host.Step();
        Assert.Equal([$"https://play.google.com/store/apps/details?id={Application.Identifier}"], opened);
        Assert.Empty(log.Errors);
    }
}
