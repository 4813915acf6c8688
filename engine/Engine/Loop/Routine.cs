using System.Collections;
using Engine.Scenes;

namespace Engine.Loop;

/// <summary>
/// A frame-driven routine: an iterator that yields what it waits for. Yield <c>null</c> for the next frame,
/// <see cref="WaitForFixedStep"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another iterator
/// (run nested), another <see cref="Routine"/> or a <see cref="SceneLoadOperation"/>.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal double WakeTime;
    internal bool WakeUnscaled;
    internal object? Waiting;

    internal Routine(Behaviour? owner, IEnumerator root)
    {
        Owner = owner;
        Stack.Push(root);
    }

    /// <summary>The behaviour the routine runs on (absent for routines of the runner itself).</summary>
    public Behaviour? Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>Raised once when the routine ends, finished or stopped.</summary>
    public event Action<Routine>? Finished;

    /// <summary>Stops the routine; it will not resume.</summary>
    public void Stop() => Finish();

    internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        Owner?.ForgetRoutine(this);
        while (Stack.Count > 0)
        {
            if (Stack.Pop() is IDisposable disposable)
            {
                try { disposable.Dispose(); }
                catch (Exception e) { Logging.Log.Exception(e, "Routine cleanup failed"); }
            }
        }
        var handlers = Finished;
        Finished = null;
        handlers?.Invoke(this);
    }
}
