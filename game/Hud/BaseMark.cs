using System.Numerics;
using Engine.Cameras;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;
using Game.Characters;
using Game.Entities;
using Game.World;

namespace Game.Hud;

/// <summary>
/// A marker of the head-up display that shows the way to the base: it grows with the player's cargo (hidden while the
/// cargo is empty, full size when it is full), floats over the base while the base is on the screen and, when it is
/// not, sits at the screen's edge (a rounded rectangle, the superellipse of <see cref="ellipsePower"/>) with its arrow
/// turned toward the base. Near the middle of the screen it fades out.
/// </summary>
public sealed class BaseMark : Behaviour
{
    public const string BaseId = "Base";
    private const float Tiny = 1f / 4096f;

    [Authored] public float scaleOffset = 1f;
    /// <summary>Rectangles turned to point at the base (the arrow).</summary>
    [Authored] public RectTransform[] rotatables = [];
    [Authored] public AlphaGroup? fadeGroup;
    /// <summary>The degrees added to the direction the rotatables point in (an arrow drawn pointing up takes −90).</summary>
    [Authored] public float arrowBodyAngleOffset = -90f;
    /// <summary>The point over the base the mark floats at, in the base's space.</summary>
    [Authored] public Vector3 localOffset = new(0f, 3f, 0f);
    [Authored] public float ellipsePower = 10f;
    /// <summary>The share of the screen's half size kept clear at the edges, so that the whole mark stays on the screen.</summary>
    [Authored] public Vector2 edgeMargin = new(0.12f, 0.2f);

    private SceneEntity? sceneEntity;
    private PlayableCharacter? character;
    private Cargo? cargo;
    private Transform? pivot;
    private Camera? camera;

    /// <summary>The base's transform, once found.</summary>
    public Transform? Pivot => pivot;

    /// <summary>Whether the base's point lies on the screen (inside the edge).</summary>
    public bool IsInside { get; private set; }

    [Inject]
    public void Inject(SceneEntity scene, PlayableCharacter playableCharacter)
    {
        sceneEntity = scene;
        character = playableCharacter;
    }

    protected override void Start()
    {
        if (sceneEntity is null || !sceneEntity.TryGetEntity(BaseId, out var home) || character is null) return;
        pivot = home.Transform;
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

    protected override void LateUpdate()
    {
        if (pivot is null || pivot.IsDestroyed || Transform is not RectTransform rect) return;
        if (camera is null || camera.IsDestroyed) camera = Camera.Main;
        if (camera is null) return;
        var point = camera.WorldToViewportPoint(pivot.TransformPoint(localOffset));
        var l = point.X * 2f - 1f;
        var m = point.Y * 2f - 1f;
        // behind the camera the projection flips: point the other way, and well past the edge
        if (point.Z < 0f)
        {
            l = -l;
            m = -m;
            var length = MathF.Sqrt(l * l + m * m);
            if (length > Tiny)
            {
                l = l / length * 4f;
                m = m / length * 4f;
            }
        }
        var spanX = 1f - edgeMargin.X;
        var spanY = 1f - edgeMargin.Y;
        var x = spanX > Tiny ? l / spanX : 0f;
        var y = spanY > Tiny ? m / spanY : 0f;
        var r = MathF.Pow(MathF.Abs(x), ellipsePower) + MathF.Pow(MathF.Abs(y), ellipsePower);
        IsInside = r < 1f;
        if (!IsInside)
        {
            var shrink = MathF.Pow(r, -1f / ellipsePower);
            x *= shrink;
            y *= shrink;
        }
        l = x * spanX;
        m = y * spanY;
        var anchor = new Vector2(l * 0.5f + 0.5f, m * 0.5f + 0.5f);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        var angle = IsInside ? -90f * MathF.Sign(localOffset.Y) : MathF.Atan2(m, l) * (180f / MathF.PI);
        for (var i = 0; i < rotatables.Length; i++)
            if (rotatables[i] is { IsDestroyed: false } rotatable) rotatable.LocalAngle = angle + arrowBodyAngleOffset;
        if (fadeGroup != null)
        {
            // measured within the margin, so that the mark is opaque all along the edge
            var d = x * x + y * y;
            var alpha = MathF.Min(1f, d * d);
            fadeGroup.Alpha = float.IsNaN(alpha) ? 0f : alpha;
        }
    }
}
