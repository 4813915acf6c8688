namespace Engine.Injection;

/// <summary>How long a registered type or factory result lives.</summary>
public enum Lifetime
{
    /// <summary>A new object for every resolution.</summary>
    Transient,
    /// <summary>One object per scope that registers it, created on first resolution and disposed with the scope.</summary>
    Singleton,
}
