using System.Numerics;
using Core.Disposables;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.World;

/// <summary>
/// Draws, while the vacuum works on the object, a curved line from the object to the vacuum's centre along the
/// vacuum's pull field: steps of <see cref="positionsDistance"/>, at most <see cref="pointsCountMax"/> of them.
/// </summary>
public sealed class DamageLinkOnImpact : Behaviour
{
    [Authored] public int pointsCountMax = 10;
    [Authored] public float positionsDistance = 0.25f;
    [Authored] public LineRenderer? line;

    private Vector3[] points = [];
    private Impactor? linked;

    /// <summary>The impactor the line leads to, none while the line is hidden.</summary>
    public Impactor? LinkedTo => linked;

    protected override void Start()
    {
        line ??= GetComponent<LineRenderer>();
        if (!TryGetComponent<Damageable>(out var damageable) || line is null)
        {
            Enabled = false;
            return;
        }
        damageable.Impactor.ListenNow(OnImpactor, this);
    }

    private void OnImpactor(Impactor? impactor)
    {
        linked = impactor;
        if (line is null || line.IsDestroyed) return;
        if (impactor is null)
        {
            line.Enabled = false;
            return;
        }
        var size = Math.Max(0, pointsCountMax) + 1;
        if (points.Length != size) points = new Vector3[size];
        line.Enabled = true;
        Draw(impactor);
    }

    protected override void Update()
    {
        var impactor = linked;
        if (impactor is null) return;
        if (impactor.IsDestroyed)
        {
            OnImpactor(null);
            return;
        }
        Draw(impactor);
    }

    private void Draw(Impactor impactor)
    {
        var centre = impactor.WorldCenter;
        var count = Walk(impactor, Transform.Position, centre, positionsDistance, Math.Max(0, pointsCountMax), points);
        points[count++] = centre;
        line!.SetPositions(points.AsSpan(0, count));
    }

    /// <summary>
    /// Writes the walk from <paramref name="start"/> toward <paramref name="centre"/> into <paramref name="buffer"/>
    /// and returns the number of points written (the centre itself not included).
    /// </summary>
    public static int Walk(Impactor impactor, Vector3 start, Vector3 centre, float step, int countMax, Vector3[] buffer)
    {
        if (countMax <= 0) return 0;
        buffer[0] = start;
        var count = 1;
        var last = start;
        var stepSquared = step * step;
        while (count < countMax && Vector3.DistanceSquared(last, centre) > stepSquared)
        {
            var gradient = impactor.GetGradient(last);
            var length = gradient.Length();
            var direction = length > 1e-5f ? gradient / length : Vector3.Zero;
            var next = last + step * direction;
            // a step that passes the centre ends the walk
            if (Vector3.Dot(last - centre, next - centre) < 0f) break;
            buffer[count++] = next;
            last = next;
        }
        return count;
    }
}
