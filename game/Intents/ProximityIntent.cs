using System.Runtime.CompilerServices;
using Core.Messages;
using Core.UI;
using Engine.Injection;
using Engine.Loop;
using Engine.Physics;
using Engine.Scenes;
using Engine.Tasks;
using Game.Characters;
using Game.Entities;

namespace Game.Intents;

/// <summary>
/// An object's offer to act when the player walks into its trigger volume and stands still: it posts an
/// <see cref="IntentMessage"/> on the game message bus and, once per frame, fills its progress while the player stands
/// and drains it (1.618034 times as fast) while the player moves; leaving discards the message.
/// </summary>
public abstract class ProximityIntent : EntityBehaviour
{
    /// <summary>A squared speed below this is standing still.</summary>
    public const float StandingSpeedSquared = 0.000244140625f;
    public const float DrainFactor = 1.618034f;

    /// <summary>True when the player comes in, false when the intent is discarded.</summary>
    [Authored] public AuthoredEvent<bool> intended = new();
    [Authored] public AuthoredEvent intentBegin = new();
    [Authored] public AuthoredEvent intentEnd = new();

    protected StyleInfo? style;
    protected IMessageSender<GameMessage>? messenger;
    private CancellationTokenSource? cancellation;

    /// <summary>The player inside the volume, or none.</summary>
    public PlayableCharacter? Player { get; private set; }

    /// <summary>The message of the running visit, or none.</summary>
    public IntentMessage? Current { get; private set; }

    public override Severity ConfigSeverity => Severity.None;

    [Inject]
    public void InjectIntent(StyleInfo styleInfo, IMessageSender<GameMessage> sender)
    {
        style = styleInfo;
        messenger = sender;
    }

    protected override void Awake()
    {
        base.Awake();
        intended.AddListener(OnIntended);
    }

    private void OnIntended(bool begin)
    {
        if (begin) intentBegin.Invoke();
        else intentEnd.Invoke();
    }

    /// <summary>The message of one visit, posted when the player comes in.</summary>
    protected abstract IntentMessage CreateIntent();

    protected override void OnTriggerEnter(Collider other)
    {
        if (FindPlayer(other) is not { } player) return;
        Player = player;
        StopWait();
        cancellation = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        WaitAsync(cancellation.Token).Forget();
        intended.Invoke(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Player is { IsDestroyed: false } player && FindPlayer(other) == player) DiscardIntent();
    }

    /// <summary>Forgets the player, ends the running wait (discarding its message) and tells <see cref="intended"/>.</summary>
    public void DiscardIntent()
    {
        Player = null;
        StopWait();
        intended.Invoke(false);
    }

    private void StopWait()
    {
        if (cancellation is null) return;
        var source = cancellation;
        cancellation = null;
        source.Cancel();
        source.Dispose();
        // the wait sees its cancellation at its next frame: its message is discarded now
        if (Current is { } intent)
        {
            Current = null;
            intent.Dispose();
        }
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask WaitAsync(CancellationToken token)
    {
        var intent = CreateIntent();
        Current = intent;
        try
        {
            messenger?.Send(intent);
            var progress = 0f;
            while (!token.IsCancellationRequested)
            {
                var step = Time.DeltaTime / Math.Max(style?.InteractionDelay ?? 0f, 1e-6f);
                progress = IsStanding() ? Math.Min(1f, progress + step) : Math.Max(0f, progress - step * DrainFactor);
                intent.Progress.Value = progress;
                await FrameTasks.NextFrame(token);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested) { }
        finally
        {
            if (ReferenceEquals(Current, intent)) Current = null;
            if (intent.CurrentState != IntentMessage.State.Discarded) intent.Dispose();
        }
    }

    private bool IsStanding()
    {
        if (Player is not { IsDestroyed: false, Character: { } character }) return true;
        return character.Velocity.Value.LengthSquared() < StandingSpeedSquared;
    }

    /// <summary>The playable character of the collider's object, or of its rigid body's object (a walker's body is a child).</summary>
    private static PlayableCharacter? FindPlayer(Collider other)
    {
        if (other.SceneObject.TryGetComponent(out PlayableCharacter found)) return found;
        var body = other.AttachedRigidbody;
        return body != null && body.SceneObject.TryGetComponent(out found) ? found : null;
    }
}
