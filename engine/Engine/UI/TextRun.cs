using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A piece of parsed rich text: characters <see cref="Start"/> … <see cref="Start"/> + <see cref="Length"/> of the
/// plain text in one style, or one inline sprite (at plain-text position <see cref="Start"/>, length 0).
/// <see cref="Color"/> replaces the label's colour when <see cref="OverridesColor"/>; its alpha is relative and
/// multiplies the label's own alpha. Character spacing is <see cref="Spacing"/> (in em when <see cref="SpacingInEm"/>,
/// else in canvas units).
/// </summary>
public readonly record struct TextRun(
    TextRunKind Kind,
    int Start,
    int Length,
    bool OverridesColor,
    Color Color,
    float Spacing,
    bool SpacingInEm,
    Sprite? Sprite = null,
    bool Tinted = false)
{
    /// <summary>The colour to draw with, given the label's colour.</summary>
    public Color Resolve(Color labelColor)
    {
        if (Kind == TextRunKind.Sprite && !Tinted) return new Color(1f, 1f, 1f, Color.A * labelColor.A);
        return OverridesColor ? Color with { A = Color.A * labelColor.A } : labelColor with { A = Color.A * labelColor.A };
    }

    /// <summary>The spacing after each character in canvas units.</summary>
    public float SpacingUnits(float fontSize) => SpacingInEm ? Spacing * fontSize : Spacing;
}
