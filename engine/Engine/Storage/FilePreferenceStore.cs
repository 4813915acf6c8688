using System.Globalization;
using System.Text.Json;
using Engine.Device;
using Engine.Logging;
using Engine.Loop;

namespace Engine.Storage;

/// <summary>
/// Preferences kept in one JSON file (by default <c>$XDG_CONFIG_HOME/heapsweep/preferences.json</c>):
/// <c>{"ints":{…},"floats":{…},"strings":{…}}</c>. The file is read once when the store is created; a file that
/// cannot be read (not JSON, not a regular file, more than <see cref="DataFile.MaxBytes"/>) is logged, treated as
/// empty and left untouched until the next save, which first renames it to <c>preferences.json.corrupt</c> so
/// nothing of it is lost. Changes stay in memory until
/// <see cref="Save"/>, which writes a temporary file beside the target, flushes it to the disk and renames it over
/// the target, so a crash leaves either the old file or the new one. The temporary file is created afresh, for the
/// user only, and nothing is written through a symbolic link. <see cref="SaveAtEndOfFrames"/> saves pending
/// changes at the end of every frame that made some, and when the application quits.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private Runtime? attachedRuntime;
    private Action? endOfFrame;
    private Action? quitting;
    private bool keepUnreadableCopy;

    public FilePreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = Path.GetFullPath(path);
        Load();
    }

    /// <summary>A store on the default file of the user's configuration folder.</summary>
    public static FilePreferenceStore OpenDefault() => new(DataFolders.PreferencesFile());

    /// <summary>
    /// Opens the store at <paramref name="path"/> (the default file when none), saves it at the end of the frames of
    /// <paramref name="runtime"/> and installs it as <see cref="Application.Preferences"/>.
    /// </summary>
    public static FilePreferenceStore Install(Runtime runtime, string? path = null)
    {
        var store = new FilePreferenceStore(path ?? DataFolders.PreferencesFile());
        store.SaveAtEndOfFrames(runtime);
        Application.Preferences = store;
        return store;
    }

    public string FilePath { get; }

    /// <summary>Whether there are changes not written yet.</summary>
    public bool IsDirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.Kind == EntryKind.Int ? e.Int : defaultValue;

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var e) && e.Kind == EntryKind.Int && e.Int == value) return;
        values[key] = new Entry(EntryKind.Int, value, 0f, null);
        IsDirty = true;
    }

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && e.Kind == EntryKind.Float ? e.Float : defaultValue;

    public void SetFloat(string key, float value)
    {
        if (values.TryGetValue(key, out var e) && e.Kind == EntryKind.Float && e.Float.Equals(value)) return;
        values[key] = new Entry(EntryKind.Float, 0, value, null);
        IsDirty = true;
    }

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) && e.Kind == EntryKind.String ? e.Text! : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (values.TryGetValue(key, out var e) && e.Kind == EntryKind.String && e.Text == value) return;
        values[key] = new Entry(EntryKind.String, 0, 0f, value);
        IsDirty = true;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        IsDirty = true;
    }

    /// <summary>Writes the store when it has changes; a failed write is logged and the changes stay pending.</summary>
    public void Save()
    {
        if (!IsDirty) return;
        var temporary = FilePath + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) DataFolders.CreateUserOnlyDirectory(folder);
            using (var stream = DataFile.Recreate(temporary))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    Write(writer);
                stream.Flush(flushToDisk: true);
            }
            // renames only: neither the unreadable file nor a link at one of the names is ever written through
            if (keepUnreadableCopy && File.Exists(FilePath)) File.Move(FilePath, FilePath + ".corrupt", overwrite: true);
            keepUnreadableCopy = false;
            File.Move(temporary, FilePath, overwrite: true);
            IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, $"Cannot write the preferences to '{FilePath}'");
            try { File.Delete(temporary); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Saves pending changes at the end of every frame of <paramref name="runtime"/> and when it quits.</summary>
    public void SaveAtEndOfFrames(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Detach();
        attachedRuntime = runtime;
        endOfFrame = SaveIfDirty;
        quitting = Save;
        runtime.Hooks.Add(LoopPhase.EndOfFrame, endOfFrame);
        runtime.Quitting += quitting;
    }

    /// <summary>Stops saving at the end of frames.</summary>
    public void Detach()
    {
        if (attachedRuntime is null) return;
        attachedRuntime.Hooks.Remove(LoopPhase.EndOfFrame, endOfFrame!);
        attachedRuntime.Quitting -= quitting;
        attachedRuntime = null;
    }

    private void SaveIfDirty()
    {
        if (IsDirty) Save();
    }

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteStartObject("ints");
        foreach (var (key, e) in values) if (e.Kind == EntryKind.Int) writer.WriteNumber(key, e.Int);
        writer.WriteEndObject();
        writer.WriteStartObject("floats");
        foreach (var (key, e) in values)
        {
            if (e.Kind != EntryKind.Float) continue;
            if (float.IsFinite(e.Float)) writer.WriteNumber(key, e.Float);
            else writer.WriteString(key, e.Float.ToString(CultureInfo.InvariantCulture));
        }
        writer.WriteEndObject();
        writer.WriteStartObject("strings");
        foreach (var (key, e) in values) if (e.Kind == EntryKind.String) writer.WriteString(key, e.Text);
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = DataFile.ReadAllBytes(FilePath);
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file does not hold a JSON object");
            var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var group in root.EnumerateObject())
            {
                if (group.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{group.Name}\" is not an object");
                foreach (var item in group.Value.EnumerateObject()) loaded[item.Name] = Read(group.Name, item);
            }
            foreach (var (key, e) in loaded) values[key] = e;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            keepUnreadableCopy = true;
            Log.Error($"The preferences file '{FilePath}' cannot be read ({e.Message}); starting with empty preferences. The next save keeps a copy of the file as '{FilePath}.corrupt'.");
        }
    }

    private static Entry Read(string group, JsonProperty item)
    {
        var value = item.Value;
        switch (group)
        {
            case "ints":
                return new Entry(EntryKind.Int, value.GetInt32(), 0f, null);
            case "floats":
                if (value.ValueKind == JsonValueKind.String)
                    return new Entry(EntryKind.Float, 0, float.Parse(value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture), null);
                return new Entry(EntryKind.Float, 0, value.GetSingle(), null);
            case "strings":
                return new Entry(EntryKind.String, 0, 0f, value.GetString() ?? throw new FormatException($"\"{item.Name}\" is not a text"));
            default:
                throw new FormatException($"unknown group \"{group}\"");
        }
    }

    private enum EntryKind : byte
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(EntryKind Kind, int Int, float Float, string? Text);
}
