namespace Core.Conditions;

/// <summary>A comparison as a bit set of Less = 1, Equal = 2 and Greater = 4.</summary>
public enum Relation : byte
{
    Never = 0,
    Less = 1,
    Equal = 2,
    LessOrEqual = 3,
    Greater = 4,
    NotEqual = 5,
    GreaterOrEqual = 6,
    Always = 255,
}
