namespace Engine.Injection;

/// <summary>A scope could not provide what was asked of it: a missing registration, a cycle or a failing constructor.</summary>
public sealed class ResolutionException : Exception
{
    public ResolutionException(string message) : base(message) { }

    public ResolutionException(string message, Exception inner) : base(message, inner) { }
}
