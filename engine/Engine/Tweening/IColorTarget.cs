using Engine.Mathematics;

namespace Engine.Tweening;

/// <summary>Something with a colour that tweens can change (images, labels, materials).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
