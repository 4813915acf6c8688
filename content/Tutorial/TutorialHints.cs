using System.Numerics;
using Content.Building;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Tutorial;

namespace Content.Tutorial;

/// <summary>
/// The templates of the tutorial's hints: bright, chunky and always moving, in the guidance colour (a warm yellow
/// that stands out from the grass and the garbage).
/// </summary>
public static class TutorialHints
{
    public static readonly Color Guide = new(1f, 0.85f, 0.2f);
    public static readonly Color GuideGlow = new(1f, 0.97f, 0.7f);

    /// <summary>Every hint template, in the order the tutorial registers them.</summary>
    public static Component[] Build() => [Path()];

    /// <summary>The path line: a yellow band a little above the ground, with a glow running along it toward the goal.</summary>
    public static PathHint Path()
    {
        var root = SceneObject.CreateTemplate("Path Hint");
        var line = root.AddComponent<LineRenderer>();
        line.Width = 0.28f;
        line.Color = new Color(Guide.R, Guide.G, Guide.B, 0.85f);
        line.Material.Lit = false;
        // the hint scales the pulse with the wave's trail; the glow inside it is half a unit across
        var pulse = new SceneObject("Pulse", root.Transform).Transform;
        var glow = Shapes.Part(pulse, "Glow", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.5f), GuideGlow, castShadow: false);
        glow.GetComponent<MeshRenderer>()!.Material.Lit = false;
        var hint = root.AddComponent<PathHint>();
        hint.line = line;
        hint.heightOffset = 0.12f;
        hint.pulse = pulse;
        hint.waveLength = 4f;
        hint.waveSpeedStart = 3f;
        hint.waveSpeedEnd = 9f;
        hint.trailStart = 0.5f;
        return hint;
    }
}
