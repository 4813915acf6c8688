/*
 * Takes the first key at or after the position and blends from the one before it, so keys must be
 * sorted by ascending time.
 */
using Engine.Mathematics;
using Engine.Scenes;

namespace Core.UI;

/// <summary>Colours at positions from 0 to 1, blended linearly between them (the first before, the last after).</summary>
[Serializable]
public sealed class ColorGradient
{
    [Authored] public ColorKey[] keys = [];

    public ColorGradient() { }

    public ColorGradient(params ColorKey[] keys) => this.keys = keys;

    public Color Evaluate(float t)
    {
        if (keys.Length == 0) return Color.White;
        // NaN fails every comparison below and would end up as the blend weight.
        if (float.IsNaN(t) || t <= keys[0].time) return keys[0].color;
        for (var i = 1; i < keys.Length; i++)
        {
            var next = keys[i];
            if (t > next.time) continue;
            var previous = keys[i - 1];
            var span = next.time - previous.time;
            // Keys at 0.5 and 1 with t = 0.6 blend by 0.1 / 0.5 = 0.2.
            return span <= 0f ? next.color : Color.Lerp(previous.color, next.color, (t - previous.time) / span);
        }
        return keys[^1].color;
    }
}
