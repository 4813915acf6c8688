namespace Engine.Injection;

/// <summary>
/// Marks a method, field or property that a dependency scope fills when it injects the object: fields and
/// properties first, then methods, base classes before derived ones. Method parameters are resolved from the scope.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class InjectAttribute : Attribute;
