namespace Engine.Scenes;

/// <summary>A scene load (or unload) in progress: its progress, its scene, and a completion event.</summary>
public sealed class SceneLoadOperation
{
    private Action<SceneLoadOperation>? completed;
    private Action<float>? progressChanged;

    internal SceneLoadOperation(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>0 when queued, 1 when done.</summary>
    public float Progress { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>The exception that ended the load, if the scene builder failed.</summary>
    public Exception? Error { get; private set; }

    /// <summary>Raised with each new progress value.</summary>
    public event Action<float> ProgressChanged
    {
        add => progressChanged += value;
        remove => progressChanged -= value;
    }

    /// <summary>Raised once when done; subscribing after completion calls the handler at once.</summary>
    public event Action<SceneLoadOperation> Completed
    {
        add { if (IsDone) value(this); else completed += value; }
        remove => completed -= value;
    }

    internal void Report(float progress)
    {
        progress = Math.Clamp(progress, 0f, 1f);
        if (progress == Progress) return;
        Progress = progress;
        progressChanged?.Invoke(progress);
    }

    internal void Complete(Exception? error)
    {
        if (IsDone) return;
        Error = error;
        Report(1f);
        IsDone = true;
        var handlers = completed;
        completed = null;
        handlers?.Invoke(this);
    }
}
