using Engine.Scenes;

namespace Game.World;

/// <summary>Added to every spawned instance: its <see cref="Handle"/> is disposed when the instance is destroyed.</summary>
public sealed class SpawnHandler : Component
{
    private IDisposable? handle;

    public IDisposable? Handle => handle;

    /// <summary>Takes the handle to dispose when the instance goes (at once when it is gone already).</summary>
    public void Init(IDisposable disposable)
    {
        handle = disposable;
        Own(disposable);
    }
}
