namespace Engine.Localization;

/// <summary>A named value of a <see cref="LocalizedString"/>; changing it rewrites the texts bound to the string.</summary>
public interface IVariable
{
    /// <summary>The value placed into the text.</summary>
    object? GetSourceValue();
}
