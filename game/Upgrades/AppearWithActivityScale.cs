/*
 * Shows or hides an object by changing its scale and active flag together, at once or through a
 * tween. Both ways first kill the transform's running tweens, so a later call replaces an
 * unfinished one.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.Upgrades;

/// <summary>Switches a transform's object on with a pop from nothing, and shrinks it away before switching it off.</summary>
[Serializable]
public sealed class AppearWithActivityScale : IAppear
{
    public const float ShowSeconds = 0.35f;
    public const float HideSeconds = 0.25f;
    private const float Hidden = 0.000244140625f;

    [Authored] public Transform? appearable;
    [Authored] public Ease easeShow = Ease.OutBack;
    [Authored] public Ease easeHide = Ease.InQuad;

    public void AppearInstant(bool isVisible)
    {
        if (appearable is not { IsDestroyed: false } t) return;
        t.KillTweens();
        t.LocalScale = isVisible ? Vector3.One : Vector3.Zero;
        t.SceneObject.SetActive(isVisible);
    }

    public void AppearAnimated(bool isVisible)
    {
        if (appearable is not { IsDestroyed: false } t) return;
        // Without this, a hide still shrinking could complete after a new show and switch the
        // object off.
        t.KillTweens();
        if (isVisible)
        {
            t.LocalScale = Vector3.Zero;
            t.SceneObject.SetActive(true);
            t.ScaleTo(1f, ShowSeconds).SetEase(easeShow).SetTarget(t);
            return;
        }
        t.ScaleTo(Hidden, HideSeconds).SetEase(easeHide).SetTarget(t).OnComplete(() =>
        {
            if (t.IsDestroyed) return;
            t.SceneObject.SetActive(false);
            // Full scale is restored once the object is inactive, so activating it elsewhere does
            // not show it shrunken.
            t.LocalScale = Vector3.One;
        });
    }
}
