using Engine.Loop;
using Engine.Scenes;

namespace Game.Presentation;

/// <summary>Makes its template at its own place, as its child, every <see cref="spawnInterval"/> seconds, up to <see cref="maxObjects"/>.</summary>
public sealed class StarSpawner : Behaviour
{
    [Authored] public SceneObject? template;
    [Authored] public float spawnInterval = 2f;
    [Authored] public int maxObjects = 100;

    private float elapsed;

    public int Spawned { get; private set; }

    protected override void Update()
    {
        if (template == null || Spawned >= maxObjects) return;
        elapsed += Time.DeltaTime;
        if (elapsed < spawnInterval) return;
        elapsed -= spawnInterval;
        SceneObject.Instantiate(template, Transform, Transform.Position);
        Spawned++;
    }
}
