using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Cameras;
using Engine.Scenes;
using Engine.Tasks;
using Engine.UI;

namespace Core.UI;

/// <summary>
/// Keeps an interface element over a point of the world: after every frame's updates (the camera's too) its
/// rectangle's anchors go to where the pivot (moved by <see cref="localOffset"/> in the pivot's space) is seen. It is
/// enabled only while it has a pivot, and disables itself when the pivot is gone. Behind the camera it stays where it was.
/// </summary>
public sealed class WorldPivot : Behaviour
{
    [Authored] public Vector3 localOffset;
    [Authored] private Transform? pivot;

    private Camera? camera;
    private bool running;

    public Transform? Pivot
    {
        get => pivot;
        set
        {
            pivot = value;
            Enabled = value != null;
            if (value != null && IsActiveAndEnabled) Place();
        }
    }

    /// <summary>The camera that sees the world; the main camera unless given.</summary>
    public Camera? Camera
    {
        get => camera;
        set => camera = value;
    }

    protected override void Awake()
    {
        if (pivot is null) Enabled = false;
    }

    protected override void OnEnable()
    {
        if (running) return;
        running = true;
        FollowAsync(DestroyCancellationToken).Forget();
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask FollowAsync(CancellationToken token)
    {
        try
        {
            while (IsActiveAndEnabled)
            {
                Place();
                await FrameTasks.AfterLateUpdate(token);
            }
        }
        catch (OperationCanceledException) { }
        finally { running = false; }
    }

    /// <summary>Puts the element over the pivot now.</summary>
    public void Place()
    {
        if (pivot is null || pivot.IsDestroyed)
        {
            pivot = null;
            Enabled = false;
            return;
        }
        camera ??= Camera.Main;
        if (camera is null || camera.IsDestroyed || Transform is not RectTransform rect) return;
        var point = camera.WorldToViewportPoint(pivot.TransformPoint(localOffset));
        if (point.Z <= 0f) return;
        var anchor = new Vector2(point.X, point.Y);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
    }
}
