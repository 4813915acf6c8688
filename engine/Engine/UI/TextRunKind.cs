namespace Engine.UI;

public enum TextRunKind
{
    /// <summary>Characters of the plain text in one style.</summary>
    Text,
    /// <summary>An inline sprite.</summary>
    Sprite,
}
