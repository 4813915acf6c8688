using Engine.Mathematics;
using Engine.Scenes;

namespace Core.UI;

/// <summary>One colour of a <see cref="ColorGradient"/> and where it lies, 0 to 1.</summary>
[Serializable]
public struct ColorKey(float time, Color color)
{
    [Authored] public float time = time;
    [Authored] public Color color = color;
}
