using System.Numerics;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>A directional light shining along its transform's forward. The first enabled one lights the scene.</summary>
public class Light : Behaviour
{
    [Authored] private Color color = new(1f, 0.96f, 0.9f);
    [Authored] private float intensity = 1f;
    private RenderingSystem? system;

    public Color Color { get => color; set => color = value; }
    public float Intensity { get => intensity; set => intensity = Math.Max(0f, value); }

    /// <summary>The direction the light travels (world space).</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable()
    {
        system = Runtime.CurrentOrNull?.Rendering;
        system?.AddLight(this);
    }

    protected override void OnDisable()
    {
        system?.RemoveLight(this);
        system = null;
    }
}
