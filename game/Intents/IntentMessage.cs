using Core.Messages;
using Core.Mutables;

namespace Game.Intents;

/// <summary>
/// Posted when the player walks up to an object that offers an action: its progress fills while the player stands
/// still and drains while the player moves; at 1 (or by <see cref="Accept"/>) the action is accepted, a drop below 1
/// after acceptance by progress takes it back, and leaving discards it.
/// </summary>
public abstract class IntentMessage : GameMessage<ProximityIntent>, IDisposable
{
    public enum State
    {
        None = 0,
        AcceptedProgress = 1,
        AcceptedManually = 2,
        Discarded = 3,
    }

    private readonly Mutable<float> progress = new(0f);
    private State state;

    protected IntentMessage(ProximityIntent sender) : base(sender) => progress.Listen(CheckProgress);

    /// <summary>From 0 to 1: how long the player has stood still, in parts of the interaction delay.</summary>
    public Mutable<float> Progress => progress;

    public event Action? Accepted;
    public event Action? Unaccepted;
    public event Action? Discarded;

    public State CurrentState => state;

    /// <summary>The key of the indicator's title in the main string table.</summary>
    public abstract string TitleLocalizationId { get; }

    /// <summary>Accepts at once (the indicator's button); only an intent that is neither accepted nor discarded.</summary>
    public void Accept()
    {
        if (state != State.None) return;
        state = State.AcceptedManually;
        Accepted?.Invoke();
    }

    /// <summary>Accepts at progress 1, and takes back an acceptance by progress when the progress drops below 1.</summary>
    public void CheckProgress(float value)
    {
        if (value >= 1f && state == State.None)
        {
            state = State.AcceptedProgress;
            Accepted?.Invoke();
        }
        else if (value < 1f && state == State.AcceptedProgress)
        {
            state = State.None;
            Unaccepted?.Invoke();
        }
    }

    /// <summary>Discards the intent: raised on every call.</summary>
    public void Dispose()
    {
        state = State.Discarded;
        Discarded?.Invoke();
    }
}
