namespace Engine.UI;

/// <summary>The result of parsing a rich text: the visible characters and the runs that style them.</summary>
public sealed class RichText
{
    internal readonly List<TextRun> runs = [];

    /// <summary>The visible characters without tags (inline sprites are not in it).</summary>
    public string PlainText { get; internal set; } = string.Empty;

    /// <summary>Text and sprite runs in reading order.</summary>
    public IReadOnlyList<TextRun> Runs => runs;

    /// <summary>Names of sprite tags whose sprite was not found (they are not shown).</summary>
    public List<string> MissingSprites { get; } = [];
}
