using Engine.Mathematics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Core.Utility;
using Engine;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Tweening;
using Game.World;

namespace Game.Presentation;

/// <summary>
/// Trash that flies from the cargo into the converter when it converts: ceil(f(amount)) pieces, f growing
/// logarithmically past 5 (4 units give 4 pieces, 104 give 10), one after another, each jumping from a random point
/// around the cargo to <see cref="targetPoint"/> and removed when it lands.
/// </summary>
public sealed class TrashAlocator : Behaviour
{
    public const float LogThreshold = 5f;

    [Authored] public CargoConverter? converter;
    [Authored] public SceneObject[] templateArray = [];
    [Authored] public Transform? targetPoint;
    /// <summary>The range of the random wait before each piece, in seconds.</summary>
    [Authored] public Vector2 spawnDelay = new(0.05f, 0.15f);
    [Authored] public float jumpHeight = 2f;
    [Authored] public float duration = 2f;

    /// <summary>The pieces flying now.</summary>
    public int Flying { get; private set; }

    protected override void Start()
    {
        if (converter == null) return;
        Action<Cargo, IReadOnlyCollection<KeyValuePair<string, double>>> listener = OnWillConvert;
        converter.OnWillConvert.AddListener(listener);
        Own(converter.OnWillConvert, listener, static (e, l) => ((AuthoredEvent<Cargo, IReadOnlyCollection<KeyValuePair<string, double>>>)e).RemoveListener((Action<Cargo, IReadOnlyCollection<KeyValuePair<string, double>>>)l!));
    }

    /// <summary>The number of pieces for a conversion of <paramref name="amount"/> units.</summary>
    public static int PiecesFor(double amount) => amount <= 0d ? 0 : (int)Math.Ceiling(Map.LogAfter(amount, LogThreshold));

    private void OnWillConvert(Cargo cargo, IReadOnlyCollection<KeyValuePair<string, double>> resources)
    {
        var sum = 0d;
        foreach (var (_, amount) in resources) sum += amount;
        var count = PiecesFor(sum);
        if (count > 0 && templateArray.Length > 0 && targetPoint != null) SpawnAsync(cargo.Transform.Position, count, DestroyCancellationToken).Forget();
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask SpawnAsync(Vector3 around, int count, CancellationToken token)
    {
        try
        {
            for (var i = 0; i < count; i++)
            {
                await FrameTasks.Delay(spawnDelay.X + GameRandom.Shared.NextSingle() * (spawnDelay.Y - spawnDelay.X), token: token);
                if (targetPoint == null) return;
                var template = templateArray.GetRandom()!;
                var piece = SceneObject.Instantiate(template, null, around + RandomOnSphere());
                Flying++;
                piece.Transform.JumpTo(targetPoint.Position, jumpHeight, 1, duration).SetEase(Ease.Linear).OnComplete(() =>
                {
                    Flying--;
                    if (!piece.IsDestroyed) EngineObject.Destroy(piece);
                });
            }
        }
        catch (OperationCanceledException) { }
    }

    private static Vector3 RandomOnSphere()
    {
        var random = GameRandom.Shared;
        var z = random.NextSingle() * 2f - 1f;
        var a = random.NextSingle() * MathF.Tau;
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }
}
