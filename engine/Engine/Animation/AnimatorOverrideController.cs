namespace Engine.Animation;

/// <summary>
/// Plays a controller with some of its clips replaced: each slot is named after the authored clip it replaces.
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<string, AnimationClip?> overrides = new(StringComparer.Ordinal);

    public AnimatorOverrideController(RuntimeAnimatorController? controller = null)
    {
        Controller = controller;
        Name = controller is null ? "Override" : controller.Name + " (Override)";
    }

    /// <summary>The controller whose clips are replaced (itself possibly an override controller).</summary>
    public RuntimeAnimatorController? Controller { get; set; }

    public override AnimatorController? BaseController => Controller?.BaseController;

    /// <summary>The clip in the slot of the authored clip named <paramref name="slot"/>; setting null clears the slot.</summary>
    public AnimationClip? this[string slot]
    {
        get => overrides.GetValueOrDefault(slot);
        set
        {
            ArgumentNullException.ThrowIfNull(slot);
            if (value is null) overrides.Remove(slot);
            else overrides[slot] = value;
        }
    }

    public int OverridesCount => overrides.Count;

    public override AnimationClip? ResolveClip(AnimationClip? clip)
    {
        var inner = Controller is null ? clip : Controller.ResolveClip(clip);
        if (clip != null && overrides.TryGetValue(clip.Name, out var replaced) && replaced != null) return replaced;
        return inner;
    }
}
