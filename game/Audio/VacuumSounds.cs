using Core.Disposables;
using Core.Messages;
using Engine.Audio;
using Engine.Injection;
using Engine.Loop;
using Engine.Scenes;
using Game.World;

namespace Game.Audio;

/// <summary>
/// The sounds of a vacuum and its cargo, on the object that carries both: a hum that swells and rises in pitch
/// while the vacuum works, a pop for every garbage piece swallowed, a coin for every piece without cargo space
/// (rising in pitch through a quick run of them) and a buzz when the cargo announces it is full.
/// </summary>
public sealed class VacuumSounds : Behaviour
{
    /// <summary>Seconds the hum takes to swell to full volume, and to fade out.</summary>
    public const float HumAttack = 0.12f;
    public const float HumRelease = 0.35f;

    /// <summary>The hum's pitch from the start of the work to <see cref="HumRiseSeconds"/> into it.</summary>
    public const float HumLowPitch = 0.88f;
    public const float HumHighPitch = 1.12f;
    public const float HumRiseSeconds = 1.5f;

    public const float HumVolume = 0.45f;
    public const float PopVolume = 0.7f;
    public const float CoinVolume = 0.6f;
    public const float BuzzVolume = 0.8f;

    /// <summary>Seconds within which pops and coins are not repeated (a whole burst swallowed in one step sounds once).</summary>
    public const float RepeatGap = 0.045f;

    /// <summary>Coins within this many seconds of each other form a run whose pitch rises a semitone a coin.</summary>
    public const float CoinRunGap = 0.6f;
    public const int CoinRunSteps = 8;

    private static readonly float Semitone = MathF.Pow(2f, 1f / 12f);

    private GameAudio? audio;
    private IMessageReceiver<GameMessage>? messages;
    private Impactor? vacuum;
    private Cargo? cargo;
    private AudioSource? hum;
    private AudioSource? pops;
    private AudioSource? coins;
    private AudioSource? notices;
    private float humLevel;
    private float working;
    private float lastPop = float.NegativeInfinity;
    private float lastCoin = float.NegativeInfinity;
    private int coinRun;
    private uint random = 0x2545F491;

    [Inject]
    public void Inject(GameAudio gameAudio, IMessageReceiver<GameMessage> gameMessages)
    {
        audio = gameAudio;
        messages = gameMessages;
    }

    /// <summary>The looping hum's source (null before the first frame).</summary>
    public AudioSource? Hum => hum;

    /// <summary>The sources of the short sounds, one each so that a pitch set for one does not bend the others.</summary>
    public AudioSource? Pops => pops;
    public AudioSource? Coins => coins;
    public AudioSource? Notices => notices;

    protected override void Start()
    {
        if (audio is null) return;
        vacuum = GetComponent<Impactor>();
        cargo = GetComponent<Cargo>();
        hum = SceneObject.AddComponent<AudioSource>();
        hum.Clip = audio.VacuumHum;
        hum.Loop = true;
        hum.OutputGroup = audio.Sound;
        hum.Volume = 0f;
        pops = EffectSource();
        coins = EffectSource();
        notices = EffectSource();
        if (vacuum != null)
        {
            vacuum.ImpactEnded += OnImpactEnded;
            Own(vacuum, this, static (source, self) => ((Impactor)source).ImpactEnded -= ((VacuumSounds)self!).OnImpactEnded);
        }
        messages?.Listen(OnMessage, this);
    }

    protected override void Update()
    {
        if (hum is null) return;
        var dt = Time.DeltaTime;
        var isWorking = vacuum is { Impactables.Count: > 0 };
        working = isWorking ? working + dt : 0f;
        var target = isWorking ? 1f : 0f;
        var rate = dt / (isWorking ? HumAttack : HumRelease);
        humLevel = humLevel < target ? MathF.Min(target, humLevel + rate) : MathF.Max(target, humLevel - rate);
        if (humLevel <= 0f)
        {
            if (hum.IsPlaying) hum.Stop();
            return;
        }
        if (!hum.IsPlaying) hum.Play();
        hum.Volume = humLevel * HumVolume;
        hum.Pitch = HumLowPitch + (HumHighPitch - HumLowPitch) * MathF.Min(1f, working / HumRiseSeconds);
    }

    /// <summary>A piece left the vacuum: when it left because it died, it was swallowed.</summary>
    private void OnImpactEnded(IImpactable target)
    {
        if (pops is null || coins is null || audio is null) return;
        var piece = target.SceneObject;
        if (piece is null || !piece.TryGetComponent<Transient>(out var transient) || transient.IsAlive.Value) return;
        if (!piece.TryGetComponent<Collectable>(out var collectable)) return;
        var now = Time.TimeSeconds;
        if (collectable.GetAmount(Cargo.IdSpace) > 0d)
        {
            if (now - lastPop < RepeatGap) return;
            lastPop = now;
            pops.Pitch = 0.9f + 0.35f * NextUnit();
            pops.PlayOneShot(audio.Pop, PopVolume);
            return;
        }
        if (now - lastCoin < RepeatGap) return;
        coinRun = now - lastCoin < CoinRunGap ? Math.Min(coinRun + 1, CoinRunSteps) : 0;
        lastCoin = now;
        coins.Pitch = MathF.Pow(Semitone, coinRun) * (0.97f + 0.06f * NextUnit());
        coins.PlayOneShot(audio.Coin, CoinVolume);
    }

    private void OnMessage(GameMessage message)
    {
        if (message is not CargoFullMessage full || !ReferenceEquals(full.Sender, cargo) || notices is null || audio is null) return;
        notices.PlayOneShot(audio.Buzz, BuzzVolume);
    }

    private AudioSource EffectSource()
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.OutputGroup = audio!.Sound;
        return source;
    }

    /// <summary>A number in 0…1 from a xorshift generator (sounds vary a little, deterministically per run).</summary>
    private float NextUnit()
    {
        random ^= random << 13;
        random ^= random >> 17;
        random ^= random << 5;
        return (random >> 8) * (1f / 16777216f);
    }
}
