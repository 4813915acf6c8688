namespace Engine.Injection;

/// <summary>What a <see cref="Registration"/> provides: a ready object, a type the scope constructs, or a factory's result.</summary>
public enum RegistrationKind
{
    Instance,
    Type,
    Factory,
}
