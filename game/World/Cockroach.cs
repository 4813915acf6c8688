using Engine.Mathematics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Core.Mutables;
using Engine.Navigation;
using Engine.Scenes;
using Engine.Tasks;
using Game.Characters;
using Game.Entities;

namespace Game.World;

/// <summary>
/// A cockroach of a zone (the entity "../../" from its own, which holds the <see cref="CockroachesSpawner"/> and the
/// <see cref="WormHoles"/>): it wanders between garbage and points of its habitat; caught by the vacuum it dodges
/// in random directions, or, when the zone has worm holes, runs through the nearest one and away from it.
/// </summary>
public sealed class Cockroach : EntityBehaviour
{
    public const string ZonePath = "../../";
    /// <summary>The length of the rays it looks for a way out with after crossing a hole.</summary>
    public const float EscapeRayLength = 4096f;
    public const int EscapeRays = 8;
    private const float MinHoleLength = 1e-5f;

    [Authored] public float dodgeDistance = 5f;
    [Authored] public byte dodgesCount = 3;
    /// <summary>The percent chance that the next wander goes to garbage rather than to a habitat point.</summary>
    [Authored] public sbyte garbageVisitingChance = 50;

    private CancellationTokenSource? run;
    private bool started;

    public override Severity ConfigSeverity => Severity.None;

    /// <summary>What the cockroach is doing, for views and tests.</summary>
    public CockroachActivity Activity { get; private set; }

    /// <summary>How many dodges the current fright has made.</summary>
    public int Dodges { get; private set; }

    /// <summary>The place the cockroach runs to now.</summary>
    public Vector3 Target { get; private set; }

    protected override void Start()
    {
        started = true;
        Restart();
    }

    protected override void OnEnable()
    {
        if (started) Restart();
    }

    protected override void OnDisable() => Cancel();

    private void Restart()
    {
        Cancel();
        var source = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        run = source;
        RunAsync(source.Token).Forget();
    }

    private void Cancel()
    {
        if (run is null) return;
        run.Cancel();
        run.Dispose();
        run = null;
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask RunAsync(CancellationToken token)
    {
        if (entity is null || !TryGetComponent<Character>(out var character) || !entity.TryGetEntity(ZonePath, out var zone)
            || !zone.TryGetBehaviour<CockroachesSpawner>(out var spawner) || !zone.SceneObject.TryGetComponent<WormHoles>(out var holes)
            || !TryGetComponent<Damageable>(out var damageable) || character.NavMesh is not { } mesh)
        {
            Activity = CockroachActivity.Idle;
            return;
        }
        var visiting = garbageVisitingChance / 100f;
        try
        {
            while (!token.IsCancellationRequested && character.IsActiveAndEnabled)
            {
                if (damageable.IsImpacting.Value && holes.Holes.Count > 0) await EscapeAsync(character, mesh, holes.Holes, token);
                else await WanderAsync(character, mesh, spawner, damageable, visiting, token);
                await FrameTasks.NextFrame(token);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested) { }
        catch (Exception e) { LogException("running", e); }
        Activity = CockroachActivity.Idle;
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask EscapeAsync(Character character, NavMesh mesh, IReadOnlyList<NavMeshLink> holes, CancellationToken token)
    {
        Activity = CockroachActivity.Escaping;
        var position = Transform.Position;
        NavMeshLink? nearest = null;
        var best = float.PositiveInfinity;
        for (var i = 0; i < holes.Count; i++)
        {
            var hole = holes[i];
            if (hole == null || hole.IsDestroyed) continue;
            var distance = Vector3.DistanceSquared(hole.Transform.Position, position);
            if (distance < best)
            {
                best = distance;
                nearest = hole;
            }
        }
        if (nearest is null) return;
        var start = nearest.StartPosition;
        var end = nearest.EndPosition;
        var (near, far) = Vector3.DistanceSquared(start, position) <= Vector3.DistanceSquared(end, position) ? (start, end) : (end, start);
        await RunToAsync(character, near, token);

        var across = far - near;
        var length = across.Length();
        var d = length < MinHoleLength ? Vector3.Zero : across / length;
        var target = far + d * dodgeDistance;
        await RunToAsync(character, mesh.Raycast(far, target, out var hit) ? hit.Position : target, token);

        // then as far away as the ground allows: the first open direction at once, else the longest way
        position = Transform.Position;
        var longest = float.NegativeInfinity;
        var way = position;
        for (var i = 0; i < EscapeRays; i++)
        {
            var angle = i * MathF.PI / EscapeRays;
            var to = position + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * EscapeRayLength;
            if (!mesh.Raycast(position, to, out var ray))
            {
                Target = ray.Position;
                character.SetMoveDestination(ray.Position);
                return;
            }
            var reach = Vector3.DistanceSquared(ray.Position, position);
            if (reach > longest)
            {
                longest = reach;
                way = ray.Position;
            }
        }
        await RunToAsync(character, way, token);
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask WanderAsync(Character character, NavMesh mesh, CockroachesSpawner spawner, Damageable damageable, float visiting, CancellationToken token)
    {
        Activity = CockroachActivity.Wandering;
        Dodges = 0;
        var target = GameRandom.Shared.NextSingle() < visiting && spawner.TryGetGarbagePosition(out var garbage) ? garbage : spawner.GetHabitatPosition();
        using (var race = CancellationTokenSource.CreateLinkedTokenSource(token))
        {
            var walk = RunToAsync(character, target, race.Token);
            var fright = WaitForImpactChangeAsync(damageable.IsImpacting, race.Token);
            var first = await FrameTasks.WhenAny(walk, fright);
            race.Cancel();
            if (first == 0) return;
        }
        Activity = CockroachActivity.Dodging;
        for (var i = 0; i < dodgesCount && damageable.IsImpacting.Value; i++)
        {
            Dodges = i + 1;
            var angle = (GameRandom.Shared.NextSingle() * 2f - 1f) * MathF.PI;
            var position = Transform.Position;
            var to = position + dodgeDistance * new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            await RunToAsync(character, mesh.Raycast(position, to, out var hit) ? hit.Position : to, token);
        }
    }

    /// <summary>Runs to the ground under <paramref name="target"/> (a piece of garbage may lie on top of a pile).</summary>
    private ValueTask RunToAsync(Character character, Vector3 target, CancellationToken token)
    {
        if (character.NavMesh is { } mesh && mesh.SamplePosition(target, out var ground)) target = ground.Position;
        Target = target;
        return character.MoveToDestinationAsync(target, token);
    }

    /// <summary>The next change of the vacuum's grip; the race cancels it whenever the walk ends first, which ends it quietly.</summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private static async ValueTask WaitForImpactChangeAsync(IReadOnlyMutable<bool> impacting, CancellationToken token) =>
        await impacting.WaitForChangeOrCancellation(token);
}
