namespace Engine.Scenes;

/// <summary>Ties disposables to a component's lifetime from the expression that makes them.</summary>
public static class OwnershipExtensions
{
    /// <summary>Has <paramref name="owner"/> dispose <paramref name="disposable"/> when it is destroyed; returns the disposable.</summary>
    public static T AddTo<T>(this T disposable, Component owner) where T : class, IDisposable
    {
        ArgumentNullException.ThrowIfNull(owner);
        owner.Own(disposable);
        return disposable;
    }
}
