namespace Engine.Scenes;

/// <summary>The one-off lifecycle calls of a behaviour.</summary>
internal enum LifecycleCall
{
    Awake,
    OnEnable,
    OnDisable,
    Start,
    OnDestroy,
    OnApplicationQuit,
}
