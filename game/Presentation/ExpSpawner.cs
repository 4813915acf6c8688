using Engine.Mathematics;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.Presentation;

/// <summary>
/// A burst of sparks (experience): while <see cref="isSpawning"/> it makes <see cref="numberOfObjects"/> of its
/// template in a <see cref="spawnAreaWidth"/> × <see cref="spawnAreaDepth"/> area, grows each from 0 to 1, throws it
/// up and a little aside and removes it after <see cref="destroyTime"/>; then it stops.
/// </summary>
public sealed class ExpSpawner : Behaviour
{
    [Authored] public SceneObject? template;
    [Authored] public bool isSpawning;
    [Authored] public int numberOfObjects = 10;
    [Authored] public float spawnAreaWidth = 10f;
    [Authored] public float spawnAreaDepth = 10f;
    [Authored] public float scaleTime = 1f;
    [Authored] public float destroyTime = 2f;
    [Authored] public float spawnForce = 5f;
    [Authored] public float randomDirAmount = 0.2f;

    /// <summary>Starts a burst (bound to an event, such as a level-up).</summary>
    public void Spawn() => isSpawning = true;

    protected override void Update()
    {
        if (!isSpawning) return;
        isSpawning = false;
        if (template == null) return;
        var random = GameRandom.Shared;
        var centre = Transform.Position;
        for (var i = 0; i < numberOfObjects; i++)
        {
            var at = centre + new Vector3((random.NextSingle() - 0.5f) * spawnAreaWidth, 0f, (random.NextSingle() - 0.5f) * spawnAreaDepth);
            var spark = SceneObject.Instantiate(template, null, at);
            spark.Transform.LocalScale = Vector3.Zero;
            spark.Transform.ScaleTo(1f, scaleTime);
            if (spark.TryGetComponent<Rigidbody>(out var body))
            {
                var direction = Vector3.Normalize(new Vector3((random.NextSingle() * 2f - 1f) * randomDirAmount, 1f, (random.NextSingle() * 2f - 1f) * randomDirAmount));
                body.AddForce(direction * spawnForce, ForceMode.Impulse);
            }
            EngineObject.Destroy(spark, destroyTime);
        }
    }
}
