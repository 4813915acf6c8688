using System.Numerics;
using Core.Disposables;
using Core.Ids;
using Core.Messages;
using Core.Stats;
using Engine.Cameras;
using Engine.Injection;
using Engine.Logging;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.World;

namespace Game.Hud;

/// <summary>
/// Flies what the player earns in the world to its counter on the head-up display: every <see cref="SwarmMessage"/>
/// of a stat that one of its <see cref="targets"/> shows becomes a small swarm of that stat's icon, bursting out where
/// the amount was earned (as the camera sees it) and curving into the target, which bumps and flashes as each one
/// lands. The icons come from a pool made before the first frame; when all are flying, a swarm flies with fewer (or
/// none), and the counters show the true amounts regardless.
/// </summary>
public sealed class UISwarmsSpawner : Behaviour
{
    /// <summary>Where the swarms of one stat go, and what reacts when they land.</summary>
    public sealed class Target
    {
        [Authored] public string statId = string.Empty;
        [Authored] public RectTransform? destination;
        /// <summary>Scaled up and back at each landing; the destination when none.</summary>
        [Authored] public Transform? bump;
        /// <summary>Lit up at each landing and faded back to its own colour.</summary>
        [Authored] public Graphic? flash;
        [Authored] public Color flashColor = Color.White;

        internal Sprite? icon;
        internal Vector3 restScale = Vector3.One;
        internal Color restColor;
        internal float bumpLeft;
        internal float flashLeft;
        internal int swarmFrame = -1;

        /// <summary>How many icons have landed on it.</summary>
        public int Landed { get; internal set; }
    }

    private struct Flight
    {
        public int Target;
        public Vector3 From;
        public Vector3 Control;
        public float Delay;
        public float Elapsed;
        public float Duration;
    }

    [Authored] public Target[] targets = [];
    /// <summary>One flying icon: an image the pool copies (its sprite becomes the stat's icon).</summary>
    [Authored] public RectTransform? iconTemplate;
    [Authored] public int poolSize = 32;
    [Authored] public int maxIconsPerSwarm = 5;
    /// <summary>Seconds of one flight, from the first to the second value.</summary>
    [Authored] public Vector2 flightSeconds = new(0.55f, 0.8f);
    /// <summary>Seconds between the icons of one swarm leaving.</summary>
    [Authored] public float stagger = 0.05f;
    /// <summary>How far (pixels) the icons burst out around the place they start from.</summary>
    [Authored] public float burstRadius = 70f;
    /// <summary>Added to the world place before it is seen: the player's middle rather than its feet.</summary>
    [Authored] public Vector3 worldOffset = new(0f, 1f, 0f);
    [Authored] public float bumpScale = 1.25f;
    [Authored] public float bumpSeconds = 0.16f;
    [Authored] public float flashSeconds = 0.3f;
    /// <summary>The camera that sees the world; the main camera when none is set.</summary>
    [Authored] public Camera? camera;

    private readonly Dictionary<string, Target> byStat = new(IdUtility.Comparer);
    private RectTransform[] icons = [];
    private Image?[] images = [];
    private Flight[] flights = [];
    private bool[] flying = [];
    private int flyingCount;
    private StatsInfo? statsInfo;
    private IMessageReceiver<GameMessage>? messages;

    /// <summary>The icons flying now.</summary>
    public int Flying => flyingCount;

    /// <summary>Icons sent off so far.</summary>
    public int Launched { get; private set; }

    /// <summary>Raised when an icon lands on the target of a stat (its id).</summary>
    public event Action<string>? Landed;

    [Inject]
    public void Inject(StatsInfo stats, IMessageReceiver<GameMessage> gameMessages)
    {
        statsInfo = stats;
        messages = gameMessages;
    }

    protected override void Start()
    {
        for (var i = 0; i < targets.Length; i++)
        {
            var target = targets[i];
            if (string.IsNullOrEmpty(target.statId) || target.destination is null) continue;
            target.icon = statsInfo?.GetStatInfo(target.statId).Icon;
            target.bump ??= target.destination;
            target.restScale = target.bump.LocalScale;
            if (target.flash != null) target.restColor = target.flash.Color;
            byStat[target.statId] = target;
        }
        MakePool();
        messages?.Listen(OnMessage, this);
    }

    private void MakePool()
    {
        if (iconTemplate is null || poolSize <= 0) return;
        icons = new RectTransform[poolSize];
        images = new Image?[poolSize];
        flights = new Flight[poolSize];
        flying = new bool[poolSize];
        for (var i = 0; i < poolSize; i++)
        {
            var icon = SceneObject.Instantiate(iconTemplate, Transform);
            icon.SceneObject.SetActive(false);
            icons[i] = icon;
            images[i] = icon.SceneObject.GetComponent<Image>();
        }
    }

    /// <summary>The target of a stat, or none.</summary>
    public Target? TargetOf(string statId) => byStat.TryGetValue(statId, out var target) ? target : null;

    /// <summary>Whether a swarm of the stat left in this frame (a counter's rise that it explains needs no other show).</summary>
    public bool SwarmedThisFrame(string statId) => TargetOf(statId) is { } target && target.swarmFrame == Time.FrameCount;

    private void OnMessage(GameMessage message)
    {
        if (message is SwarmMessage swarm) Spawn(swarm.StatId, swarm.Amount, swarm.Position);
    }

