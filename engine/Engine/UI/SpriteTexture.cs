namespace Engine.UI;

/// <summary>
/// A picture held in managed memory that the window backend uploads as a texture: RGBA bytes (non-premultiplied),
/// rows from the top of the picture down. The backend keys its upload by <see cref="EngineObject.InstanceId"/> and
/// uploads again when <see cref="Version"/> changes.
/// </summary>
public sealed class SpriteTexture : EngineObject
{
    public SpriteTexture(string name, int width, int height, byte[]? pixels = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels != null && pixels.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width}x{height} RGBA, got {pixels.Length}.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, 4 per pixel, rows from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Increases when the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>Call after writing into <see cref="Pixels"/>.</summary>
    public void MarkModified() => Version++;
}
