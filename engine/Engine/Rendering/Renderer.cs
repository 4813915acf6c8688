using Engine.Cameras;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Something drawn in the 3D view. While enabled it is listed in the runtime's <see cref="RenderingSystem"/>;
/// each frame the system decides which cameras see it and tells the object's behaviours when it becomes visible
/// (to any camera) or invisible.
/// </summary>
public abstract class Renderer : Behaviour
{
    [Authored] private Material? sharedMaterial;
    [Authored] private bool castShadow = true;
    private bool ownsMaterial;
    private RenderingSystem? system;
    internal int registryIndex = -1;
    internal uint visibleMask;

    /// <summary>The material shared with other renderers; changing it changes them all.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set { sharedMaterial = value; ownsMaterial = false; }
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first use (a new white one when none is set).</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial || sharedMaterial is null)
            {
                sharedMaterial = sharedMaterial is null ? new Material(Name + " (Instance)") : new Material(sharedMaterial) { Name = sharedMaterial.Name + " (Instance)" };
                ownsMaterial = true;
            }
            return sharedMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Whether the renderer casts a shadow on the ground.</summary>
    public bool CastShadow { get => castShadow; set => castShadow = value; }

    /// <summary>Visible to at least one enabled camera at the last visibility pass.</summary>
    public bool IsVisible => visibleMask != 0;

    /// <summary>Whether the given camera saw this renderer at the last visibility pass.</summary>
    public bool IsVisibleTo(Camera camera)
    {
        var cameras = Camera.AllEnabled;
        for (var i = 0; i < cameras.Count && i < 32; i++)
        {
            if (ReferenceEquals(cameras[i], camera)) return (visibleMask & (1u << i)) != 0;
        }
        return false;
    }

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds WorldBounds { get; }

    protected override void OnEnable()
    {
        system = Runtime.CurrentOrNull?.Rendering;
        system?.Add(this);
    }

    protected override void OnDisable()
    {
        system?.Remove(this);
        system = null;
        SetVisibility(0);
    }

    /// <summary>Records which cameras see the renderer and raises the visibility calls when "seen by any" changes.</summary>
    internal void SetVisibility(uint mask)
    {
        var was = visibleMask != 0;
        visibleMask = mask;
        var now = mask != 0;
        if (was == now) return;
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsActiveAndEnabled: true } behaviour) behaviour.InvokeBecameVisible(now);
        }
    }
}
