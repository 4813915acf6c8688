using System.Numerics;
using Engine.Cameras;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the 3D view of the main camera: lit meshes through our surface shader (opaque first, then see-through
/// ones), flat shadows of shadow casters projected along the light onto the ground plane, lines and particles.
/// The camera's left-handed view and projection are handed to raylib transposed, with the depth range remapped
/// for OpenGL; since a left-handed view keeps our clockwise front faces clockwise on screen, OpenGL's "front"
/// (counter-clockwise) faces are the ones culled.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;
    private const int Triangles = 0x0004;

    private readonly MeshCache meshes = new();
    private readonly List<MeshRenderer> transparent = [];
    private readonly FarToNear farToNear = new();
    private Shader shader;
    private Raylib_cs.Material material;
    private int locSecondary, locLightDirection, locLightColor, locAmbient, locViewPosition, locLit, locBlend, locOpacity, locEmission, locPattern, locUvOffset, locShine;
    private bool loaded;
    private int frame;

    /// <summary>Meshes drawn in the last frame (shadows not counted).</summary>
    public int DrawnMeshes { get; private set; }

    public void Load()
    {
        shader = RL.LoadShaderFromMemory(SurfaceShader.Vertex, SurfaceShader.Fragment);
        if (!RL.IsShaderValid(shader)) throw new InvalidOperationException("The surface shader did not compile (OpenGL 3.3 is needed).");
        locSecondary = RL.GetShaderLocation(shader, "secondaryColor");
        locLightDirection = RL.GetShaderLocation(shader, "lightDirection");
        locLightColor = RL.GetShaderLocation(shader, "lightColor");
        locAmbient = RL.GetShaderLocation(shader, "ambientColor");
        locViewPosition = RL.GetShaderLocation(shader, "viewPosition");
        locLit = RL.GetShaderLocation(shader, "lit");
        locBlend = RL.GetShaderLocation(shader, "blendAmount");
        locOpacity = RL.GetShaderLocation(shader, "opacity");
        locEmission = RL.GetShaderLocation(shader, "emission");
        locPattern = RL.GetShaderLocation(shader, "pattern");
        locUvOffset = RL.GetShaderLocation(shader, "uvOffset");
        locShine = RL.GetShaderLocation(shader, "shineOffset");
        material = RL.LoadMaterialDefault();
        material.Shader = shader;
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
        var camera = Camera.Main;
        if (camera is null || !loaded)
        {
            RL.ClearBackground(new Raylib_cs.Color(24, 24, 28, 255));
            return;
        }
        RL.ClearBackground(RaylibConvert.ToRaylib(camera.Background));

        // set up raylib's 3D state, then replace its matrices with ours
        RL.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(GlProjection(camera)));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(camera.ViewMatrix));
        Rlgl.SetCullFace(CullFaceFront);

        SetSceneUniforms(rendering, camera);
        DrawMeshes(rendering, camera);
        DrawShadows(rendering);
        DrawTransparent(camera);

        Rlgl.DisableBackfaceCulling();
        DrawLines(rendering, camera);
        DrawParticles(rendering, camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceBack);
        RL.EndMode3D();

        if (++frame % 600 == 0) meshes.Sweep();
    }

    private void SetSceneUniforms(RenderingSystem rendering, Camera camera)
    {
        var light = rendering.MainLight;
        var direction = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var lightColor = light != null ? new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity : Vector3.Zero;
        var ambient = rendering.AmbientColor;
        RL.SetShaderValue(shader, locLightDirection, direction, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, locLightColor, lightColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, locAmbient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, locViewPosition, camera.Transform.Position, ShaderUniformDataType.Vec3);
    }

    private void DrawMeshes(RenderingSystem rendering, Camera camera)
    {
        transparent.Clear();
        var list = rendering.MeshRenderers;
        for (var i = 0; i < list.Count; i++)
        {
            var renderer = list[i];
            if (renderer.Mesh is null || !renderer.IsVisibleTo(camera)) continue;
            var surface = renderer.SharedMaterial;
            if (surface != null && surface.IsTransparent)
            {
                transparent.Add(renderer);
                continue;
            }
            DrawSurface(renderer, surface);
        }
    }

    private void DrawTransparent(Camera camera)
    {
        if (transparent.Count == 0) return;
        // far to near, so nearer see-through surfaces blend over farther ones
        farToNear.Eye = camera.Transform.Position;
        transparent.Sort(farToNear);
        Rlgl.DisableDepthMask();
        for (var i = 0; i < transparent.Count; i++) DrawSurface(transparent[i], transparent[i].SharedMaterial);
        Rlgl.EnableDepthMask();
        transparent.Clear();
    }

    private unsafe void DrawSurface(MeshRenderer renderer, Rendering.Material? surface)
    {
        if (!meshes.TryGet(renderer.Mesh!, out var gpu)) return;
        var color = surface?.Color ?? Mathematics.Color.White;
        var secondary = surface?.SecondaryColor ?? Mathematics.Color.Black;
        RL.SetShaderValue(shader, locSecondary, secondary.ToVector4(), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, locLit, surface is null || surface.Lit ? 1f : 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, locBlend, surface?.GetFloat(KnownProperties.Blend) ?? 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, locOpacity, surface?.GetFloat(KnownProperties.GradientOpacity, 1f) ?? 1f, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, locEmission, surface?.GetFloat(KnownProperties.Emission) ?? 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, locPattern, surface?.GetFloat(KnownProperties.Pattern) ?? 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, locUvOffset, surface?.MainTextureOffset ?? Vector2.Zero, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(shader, locShine, surface?.GetFloat(KnownProperties.ShineOffset) ?? 0f, ShaderUniformDataType.Float);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(color);
        RL.DrawMesh(gpu, material, RaylibConvert.ToRaylib(renderer.Transform.LocalToWorldMatrix));
        DrawnMeshes++;
    }

    private unsafe void DrawShadows(RenderingSystem rendering)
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
        RL.SetShaderValue(shader, locLit, 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, locBlend, 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, locOpacity, 1f, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, locEmission, 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, locPattern, 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, locShine, 0f, ShaderUniformDataType.Float);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(0, 0, 0, (int)(Math.Clamp(rendering.ShadowStrength, 0f, 1f) * 255f));
        Rlgl.DisableDepthMask();
        var list = rendering.MeshRenderers;
        for (var i = 0; i < list.Count; i++)
        {
            var renderer = list[i];
            if (!renderer.CastShadow || renderer.Mesh is null) continue;
            if (renderer.WorldBounds.Max.Y <= h + 0.02f) continue;
            if (!meshes.TryGet(renderer.Mesh, out var gpu)) continue;
            RL.DrawMesh(gpu, material, RaylibConvert.ToRaylib(renderer.Transform.LocalToWorldMatrix * project));
        }
        Rlgl.EnableDepthMask();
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

    private static void DrawParticles(RenderingSystem rendering, Camera camera)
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
                Rlgl.Begin(Triangles);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(center - r - u); Vertex(center + r - u); Vertex(center + r + u);
                Vertex(center - r - u); Vertex(center + r + u); Vertex(center - r + u);
                Rlgl.End();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    public void Dispose()
    {
        if (!loaded) return;
        meshes.Dispose();
        RL.UnloadShader(shader);
        loaded = false;
        Log.Info("Scene renderer closed.");
    }

    private sealed class FarToNear : IComparer<MeshRenderer>
    {
        public Vector3 Eye;

        public int Compare(MeshRenderer? a, MeshRenderer? b) =>
            Vector3.DistanceSquared(b!.Transform.Position, Eye).CompareTo(Vector3.DistanceSquared(a!.Transform.Position, Eye));
    }
}
