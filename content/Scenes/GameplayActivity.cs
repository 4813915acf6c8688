using Engine.Scenes;
using Game.World;

namespace Content.Scenes;

/// <summary>
/// The gameplay scene's physics activity: the garbage of heaps more than <see cref="WorldDistance"/> from the player,
/// or outside the middle of the view (the corners of the screen lie 0.707 from its centre), is put to sleep.
/// </summary>
public static class GameplayActivity
{
    public const float WorldDistance = 16f;
    public const float ViewportDistance = 0.85f;

    /// <summary>Adds the scene activity under <paramref name="scope"/>, where the scene scope injects it.</summary>
    public static SceneActivity Build(Transform scope)
    {
        var activity = new SceneObject("Scene Activity", scope).AddComponent<SceneActivity>();
        activity.worldDistance = WorldDistance;
        activity.viewportDistance = ViewportDistance;
        return activity;
    }
}
