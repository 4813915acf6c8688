using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A line drawn as chevrons that point and scroll toward its first point, over a faint band. A material with
/// "_Wave" and "_Trail" lights them up as a wave: the chevrons at "_Wave" (a distance along the line from its first
/// point) glow brightest and grow, and the glow fades over a tail of "_Trail" times the line's length behind it.
/// </summary>
[Serializable]
public sealed class LineChevrons
{
    public static readonly int WaveId = Material.PropertyToId("_Wave");
    public static readonly int TrailId = Material.PropertyToId("_Trail");

    /// <summary>Distance between two chevrons, world units.</summary>
    public float spacing = 0.8f;

    /// <summary>Length of a chevron along the line, world units.</summary>
    public float length = 0.4f;

    /// <summary>Thickness of a chevron's strokes, world units.</summary>
    public float thickness = 0.12f;

    /// <summary>Speed at which the chevrons move toward the first point, units per second.</summary>
    public float scrollSpeed = 1.2f;

    /// <summary>Alpha of the band under the chevrons, as a share of the line's.</summary>
    public float bandAlpha = 0.3f;

    /// <summary>The colour of a chevron lit by the wave.</summary>
    public Color glow = Color.White;

    /// <summary>How much a chevron lit by the wave grows (0.5: half again as wide).</summary>
    public float glowGrowth = 0.4f;

    /// <summary>Distance of the first chevron from the line's first point at <paramref name="seconds"/>: it falls as time goes on.</summary>
    public float FirstAt(float seconds)
    {
        if (spacing <= 0f) return 0f;
        var moved = seconds * scrollSpeed % spacing;
        if (moved < 0f) moved += spacing;
        return spacing - moved;
    }

    /// <summary>
    /// How much the wave lights a chevron at <paramref name="distance"/> along the line (0 to 1): fully at the wave,
    /// fading over <paramref name="tail"/> behind it (toward the line's end) and over one spacing ahead of it.
    /// </summary>
    public float Glow(float distance, float wave, float tail)
    {
        var behind = distance - wave;
        if (behind > 0f) return behind < tail ? 1f - behind / tail : 0f;
        var ahead = -behind;
        if (ahead <= 0f) return 1f;
        return spacing > 0f && ahead < spacing ? 1f - ahead / spacing : 0f;
    }
}
