using Core.Disposables;
using Core.Mutables;
using Engine.Physics;
using Engine.Scenes;
using Game.Characters;

namespace Game.World;

/// <summary>
/// A passage that is open while a character (the player, a customer, a bot) stands in its trigger volume, unless it
/// is locked. A gate starts locked and closed; its first unlock raises <see cref="unlockedInitially"/> (shown at
/// once), later ones <see cref="unlocked"/> (shown animated).
/// </summary>
public sealed class Gates : Behaviour
{
    [Authored] public AuthoredEvent opened = new();
    [Authored] public AuthoredEvent closed = new();
    [Authored] public AuthoredEvent locked = new();
    [Authored] public AuthoredEvent unlockedInitially = new();
    [Authored] public AuthoredEvent unlocked = new();

    private readonly Mutable<bool> isOpen = new(false);
    private readonly Mutable<bool> isLocked = new(true);
    private readonly HashSet<Character> characters = new(ReferenceEqualityComparer.Instance);
    private bool isLockedValueSet;

    public IReadOnlyMutable<bool> IsOpen => isOpen;

    public IReadOnlyMutable<bool> IsLocked => isLocked;

    /// <summary>The characters inside the volume.</summary>
    public IReadOnlyCollection<Character> Characters => characters;

    protected override void Awake()
    {
        isOpen.Listen(OnOpenChanged, this);
        isLocked.Listen(OnLockedChanged, this);
        isLocked.Listen(OnLockChanged, this);
        UpdateOpen();
    }

    private void OnOpenChanged(bool open) => Raise(open ? opened : closed, open ? nameof(opened) : nameof(closed));

    private void OnLockedChanged(bool value)
    {
        if (value) Raise(locked, nameof(locked));
        else if (isLockedValueSet) Raise(unlocked, nameof(unlocked));
        else Raise(unlockedInitially, nameof(unlockedInitially));
    }

    private void OnLockChanged(bool _) => UpdateOpen();

    private void Raise(AuthoredEvent authored, string name)
    {
        try { authored.Invoke(); }
        catch (Exception e) { Engine.Logging.Log.Exception(e, $"{SceneObject.Name}: the gate's {name} listener failed"); }
    }

    /// <summary>Locks or unlocks the gate (its listeners run now); the first assignment decides how an unlock is shown.</summary>
    public void SetLocked(bool value)
    {
        isLocked.Value = value;
        isLockedValueSet = true;
    }

    /// <summary>Open when unlocked with a character inside.</summary>
    public void UpdateOpen() => isOpen.Value = !isLocked.Value && characters.Count > 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (FindCharacter(other) is { } character && characters.Add(character)) UpdateOpen();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (FindCharacter(other) is { } character && characters.Remove(character)) UpdateOpen();
    }

    /// <summary>The character of the collider's object, or of the object of its rigid body (a walker's body is a child).</summary>
    private static Character? FindCharacter(Collider other)
    {
        if (other.SceneObject.TryGetComponent(out Character found)) return found;
        var body = other.AttachedRigidbody;
        return body != null && body.SceneObject.TryGetComponent(out found) ? found : null;
    }
}
