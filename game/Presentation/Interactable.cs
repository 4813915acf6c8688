using Engine.Physics;
using Engine.Scenes;

namespace Game.Presentation;

/// <summary>
/// Raises authored events for scene decorations: before its first frame, every frame, on <see cref="Interact"/>, and
/// when colliders tagged <see cref="objectTag"/> enter, stay in (every physics step) or leave its trigger volume.
/// </summary>
public sealed class Interactable : Behaviour
{
    [Authored] public string objectTag = string.Empty;
    [Authored] public AuthoredEvent onStart = new();
    [Authored] public AuthoredEvent onUpdate = new();
    [Authored] public AuthoredEvent onInteract = new();
    [Authored] public AuthoredEvent<Collider> onEnter = new();
    [Authored] public AuthoredEvent<Collider> onStay = new();
    [Authored] public AuthoredEvent<Collider> onExit = new();

    private readonly List<Collider> inside = [];

    protected override void Start() => onStart.Invoke();

    protected override void Update() => onUpdate.Invoke();

    public void Interact() => onInteract.Invoke();

    protected override void FixedUpdate()
    {
        for (var i = inside.Count - 1; i >= 0; i--)
        {
            if (inside[i].IsDestroyed) inside.RemoveAt(i);
            else onStay.Invoke(inside[i]);
        }
    }

    private bool Matches(Collider other) => objectTag.Length > 0 && other.Tag == objectTag;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Matches(other)) return;
        inside.Add(other);
        onEnter.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Matches(other)) return;
        inside.Remove(other);
        onExit.Invoke(other);
    }
}
