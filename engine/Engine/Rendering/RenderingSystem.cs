using System.Numerics;
using Engine.Cameras;
using Engine.Loop;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// The renderers and lights that are enabled, listed so a backend draws them without searching the scene, and the
/// visibility pass: at the start of the frame's render moment every renderer is tested against every enabled
/// camera's view (up to 32 cameras) and told when it becomes visible or invisible.
/// </summary>
public sealed class RenderingSystem
{
    private const int MaxCameras = 32;

    private readonly List<MeshRenderer> meshRenderers = [];
    private readonly List<LineRenderer> lineRenderers = [];
    private readonly List<ParticleEffect> particleEffects = [];
    private readonly List<Light> lights = [];
    private readonly Vector4[] planes = new Vector4[6 * MaxCameras];

    internal RenderingSystem(Runtime runtime) => runtime.Hooks.Add(LoopPhase.Render, UpdateVisibility);

    public IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers;
    public IReadOnlyList<LineRenderer> LineRenderers => lineRenderers;
    public IReadOnlyList<ParticleEffect> ParticleEffects => particleEffects;
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>The light of the scene: the first enabled light, or null.</summary>
    public Light? MainLight => lights.Count > 0 ? lights[0] : null;

    /// <summary>Light that reaches every surface from all sides.</summary>
    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);

    /// <summary>Height of the ground plane that receives shadows.</summary>
    public float ShadowPlaneHeight { get; set; }

    /// <summary>How dark shadows are (0 none, 1 black).</summary>
    public float ShadowStrength { get; set; } = 0.35f;

    internal void Add(Renderer renderer)
    {
        switch (renderer)
        {
            case MeshRenderer mesh: AddTo(meshRenderers, mesh); break;
            case LineRenderer line: AddTo(lineRenderers, line); break;
            case ParticleEffect effect: AddTo(particleEffects, effect); break;
        }
    }

    internal void Remove(Renderer renderer)
    {
        switch (renderer)
        {
            case MeshRenderer mesh: RemoveFrom(meshRenderers, mesh); break;
            case LineRenderer line: RemoveFrom(lineRenderers, line); break;
            case ParticleEffect effect: RemoveFrom(particleEffects, effect); break;
        }
    }

    internal void AddLight(Light light) { if (!lights.Contains(light)) lights.Add(light); }

    internal void RemoveLight(Light light) => lights.Remove(light);

    private static void AddTo<T>(List<T> list, T renderer) where T : Renderer
    {
        if (renderer.registryIndex >= 0) return;
        renderer.registryIndex = list.Count;
        list.Add(renderer);
    }

    private static void RemoveFrom<T>(List<T> list, T renderer) where T : Renderer
    {
        var index = renderer.registryIndex;
        if (index < 0 || index >= list.Count || !ReferenceEquals(list[index], renderer)) return;
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            list[index].registryIndex = index;
        }
        list.RemoveAt(last);
        renderer.registryIndex = -1;
    }

    /// <summary>Decides, for every renderer, which enabled cameras see it.</summary>
    public void UpdateVisibility()
    {
        var cameras = Camera.AllEnabled;
        var cameraCount = Math.Min(cameras.Count, MaxCameras);
        for (var c = 0; c < cameraCount; c++) ExtractPlanes(cameras[c].ViewProjectionMatrix, planes.AsSpan(c * 6, 6));
        Update(meshRenderers, cameraCount);
        Update(lineRenderers, cameraCount);
        Update(particleEffects, cameraCount);
    }

    private void Update<T>(List<T> list, int cameraCount) where T : Renderer
    {
        // iterate backwards: a visibility call may disable a renderer, which swaps the last one into its slot
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var renderer = list[i];
            var bounds = renderer.WorldBounds;
            uint mask = 0;
            for (var c = 0; c < cameraCount; c++)
            {
                if (Intersects(planes.AsSpan(c * 6, 6), bounds)) mask |= 1u << c;
            }
            renderer.SetVisibility(mask);
        }
    }

    /// <summary>The six inward planes (left, right, bottom, top, near, far) of a row-vector view-projection with depth 0…1.</summary>
    public static void ExtractPlanes(Matrix4x4 m, Span<Vector4> result)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        result[0] = c3 + c0;
        result[1] = c3 - c0;
        result[2] = c3 + c1;
        result[3] = c3 - c1;
        result[4] = c2;
        result[5] = c3 - c2;
    }

    /// <summary>Whether a box is at least partly inside the planes.</summary>
    public static bool Intersects(ReadOnlySpan<Vector4> frustum, Bounds bounds)
    {
        var center = bounds.Center;
        var extents = bounds.Extents;
        for (var i = 0; i < frustum.Length; i++)
        {
            var p = frustum[i];
            var reach = MathF.Abs(p.X) * extents.X + MathF.Abs(p.Y) * extents.Y + MathF.Abs(p.Z) * extents.Z;
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W + reach < 0f) return false;
        }
        return true;
    }
}
