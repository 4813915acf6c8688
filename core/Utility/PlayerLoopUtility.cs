using System.Collections;
using Engine;
using Engine.Loop;
using Engine.Scenes;

namespace Core.Utility;

/// <summary>
/// Runs frame-driven routines on a hidden runner object named "PlayerLoopUtility" that survives scene changes,
/// created on first use.
/// </summary>
public static class PlayerLoopUtility
{
    private static Runner? runner;

    /// <summary>True once the application has started quitting; from then on no runner is created.</summary>
    public static bool IsApplicationQuitting => Runtime.CurrentOrNull?.IsQuitting ?? true;

    /// <summary>Starts <paramref name="routine"/> on the shared runner; nothing when the application is quitting and no runner exists.</summary>
    public static Routine? Start(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var current = runner;
        if (EngineObject.IsNullOrDestroyed(current) || current!.IsDestroying)
        {
            if (IsApplicationQuitting) return null;
            var host = new SceneObject(nameof(PlayerLoopUtility));
            SceneObject.DontDestroyOnLoad(host);
            current = runner = host.AddComponent<Runner>();
        }
        return current.StartRoutine(routine);
    }

    private sealed class Runner : Behaviour;
}
