using System.Numerics;
using Core.UI;
using Engine.Injection;
using Engine.Scenes;
using Game.Characters;
using Game.Entities;
using Game.World;

namespace Game.Hud;

/// <summary>
/// A marker of the head-up display that shows the way to the base: the <see cref="WorldMark"/> of its object marks
/// the base (its container places it over the base while the base is on the screen, else at the edge with its arrow
/// turned toward the base), and it grows with the player's cargo: hidden while the cargo is empty, full size when it
/// is full.
/// </summary>
public sealed class BaseMark : Behaviour
{
    public const string BaseId = "Base";
    private const float Tiny = 1f / 4096f;

    [Authored] public float scaleOffset = 1f;

    private SceneEntity? sceneEntity;
    private PlayableCharacter? character;
    private Cargo? cargo;
    private WorldMark? mark;

    /// <summary>The mark that points at the base, once found.</summary>
    public WorldMark? Mark => mark;

    /// <summary>The base's transform, once found.</summary>
    public Transform? Pivot => mark?.WorldPivot;

    /// <summary>Whether the base's point lies on the screen (inside the edge).</summary>
    public bool IsInside => mark?.IsInside.Value ?? false;

    [Inject]
    public void Inject(SceneEntity scene, PlayableCharacter playableCharacter)
    {
        sceneEntity = scene;
        character = playableCharacter;
    }

    protected override void Start()
    {
        mark = GetComponent<WorldMark>();
        if (mark is null)
        {
            Engine.Logging.Log.ErrorFormat("{0}: BaseMark needs a WorldMark on the same object", SceneObject.Name);
            return;
        }
        if (sceneEntity is null || !sceneEntity.TryGetEntity(BaseId, out var home) || character is null) return;
        mark.WorldPivot = home.Transform;
        cargo = character.SceneObject.GetComponentInChildren<Cargo>();
        if (cargo is null) return;
        cargo.FillRateChanged += UpdateScale;
        Own(cargo, (Action)UpdateScale, static (source, listener) => ((Cargo)source).FillRateChanged -= (Action)listener!);
        UpdateScale();
    }

    /// <summary>Hidden for an empty cargo; otherwise (√fill rate + offset) ÷ (offset + 1), so a full cargo shows it at scale 1.</summary>
    public void UpdateScale()
    {
        if (cargo is null) return;
        var rate = cargo.FillRate;
        var scale = rate < Tiny ? 0f : (MathF.Sqrt(rate) + scaleOffset) / (scaleOffset + 1f);
        Transform.LocalScale = new Vector3(scale);
    }
}
