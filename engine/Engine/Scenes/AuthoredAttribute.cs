namespace Engine.Scenes;

/// <summary>
/// Marks a field set by content authors. Instantiating a template copies authored fields into the clone:
/// references inside the template are remapped to the clone, outside engine objects are shared and plain
/// values are deep-copied. Fields without the mark start fresh in every clone.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute;
