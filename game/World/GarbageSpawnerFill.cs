/*
 * Relays the filled flag of the heap on the same object to authored events: Awake finds the heap
 * and subscribes, and OnFilledChanged raises the events.
 */
using Core.Disposables;
using Engine.Scenes;
using Game.Entities;

namespace Game.World;

/// <summary>Tells authored listeners when the heap on the same object fills (<see cref="onFull"/>) or empties (<see cref="onEmpty"/>).</summary>
public sealed class GarbageSpawnerFill : EntityBehaviour
{
    [Authored] public AuthoredEvent onEmpty = new();
    [Authored] public AuthoredEvent onFull = new();
    [Authored] public AuthoredEvent<bool> onFill = new();

    /// <summary>
    /// Stays null when the object has no GarbageSpawner; Awake then returns before subscribing.
    /// </summary>
    private GarbageSpawner? garbageSpawner;

    public override Severity ConfigSeverity => Severity.None;

    public GarbageSpawner? GarbageSpawner => garbageSpawner;

    protected override void Awake()
    {
        base.Awake();
        if (!TryGetComponent<GarbageSpawner>(out var heap)) return;
        garbageSpawner = heap;
        heap.IsFilled.Listen(OnFilledChanged, this);
    }

    private void OnFilledChanged(bool filled)
    {
        // Runs before the specific event: true gives onFill(true), then onFull; false gives
        // onFill(false), then onEmpty.
        onFill.Invoke(filled);
        if (filled) onFull.Invoke();
        else onEmpty.Invoke();
    }
}
