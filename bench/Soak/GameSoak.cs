using System.Diagnostics;
using System.Globalization;
using Bench.World;
using Content;
using Engine.Logging;
using Engine.Scenes;
using Game.Autoplay;

namespace Bench.Soak;

/// <summary>
/// The long soak of the game: the default world (or the stress world) started as a run starts it, played headless by
/// the automatic player for two hours of game time (or --minutes N). Every ten game minutes it notes the frame
/// time, the bytes allocated per frame, the managed heap after a full collection and the scene objects that exist;
/// at the end it judges the run: no error in the log, a managed heap that stays flat and scene objects that stay
/// bounded. Run by hand: <c>dotnet run -c Release --project bench -- soak [--minutes N] [--stress] [--allocations] [--log FILE]</c>
/// (--allocations tallies the allocated types, --log writes the game's log to a file); exit code 1 when a judgement fails.
/// </summary>
public static class GameSoak
{
    public const string Command = "soak";
    public const int DefaultMinutes = 120;
    public const int WindowMinutes = 10;
    public const int FramesPerSecond = 60;

    /// <summary>How much the managed heap may grow beyond the second window's: a tenth, and at least 2 MiB (a leak of
    /// a few destroyed objects a minute passes 2 MiB within the two hours).</summary>
    public const double HeapGrowthShare = 0.1;
    public const long HeapGrowthFloor = 2L << 20;

    /// <summary>How many scene objects there may be at most, against the first window's: half again, and 200 more.</summary>
    public const double ObjectsGrowthShare = 0.5;
    public const int ObjectsGrowthFloor = 200;

    public static int Run(string[] args, TextWriter output)
    {
        var minutes = DefaultMinutes;
        var stress = false;
        var allocations = false;
        string? logPath = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--minutes" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var m) && m >= WindowMinutes * 2) minutes = m;
            else if (args[i] == "--stress") stress = true;
            else if (args[i] == "--allocations") allocations = true;
            else if (args[i] == "--log" && i + 1 < args.Length) logPath = args[++i];
            else
            {
                output.WriteLine($"Usage: soak [--minutes N (at least {WindowMinutes * 2})] [--stress] [--allocations] [--log FILE]; not '{args[i]}'.");
                return 2;
            }
        }

        var errors = new ErrorCount();
        Log.AddSink(errors);
        using var types = allocations ? new AllocationTypes() : null;
        using var log = logPath is null ? null : new FileLogSink(Path.GetFullPath(logPath));
        if (log != null) Log.AddSink(log);
        try
        {
            using var world = new RunningWorld(new ContentOptions { Stress = stress });
            var player = AutoPlayer.Attach(world.Host.Runtime);
            var windows = minutes / WindowMinutes;
            var framesPerWindow = WindowMinutes * 60 * FramesPerSecond;
            var frameSeconds = new float[framesPerWindow];
            var rows = new List<Window>(windows);
            output.WriteLine($"Soak of the {(stress ? "stress" : "default")} world with autoplay: {windows * WindowMinutes} game minutes, {windows * framesPerWindow} frames.");
            output.WriteLine("game min | frame ms avg | median | slowest | bytes/frame | heap MiB | scene objects | errors | most common objects | autoplay");
            var clock = Stopwatch.StartNew();
            for (var w = 0; w < windows; w++)
            {
                long allocated = 0;
                for (var f = 0; f < framesPerWindow; f++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    var start = Stopwatch.GetTimestamp();
                    world.Host.Step();
                    frameSeconds[f] = (float)Stopwatch.GetElapsedTime(start).TotalSeconds;
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                }
                var row = new Window((w + 1) * WindowMinutes, frameSeconds, allocated / (double)framesPerWindow, GC.GetTotalMemory(forceFullCollection: true), CountObjects(world), errors.Count);
                rows.Add(row);
                output.WriteLine($"{row} | {MostCommon(world)} | {Doing(player)}");
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Ran in {clock.Elapsed.TotalMinutes:0.0} minutes of wall time."));
            if (types != null) output.WriteLine("Allocated types (sampled): " + string.Join("; ", types.Top(12)));
            var ok = Judge(rows, errors, output);
            if (!ok) output.WriteLine("The log's last lines: " + string.Join(Environment.NewLine + "  ", errors.Last));
            return ok ? 0 : 1;
        }
        finally
        {
            Log.RemoveSink(errors);
            if (log != null) Log.RemoveSink(log);
        }
    }

    /// <summary>The verdicts: errors, heap and objects, each on a line; true when all hold.</summary>
    public static bool Judge(IReadOnlyList<Window> rows, ErrorCount errors, TextWriter output)
    {
        var ok = true;
        if (errors.Count > 0)
        {
            ok = false;
            output.WriteLine($"FAIL: {errors.Count} error lines in the log; the first: {string.Join(" | ", errors.First)}");
        }
        else output.WriteLine("ok: no error lines in the log");

        // the first window grows the pools and the caches; the heap is judged from the second on
        var first = rows[Math.Min(1, rows.Count - 1)];
        var last = rows[^1];
        var heapLimit = first.HeapBytes + Math.Max(HeapGrowthFloor, (long)(first.HeapBytes * HeapGrowthShare));
        var heapOk = rows.Skip(1).All(r => r.HeapBytes <= heapLimit);
        ok &= heapOk;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(heapOk ? "ok" : "FAIL")}: managed heap after a full collection {first.HeapBytes / 1048576d:0.0} MiB at {first.GameMinutes} min, {last.HeapBytes / 1048576d:0.0} MiB at the end, at most {rows.Max(r => r.HeapBytes) / 1048576d:0.0} MiB (limit {heapLimit / 1048576d:0.0} MiB)"));

