namespace Core.Persistence;

/// <summary>Layout and checks of the JSON save files.</summary>
[Serializable]
public sealed class SerializerJsonConfig : ISerializerConfig
{
    /// <summary>Validate the JSON while reading and writing it.</summary>
    public bool validation;

    /// <summary>Spaces per indentation level when pretty printing.</summary>
    public byte indent = 2;

    /// <summary>Write with the writer's simplified (relaxed) escaping.</summary>
    public bool simplify;

    /// <summary>Build kinds in which the output is pretty printed.</summary>
    public BuildMode prettyPrint;

    public bool Validation => validation;

    public byte Indent => indent;

    public bool Simplify => simplify;

    public bool PrettyPrint => prettyPrint.MatchCurrent();
}
