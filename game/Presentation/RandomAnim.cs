using Engine.Mathematics;
using System.Numerics;
using Engine.Animation;
using Engine.Loop;
using Engine.Scenes;

namespace Game.Presentation;

/// <summary>
/// Picks a random variant of an animation: the animator integer <see cref="intName"/> gets a random value in
/// [<see cref="randomInt"/>.x, <see cref="randomInt"/>.y) on creation, or, with <see cref="activeRandom"/>, again every
/// <see cref="randomDelay"/> seconds.
/// </summary>
public sealed class RandomAnim : Behaviour
{
    [Authored] public Animator? animator;
    [Authored] public string intName = "Variant";
    [Authored] public Vector2 randomInt = new(0f, 2f);
    [Authored] public bool activeRandom;
    [Authored] public float randomDelay = 5f;

    private float next;

    protected override void Awake() => Pick();

    protected override void Update()
    {
        if (!activeRandom) return;
        next -= Time.DeltaTime;
        if (next > 0f) return;
        next += randomDelay;
        Pick();
    }

    private void Pick() => animator?.SetInteger(intName, GameRandom.Shared.Next((int)randomInt.X, Math.Max((int)randomInt.X + 1, (int)randomInt.Y)));
}
