using Engine.Loop;
using Engine.Storage;

namespace Engine.Device;

/// <summary>
/// The application as game code receives it by injection: its data folder, preferences, build kind, identifier,
/// opening URLs and quitting the running engine (the host's values of <see cref="Application"/>).
/// </summary>
public sealed class DeviceApplication(Runtime runtime)
{
    public string PersistentDataPath => Application.PersistentDataPath;

    public IPreferenceStore Preferences => Application.Preferences;

    public bool IsDevelopmentBuild => Application.IsDevelopmentBuild;

    public string Identifier => Application.Identifier;

    public string Version => Application.Version;

    /// <summary>True from the moment the application starts quitting.</summary>
    public bool IsQuitting => runtime.IsQuitting;

    public void OpenUrl(string url) => Application.OpenUrl(url);

    /// <summary>Asks the host to end the run after the current frame.</summary>
    public void Quit() => runtime.RequestQuit();
}
