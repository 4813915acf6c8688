using System.Collections;
using Engine.Logging;
using Engine.Loop;
using Engine.Physics;

namespace Engine.Scenes;

/// <summary>
/// An enableable component with the lifecycle calls of the frame loop. Override only what is needed:
/// the loop calls <see cref="Update"/>, <see cref="LateUpdate"/> and <see cref="FixedUpdate"/> only on types that override them.
/// </summary>
public abstract class Behaviour : Component
{
    [Authored] private bool enabled = true;

    internal bool awakened;
    internal bool enabledInEffect;
    internal bool started;
    internal bool startQueued;
    internal int updateSlot = -1;
    internal int lateSlot = -1;
    internal int fixedSlot = -1;
    private LifecycleMethods? methods;
    private List<Routine>? routines;

    internal LifecycleMethods Methods => methods ??= LifecycleMethods.Of(GetType());

    /// <summary>Whether the behaviour wants its calls; it gets them only while its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            var owner = SceneObjectOrNull;
            if (owner is null || !owner.ActiveInHierarchy || !awakened || IsDestroyed) return;
            if (value) EnableInternal(); else DisableInternal();
        }
    }

    /// <summary>Enabled, awakened and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabledInEffect;

    /// <summary>Whether <see cref="Start"/> has run.</summary>
    public bool HasStarted => started;

    /// <summary>On creation: the first time the object is active in the hierarchy (after injection).</summary>
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    /// <summary>Before the behaviour's first frame.</summary>
    protected virtual void Start() { }
    /// <summary>Every frame.</summary>
    protected virtual void Update() { }
    /// <summary>After every frame's updates.</summary>
    protected virtual void LateUpdate() { }
    /// <summary>Every physics step.</summary>
    protected virtual void FixedUpdate() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnBecameVisible() { }
    protected virtual void OnBecameInvisible() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Starts a frame-driven routine on this behaviour; it stops when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var runtime = Runtime.Current;
        var handle = new Routine(this, routine);
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            Log.Error($"Routine cannot be started on {this}: its object is inactive.");
            handle.Finish();
            return handle;
        }
        runtime.Routines.Start(handle);
        return handle;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || !ReferenceEquals(routine.Owner, this)) return;
        routine.Stop();
    }

    public void StopAllRoutines() => StopOwnRoutines();

    internal void RememberRoutine(Routine routine) => (routines ??= []).Add(routine);

    internal void ForgetRoutine(Routine routine) => routines?.Remove(routine);

    internal void StopOwnRoutines()
    {
        if (routines is null) return;
        for (var i = routines.Count - 1; i >= 0; i--)
        {
            if (i < routines.Count) routines[i].Finish();
        }
    }

    // ---- invoked by the scene object and the loop ----

    internal void EnableInternal()
    {
        enabledInEffect = true;
        Call(LifecycleCall.OnEnable);
        if (!enabledInEffect || IsDestroyed) return;
        var runtime = Runtime.CurrentOrNull;
        if (runtime is null) return;
        if (!started)
        {
            if (!startQueued) { startQueued = true; runtime.QueueStart(this); }
        }
        else runtime.Behaviours.Register(this);
    }

    internal void DisableInternal()
    {
        enabledInEffect = false;
        Runtime.CurrentOrNull?.Behaviours.Unregister(this);
        Call(LifecycleCall.OnDisable);
    }

    internal void RunStart()
    {
        startQueued = false;
        if (started || !enabledInEffect || IsDestroyed) return;
        started = true;
        Call(LifecycleCall.Start);
        if (enabledInEffect && !IsDestroyed) Runtime.CurrentOrNull?.Behaviours.Register(this);
    }

    internal override void DestroyComponent()
    {
        if (IsDestroyed) return;
        if (enabledInEffect) DisableInternal();
        Runtime.CurrentOrNull?.Routines.StopAll(this);
        if (awakened) Call(LifecycleCall.OnDestroy);
        base.DestroyComponent();
    }

    internal void InvokeUpdate()
    {
        try { Update(); }
        catch (Exception e) { LogException(e, nameof(Update)); }
    }

    internal void InvokeLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception e) { LogException(e, nameof(LateUpdate)); }
    }

    internal void InvokeFixedUpdate()
    {
        try { FixedUpdate(); }
        catch (Exception e) { LogException(e, nameof(FixedUpdate)); }
    }

    /// <summary>Reports a trigger contact (called by the physics system).</summary>
    internal void InvokeTriggerEnter(Collider other)
    {
        try { OnTriggerEnter(other); }
        catch (Exception e) { LogException(e, nameof(OnTriggerEnter)); }
    }

    internal void InvokeTriggerExit(Collider other)
    {
        try { OnTriggerExit(other); }
        catch (Exception e) { LogException(e, nameof(OnTriggerExit)); }
    }

    internal void InvokeBecameVisible(bool visible)
    {
        try { if (visible) OnBecameVisible(); else OnBecameInvisible(); }
        catch (Exception e) { LogException(e, visible ? nameof(OnBecameVisible) : nameof(OnBecameInvisible)); }
    }

    internal void Call(LifecycleCall call)
    {
        try
        {
            switch (call)
            {
                case LifecycleCall.Awake: Awake(); break;
                case LifecycleCall.OnEnable: OnEnable(); break;
                case LifecycleCall.OnDisable: OnDisable(); break;
                case LifecycleCall.Start: Start(); break;
                case LifecycleCall.OnDestroy: OnDestroy(); break;
                case LifecycleCall.OnApplicationQuit: OnApplicationQuit(); break;
            }
        }
        catch (Exception e) { LogException(e, call.ToString()); }
    }

    private void LogException(Exception e, string call) => Log.Exception(e, $"{GetType().Name} on {Name}: {call} failed", this);
}
