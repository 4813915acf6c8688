using System.Numerics;
using Core.Mutables;
using Core.UI;
using Engine.Injection;
using Engine.Localization;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Intents;

namespace Game.Hud;

/// <summary>
/// The indicator of a window intent over its object: a ring that fills as the player stands, the intent's title and a
/// button that accepts at once. On acceptance the ring runs down; when the intent is discarded the indicator shrinks
/// away and is destroyed.
/// </summary>
public class IntentIndicator : Behaviour
{
    private const float Hidden = 0.000244140625f;
    private const float FullFill = 0.99975586f;

    [Authored] public Button? acceptButton;
    [Authored] public Image? progressFill;
    [Authored] public LocalizedTextBinding? title;

    protected StyleInfo? style;
    protected IntentMessage? intent;
    private bool listeningProgress;
    private Core.Modals.Modal? window;

    public IntentMessage? Intent => intent;

    [Inject]
    public void InjectIntent(StyleInfo styleInfo, IntentMessage message)
    {
        style = styleInfo;
        intent = message;
    }

    protected override void Start()
    {
        if (intent is null) return;
        intent.Progress.ListenNow(UpdateProgress);
        listeningProgress = true;
        Own(intent, this, static (i, self) => ((IntentIndicator)self!).Forget((IntentMessage)i));
        intent.Accepted += ShowAccept;
        intent.Discarded += ShowDissolve;
        if (TryGetComponent<WorldPivot>(out var pivot)) pivot.Pivot = intent.Sender?.Transform;
        Transform.LocalScale = new Vector3(Hidden);
        Transform.ScaleTo(1f, style?.ShowFastSeconds ?? 0.25f).SetEase(Ease.OutBack).SetTarget(Transform);
        title?.SetEntry(intent.TitleLocalizationId);
        acceptButton?.AddClickHandler(intent.Accept);
    }

    private void Forget(IntentMessage message)
    {
        if (listeningProgress) message.Progress.Forget(UpdateProgress);
        listeningProgress = false;
        message.Accepted -= ShowAccept;
        message.Discarded -= ShowDissolve;
    }

    public void UpdateProgress(float progress)
    {
        if (progressFill != null) progressFill.FillAmount = progress;
    }

    /// <summary>The ring runs down from where it stands (reversed when full), and the window opens.</summary>
    public void ShowAccept()
    {
        if (intent != null && listeningProgress) intent.Progress.Forget(UpdateProgress);
        listeningProgress = false;
        if (progressFill != null)
        {
            var amount = progressFill.FillAmount;
            if (amount > FullFill) progressFill.FillClockwise = !progressFill.FillClockwise;
            progressFill.FillTo(0f, amount).SetEase(Ease.InQuad).SetTarget(progressFill);
        }
        OnAccepted();
    }

    /// <summary>What accepting does besides the ring: the windows' indicators open their window.</summary>
    protected virtual void OnAccepted() { }

    /// <summary>
    /// Opens the window at <paramref name="path"/>, unless the one this indicator opened is still there: a player who
    /// moves and stands still again in the same visit accepts again, which would stack a second window over the first.
    /// </summary>
    protected void ShowWindow(Core.Modals.ModalsManager? modals, Engine.Templates.TemplateStore? templates, string path, params object[] args)
    {
        if (window is { IsDestroyed: false } open && !open.SceneObject.IsDestroyed) return;
        window = ModalOpener.Show(modals, templates, path, args);
    }

    public void ShowDissolve()
    {
        Transform.KillTweens();
        var obj = SceneObject;
        Transform.ScaleTo(Hidden, style?.HideFastSeconds ?? 0.18f).SetEase(Ease.InQuart).SetTarget(Transform)
            .OnComplete(() =>
            {
                if (!obj.IsDestroyed) Destroy(obj);
            });
    }
}
