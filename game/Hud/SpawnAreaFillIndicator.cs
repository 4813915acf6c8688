using System.Numerics;
using System.Text;
using Core.Disposables;
using Engine.Localization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.World;

namespace Game.Hud;

/// <summary>
/// The label over a heap: the share of it already cleaned as a whole percentage, a clean message with a burst of
/// particles when it empties, and (with <see cref="showTimer"/>) the seconds until it refills. The clean message stays
/// for the first ticks of the refill countdown; emptying and filling make the label jump.
/// </summary>
public sealed class SpawnAreaFillIndicator : Behaviour
{
    public const float StateChangeAnimationDuration = 1.125f;
    private const float JumpSeconds = 0.09375f;
    private const int Jumps = 12;
    private const float JumpScale = 1.05f;
    private const string TimerSprite = "<sprite name=time> ";

    [Authored] public GarbageSpawnerFill? garbageSpawnerFill;
    [Authored] public TextLabel? label;
    [Authored] public string? cleanLocalizeId;
    [Authored] public ParticleEffect? particles;
    [Authored] public float labelJumpHeight = 0.3f;
    [Authored] public bool showTimer;

    private readonly StringBuilder text = new();
    private GarbageSpawner? spawner;
    private Vector3 labelPositionInitial;
    private float cleanMessageRemainSeconds;
    private double shownPercent = double.NaN;
    private Action<int>? updateTimer;
    private Action? updateEmpty;
    private Action? updateFull;

    /// <summary>How long the clean message still holds the label against the timer, in countdown ticks of a second.</summary>
    public float CleanMessageRemainSeconds => cleanMessageRemainSeconds;

    protected override void Start()
    {
        if (garbageSpawnerFill is null || garbageSpawnerFill.GarbageSpawner is not { } heap) return;
        var fill = garbageSpawnerFill;
        spawner = heap;
        updateTimer = showTimer ? UpdateTimer : UpdateTimerClear;
        updateEmpty = UpdateEmpty;
        updateFull = UpdateFull;
        heap.onSpawnRemainSeconds.AddListener(updateTimer);
        Own(heap, updateTimer, static (h, l) => ((GarbageSpawner)h).onSpawnRemainSeconds.RemoveListener((Action<int>)l!));
        heap.FillRate.Listen(UpdateFillRate, this);
        fill.onEmpty.AddListener(updateEmpty);
        Own(fill, updateEmpty, static (f, l) => ((GarbageSpawnerFill)f).onEmpty.RemoveListener((Action)l!));
        fill.onFull.AddListener(updateFull);
        Own(fill, updateFull, static (f, l) => ((GarbageSpawnerFill)f).onFull.RemoveListener((Action)l!));
        if (label != null) labelPositionInitial = label.Transform.LocalPosition;
    }

    /// <summary>
    /// The cleaned share, 1 − <paramref name="rate"/>, as a whole percentage. The heap's rate glides to its new value
    /// over several frames: the text is made only when the whole percentage changes, and the clean message is not
    /// overwritten by the glide that follows the emptying.
    /// </summary>
    public void UpdateFillRate(float rate)
    {
        if (label is null || cleanMessageRemainSeconds > 0f) return;
        var cleaned = 1d - rate;
        var percent = Math.Round(cleaned * 100d, MidpointRounding.AwayFromZero);
        if (percent == shownPercent && label.Text.Length > 0) return;
        shownPercent = percent;
        label.Text = cleaned.ToString("P0", Core.Stats.StatInfo.FormatProvider);
    }

    /// <summary>The clean message, held for the next ticks of the countdown, with a jump and the particles.</summary>
    public void UpdateEmpty()
    {
        shownPercent = double.NaN;
        if (label != null && !string.IsNullOrEmpty(cleanLocalizeId)) label.Text = LocalizationSettings.Database.GetString(cleanLocalizeId);
        cleanMessageRemainSeconds = StateChangeAnimationDuration;
        AnimateStateChange();
        if (particles != null) particles.Play();
    }

    /// <summary>The percentage again, with a jump.</summary>
    public void UpdateFull()
    {
        shownPercent = double.NaN;
        if (spawner != null) UpdateFillRate(spawner.FillRate.Value);
        AnimateStateChange();
    }

    /// <summary>The seconds until the heap refills, once the clean message has had its ticks.</summary>
    public void UpdateTimer(int secondsRemain)
    {
        if (CountDownCleanMessage() || label is null) return;
        text.Clear();
        text.Append(TimerSprite).Append(secondsRemain);
        label.Text = text.ToString();
        shownPercent = double.NaN;
    }

    /// <summary>As <see cref="UpdateTimer"/>, but clears the label instead of showing the seconds.</summary>
    public void UpdateTimerClear(int secondsRemain)
    {
        if (CountDownCleanMessage() || label is null) return;
        if (label.Text.Length > 0) label.Text = string.Empty;
        shownPercent = double.NaN;
    }

    private bool CountDownCleanMessage()
    {
        if (cleanMessageRemainSeconds <= 0f) return false;
        cleanMessageRemainSeconds -= 1f;
        return true;
    }

    /// <summary>The label jumps up and back and swells a little, 12 times, then rests where it was authored.</summary>
    private void AnimateStateChange()
    {
        if (label is null) return;
        var target = label.Transform;
        target.KillTweens();
        target.LocalPosition = labelPositionInitial;
        target.LocalScale = Vector3.One;
        var up = labelPositionInitial + new Vector3(0f, labelJumpHeight, 0f);
        var rest = labelPositionInitial;
        target.LocalMoveTo(up, JumpSeconds).SetEase(Ease.OutQuad).SetLoops(Jumps, LoopType.Yoyo)
            .OnComplete(() => { if (!target.IsDestroyed) target.LocalPosition = rest; });
        target.ScaleTo(JumpScale, JumpSeconds).SetEase(Ease.OutQuad).SetLoops(Jumps, LoopType.Yoyo)
            .OnComplete(() => { if (!target.IsDestroyed) target.LocalScale = Vector3.One; });
    }
}
