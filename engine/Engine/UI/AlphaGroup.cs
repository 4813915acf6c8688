using Engine.Logging;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// Controls a whole subtree of interface elements: its <see cref="Alpha"/> multiplies the opacity of everything below
/// (and multiplies with groups above unless <see cref="IgnoreParentGroups"/>); a non-<see cref="Interactable"/> group
/// makes the buttons, toggles and sliders below non-interactable and keeps pointer events from other handlers below;
/// a group that does not <see cref="BlocksRaycasts"/> lets the pointer pass through its elements to what lies beneath.
/// </summary>
public class AlphaGroup : Behaviour, IAlphaTarget
{
    [Authored] private float alpha = 1f;
    [Authored] private bool interactable = true;
    [Authored] private bool blocksRaycasts = true;
    [Authored] private bool ignoreParentGroups;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get => interactable; set => interactable = value; }
    public bool BlocksRaycasts { get => blocksRaycasts; set => blocksRaycasts = value; }
    /// <summary>Stops the effect of the groups above this one.</summary>
    public bool IgnoreParentGroups { get => ignoreParentGroups; set => ignoreParentGroups = value; }

    /// <summary>The alpha of this group multiplied by the enabled groups above it.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = alpha;
            if (ignoreParentGroups) return a;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t is not RectTransform { alphaGroup: { } g }) continue;
                a *= g.alpha;
                if (g.ignoreParentGroups) break;
            }
            return a;
        }
    }

    protected override void OnEnable()
    {
        if (Transform is RectTransform rect) rect.alphaGroup = this;
        else Log.Error($"AlphaGroup on {Name} needs a RectTransform.");
    }

    protected override void OnDisable()
    {
        if (Transform is RectTransform rect && ReferenceEquals(rect.alphaGroup, this)) rect.alphaGroup = null;
    }

    /// <summary>Whether enabled groups at or above <paramref name="transform"/> allow interaction.</summary>
    public static bool AllowsInteraction(Transform? transform) => AllGroupsAllow(transform, raycasts: false);

    /// <summary>Whether enabled groups at or above <paramref name="transform"/> let elements there catch the pointer.</summary>
    public static bool AllowsRaycasts(Transform? transform) => AllGroupsAllow(transform, raycasts: true);

    /// <summary>Walks the enabled groups up to the first that ignores its parents; false when one forbids it.</summary>
    private static bool AllGroupsAllow(Transform? transform, bool raycasts)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            if (t is not RectTransform { alphaGroup: { } g }) continue;
            if (!(raycasts ? g.blocksRaycasts : g.interactable)) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    /// <summary>The product of the alphas of the enabled groups at or above <paramref name="transform"/>.</summary>
    public static float AlphaAt(Transform? transform)
    {
        for (var t = transform; t != null; t = t.Parent)
            if (t is RectTransform { alphaGroup: { } g }) return g.EffectiveAlpha;
        return 1f;
    }
}
