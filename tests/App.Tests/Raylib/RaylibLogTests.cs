/*
 * Sends messages through raylib's own trace function and checks which of them arrive in the
 * engine's log, at which level and with the "raylib: " prefix. The capturing sink exists before
 * each test installs the routing.
 */
using Engine.Logging;
using Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace App.Tests.Raylib;

public sealed class RaylibLogTests : IDisposable
{
    private readonly CapturingLogSink log = new();

    public void Dispose()
    {
        // Installing without an argument puts the default level back, since raylib's trace
        // settings belong to the whole process and would otherwise carry over into later tests.
        RaylibLog.Install();
        log.Dispose();
    }

    [Fact]
    public void Raylibs_messages_reach_the_log_at_their_levels()
    {
        RaylibLog.Install(TraceLogLevel.Info);
        RL.TraceLog(TraceLogLevel.Info, "an info line");
        RL.TraceLog(TraceLogLevel.Warning, "a warning");
        RL.TraceLog(TraceLogLevel.Error, "an error");
        RL.TraceLog(TraceLogLevel.Debug, "below the trace level");

        Assert.Equal([
            (LogLevel.Info, "raylib: an info line"),
            (LogLevel.Warning, "raylib: a warning"),
            (LogLevel.Error, "raylib: an error"),
        ], log.Entries.Select(e => (e.Level, e.Message)));
    }

    [Fact]
    public void By_default_only_warnings_and_errors_are_routed()
    {
        RaylibLog.Install();
        RL.TraceLog(TraceLogLevel.Info, "an info line");
        RL.TraceLog(TraceLogLevel.Warning, "a warning");
        Assert.Equal(["raylib: a warning"], log.Messages);
    }
}
