using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Routes raylib's own messages (window, OpenGL, sound device, file input and output) into the game's log at their
/// levels instead of standard output: info and lower as info lines, warnings as warnings, errors and fatal messages
/// as errors. Every message is prefixed "raylib: ". Raylib only reports messages at or above its trace level, which
/// <see cref="Install"/> sets.
/// </summary>
public static class RaylibLog
{
    public const string Prefix = "raylib: ";

    private static bool installed;

    /// <summary>Installs the route (once per process) and sets raylib's trace level.</summary>
    public static unsafe void Install(TraceLogLevel level = TraceLogLevel.Warning)
    {
        RL.SetTraceLogLevel(level);
        if (installed) return;
        installed = true;
        RL.SetTraceLogCallback(&Write);
    }

    /// <summary>The game's level for a raylib level.</summary>
    public static LogLevel LevelOf(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Info,
    };

    // raylib calls this from the thread that logs (the main thread, or the sound device's), with a printf format
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Write(int level, sbyte* format, sbyte* arguments)
    {
        try
        {
            var gameLevel = LevelOf((TraceLogLevel)level);
            if (!Log.IsEnabled(gameLevel)) return;
            var text = Raylib_cs.Logging.GetLogMessage((nint)format, (nint)arguments);
            var message = Prefix + text.TrimEnd();
            switch (gameLevel)
            {
                case LogLevel.Warning: Log.Warning(message); break;
                case LogLevel.Error: Log.Error(message); break;
                default: Log.Info(message); break;
            }
        }
        catch (Exception)
        {
            // an exception must never cross back into native code
        }
    }
}
