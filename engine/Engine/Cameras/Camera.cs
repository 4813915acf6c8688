using System.Numerics;
using Engine.Device;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Cameras;

/// <summary>
/// A perspective camera looking along its transform's forward (+Z). Screen points are in pixels with the origin at
/// the bottom-left corner and y up; viewport points are the same in 0..1; the z of both is the distance in front.
/// </summary>
public class Camera : Behaviour
{
    private static readonly List<Camera> EnabledCameras = [];

    [Authored] private float fieldOfView = 60f;
    [Authored] private float nearClip = 0.3f;
    [Authored] private float farClip = 1000f;
    [Authored] private Color background = new(0.53f, 0.75f, 0.92f);
    [Authored] private int depth;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get => fieldOfView; set => fieldOfView = Math.Clamp(value, 1f, 179f); }
    public float NearClip { get => nearClip; set => nearClip = value; }
    public float FarClip { get => farClip; set => farClip = value; }
    public Color Background { get => background; set => background = value; }

    /// <summary>Cameras with a higher depth draw later (on top).</summary>
    public int Depth { get => depth; set => depth = value; }

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 16f / 9f;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            for (var i = 0; i < EnabledCameras.Count; i++)
            {
                var camera = EnabledCameras[i];
                if (camera.SceneObject.CompareTag("MainCamera")) return camera;
                first ??= camera;
            }
            return first;
        }
    }

    public static IReadOnlyList<Camera> AllEnabled => EnabledCameras;

    protected override void OnEnable() => EnabledCameras.Add(this);
    protected override void OnDisable() => EnabledCameras.Remove(this);

    /// <summary>World to camera space (camera at the origin looking along +Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
            world.Translation = Transform.Position;
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * Mathf.Deg2Rad, Aspect, nearClip, farClip);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-7f) return new Vector3(0.5f, 0.5f, view.Z);
        return new Vector3((clip.X / clip.W + 1f) * 0.5f, (clip.Y / clip.W + 1f) * 0.5f, view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Screen.Width, v.Y * Screen.Height, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
        // z is the distance along the camera's forward, not along the ray
        var along = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.GetPoint(along > 1e-6f ? viewport.Z / along : viewport.Z);
    }

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var tan = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        var local = new Vector3((viewport.X * 2f - 1f) * tan * Aspect, (viewport.Y * 2f - 1f) * tan, 1f);
        return new Ray(Transform.Position, Transform.TransformDirection(local));
    }

    public Ray ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(new Vector2(screen.X / Math.Max(1, Screen.Width), screen.Y / Math.Max(1, Screen.Height)));

    /// <summary>True when the point is in front of the camera and inside the view.</summary>
    public bool IsVisible(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return v.Z > nearClip && v.Z < farClip && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
    }
}
