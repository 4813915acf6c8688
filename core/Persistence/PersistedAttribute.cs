namespace Core.Persistence;

/// <summary>Marks a non-public field or a property as part of a persisted state's saved content.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class PersistedAttribute : Attribute;
