namespace Engine.Injection;

/// <summary>
/// An entry point whose asynchronous start is launched after the synchronous starts of its scope. The token is
/// cancelled when the scope is disposed; a start that ends by that cancellation is not reported.
/// </summary>
public interface IAsyncStartable
{
    ValueTask StartAsync(CancellationToken cancellation);
}
