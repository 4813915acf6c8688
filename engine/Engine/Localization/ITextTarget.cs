namespace Engine.Localization;

/// <summary>Something that shows a text (a label); localized-string bindings write into it.</summary>
public interface ITextTarget
{
    string Text { get; set; }
}
