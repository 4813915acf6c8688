using System.Numerics;
using Core.Messages;
using Core.PropertyTree;
using Engine.Injection;
using Engine.Physics;
using Engine.Scenes;
using Game.Entities;
using Game.Tests.Entities;
using Game.World;
using static Game.Tests.Entities.EntityWorld;

namespace Game.Tests.World;

/// <summary>
/// A small world on the test host: a scene entity with a player (a vacuum with a sphere trigger of radius 2 at the
/// origin, optionally a cargo) and garbage pieces spawned far away or inside the volume. One frame is one physics
/// step of 0.02 s. The "Heap" pieces read their health per rank from Heap/Damageable/Health.
/// </summary>
internal sealed class VacuumWorld : IDisposable
{
    public const float Step = 0.02f;
    public static readonly Vector3 Far = new(50f, 0f, 0f);

    public readonly EntityWorld World = new();
    public readonly Messenger<GameMessage> Messages = new();
    public readonly List<GameMessage> Sent = [];
    public SceneEntity Scene = null!;
    public Entity Player = null!;
    public Impactor Impactor = null!;
    public Cargo? Cargo;
    public IResolver Container = null!;

    public VacuumWorld()
    {
        World.Host.FrameTime = Step;
        Messages.Listen(Sent.Add);
        World.Config = Node(" ",
            Node("Heap", Node("Damageable", Numbers("Health", 1, 5, 0.3602, 0.3606))),
            Node("Player", Node("Impact", Numbers("Power", 10), Numbers("Radius", 2)), Node("Cargo")));
    }

    public CapturingLog Log => new(World.Log);

    public void Dispose() => World.Dispose();

    /// <summary>Builds the scene: Scene / Base / Player, the player with a vacuum (and a cargo unless told otherwise).</summary>
    public VacuumWorld Build(bool cargo = true, Action<Impactor>? setup = null, Action<Cargo>? setupCargo = null, Action<ScopeBuilder>? configure = null)
    {
        Scene = AddEntity<SceneEntity>("Scene");
        var home = AddEntity<Entity>("Base", Scene.Transform);
        Player = AddEntity<Entity>("Player", home.Transform);
        var area = Player.SceneObject.AddComponent<SphereCollider>();
        area.IsTrigger = true;
        Impactor = Player.SceneObject.AddComponent<Impactor>();
        Impactor.areaCollider = area;
        setup?.Invoke(Impactor);
        if (cargo)
        {
            Cargo = Player.SceneObject.AddComponent<Cargo>();
            setupCargo?.Invoke(Cargo);
        }
        Container = World.Container(Scene, b =>
        {
            b.RegisterInstance(Messages).AsImplementedInterfaces();
            configure?.Invoke(b);
        });
        World.Activate(Scene.SceneObject, Container);
        return this;
    }

    /// <summary>
    /// A garbage piece (entity Heap of <paramref name="rank"/>) with a damageable, a transient and a collectable of the
    /// given amounts, a static ball collider, at <paramref name="position"/>; injected and activated under the scene.
    /// </summary>
    public Piece Spawn(Vector3 position, int rank = 1, (string Stat, double Amount)[]? amounts = null, Action<SceneObject>? setup = null, bool damageable = true)
    {
        var obj = new SceneObject("Piece");
        obj.SetActive(false);
        obj.Transform.Position = position;
        var entity = obj.AddComponent<Entity>();
        entity.Init("Heap", rank);
        var transient = obj.AddComponent<Transient>();
        var collectable = obj.AddComponent<Collectable>();
        foreach (var (stat, amount) in amounts ?? []) collectable.AddAmount(stat, amount);
        var body = obj.AddComponent<SphereCollider>();
        body.Radius = 0.25f;
        var hit = damageable ? obj.AddComponent<Damageable>() : null;
        setup?.Invoke(obj);
        obj.Transform.SetParent(Scene.Transform);
        Container.InjectHierarchy(obj);
        obj.SetActive(true);
        return new Piece(obj, entity, transient, collectable, hit);
    }

    /// <summary>Runs frames (one physics step each).</summary>
    public void Steps(int count = 1) => World.Host.Step(count);

    public int Count<T>() where T : GameMessage => Sent.Count(m => m is T);
}

internal sealed record Piece(SceneObject Object, Entity Entity, Transient Transient, Collectable Collectable, Damageable? Damageable)
{
    public double Health => Damageable!.Health!.Value;

    public void MoveTo(Vector3 position) => Object.Transform.Position = position;
}

internal readonly struct CapturingLog(Engine.Logging.CapturingLogSink sink)
{
    public IReadOnlyList<string> Errors => sink.Errors;
}
