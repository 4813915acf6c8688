namespace Core.Analytics;

/// <summary>The kinds of value a Firebase event parameter holds.</summary>
public enum FirebaseParameterKind : byte
{
    String,
    Long,
    Double,
}
