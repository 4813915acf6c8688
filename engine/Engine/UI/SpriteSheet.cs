using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Named sprites cut from one texture. Names are compared ignoring case. <see cref="Default"/> holds the icons drawn
/// in code that texts show inline with <c>&lt;sprite name=…&gt;</c> (coins, garbage, experience, gems, wealth-free,
/// time, …) and plain shapes for panels (white, circle, ring, panel).
/// </summary>
public sealed class SpriteSheet : EngineObject
{
    private static SpriteSheet? defaultSheet;
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Sprite> ordered = [];

    public SpriteSheet(string name, SpriteTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Name = name;
        Texture = texture;
    }

    /// <summary>The shared sheet of icons and shapes drawn in code.</summary>
    public static SpriteSheet Default => defaultSheet ??= DefaultIcons.Build();

    public SpriteTexture Texture { get; }

    public IReadOnlyList<Sprite> Sprites => ordered;

    /// <summary>Adds (or replaces) a sprite cut from <paramref name="region"/> (pixels from the top-left).</summary>
    public Sprite Add(string name, Rect region, Vector4 border = default, float pixelsPerUnit = 100f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var sprite = new Sprite(name, Texture, region, border, pixelsPerUnit);
        if (sprites.TryGetValue(name, out var old)) ordered.Remove(old);
        sprites[name] = sprite;
        ordered.Add(sprite);
        return sprite;
    }

    public bool TryGet(string name, out Sprite sprite) => sprites.TryGetValue(name, out sprite!);

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? Get(string name) => sprites.GetValueOrDefault(name);

    internal bool TryGet(ReadOnlySpan<char> name, out Sprite sprite) =>
        sprites.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(name, out sprite!);
}
