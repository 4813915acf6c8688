/*
 * Drives routines from one wait to the next. Start advances a routine at once, and Advance steps
 * its innermost iterator until it must wait, then queues it in the list for that moment. The
 * matching Run method drains the list, keeps frame routines whose wait is not over and advances
 * the others, which queue themselves again.
 */
using System.Collections;
using Engine.Logging;
using Engine.Scenes;

namespace Engine.Loop;

/// <summary>Runs the routines of a runtime at their frame moments.</summary>
internal sealed class RoutineRunner(Runtime runtime)
{
    private List<Routine> frame = [], fixedStep = [], endOfFrame = [];
    /// <summary>
    /// Swapped with the list being drained, so routines queued during a pass wait for a later one.
    /// All three lists share it, so one Run must end before another begins.
    /// </summary>
    private List<Routine> spare = [];

    public int Count => frame.Count + fixedStep.Count + endOfFrame.Count;

    public void Start(Routine routine)
    {
        // Comes first because the routine may finish inside Advance, and Finish tells the owner to
        // forget it.
        routine.Owner?.RememberRoutine(routine);
        Advance(routine);
    }

    public void StopAll(Behaviour owner) => owner.StopOwnRoutines();

    public void RunFrame() => Run(ref frame, checkWaits: true);
    public void RunFixedStep() => Run(ref fixedStep, checkWaits: false);
    public void RunEndOfFrame() => Run(ref endOfFrame, checkWaits: false);

    private void Run(ref List<Routine> list, bool checkWaits)
    {
        if (list.Count == 0) return;
        var current = list;
        list = spare;
        spare = current;
        for (var i = 0; i < current.Count; i++)
        {
            var routine = current[i];
            // Stopping a routine does not take it out of its list; it is dropped here.
            if (routine.IsDone) continue;
            if (checkWaits && StillWaiting(routine)) { frame.Add(routine); continue; }
            routine.Waiting = null;
            Advance(routine);
        }
        current.Clear();
    }

    private bool StillWaiting(Routine routine)
    {
        switch (routine.Waiting)
        {
            case null: return false;
            case WaitForSeconds or WaitForSecondsRealtime:
                var now = routine.WakeUnscaled ? runtime.Time.UnscaledTimeAsDouble : runtime.Time.TimeAsDouble;
                // A wait of 0.5 seconds yielded at time 10 ends in the first frame pass whose time
                // is at least 10.5.
                return now < routine.WakeTime;
            case WaitUntil until: return !Evaluate(routine, until.Predicate, expected: true);
            case WaitWhile whilst: return Evaluate(routine, whilst.Predicate, expected: true);
            case Routine other: return !other.IsDone;
            case SceneLoadOperation operation: return !operation.IsDone;
            default: return false;
        }
    }

    private static bool Evaluate(Routine routine, Func<bool> predicate, bool expected)
    {
        try { return predicate() == expected; }
        catch (Exception e)
        {
            Log.Exception(e, "Routine wait predicate failed");
            routine.Finish();
            // The routine is already finished. A failed WaitWhile goes on to Advance, which exits
            // on IsDone; a failed WaitUntil is queued once more and dropped in the next pass.
            return !expected;
        }
    }

    private void Advance(Routine routine)
    {
        while (!routine.IsDone)
        {
            var top = routine.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, routine.Owner is null ? "Routine failed" : $"Routine of {routine.Owner.GetType().Name} on {routine.Owner.Name} failed", routine.Owner);
                routine.Finish();
                return;
            }
            // The step may have stopped its own routine, and Finish has then emptied the stack
            // that is popped below.
            if (routine.IsDone) return;
            if (!moved)
            {
                var finished = routine.Stack.Pop();
                (finished as IDisposable)?.Dispose();
                if (routine.Stack.Count == 0) { routine.Finish(); return; }
                // The outer iterator resumes in the same call, so the end of a nested one costs no
                // frame.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    frame.Add(routine);
                    return;
                case WaitForFixedStep:
                    fixedStep.Add(routine);
                    return;
                case WaitForEndOfFrame:
                    endOfFrame.Add(routine);
                    return;
                case WaitForSeconds seconds:
                    routine.WakeUnscaled = false;
                    routine.WakeTime = runtime.Time.TimeAsDouble + seconds.Seconds;
                    routine.Waiting = seconds;
                    frame.Add(routine);
                    return;
                case WaitForSecondsRealtime real:
                    routine.WakeUnscaled = true;
                    routine.WakeTime = runtime.Time.UnscaledTimeAsDouble + real.Seconds;
                    routine.Waiting = real;
                    frame.Add(routine);
                    return;
                case IEnumerator nested:
                    routine.Stack.Push(nested);
                    continue;
                case Routine other when other.IsDone:
                    continue;
                case SceneLoadOperation { IsDone: true }:
                    continue;
                case var wait:
                    routine.Waiting = wait;
                    // A condition that is already met continues at once, as does a yielded object
                    // of an unknown type. The timed waits above queue even for zero seconds.
                    if (!StillWaiting(routine)) { routine.Waiting = null; continue; }
                    frame.Add(routine);
                    return;
            }
        }
    }
}
