using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A named region of a <see cref="SpriteTexture"/>. <see cref="Region"/> is in texture pixels measured from the
/// top-left corner of the texture; <see cref="Border"/> (left, bottom, right, top, in pixels) keeps the corners of a
/// sliced image unstretched. At 100 <see cref="PixelsPerUnit"/> one texture pixel is one canvas unit.
/// </summary>
public sealed class Sprite : EngineObject
{
    public Sprite(string name, SpriteTexture texture, Rect region, Vector4 border = default, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Name = name;
        Texture = texture;
        Region = region;
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
    }

    public SpriteTexture Texture { get; }
    public Rect Region { get; }
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }

    /// <summary>The size in canvas units.</summary>
    public Vector2 NativeSize => Region.Size * (100f / PixelsPerUnit);

    /// <summary>The border in canvas units (left, bottom, right, top).</summary>
    public Vector4 BorderUnits => Border * (100f / PixelsPerUnit);

    /// <summary>Width over height of the region.</summary>
    public float Aspect => Region.Height > 0f ? Region.Width / Region.Height : 1f;

    /// <summary>Texture coordinate (0..1, v down from the top) of the region's top-left corner.</summary>
    public Vector2 UvTopLeft => new(Region.X / Texture.Width, Region.Y / Texture.Height);

    /// <summary>Texture coordinate (0..1, v down from the top) of the region's bottom-right corner.</summary>
    public Vector2 UvBottomRight => new(Region.XMax / Texture.Width, Region.YMax / Texture.Height);
}