        var objectsLimit = (int)(rows[0].SceneObjects * (1d + ObjectsGrowthShare)) + ObjectsGrowthFloor;
        var most = rows.Max(r => r.SceneObjects);
        var objectsOk = most <= objectsLimit;
        ok &= objectsOk;
        output.WriteLine($"{(objectsOk ? "ok" : "FAIL")}: scene objects {rows[0].SceneObjects} after {rows[0].GameMinutes} min, {last.SceneObjects} at the end, at most {most} (limit {objectsLimit})");

        var frames = rows.Sum(r => r.Frames);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Frame time {rows.Sum(r => r.AverageMs * r.Frames) / frames:0.000} ms on average over {frames} frames; {rows.Skip(1).Average(r => r.BytesPerFrame):0.0} bytes allocated per frame after the first window ({rows[0].BytesPerFrame:0.0} in it)."));
        return ok;
    }

    /// <summary>What the automatic player is doing and where it is.</summary>
    private static string Doing(AutoPlayer player)
    {
        if (player.Current is not { } goal) return "no player";
        var world = player.World;
        var text = string.Create(CultureInfo.InvariantCulture, $"{goal.Describe(world)} at ({world.PlayerPosition.X:0.#}, {world.PlayerPosition.Z:0.#}), {player.Decisions} decisions");
        if (world.Pickups.Count < 100 || world.Vacuum is not { } vacuum) return text;
        var centre = vacuum.WorldCenter;
        var near = world.Pickups.OrderBy(p => AutoplayWorld.GroundDistanceSquared(p.Transform.Position, world.PlayerPosition)).Take(3)
            .Select(p => string.Create(CultureInfo.InvariantCulture, $"({p.Transform.Position.X:0.##}, {p.Transform.Position.Y:0.##}, {p.Transform.Position.Z:0.##}) {(p.TryGetComponent<Engine.Physics.Rigidbody>(out var b) ? $"kinematic {b.IsKinematic} sleeping {b.IsSleeping}" : "no body")}"));
        return text + string.Create(CultureInfo.InvariantCulture, $"; vacuum at ({centre.X:0.##}, {centre.Y:0.##}, {centre.Z:0.##}) radius {world.VacuumRadius:0.##}; nearest pieces {string.Join(", ", near)}");
    }

    /// <summary>Every scene object of the loaded scenes, inactive ones too.</summary>
    private static int CountObjects(RunningWorld world)
    {
        var count = 0;
        var scenes = world.Host.Runtime.Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
            foreach (var root in scenes[s].RootObjects) count += Count(root.Transform);
        return count;
    }

    /// <summary>The three most common names of the objects below the roots, with their counts (what there is too much of, when the count grows).</summary>
    private static string MostCommon(RunningWorld world)
    {
        var names = new Dictionary<string, int>();
        var scenes = world.Host.Runtime.Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
            foreach (var root in scenes[s].RootObjects) Tally(root.Transform, names);
        return string.Join(", ", names.OrderByDescending(n => n.Value).Take(3).Select(n => $"{n.Key} {n.Value}"));
    }

    private static void Tally(Transform transform, Dictionary<string, int> names)
    {
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            var name = child.SceneObject.Name;
            names[name] = names.GetValueOrDefault(name) + 1;
            Tally(child, names);
        }
    }

    private static int Count(Transform transform)
    {
        var count = 1;
        for (var i = 0; i < transform.ChildCount; i++) count += Count(transform.GetChild(i));
        return count;
    }

    /// <summary>One window of game minutes: its frame times, allocations, and the heap and objects at its end.</summary>
    public sealed class Window
    {
        public Window(int gameMinutes, float[] frameSeconds, double bytesPerFrame, long heapBytes, int sceneObjects, int errors)
        {
            GameMinutes = gameMinutes;
            Frames = frameSeconds.Length;
            AverageMs = frameSeconds.Average() * 1000d;
            var sorted = (float[])frameSeconds.Clone();
            Array.Sort(sorted);
            MedianMs = sorted[sorted.Length / 2] * 1000d;
            SlowestMs = sorted[^1] * 1000d;
            BytesPerFrame = bytesPerFrame;
            HeapBytes = heapBytes;
            SceneObjects = sceneObjects;
            Errors = errors;
        }

        public int GameMinutes { get; }
        public int Frames { get; }
        public double AverageMs { get; }
        public double MedianMs { get; }
        public double SlowestMs { get; }
        public double BytesPerFrame { get; }
        public long HeapBytes { get; }
        public int SceneObjects { get; }
        public int Errors { get; }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{GameMinutes,8} | {AverageMs,12:0.000} | {MedianMs,6:0.000} | {SlowestMs,7:0.0} | {BytesPerFrame,11:0.0} | {HeapBytes / 1048576d,8:0.0} | {SceneObjects,13} | {Errors,6}");
    }

    /// <summary>Counts the error and exception lines of the log and keeps the first few, and the last lines of any level.</summary>
    public sealed class ErrorCount : ILogSink
    {
        public const int Kept = 5;
        public const int KeptLast = 20;
        private readonly List<string> first = [];
        private readonly string[] last = new string[KeptLast];
        private int written;

        public int Count { get; private set; }

        public IReadOnlyList<string> First => first;

        /// <summary>The last lines written, oldest first.</summary>
        public IEnumerable<string> Last
        {
            get
            {
                for (var i = Math.Max(0, written - KeptLast); i < written; i++) yield return last[i % KeptLast];
            }
        }

        public void Write(in LogEntry entry)
        {
            // the message is made already; keeping it costs a slot of the ring
            last[written++ % KeptLast] = entry.Message;
            if (entry.Level < LogLevel.Error) return;
            Count++;
            if (first.Count < Kept) first.Add(entry.Message);
        }
    }
}
