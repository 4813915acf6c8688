using Engine.Loop;
using Engine.Mathematics;
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.Presentation;

/// <summary>
/// A burst of sparks (experience): while <see cref="isSpawning"/> it makes <see cref="numberOfObjects"/> of its
/// template in a <see cref="spawnAreaWidth"/> × <see cref="spawnAreaDepth"/> area, grows each from 0 to 1, throws it
/// up and a little aside and removes it after <see cref="destroyTime"/>; then it stops. What it removes it keeps
/// (inactive) and shows again at the next burst, so bursts after the first make nothing new.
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

    private readonly List<SceneObject> pieces = [];
    private readonly List<float> removeAt = [];
    private int shown;

    /// <summary>How many pieces it has made so far (shown or kept).</summary>
    public int Made => pieces.Count;

    /// <summary>How many pieces are shown now.</summary>
    public int Shown => shown;

    /// <summary>Starts a burst (bound to an event, such as a level-up).</summary>
    public void Spawn() => isSpawning = true;

    protected override void Update()
    {
        if (shown > 0) RemoveExpired();
        if (!isSpawning) return;
        isSpawning = false;
        if (template == null) return;
        var random = GameRandom.Shared;
        var centre = Transform.Position;
        for (var i = 0; i < numberOfObjects; i++)
        {
            var at = centre + new Vector3((random.NextSingle() - 0.5f) * spawnAreaWidth, 0f, (random.NextSingle() - 0.5f) * spawnAreaDepth);
            var spark = Take(at);
            spark.Transform.LocalScale = Vector3.Zero;
            spark.Transform.ScaleTo(1f, scaleTime);
            if (spark.TryGetComponent<Rigidbody>(out var body))
            {
                body.Velocity = Vector3.Zero;
                var direction = Vector3.Normalize(new Vector3((random.NextSingle() * 2f - 1f) * randomDirAmount, 1f, (random.NextSingle() * 2f - 1f) * randomDirAmount));
                body.AddForce(direction * spawnForce, ForceMode.Impulse);
            }
        }
    }

    private SceneObject Take(Vector3 at)
    {
        var until = Time.TimeSeconds + destroyTime;
        for (var i = 0; i < pieces.Count; i++)
        {
            if (pieces[i].ActiveSelf || pieces[i].IsDestroyed) continue;
            pieces[i].Transform.Position = at;
            pieces[i].SetActive(true);
            removeAt[i] = until;
            shown++;
            return pieces[i];
        }
        var piece = SceneObject.Instantiate(template!, null, at);
        pieces.Add(piece);
        removeAt.Add(until);
        shown++;
        return piece;
    }

    private void RemoveExpired()
    {
        var now = Time.TimeSeconds;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (!piece.ActiveSelf || piece.IsDestroyed || removeAt[i] > now) continue;
            piece.Transform.KillTweens();
            piece.SetActive(false);
            shown--;
        }
    }

    protected override void OnDestroy()
    {
        for (var i = 0; i < pieces.Count; i++)
            if (!pieces[i].IsDestroyed) Engine.EngineObject.Destroy(pieces[i]);
        pieces.Clear();
    }
}
