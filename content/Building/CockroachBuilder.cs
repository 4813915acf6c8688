using System.Numerics;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Characters;
using Game.Entities;
using Game.Presentation;
using Game.World;
using static Content.Building.Shapes;

namespace Content.Building;

/// <summary>
/// The cockroaches' templates, by spawnable id: a brown cockroach and a black beetle, each a flat shiny body with a
/// head, antennae and six legs that scuttles (a quick bob), a small ball body the vacuum feels, a walker that runs
/// faster than the player, health from the table Cockroaches and one experience for whoever swallows it.
/// </summary>
public static class CockroachBuilder
{
    public const string Roach = "Roach";
    public const string Beetle = "Beetle";

    public static readonly Color RoachBrown = new(0.45f, 0.24f, 0.12f);
    public static readonly Color BeetleBlack = new(0.12f, 0.12f, 0.16f);
    public static readonly Color Leg = new(0.2f, 0.12f, 0.08f);

    public static IEnumerable<SpawnableInfo> Spawnables()
    {
        yield return new SpawnableInfo(Roach, Template(Roach, RoachBrown, speed: 5f, length: 0.5f));
        yield return new SpawnableInfo(Beetle, Template(Beetle, BeetleBlack, speed: 4.4f, length: 0.42f));
    }

    private static SceneObject Template(string id, Color shell, float speed, float length)
    {
        var root = SceneObject.CreateTemplate(id);
        root.AddComponent<Entity>();
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.Acceleration = 60f;
        agent.AngularSpeed = 1080f;
        agent.Radius = 0.2f;
        agent.Height = 0.2f;
        agent.StoppingDistance = 0.25f;
        // two of them often make for the same piece: they run over each other rather than push each other about
        agent.ObstacleAvoidanceType = ObstacleAvoidanceType.None;
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var ball = root.AddComponent<SphereCollider>();
        ball.Radius = 0.22f;
        ball.Center = new Vector3(0f, 0.12f, 0f);
        root.AddComponent<Transient>();
        root.AddComponent<Collectable>().AddAmount("Experience", 1d);
        root.AddComponent<Damageable>();
        root.AddComponent<DamageableScale>();
        root.AddComponent<Character>();
        root.AddComponent<Cockroach>();

        var look = new SceneObject("Look", root.Transform).Transform;
        var scuttle = look.SceneObject.AddComponent<Spin>();
        scuttle.degreesPerSecond = Vector3.Zero;
        scuttle.bobbingHeight = 0.02f;
        scuttle.bobbingSpeed = 40f;
        Part(look, "Shell", PrimitiveShape.Sphere, new Vector3(0f, 0.1f, 0f), new Vector3(0.3f, 0.12f, length), shell);
        Part(look, "Shine", PrimitiveShape.Sphere, new Vector3(0f, 0.14f, -0.03f), new Vector3(0.12f, 0.05f, length * 0.5f), Color.Lerp(shell, Color.White, 0.35f), castShadow: false);
        Part(look, "Head", PrimitiveShape.Sphere, new Vector3(0f, 0.09f, length * 0.5f), new Vector3(0.14f, 0.1f, 0.12f), Leg);
        for (var side = -1; side <= 1; side += 2)
        {
            var antenna = Part(look, "Antenna", PrimitiveShape.Cube, new Vector3(side * 0.06f, 0.13f, length * 0.5f + 0.14f), new Vector3(0.015f, 0.015f, 0.26f), Leg, castShadow: false);
            antenna.LocalRotation = Rotation.Euler(-20f, side * 25f, 0f);
            for (var pair = -1; pair <= 1; pair++)
            {
                var leg = Part(look, "Leg", PrimitiveShape.Cube, new Vector3(side * 0.17f, 0.05f, pair * length * 0.28f), new Vector3(0.16f, 0.02f, 0.025f), Leg, castShadow: false);
                leg.LocalRotation = Rotation.Euler(0f, pair * 25f * side, side * -20f);
            }
        }
        return root;
    }
}
