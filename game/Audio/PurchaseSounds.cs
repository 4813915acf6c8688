using Core.Disposables;
using Engine.Audio;
using Engine.Injection;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tweening;
using Game.Entities;
using Game.Upgrades;

namespace Game.Audio;

/// <summary>
/// The sounds of buying an entity on its pad: a coin tick for the payments (rising in pitch as the level fills, at most
/// one per <see cref="TickGap"/>), and a short fanfare of three rising coins when a whole level is reached.
/// </summary>
public sealed class PurchaseSounds : Behaviour
{
    public const float TickGap = 0.07f;
    public const float TickVolume = 0.35f;
    public const float FanfareVolume = 0.6f;
    private static readonly float[] FanfarePitches = [1f, 1.26f, 1.5f];
    private const float FanfareStep = 0.1f;

    private GameAudio? audio;
    private AudioSource? source;
    private Core.Stats.IStat? level;
    private double lastValue;
    private float lastTick = float.NegativeInfinity;

    /// <summary>How many ticks and fanfares were played.</summary>
    public int Ticks { get; private set; }
    public int Fanfares { get; private set; }

    [Inject]
    public void Inject(GameAudio gameAudio) => audio = gameAudio;

    protected override void Update()
    {
        if (level != null || audio is null) return;
        // the grade is made in its behaviour's first frame
        if (GetComponentInParent<Entity>() is not { } entity || !entity.TryGetBehaviour<GradableEntityBehaviour>(out var gradable) || gradable.SelfGrade is not { } grade) return;
        source = SceneObject.AddComponent<AudioSource>();
        source.OutputGroup = audio.Sound;
        level = grade.LevelStat;
        lastValue = level.Value;
        level.Listen(OnLevel, this);
        Enabled = false;
    }

    private void OnLevel(double value)
    {
        var before = lastValue;
        lastValue = value;
        if (value <= before || source is null || audio is null) return;
        if (Math.Floor(value) > Math.Floor(before))
        {
            Fanfares++;
            for (var i = 0; i < FanfarePitches.Length; i++)
            {
                var pitch = FanfarePitches[i];
                Tween.DelayedCall(i * FanfareStep, () =>
                {
                    if (source.IsDestroyed) return;
                    source.Pitch = pitch;
                    source.PlayOneShot(audio.Coin, FanfareVolume);
                });
            }
            return;
        }
        var now = Time.TimeSeconds;
        if (now - lastTick < TickGap) return;
        lastTick = now;
        Ticks++;
        source.Pitch = 0.9f + 0.6f * (float)(value - Math.Floor(value));
        source.PlayOneShot(audio.Coin, TickVolume);
    }
}
