using System.Runtime.InteropServices;
using Engine.Logging;
using Engine.Loop;

namespace App;

/// <summary>
/// SIGINT (Ctrl+C) and SIGTERM end the run through the application's quit path, as closing the window does: the
/// running loop stops after its frame, then the quit callbacks and the log's closing lines run. A signal that comes
/// before the game has started is kept and applied as soon as it has; a second signal while the quit is still under
/// way ends the process at once.
/// </summary>
public static class QuitSignals
{
    private static readonly List<PosixSignalRegistration> Registrations = [];
    private static volatile string? received;
    private static Runtime? runtime;

    /// <summary>The signal that asked to quit (SIGINT or SIGTERM), or null.</summary>
    public static string? Received => received;

    /// <summary>Starts listening (once per process).</summary>
    public static void Listen()
    {
        lock (Registrations)
        {
            if (Registrations.Count > 0) return;
            Registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal));
            Registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal));
        }
    }

    /// <summary>Signals from now on ask <paramref name="running"/> to quit (and one received already does so now).</summary>
    public static void Attach(Runtime running)
    {
        lock (Registrations)
        {
            runtime = running;
            if (received != null) running.RequestQuit();
        }
    }

    /// <summary>Forgets the runtime (its run has ended).</summary>
    public static void Detach(Runtime running)
    {
        lock (Registrations) if (ReferenceEquals(runtime, running)) runtime = null;
    }

    private static void OnSignal(PosixSignalContext context)
    {
        var name = context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
        lock (Registrations)
        {
            if (received != null) return; // the second one: the default action ends the process
            received = name;
            context.Cancel = true;
            runtime?.RequestQuit();
        }
        Log.Info($"{name} received: quitting.");
    }
}
