using Core.Mutables;
using Engine;
using Engine.Logging;
using Engine.Scenes;

namespace Game.World;

/// <summary>
/// The mortality of a world object (a garbage piece, a pickup): when <see cref="IsAlive"/> turns false it dies, through
/// the object's die transition when it has one, and is removed after <see cref="Died"/> has been raised.
/// </summary>
public sealed class Transient : Behaviour
{
    /// <summary>A view that plays the object's death (flies into the vacuum, shrinks) and then calls the completion.</summary>
    public interface IDieTransition
    {
        void ShowDie(Transient owner, Action completion);
    }

    private readonly Mutable<bool> isAlive = new(true);
    private readonly List<Action> diedListeners = [];
    private Action<bool>? onAliveChanged;
    private Action? dieImmediately;
    private bool dying;
    private bool removed;

    /// <summary>True until the object is killed; setting it false makes the object die.</summary>
    public IReadWriteMutable<bool> IsAlive => isAlive;

    /// <summary>Raised once, right before the object is removed. A handler that throws is logged; the removal goes on.</summary>
    public event Action Died
    {
        add { ArgumentNullException.ThrowIfNull(value); diedListeners.Add(value); }
        remove => diedListeners.Remove(value);
    }

    /// <summary>Whether the death has begun (a transition may still be playing).</summary>
    public bool IsDying => dying;

    protected override void Awake()
    {
        onAliveChanged = OnAliveChanged;
        isAlive.Listen(onAliveChanged);
        Own(isAlive, onAliveChanged, static (source, listener) => ((Mutable<bool>)source).Forget((Action<bool>)listener!));
    }

    private void OnAliveChanged(bool alive)
    {
        if (!alive) Die();
    }

    /// <summary>Plays the object's die transition, if it has one, and then removes it; otherwise removes it at once.</summary>
    public void Die()
    {
        if (dying || removed || IsDestroyed) return;
        dying = true;
        isAlive.Value = false;
        if (TryGetComponent<IDieTransition>(out var transition))
        {
            try
            {
                transition.ShowDie(this, dieImmediately ??= DieImmediately);
                return;
            }
            catch (Exception e)
            {
                Log.Exception(e, $"The die transition of {SceneObject.Name} failed", this);
            }
        }
        DieImmediately();
    }

    /// <summary>Raises <see cref="Died"/> and destroys the object (at the end of the frame).</summary>
    public void DieImmediately()
    {
        if (removed) return;
        removed = true;
        dying = true;
        isAlive.Value = false;
        for (var i = 0; i < diedListeners.Count; i++)
        {
            try { diedListeners[i](); }
            catch (Exception e) { Log.Exception(e, $"A Died handler of {SceneObjectOrNullName()} failed", this); }
        }
        if (!IsDestroyed) EngineObject.Destroy(SceneObject);
    }

    private string SceneObjectOrNullName() => IsDestroyed ? GetType().Name : SceneObject.Name;
}