    /// <summary>How many icons a swarm of <paramref name="amount"/> has: one, one more for every doubling, at most <see cref="maxIconsPerSwarm"/>.</summary>
    public int IconsFor(double amount) =>
        amount <= 0d ? 0 : Math.Clamp((int)Math.Ceiling(Math.Log2(amount + 1d)), 1, Math.Max(1, maxIconsPerSwarm));

    /// <summary>Sends a swarm of <paramref name="amount"/> of a stat from a place of the world to the stat's target.</summary>
    public void Spawn(string statId, double amount, Vector3 worldPosition)
    {
        if (!byStat.TryGetValue(statId, out var target) || target.destination is null) return;
        var view = camera != null && !camera.IsDestroyed ? camera : Camera.Main;
        if (view is null) return;
        var seen = view.WorldToScreenPoint(worldPosition + worldOffset);
        // behind the camera there is nothing to see leaving
        if (seen.Z <= 0f) return;
        target.swarmFrame = Time.FrameCount;
        var from = new Vector3(seen.X, seen.Y, 0f);
        var index = IndexOf(target);
        var count = IconsFor(amount);
        var random = GameRandom.Shared;
        var launched = 0;
        for (var i = 0; i < icons.Length && launched < count; i++)
        {
            if (flying[i] || icons[i].IsDestroyed) continue;
            var angle = random.NextSingle() * MathF.Tau;
            var start = from + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * (burstRadius * (0.4f + 0.6f * random.NextSingle()));
            var to = target.destination.Position;
            // the curve bulges sideways from the straight way, away from where it burst out
            var middle = (start + to) * 0.5f;
            var across = new Vector3(-(to.Y - start.Y), to.X - start.X, 0f);
            var bend = (random.NextSingle() - 0.5f) * 0.8f;
            flights[i] = new Flight
            {
                Target = index,
                From = start,
                Control = middle + across * bend,
                Delay = launched * stagger,
                Duration = flightSeconds.X + random.NextSingle() * (flightSeconds.Y - flightSeconds.X),
            };
            flying[i] = true;
            flyingCount++;
            launched++;
            Launched++;
            var icon = icons[i];
            if (images[i] is { } image && target.icon != null) image.Sprite = target.icon;
            icon.Position = start;
            icon.LocalScale = Vector3.Zero;
            icon.SceneObject.SetActive(true);
        }
    }

    private int IndexOf(Target target)
    {
        for (var i = 0; i < targets.Length; i++)
            if (ReferenceEquals(targets[i], target)) return i;
        return -1;
    }

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (flyingCount > 0) Fly(dt);
        for (var i = 0; i < targets.Length; i++) React(targets[i], dt);
    }

    private void Fly(float dt)
    {
        for (var i = 0; i < flights.Length; i++)
        {
            if (!flying[i]) continue;
            ref var flight = ref flights[i];
            var icon = icons[i];
            var target = (uint)flight.Target < (uint)targets.Length ? targets[flight.Target] : null;
            if (icon.IsDestroyed || target?.destination is null || target.destination.IsDestroyed)
            {
                Stop(i);
                continue;
            }
            if (flight.Delay > 0f)
            {
                flight.Delay -= dt;
                continue;
            }
            flight.Elapsed += dt;
            var t = MathF.Min(1f, flight.Elapsed / MathF.Max(1e-3f, flight.Duration));
            // slow out of the burst, fast into the counter
            var s = t * t;
            var to = target.destination.Position;
            var a = Vector3.Lerp(flight.From, flight.Control, s);
            var b = Vector3.Lerp(flight.Control, to, s);
            icon.Position = Vector3.Lerp(a, b, s);
            // pops up at the start, shrinks a little as it lands
            var size = t < 0.2f ? Easing.Evaluate(Ease.OutBack, t / 0.2f) : 1f - 0.35f * ((t - 0.2f) / 0.8f);
            icon.LocalScale = new Vector3(size, size, 1f);
            if (t < 1f) continue;
            Stop(i);
            Land(target);
        }
    }

    private void Stop(int i)
    {
        flying[i] = false;
        flyingCount--;
        if (!icons[i].IsDestroyed) icons[i].SceneObject.SetActive(false);
    }

    private void Land(Target target)
    {
        target.Landed++;
        target.bumpLeft = bumpSeconds;
        target.flashLeft = flashSeconds;
        try { Landed?.Invoke(target.statId); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>The target's bump (up and back) and flash (its colour fading back from the flash colour).</summary>
    private void React(Target target, float dt)
    {
        if (target.bumpLeft > 0f && target.bump is { IsDestroyed: false } bump)
        {
            target.bumpLeft = MathF.Max(0f, target.bumpLeft - dt);
            var up = MathF.Sin(MathF.PI * (1f - target.bumpLeft / MathF.Max(1e-3f, bumpSeconds)));
            bump.LocalScale = target.restScale * (1f + (bumpScale - 1f) * up);
        }
        if (target.flashLeft > 0f && target.flash is { IsDestroyed: false } flash)
        {
            target.flashLeft = MathF.Max(0f, target.flashLeft - dt);
            var share = target.flashLeft / MathF.Max(1e-3f, flashSeconds);
            flash.Color = Color.Lerp(target.restColor, target.flashColor, share);
        }
    }
}
