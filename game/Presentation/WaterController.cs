/*
 * Scrolls two textures of one renderer's material by setting their offsets every frame, using
 * property ids that Start looks up once from the authored names.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Presentation;

/// <summary>Flowing water: the water texture drifts diagonally at <see cref="waterSpeed"/>, the foam sideways at <see cref="foamSpeed"/>.</summary>
public sealed class WaterController : Behaviour
{
    [Authored] public Renderer? water;
    [Authored] public string waterTexture = Material.MainTexture;
    [Authored] public string foamTexture = "_FoamTex";
    [Authored] public float waterSpeed = 0.05f;
    [Authored] public float foamSpeed = 0.1f;

    private int waterId = -1, foamId = -1;

    protected override void Start()
    {
        waterId = Material.PropertyToId(waterTexture);
        foamId = Material.PropertyToId(foamTexture);
    }

    protected override void Update()
    {
        if (water == null || waterId < 0) return;
        var t = Time.TimeSeconds;
        // The offset comes from the total time, not from added steps, so the frame rate does not
        // alter the speed: at 10 seconds and 0.05 it is (0.5, 0.5).
        water.Material.SetTextureOffset(waterId, new Vector2(t * waterSpeed, t * waterSpeed));
        water.Material.SetTextureOffset(foamId, new Vector2(t * foamSpeed, 0f));
    }
}
