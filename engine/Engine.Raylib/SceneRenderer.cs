using System.Numerics;
using Engine.Cameras;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the 3D view of the main camera: lit meshes through our surface shader, instanced by mesh (opaque first,
/// then see-through ones far to near), flat shadows of shadow casters projected along the light onto the ground
/// plane, lines and particles. The camera's left-handed view and projection are ours, with the depth range
/// remapped for OpenGL; a left-handed view keeps our clockwise front faces clockwise on screen, so OpenGL's
/// "front" (counter-clockwise) faces are the ones culled.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;
    private const int Triangles = 0x0004;
    private const int GlFloat = 0x1406;

    private readonly MeshCache meshes = new();
    private readonly List<MeshRenderer> opaque = [];
    private readonly List<MeshRenderer> transparent = [];
    private readonly List<Batch> batches = [];
    private readonly ByMeshCastersFirst byMesh = new();
    private readonly FarToNear farToNear = new();
    private readonly Comparison<MeshRenderer> byMeshComparison;
    private readonly Comparison<MeshRenderer> farToNearComparison;
    private Instance[] instances = new Instance[256];
    private uint instanceBuffer;
    private int instanceBufferCapacity;
    private Shader shader;
    private Texture2D particleTexture;
    private int locViewProjection, locShadowProjection, locShadowPass, locShadowColor, locLightDirection, locLightColor, locAmbient, locViewPosition;
    private bool loaded;
    private int frame;

    /// <summary>Meshes drawn in the last frame (shadows not counted).</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Instanced draw calls of the last frame (shadows included).</summary>
    public int DrawCalls { get; private set; }

    public SceneRenderer()
    {
        // List.Sort with a comparer object makes a delegate per call; cached comparisons sort without allocating
        byMeshComparison = byMesh.Compare;
        farToNearComparison = farToNear.Compare;
    }

    public void Load()
    {
        shader = RL.LoadShaderFromMemory(SurfaceShader.Vertex, SurfaceShader.Fragment);
        if (!RL.IsShaderValid(shader)) throw new InvalidOperationException("The surface shader did not compile (OpenGL 3.3 is needed).");
        locViewProjection = RL.GetShaderLocation(shader, "viewProjection");
        locShadowProjection = RL.GetShaderLocation(shader, "shadowProjection");
        locShadowPass = RL.GetShaderLocation(shader, "shadowPass");
        locShadowColor = RL.GetShaderLocation(shader, "shadowColor");
        locLightDirection = RL.GetShaderLocation(shader, "lightDirection");
        locLightColor = RL.GetShaderLocation(shader, "lightColor");
        locAmbient = RL.GetShaderLocation(shader, "ambientColor");
        locViewPosition = RL.GetShaderLocation(shader, "viewPosition");
        // particles are soft round dots: white in the middle fading out to the edge
        var dot = RL.GenImageGradientRadial(32, 32, 0.35f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        particleTexture = RL.LoadTextureFromImage(dot);
        RL.UnloadImage(dot);
        RL.SetTextureFilter(particleTexture, TextureFilter.Bilinear);
        loaded = true;
    }

    /// <summary>The projection for OpenGL: our left-handed one with its depth 0…1 moved to −1…1.</summary>
    public static Matrix4x4 GlProjection(Camera camera)
    {
        var depthToGl = Matrix4x4.Identity;
        depthToGl.M33 = 2f;
        depthToGl.M43 = -1f;
        return camera.ProjectionMatrix * depthToGl;
    }

    /// <summary>Clears the screen to the camera's background and draws the scene; without a camera the screen stays dark grey.</summary>
    public void Draw(RenderingSystem rendering)
    {
        DrawnMeshes = 0;
        DrawCalls = 0;
        var camera = Camera.Main;
        if (camera is null || !loaded)
        {
            RL.ClearBackground(new Raylib_cs.Color(24, 24, 28, 255));
            return;
        }
        RL.ClearBackground(RaylibConvert.ToRaylib(camera.Background));

        // raylib's 3D state (depth test, matrix stack) with our matrices in place of its camera's
        var view = camera.ViewMatrix;
        var projection = GlProjection(camera);
        RL.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(projection));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(view));
        Rlgl.SetCullFace(CullFaceFront);

        CollectMeshes(rendering, camera);
        if (batches.Count > 0)
        {
            Rlgl.EnableShader(shader.Id);
            SetSceneUniforms(rendering, camera, view * projection);
            UploadInstances();
            var opaqueBatches = DrawBatches(0, shadowCasters: false);
            DrawShadows(rendering, opaqueBatches);
            Rlgl.DisableDepthMask();
            DrawBatches(opaqueBatches, shadowCasters: false, transparentPass: true);
            Rlgl.EnableDepthMask();
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableShader();
        }

        Rlgl.DisableBackfaceCulling();
        DrawLines(rendering, camera);
        DrawParticles(rendering, camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceBack);
        RL.EndMode3D();

        if (++frame % 600 == 0) meshes.Sweep();
    }

    /// <summary>Sorts the visible mesh renderers into instance batches: opaque ones by render queue and mesh (shadow casters
    /// first in each), then see-through ones by render queue and far to near.</summary>
    private void CollectMeshes(RenderingSystem rendering, Camera camera)
    {
        opaque.Clear();
        transparent.Clear();
        batches.Clear();
        var list = rendering.MeshRenderers;
        for (var i = 0; i < list.Count; i++)
        {
            var renderer = list[i];
            if (renderer.Mesh is null || !renderer.IsVisibleTo(camera)) continue;
            if (renderer.SharedMaterial is { IsTransparent: true }) transparent.Add(renderer);
            else opaque.Add(renderer);
        }
        opaque.Sort(byMeshComparison);
        farToNear.Eye = camera.Transform.Position;
        transparent.Sort(farToNearComparison);
        var count = opaque.Count + transparent.Count;
        if (instances.Length < count) Array.Resize(ref instances, Math.Max(count, instances.Length * 2));
        var n = 0;
        for (var i = 0; i < opaque.Count; i++)
        {
            var renderer = opaque[i];
            if (!meshes.TryGet(renderer.Mesh!, out var gpu)) continue;
            Fill(ref instances[n], renderer);
            if (batches.Count > 0 && ReferenceEquals(batches[^1].Source, renderer.Mesh) && batches[^1].Queue == Queue(renderer))
            {
                var last = batches[^1];
                last.Count++;
                if (renderer.CastShadow) last.Casters++;
                batches[^1] = last;
            }
            else batches.Add(new Batch(renderer.Mesh!, gpu, n, 1, renderer.CastShadow ? 1 : 0) { Queue = Queue(renderer) });
            n++;
        }
        for (var i = 0; i < transparent.Count; i++)
        {
            var renderer = transparent[i];
            if (!meshes.TryGet(renderer.Mesh!, out var gpu)) continue;
            Fill(ref instances[n], renderer);
            batches.Add(new Batch(renderer.Mesh!, gpu, n, 1, 0) { Transparent = true });
            n++;
        }
        DrawnMeshes = n;
    }

    private static void Fill(ref Instance instance, MeshRenderer renderer)
    {
        var surface = renderer.SharedMaterial;
        var model = renderer.Transform.LocalToWorldMatrix;
        instance.Model = model;
        // normals turn with the inverse transpose of the model's 3×3 part (stays right under uneven scale)
        if (!Matrix4x4.Invert(model with { M41 = 0, M42 = 0, M43 = 0 }, out var inverse)) inverse = Matrix4x4.Identity;
        instance.Normal0 = new Vector4(inverse.M11, inverse.M21, inverse.M31, 0f);
        instance.Normal1 = new Vector4(inverse.M12, inverse.M22, inverse.M32, 0f);
        instance.Normal2 = new Vector4(inverse.M13, inverse.M23, inverse.M33, 0f);
        if (surface is null)
        {
            instance.Color = Vector4.One;
            instance.Secondary = new Vector4(0, 0, 0, 1);
            instance.Params = new Vector4(0f, 1f, 0f, 0f);
            instance.Extra = new Vector4(0f, 0f, 0f, 1f);
            return;
        }
        var offset = surface.MainTextureOffset;
        instance.Color = surface.Color.ToVector4();
        instance.Secondary = surface.SecondaryColor.ToVector4();
        instance.Params = new Vector4(
            surface.GetFloat(KnownProperties.Blend),
            surface.GetFloat(KnownProperties.GradientOpacity, 1f),
            surface.GetFloat(KnownProperties.Emission),
            surface.GetFloat(KnownProperties.Pattern));
        instance.Extra = new Vector4(offset.X, offset.Y, surface.GetFloat(KnownProperties.ShineOffset), surface.Lit ? 1f : 0f);
    }

    private unsafe void UploadInstances()
    {
        var bytes = DrawnMeshes * sizeof(Instance);
        if (bytes == 0) return;
        if (instanceBufferCapacity < bytes)
        {
            if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
            instanceBufferCapacity = Math.Max(bytes, instanceBufferCapacity * 2);
            instanceBuffer = Rlgl.LoadVertexBuffer(null, instanceBufferCapacity, true);
        }
        fixed (Instance* data = instances) Rlgl.UpdateVertexBuffer(instanceBuffer, data, bytes, 0);
    }

    private void SetSceneUniforms(RenderingSystem rendering, Camera camera, Matrix4x4 viewProjection)
    {
        var light = rendering.MainLight;
        var direction = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var lightColor = light != null ? new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity : Vector3.Zero;
        var ambient = rendering.AmbientColor;
        Rlgl.SetUniformMatrix(locViewProjection, RaylibConvert.ToRaylib(viewProjection));
        SetUniform(locLightDirection, direction);
        SetUniform(locLightColor, lightColor);
        SetUniform(locAmbient, new Vector3(ambient.R, ambient.G, ambient.B));
        SetUniform(locViewPosition, camera.Transform.Position);
        SetUniform(locShadowPass, 0f);
    }

    private static unsafe void SetUniform(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    private static unsafe void SetUniform(int location, Vector4 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
    private static unsafe void SetUniform(int location, float value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);

    /// <summary>Draws the batches from <paramref name="first"/> on while they are opaque (or see-through); returns the index after them.</summary>
    private unsafe int DrawBatches(int first, bool shadowCasters, bool transparentPass = false)
    {
        var i = first;
        for (; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.Transparent != transparentPass) break;
            var count = shadowCasters ? batch.Casters : batch.Count;
            if (count == 0) continue;
            var gpu = batch.Gpu;
            // shadows of round shapes use their coarse version: the outline on the ground hardly differs
            if (shadowCasters && batch.Source.Coarse is { } coarse && meshes.TryGet(coarse, out var coarseGpu)) gpu = coarseGpu;
            if (!Rlgl.EnableVertexArray(gpu.VaoId)) continue;
            Rlgl.EnableVertexBuffer(instanceBuffer);
            var stride = sizeof(Instance);
            for (var v = 0; v < SurfaceShader.InstanceVectors; v++)
            {
                var location = (uint)(SurfaceShader.FirstInstanceLocation + v);
                Rlgl.SetVertexAttribute(location, 4, GlFloat, false, stride, batch.First * stride + v * 16);
                Rlgl.EnableVertexAttribute(location);
                Rlgl.SetVertexAttributeDivisor(location, 1);
            }
            Rlgl.DrawVertexArrayElementsInstanced(0, gpu.TriangleCount * 3, null, count);
            DrawCalls++;
        }
        return i;
    }

    private void DrawShadows(RenderingSystem rendering, int opaqueBatches)
    {
        var light = rendering.MainLight;
        if (light is null || rendering.ShadowStrength <= 0f) return;
        var l = Vector3.Normalize(light.Direction);
        if (l.Y > -0.05f) return; // a light from below or along the ground casts no ground shadows
        var h = rendering.ShadowPlaneHeight;
        // project along the light onto y = h (lifted a little above the ground against depth fighting)
        var project = new Matrix4x4(
            1, 0, 0, 0,
            -l.X / l.Y, 0, -l.Z / l.Y, 0,
            0, 0, 1, 0,
            l.X / l.Y * h, h + 0.01f, l.Z / l.Y * h, 1);
        Rlgl.SetUniformMatrix(locShadowProjection, RaylibConvert.ToRaylib(project));
        SetUniform(locShadowPass, 1f);
        SetUniform(locShadowColor, new Vector4(0f, 0f, 0f, Math.Clamp(rendering.ShadowStrength, 0f, 1f)));
        Rlgl.DisableDepthMask();
        DrawBatches(0, shadowCasters: true);
        Rlgl.EnableDepthMask();
        SetUniform(locShadowPass, 0f);
    }

    private static void DrawLines(RenderingSystem rendering, Camera camera)
    {
        var eye = camera.Transform.Position;
        var list = rendering.LineRenderers;
        for (var i = 0; i < list.Count; i++)
        {
            var line = list[i];
            if (line.PositionCount < 2 || !line.IsVisibleTo(camera)) continue;
            var tint = line.SharedMaterial?.Color ?? Mathematics.Color.White;
            var color = RaylibConvert.ToRaylib(line.Color * tint);
            var half = line.Width * 0.5f;
            var a = line.GetWorldPosition(0);
            for (var p = 1; p < line.PositionCount; p++)
            {
                var b = line.GetWorldPosition(p);
                var along = b - a;
                var side = Vector3.Cross(along, eye - (a + b) * 0.5f);
                if (side.LengthSquared() > 1e-12f)
                {
                    side = Vector3.Normalize(side) * half;
                    Rlgl.CheckRenderBatchLimit(6);
                    Rlgl.Begin(Triangles);
                    Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                    Vertex(a - side); Vertex(a + side); Vertex(b + side);
                    Vertex(a - side); Vertex(b + side); Vertex(b - side);
                    Rlgl.End();
                }
                a = b;
            }
        }
    }

    private void DrawParticles(RenderingSystem rendering, Camera camera)
    {
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var list = rendering.ParticleEffects;
        Rlgl.DisableDepthMask();
        for (var i = 0; i < list.Count; i++)
        {
            var effect = list[i];
            if (effect.AliveCount == 0 || !effect.IsVisibleTo(camera)) continue;
            var tint = effect.SharedMaterial?.Color ?? Mathematics.Color.White;
            var particles = effect.Particles;
            for (var p = 0; p < particles.Length; p++)
            {
                var half = effect.SizeAt(particles[p]) * 0.5f;
                if (half <= 0f) continue;
                var c = RaylibConvert.ToRaylib(effect.ColorAt(particles[p]) * tint);
                var center = particles[p].Position;
                var r = right * half;
                var u = up * half;
                Rlgl.CheckRenderBatchLimit(6);
                // rlBegin with a new mode starts a draw with the default texture, so the texture is set after it too
                Rlgl.SetTexture(particleTexture.Id);
                Rlgl.Begin(Triangles);
                Rlgl.SetTexture(particleTexture.Id);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(center - r - u, 0f, 1f); Corner(center + r - u, 1f, 1f); Corner(center + r + u, 1f, 0f);
                Corner(center - r - u, 0f, 1f); Corner(center + r + u, 1f, 0f); Corner(center - r + u, 0f, 0f);
                Rlgl.End();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
    }

    private static void Corner(Vector3 v, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    public void Dispose()
    {
        if (!loaded) return;
        meshes.Dispose();
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        instanceBuffer = 0;
        RL.UnloadTexture(particleTexture);
        RL.UnloadShader(shader);
        loaded = false;
        Log.Info("Scene renderer closed.");
    }

    private sealed class FarToNear : IComparer<MeshRenderer>
    {
        public Vector3 Eye;

        public int Compare(MeshRenderer? a, MeshRenderer? b)
        {
            var byQueue = Queue(a!).CompareTo(Queue(b!));
            if (byQueue != 0) return byQueue;
            return Vector3.DistanceSquared(b!.Transform.Position, Eye).CompareTo(Vector3.DistanceSquared(a!.Transform.Position, Eye));
        }
    }

    private static int Queue(MeshRenderer renderer) => renderer.SharedMaterial?.RenderQueue ?? 0;

    private sealed class ByMeshCastersFirst : IComparer<MeshRenderer>
    {
        public int Compare(MeshRenderer? a, MeshRenderer? b)
        {
            var byQueue = Queue(a!).CompareTo(Queue(b!));
            if (byQueue != 0) return byQueue;
            var byMesh = a!.Mesh!.InstanceId.CompareTo(b!.Mesh!.InstanceId);
            if (byMesh != 0) return byMesh;
            return b.CastShadow.CompareTo(a.CastShadow);
        }
    }

    private record struct Batch(Rendering.Mesh Source, Raylib_cs.Mesh Gpu, int First, int Count, int Casters)
    {
        public bool Transparent { get; init; }
        public int Queue { get; init; }
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct Instance
    {
        public Matrix4x4 Model;
        public Vector4 Normal0;
        public Vector4 Normal1;
        public Vector4 Normal2;
        public Vector4 Color;
        public Vector4 Secondary;
        public Vector4 Params;
        public Vector4 Extra;
    }
}
