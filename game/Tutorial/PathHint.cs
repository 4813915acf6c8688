using System.Numerics;
using Engine.Injection;
using Engine.Loop;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Tutorial;

/// <summary>
/// A line along the walkable ground from a moving start (the player) to a destination, with waves running down it
/// toward the player while the player stands still. The line's material gets the wave's position ("_Wave", the length
/// left to run) and its trail ("_Trail") every frame; the path is computed again only when the player stands and an
/// end of the drawn line has moved away from where the line was drawn. A line drawn as chevrons shows the wave as a
/// glow running along them (<see cref="LineChevrons"/>).
/// </summary>
public sealed class PathHint : Behaviour
{
    public static readonly int WaveId = LineChevrons.WaveId;
    public static readonly int TrailId = LineChevrons.TrailId;

    /// <summary>Speeds below this count as standing still.</summary>
    private const float StillSpeed = 1f / 4096f;

    [Authored] public LineRenderer? line;
    [Authored] public float waveLength = 4f;
    [Authored] public float waveSpeedStart = 3f;
    [Authored] public float waveSpeedEnd = 9f;
    [Authored] public float trailStart = 0.5f;
    [Authored] public float distanceThresholdSq = 1f;
    /// <summary>How far above the ground the line is drawn.</summary>
    [Authored] public float heightOffset;

    private Transform? begin;
    private Transform? end;
    private Vector3 beginPositionLast;
    private float beginSpeed;
    private float waveStart = float.MaxValue;
    private float wave;
    private NavMesh? navigation;
    private NavMeshPath? path;
    private Vector3[] points = new Vector3[16];

    /// <summary>Where the current wave is: the length of line it still has to run, from the player's end.</summary>
    public float Wave => wave;

    /// <summary>The length of the drawn line, where each wave begins.</summary>
    public float WaveStart => waveStart;

    /// <summary>The player's smoothed speed.</summary>
    public float BeginSpeed => beginSpeed;

    public Transform? Begin => begin;

    public Transform? End => end;

    /// <summary>How many times the line was computed.</summary>
    public int Computations { get; private set; }

    [Inject]
    public void Inject(NavMesh navMesh) => navigation = navMesh;

    /// <summary>Sets the start (usually the player) and the destination, and switches the hint on.</summary>
    public PathHint WithTerminus(Transform begin, Transform end)
    {
        this.begin = begin;
        this.end = end;
        beginPositionLast = begin.Position;
        Enabled = true;
        return this;
    }

    protected override void Update()
    {
        if (begin is null || begin.IsDestroyed || end is null || end.IsDestroyed)
        {
            Enabled = false;
            return;
        }
        var dt = Time.DeltaTime;
        var position = begin.Position;
        if (dt > 0f)
        {
            beginSpeed += (Vector3.Distance(position, beginPositionLast) / dt - beginSpeed) * MathF.Min(1f, 8f * dt);
        }
        beginPositionLast = position;

        if (beginSpeed < StillSpeed && wave < waveStart - waveLength)
        {
            if (NeedsPath(position, end.Position)) ComputePath(position, end.Position);
            wave = waveStart;
        }

        var progress = waveLength > 0f ? Math.Clamp((waveStart - wave) / waveLength, 0f, 1f) : 1f;
        wave -= dt * (waveSpeedStart + (waveSpeedEnd - waveSpeedStart) * progress);
        if (line != null)
        {
            var material = line.Material;
            material.SetFloat(WaveId, wave);
            material.SetFloat(TrailId, trailStart + progress * (0.0625f - trailStart));
        }
    }

    private bool NeedsPath(Vector3 start, Vector3 destination)
    {
        if (line is null) return false;
        if (line.PositionCount < 2) return true;
        return Vector3.DistanceSquared(start, line.GetPosition(line.PositionCount - 1)) > distanceThresholdSq
            || Vector3.DistanceSquared(destination, line.GetPosition(0)) > distanceThresholdSq;
    }

    private void Lift(int count)
    {
        if (heightOffset == 0f) return;
        for (var i = 0; i < count; i++) points[i].Y += heightOffset;
    }

    /// <summary>The line from the destination (point 0) back to the start along the ground.</summary>
    private void ComputePath(Vector3 start, Vector3 destination)
    {
        Computations++;
        navigation ??= NavMesh.Current;
        path ??= new NavMeshPath();
        if (navigation.SamplePosition(start, out var startHit)) start = startHit.Position;
        if (navigation.SamplePosition(destination, out var endHit)) destination = endHit.Position;
        var lineRenderer = line!;
        lineRenderer.UseWorldSpace = true;
        if (navigation.CalculatePath(start, destination, path) && path.CornerCount > 0)
        {
            var corners = path.Corners;
            var count = corners.Count;
            if (points.Length < count) points = new Vector3[Math.Max(count, points.Length * 2)];
            var length = 0f;
            for (var i = 0; i < count; i++)
            {
                points[i] = corners[count - 1 - i];
                if (i > 0) length += Vector3.Distance(points[i - 1], points[i]);
            }
            points[0] = destination;
            points[count - 1] = start;
            Lift(count);
            lineRenderer.SetPositions(points.AsSpan(0, count));
            waveStart = length;
        }
        else if (navigation.Raycast(start, destination, out var hit))
        {
            points[0] = start;
            points[1] = hit.Position;
            Lift(2);
            lineRenderer.SetPositions(points.AsSpan(0, 2));
            waveStart = Vector3.Distance(start, hit.Position);
        }
        else
        {
            lineRenderer.PositionCount = 0;
            waveStart = 0f;
        }
    }
}
