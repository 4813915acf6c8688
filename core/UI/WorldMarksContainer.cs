using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Cameras;
using Engine.Scenes;
using Engine.Tasks;
using Engine.UI;

namespace Core.UI;

/// <summary>
/// The full-screen layer of world marks: after every frame's updates (the camera's too) each direct child with a
/// <see cref="WorldMark"/> goes where its point is seen, or, when that lies outside the superellipse
/// |l|^P + |m|^P = 1 of the container (P = <see cref="ellipsePower"/>, a rounded rectangle), onto its edge in the
/// point's direction. Points far from the camera's view axis (or behind the camera) are placed by their camera-local
/// sideways offset, blended in between <see cref="cameraFakeBlendDistanceBegin"/> and <see cref="cameraFakeBlendDistanceEnd"/>.
/// A container that covers only part of the screen (kept clear of its edges) measures the points across its own
/// rectangle, so its marks stay inside it.
/// </summary>
public sealed class WorldMarksContainer : Behaviour
{
    /// <summary>Must be even: the signed coordinates are raised to it.</summary>
    [Authored] public float ellipsePower = 10f;
    [Authored] public float cameraFakeBlendDistanceBegin = 40f;
    [Authored] public float cameraFakeBlendDistanceEnd = 80f;

    private readonly List<(Transform Child, WorldMark? Mark)> marks = [];
    private Camera? camera;

    public Camera? Camera
    {
        get => camera;
        set => camera = value;
    }

    public RectTransform? Rect => Transform as RectTransform;

    protected override void Start() => PlaceAsync(DestroyCancellationToken).Forget();

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask PlaceAsync(CancellationToken token)
    {
        try
        {
            while (!token.IsCancellationRequested)
            {
                await FrameTasks.AfterLateUpdate(token);
                if (IsActiveAndEnabled) PlaceAll();
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>Places every mark now.</summary>
    public void PlaceAll()
    {
        camera ??= Camera.Main;
        if (camera is null || camera.IsDestroyed) return;
        MeasureArea();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (i >= marks.Count) marks.Add((child, child.SceneObject.GetComponent<WorldMark>()));
            else if (!ReferenceEquals(marks[i].Child, child)) marks[i] = (child, child.SceneObject.GetComponent<WorldMark>());
            if (marks[i].Mark is { IsDestroyed: false } mark && mark.SceneObject.ActiveInHierarchy) Place(mark, camera);
        }
        if (marks.Count > children.Count) marks.RemoveRange(children.Count, marks.Count - children.Count);
    }

    private Vector2 areaMin;
    private Vector2 areaSize = Vector2.One;

    /// <summary>Which part of the screen (0 to 1 on both axes) the container covers: all of it unless it lies inside a canvas.</summary>
    private void MeasureArea()
    {
        areaMin = Vector2.Zero;
        areaSize = Vector2.One;
        if (Transform is not RectTransform rect) return;
        RectTransform? top = null;
        for (var t = rect.Parent; t != null; t = t.Parent)
            if (t is RectTransform r) top = r;
        if (top is null || !top.SceneObject.TryGetComponent<Canvas>(out _)) return;
        var screen = top.Rect.Size;
        var own = rect.CanvasRect;
        if (screen.X <= 0f || screen.Y <= 0f || own.Width <= 0f || own.Height <= 0f) return;
        areaMin = new Vector2(own.XMin / screen.X, own.YMin / screen.Y);
        areaSize = new Vector2(own.Width / screen.X, own.Height / screen.Y);
    }

    private void Place(WorldMark mark, Camera view)
    {
        var world = mark.WorldPosition;
        var s = view.WorldToViewportPoint(world);
        var c = view.Transform.InverseTransformPoint(world);
        var d = MathF.Sqrt(c.X * c.X + c.Y * c.Y);
        var screen = new Vector2(s.X, s.Y);
        // the camera-local sideways offset, centred on the screen
        var fake = new Vector2(c.X + 0.5f, c.Y + 0.5f);
        if (s.Z <= 0f || d > cameraFakeBlendDistanceEnd) screen = fake;
        else if (d >= cameraFakeBlendDistanceBegin)
        {
            var t = (d - cameraFakeBlendDistanceBegin) / MathF.Max(cameraFakeBlendDistanceEnd - cameraFakeBlendDistanceBegin, 1e-6f);
            screen = Vector2.Lerp(screen, fake, t);
        }
        screen = (screen - areaMin) / areaSize;
        var l = screen.X * 2f - 1f;
        var m = screen.Y * 2f - 1f;
        var r = MathF.Pow(l, ellipsePower) + MathF.Pow(m, ellipsePower);
        if (r < 1f) mark.IsInside.Value = true;
        else
        {
            mark.IsInside.Value = false;
            var scale = MathF.Pow(r, -1f / ellipsePower);
            l *= scale;
            m *= scale;
        }
        mark.SetAnchor(new Vector2(l * 0.5f + 0.5f, m * 0.5f + 0.5f));
    }
}
