using Engine.Loop;

namespace Engine;

/// <summary>
/// Base of everything the engine owns and may destroy: scene objects, components and shared assets
/// (templates, data assets, materials, sprites). Destroyed objects answer <see cref="IsDestroyed"/>.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref nextId);

    /// <summary>Unique per object within the process.</summary>
    public int InstanceId { get; }

    public virtual string Name { get; set; } = string.Empty;

    /// <summary>True once the object has been destroyed (at the end of the frame for <see cref="Destroy"/>).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment <see cref="Destroy"/> was requested until it takes effect (and after).</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>True when the reference is absent or destroyed.</summary>
    public static bool IsNullOrDestroyed(EngineObject? obj) => obj is null || obj.IsDestroyed;

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroying) return;
        obj.IsDestroying = true;
        var runtime = Runtime.CurrentOrNull;
        if (runtime is null) { obj.DestroyNow(); return; }
        runtime.QueueDestroy(obj);
    }

    /// <summary>Destroys the object after <paramref name="delaySeconds"/> of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delaySeconds <= 0f) { Destroy(obj); return; }
        var runtime = Runtime.CurrentOrNull;
        if (runtime is null) { obj.DestroyNow(); return; }
        runtime.QueueDelayedDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys the object at once.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.IsDestroying = true;
        obj.DestroyNow();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        OnDestroyRequested();
    }

    /// <summary>Performs the destruction; the default marks the object destroyed.</summary>
    private protected virtual void OnDestroyRequested()
    {
        IsDestroyed = true;
    }

    public override string ToString() => string.IsNullOrEmpty(Name) ? GetType().Name : $"{Name} ({GetType().Name})";
}
