using System.Numerics;
using Core.Disposables;
using Engine.Scenes;
using Game.World;

namespace Game.Presentation;

/// <summary>The dirt under a heap's pieces: it shrinks towards <see cref="emptyScale"/> as the heap empties and grows back as it refills.</summary>
public sealed class HeapMound : Behaviour
{
    [Authored] public GarbageSpawner? heap;
    [Authored] public Vector3 fullScale = Vector3.One;
    [Authored] public Vector3 emptyScale = new(0.5f, 0.1f, 0.5f);

    protected override void Start()
    {
        if (heap == null) return;
        heap.FillRate.Listen(Apply, this);
        Apply(heap.FillRate.Value);
    }

    private void Apply(float fill) => Transform.LocalScale = Vector3.Lerp(emptyScale, fullScale, Math.Clamp(fill, 0f, 1f));
}
