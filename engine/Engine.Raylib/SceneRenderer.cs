using System.Numerics;
using Engine.Cameras;
using Engine.Device;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the 3D view of the main camera: lit meshes through our surface shaders, instanced by shader variant and
/// mesh (opaque first, then see-through ones far to near), flat shadows of shadow casters projected along the light
/// onto the ground plane by their own program, lines and particles. The camera's left-handed view and projection
/// are ours, with the depth range remapped for OpenGL; a left-handed view keeps our clockwise front faces clockwise on
/// screen, so OpenGL's "front" (counter-clockwise) faces are the ones culled. With <see cref="DrawsBare"/> the meshes
/// are drawn the plain Raylib way instead (a peer to measure against).
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;
    private const int Triangles = 0x0004;
    private const int GlFloat = 0x1406;

    /// <summary>
    /// Round shapes whose bounding sphere looks smaller than this radius in pixels are drawn with their coarse version:
    /// at that size its outline stays within about a pixel of the fine one, and it has a fifth of the triangles.
    /// </summary>
    public const float CoarseBelowPixels = 20f;

    private static readonly Comparison<Entry> ByVariantAndMesh = CompareByVariantAndMesh;
    private static readonly Comparison<Entry> FarToNear = CompareFarToNear;

    private readonly MeshCache meshes = new();
    private readonly List<Batch> batches = [];
    private readonly Shader[] variants = new Shader[SurfaceShader.Variants];
    private readonly SurfaceLocations[] locations = new SurfaceLocations[SurfaceShader.Variants];
    private readonly int[] uniformsFrame = new int[SurfaceShader.Variants];
    private readonly BareMeshDrawer bare = new();
    private Entry[] opaque = new Entry[256];
    private Entry[] transparent = new Entry[64];
    private int opaqueCount, transparentCount;
    private Instance[] instances = new Instance[256];
    private uint instanceBuffer;
    private int instanceBufferCapacity;
    private Shader shadowShader;
    private int locShadowViewProjection, locShadowColor;
    private Texture2D particleTexture;
    private Matrix4x4 viewProjection;
    private Vector3 lightDirection, lightColor, ambientColor, viewPosition;
    private int currentVariant;
    private bool loaded;
    private int frame;

    /// <summary>Meshes drawn in the last frame (shadows not counted).</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Draw calls of the last frame for meshes (shadows included).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Draws every mesh the plain Raylib way: one <c>DrawMesh</c> per mesh and per shadow with Raylib's default (unlit)
    /// material in the mesh's colour, no instancing and no shaders of ours. Only for measuring our drawing against.
    /// </summary>
    public bool DrawsBare { get; set; }

    public void Load()
    {
        for (var v = 0; v < SurfaceShader.Variants; v++)
        {
            var shader = RL.LoadShaderFromMemory(SurfaceShader.Source(SurfaceShader.Vertex, v), SurfaceShader.Source(SurfaceShader.Fragment, v));
            if (!RL.IsShaderValid(shader)) throw new InvalidOperationException($"The surface shader (variant {v}) did not compile (OpenGL 3.3 is needed).");
            variants[v] = shader;
            locations[v] = new SurfaceLocations(
                RL.GetShaderLocation(shader, "viewProjection"),
                RL.GetShaderLocation(shader, "viewPosition"),
                RL.GetShaderLocation(shader, "lightDirection"),
                RL.GetShaderLocation(shader, "lightColor"),
                RL.GetShaderLocation(shader, "ambientColor"));
        }
        shadowShader = RL.LoadShaderFromMemory(SurfaceShader.ShadowVertex, SurfaceShader.ShadowFragment);
        if (!RL.IsShaderValid(shadowShader)) throw new InvalidOperationException("The shadow shader did not compile (OpenGL 3.3 is needed).");
        locShadowViewProjection = RL.GetShaderLocation(shadowShader, "shadowViewProjection");
        locShadowColor = RL.GetShaderLocation(shadowShader, "shadowColor");
        bare.Load();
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

        frame++;
        CollectMeshes(rendering, camera);
        var shadow = ShadowProjection(rendering, out var shadowColor);
        if (DrawsBare) DrawBare(shadow, shadowColor);
        else if (opaqueCount + transparentCount > 0) DrawInstanced(rendering, camera, view * projection, shadow, shadowColor);

        Rlgl.DisableBackfaceCulling();
        DrawLines(rendering, camera);
        DrawParticles(rendering, camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceBack);
        RL.EndMode3D();

        if (frame % 600 == 0) meshes.Sweep();
    }

    /// <summary>Gathers the visible mesh renderers that can be drawn: opaque ones sorted by render queue, shader variant and
    /// mesh (shadow casters first in each), see-through ones by render queue and far to near.</summary>
    private void CollectMeshes(RenderingSystem rendering, Camera camera)
    {
        opaqueCount = transparentCount = 0;
        var eye = camera.Transform.Position;
        var pixelsPerUnit = Screen.Height * 0.5f / MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var list = rendering.MeshRenderers;
        for (var i = 0; i < list.Count; i++)
        {
            var renderer = list[i];
            var mesh = renderer.Mesh;
            if (mesh is null || !renderer.IsVisibleTo(camera)) continue;
            // the peer draws every mesh as it is, as a plain program would
            if (!DrawsBare && mesh.Coarse is { } coarse && LooksSmall(renderer, mesh, eye, pixelsPerUnit)) mesh = coarse;
            if (!meshes.TryGet(mesh, out var gpu)) continue;
            var surface = renderer.SharedMaterial;
            var entry = new Entry
            {
                Renderer = renderer,
                Source = mesh,
                Gpu = gpu,
                Queue = surface?.RenderQueue ?? 0,
                Variant = surface is null
                    ? SurfaceShader.Lit
                    : SurfaceShader.Variant(surface.Lit, surface.GetFloat(KnownProperties.Pattern), surface.GetFloat(KnownProperties.ShineOffset)),
                Mesh = mesh.InstanceId,
                Caster = renderer.CastShadow,
            };
            if (surface is { IsTransparent: true })
            {
                entry.Distance = Vector3.DistanceSquared(renderer.Transform.Position, eye);
                entry.Caster = false;
                Add(ref transparent, ref transparentCount, entry);
            }
            else Add(ref opaque, ref opaqueCount, entry);
        }
        opaque.AsSpan(0, opaqueCount).Sort(ByVariantAndMesh);
        transparent.AsSpan(0, transparentCount).Sort(FarToNear);
        DrawnMeshes = opaqueCount + transparentCount;
    }

    /// <summary>Whether the renderer's bounding sphere looks smaller than <see cref="CoarseBelowPixels"/> from the eye.</summary>
    private static bool LooksSmall(MeshRenderer renderer, Rendering.Mesh mesh, Vector3 eye, float pixelsPerUnit)
    {
        var m = renderer.Transform.LocalToWorldMatrix;
        var scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()));
        var radius = mesh.Bounds.Extents.Length() * MathF.Sqrt(scale);
        var distance = Vector3.Distance(new Vector3(m.M41, m.M42, m.M43), eye);
        return distance > radius && radius * pixelsPerUnit < CoarseBelowPixels * distance;
    }

    private static void Add(ref Entry[] entries, ref int count, in Entry entry)
    {
        if (count == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        entries[count++] = entry;
    }

    /// <summary>Forgets the renderers of this frame, so that destroyed ones are not kept alive.</summary>
    private void ForgetEntries()
    {
        opaque.AsSpan(0, opaqueCount).Clear();
        transparent.AsSpan(0, transparentCount).Clear();
    }

    /// <summary>Fills the instance data in draw order and groups it into batches of one variant and one mesh (each
    /// see-through mesh is its own batch, to keep far to near).</summary>
    private void BuildBatches()
    {
        batches.Clear();
        var count = opaqueCount + transparentCount;
        if (instances.Length < count) Array.Resize(ref instances, Math.Max(count, instances.Length * 2));
        for (var i = 0; i < opaqueCount; i++)
        {
            ref var entry = ref opaque[i];
            Fill(ref instances[i], entry.Renderer);
            if (batches.Count > 0 && batches[^1].Mesh == entry.Mesh && batches[^1].Variant == entry.Variant && batches[^1].Queue == entry.Queue)
            {
                var last = batches[^1];
                last.Count++;
                if (entry.Caster) last.Casters++;
                batches[^1] = last;
            }
            else batches.Add(new Batch(entry.Source, entry.Gpu, i, 1, entry.Caster ? 1 : 0, entry.Variant, entry.Queue, false));
        }
        for (var i = 0; i < transparentCount; i++)
        {
            ref var entry = ref transparent[i];
            var n = opaqueCount + i;
            Fill(ref instances[n], entry.Renderer);
            batches.Add(new Batch(entry.Source, entry.Gpu, n, 1, 0, entry.Variant, entry.Queue, true));
        }
    }

    private void DrawInstanced(RenderingSystem rendering, Camera camera, Matrix4x4 cameraViewProjection, Matrix4x4? shadow, Vector4 shadowColor)
    {
        BuildBatches();
        ForgetEntries();
        SetSceneValues(rendering, camera, cameraViewProjection);
        UploadInstances();
        currentVariant = -1;
        var opaqueBatches = DrawBatches(0, transparentPass: false);
        if (shadow is { } flatten) DrawShadows(flatten * cameraViewProjection, shadowColor, opaqueBatches);
        Rlgl.DisableDepthMask();
        DrawBatches(opaqueBatches, transparentPass: true);
        Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    private void DrawBare(Matrix4x4? shadow, Vector4 shadowColor)
    {
        for (var i = 0; i < opaqueCount; i++) bare.Draw(opaque[i].Gpu, opaque[i].Renderer);
        if (shadow is { } flatten)
        {
            Rlgl.DisableDepthMask();
            for (var i = 0; i < opaqueCount; i++)
            {
                ref var entry = ref opaque[i];
                if (!entry.Caster) continue;
                var gpu = entry.Source.Coarse is { } coarse && meshes.TryGet(coarse, out var coarseGpu) ? coarseGpu : entry.Gpu;
                bare.DrawShadow(gpu, entry.Renderer, flatten, shadowColor);
            }
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableDepthMask();
        for (var i = 0; i < transparentCount; i++) bare.Draw(transparent[i].Gpu, transparent[i].Renderer);
        Rlgl.EnableDepthMask();
        DrawCalls = bare.DrawCalls;
        bare.DrawCalls = 0;
        ForgetEntries();
    }

    private static void Fill(ref Instance instance, MeshRenderer renderer)
    {
        var surface = renderer.SharedMaterial;
        instance.Model = renderer.Transform.LocalToWorldMatrix;
        if (surface is null)
        {
            instance.Base = Vector4.One;
            instance.Surface = Vector4.Zero;
            return;
        }
        var blend = Math.Clamp(surface.GetFloat(KnownProperties.Blend), 0f, 1f);
        var baseColor = Vector4.Lerp(surface.Color.ToVector4(), surface.SecondaryColor.ToVector4(), blend);
        baseColor.W *= Math.Clamp(surface.GetFloat(KnownProperties.GradientOpacity, 1f), 0f, 1f);
        instance.Base = baseColor;
        var offset = surface.MainTextureOffset;
        instance.Surface = new Vector4(
            surface.GetFloat(KnownProperties.Emission),
            Math.Clamp(surface.GetFloat(KnownProperties.Pattern), 0f, 1f) * 0.3f,
            offset.X + offset.Y,
            surface.GetFloat(KnownProperties.ShineOffset));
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

    private void SetSceneValues(RenderingSystem rendering, Camera camera, Matrix4x4 cameraViewProjection)
    {
        var light = rendering.MainLight;
        var ambient = rendering.AmbientColor;
        viewProjection = RaylibConvert.ToRaylib(cameraViewProjection);
        lightDirection = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        lightColor = light != null ? new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity : Vector3.Zero;
        ambientColor = new Vector3(ambient.R, ambient.G, ambient.B);
        viewPosition = camera.Transform.Position;
    }

    /// <summary>Switches to a surface variant; its uniforms are set the first time it is used in a frame.</summary>
    private void UseVariant(int variant)
    {
        if (variant == currentVariant) return;
        currentVariant = variant;
        Rlgl.EnableShader(variants[variant].Id);
        if (uniformsFrame[variant] == frame) return;
        uniformsFrame[variant] = frame;
        ref var at = ref locations[variant];
        Rlgl.SetUniformMatrix(at.ViewProjection, viewProjection);
        SetUniform(at.ViewPosition, viewPosition);
        SetUniform(at.LightDirection, lightDirection);
        SetUniform(at.LightColor, lightColor);
        SetUniform(at.Ambient, ambientColor);
    }

    private static unsafe void SetUniform(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    private static unsafe void SetUniform(int location, Vector4 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
    private static unsafe void SetUniform(int location, float value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);

    /// <summary>Draws the batches from <paramref name="first"/> on while they are opaque (or see-through); returns the index after them.</summary>
    private unsafe int DrawBatches(int first, bool transparentPass)
    {
        var i = first;
        for (; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.Transparent != transparentPass) break;
            if (!Rlgl.EnableVertexArray(batch.Gpu.VaoId)) continue;
            UseVariant(batch.Variant);
            Rlgl.EnableVertexBuffer(instanceBuffer);
            SetInstanceAttributes(batch.First, SurfaceShader.InstanceVectors);
            Rlgl.DrawVertexArrayElementsInstanced(0, batch.Gpu.TriangleCount * 3, null, batch.Count);
            DrawCalls++;
        }
        return i;
    }

    /// <summary>Points the first <paramref name="vectors"/> instance attributes at the instances from <paramref name="first"/> on and turns the others off.</summary>
    private static unsafe void SetInstanceAttributes(int first, int vectors)
    {
        var stride = sizeof(Instance);
        for (var v = 0; v < SurfaceShader.InstanceVectors; v++)
        {
            var location = (uint)(SurfaceShader.FirstInstanceLocation + v);
            if (v >= vectors)
            {
                Rlgl.DisableVertexAttribute(location);
                continue;
            }
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, stride, first * stride + v * 16);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
    }

    /// <summary>The flattening of world points onto the shadow plane along the main light, or null when there are no ground shadows.</summary>
    private static Matrix4x4? ShadowProjection(RenderingSystem rendering, out Vector4 color)
    {
        color = new Vector4(0f, 0f, 0f, Math.Clamp(rendering.ShadowStrength, 0f, 1f));
        var light = rendering.MainLight;
        if (light is null || rendering.ShadowStrength <= 0f) return null;
        var l = Vector3.Normalize(light.Direction);
        if (l.Y > -0.05f) return null; // a light from below or along the ground casts no ground shadows
        var h = rendering.ShadowPlaneHeight;
        // project along the light onto y = h (lifted a little above the ground against depth fighting)
        return new Matrix4x4(
            1, 0, 0, 0,
            -l.X / l.Y, 0, -l.Z / l.Y, 0,
            0, 0, 1, 0,
            l.X / l.Y * h, h + 0.01f, l.Z / l.Y * h, 1);
    }

    /// <summary>Draws the shadow casters of the opaque batches flattened onto the ground, with the shadow program.</summary>
    private unsafe void DrawShadows(Matrix4x4 flattenViewProjection, Vector4 color, int opaqueBatches)
    {
        Rlgl.EnableShader(shadowShader.Id);
        currentVariant = -1;
        Rlgl.SetUniformMatrix(locShadowViewProjection, RaylibConvert.ToRaylib(flattenViewProjection));
        SetUniform(locShadowColor, color);
        Rlgl.DisableDepthMask();
        for (var i = 0; i < opaqueBatches; i++)
        {
            var batch = batches[i];
            if (batch.Casters == 0) continue;
            // shadows of round shapes use their coarse version: the outline on the ground hardly differs
            var gpu = batch.Source.Coarse is { } coarse && meshes.TryGet(coarse, out var coarseGpu) ? coarseGpu : batch.Gpu;
            if (!Rlgl.EnableVertexArray(gpu.VaoId)) continue;
            Rlgl.EnableVertexBuffer(instanceBuffer);
            SetInstanceAttributes(batch.First, SurfaceShader.ShadowInstanceVectors);
            Rlgl.DrawVertexArrayElementsInstanced(0, gpu.TriangleCount * 3, null, batch.Casters);
            DrawCalls++;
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
            var lineColor = line.Color * tint;
            if (line.Chevrons is { } chevrons)
            {
                DrawChevrons(line, chevrons, lineColor, eye);
                continue;
            }
            DrawBand(line, RaylibConvert.ToRaylib(lineColor), eye);
        }
    }

    /// <summary>
    /// The line as a flat band facing the camera, one quad per segment; a dashed line draws the first half of each
    /// repeat of its pattern (u runs along the line by the repeats per unit, moved by the material's offset).
    /// </summary>
    private static void DrawBand(LineRenderer line, Color color, Vector3 eye)
    {
        var half = line.Width * 0.5f;
        var repeats = line.Dashed ? line.TextureScale.X : 0f;
        var u = line.SharedMaterial?.MainTextureOffset.X ?? 0f;
        var a = line.GetWorldPosition(0);
        for (var p = 1; p < line.PositionCount; p++)
        {
            var b = line.GetWorldPosition(p);
            var along = b - a;
            var length = along.Length();
            var side = Vector3.Cross(along, eye - (a + b) * 0.5f);
            if (side.LengthSquared() > 1e-12f)
            {
                side = Vector3.Normalize(side) * half;
                if (repeats > 0f) Dashes(a, b, side, u, length * repeats, color);
                else Band(a, b, side, color);
            }
            u += length * repeats;
            a = b;
        }
    }

    private static void Band(Vector3 a, Vector3 b, Vector3 side, Color color)
    {
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(a - side); Vertex(a + side); Vertex(b + side);
        Vertex(a - side); Vertex(b + side); Vertex(b - side);
        Rlgl.End();
    }

    /// <summary>The parts of the segment a→b where the pattern (u from <paramref name="u0"/> over <paramref name="span"/>) is in the first half of a repeat.</summary>
    private static void Dashes(Vector3 a, Vector3 b, Vector3 side, float u0, float span, Color color)
    {
        if (span <= 0f) return;
        var start = MathF.Floor(u0);
        // at most a few hundred dashes on one segment: more would be a line too fine to see as dashes
        for (var k = 0; k < 512; k++)
        {
            var dash0 = start + k;
            if (dash0 >= u0 + span) break;
            var from = MathF.Max(dash0, u0);
            var to = MathF.Min(dash0 + 0.5f, u0 + span);
            if (to <= from) continue;
            Band(Vector3.Lerp(a, b, (from - u0) / span), Vector3.Lerp(a, b, (to - u0) / span), side, color);
        }
    }

    /// <summary>
    /// A faint band and, along it, chevrons pointing toward the first point, moved toward it by the game clock and
    /// lit by the material's wave ("_Wave", "_Trail"); a little nearer the camera than the band so they stay on top.
    /// </summary>
    private static void DrawChevrons(LineRenderer line, LineChevrons chevrons, Mathematics.Color lineColor, Vector3 eye)
    {
        var count = line.PositionCount;
        var total = 0f;
        for (var p = 1; p < count; p++) total += Vector3.Distance(line.GetWorldPosition(p - 1), line.GetWorldPosition(p));
        if (total <= 0f || chevrons.spacing <= 0f) return;
        var material = line.SharedMaterial;
        var lit = material != null && material.HasFloat(LineChevrons.WaveId);
        var wave = lit ? material!.GetFloat(LineChevrons.WaveId) : 0f;
        var tail = lit ? material!.GetFloat(LineChevrons.TrailId) * total : 0f;
        DrawBand(line, RaylibConvert.ToRaylib(lineColor with { A = lineColor.A * chevrons.bandAlpha }), eye);

        var halfWidth = line.Width * 0.5f;
        var halfLength = chevrons.length * 0.5f;
        // the segment the next chevron lies on: from point i (nearer the first point) to point i + 1
        var segment = 0;
        var segmentStart = 0f;
        var a = line.GetWorldPosition(0);
        var b = line.GetWorldPosition(1);
        var segmentLength = Vector3.Distance(a, b);
        for (var at = chevrons.FirstAt(Loop.Time.TimeSeconds); at < total; at += chevrons.spacing)
        {
            while (at > segmentStart + segmentLength && segment < count - 2)
            {
                segmentStart += segmentLength;
                segment++;
                a = b;
                b = line.GetWorldPosition(segment + 1);
                segmentLength = Vector3.Distance(a, b);
            }
            if (segmentLength <= 1e-6f) continue;
            var forward = (a - b) / segmentLength;
            var centre = Vector3.Lerp(a, b, (at - segmentStart) / segmentLength);
            var toEye = eye - centre;
            var side = Vector3.Cross(forward, toEye);
            if (side.LengthSquared() <= 1e-12f) continue;
            var glow = lit ? chevrons.Glow(at, wave, tail) : 0f;
            var grow = 1f + chevrons.glowGrowth * glow;
            side = Vector3.Normalize(side) * (halfWidth * grow);
            centre += Vector3.Normalize(toEye) * 0.02f;
            var tip = centre + forward * (halfLength * grow);
            var back = centre - forward * (halfLength * grow);
            var stroke = forward * (chevrons.thickness * grow);
            var colour = RaylibConvert.ToRaylib(Mathematics.Color.Lerp(lineColor, chevrons.glow with { A = lineColor.A }, glow));
            Rlgl.CheckRenderBatchLimit(12);
            Rlgl.Begin(Triangles);
            Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            Quad(back + side, tip, tip - stroke, back + side - stroke);
            Quad(tip, back - side, back - side - stroke, tip - stroke);
            Rlgl.End();
        }
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Vertex(a); Vertex(b); Vertex(c);
        Vertex(a); Vertex(c); Vertex(d);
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
        bare.Dispose();
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        instanceBuffer = 0;
        RL.UnloadTexture(particleTexture);
        foreach (var shader in variants) RL.UnloadShader(shader);
        RL.UnloadShader(shadowShader);
        loaded = false;
        Log.Info("Scene renderer closed.");
    }

    private static int CompareByVariantAndMesh(Entry a, Entry b)
    {
        var c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        c = a.Variant.CompareTo(b.Variant);
        if (c != 0) return c;
        c = a.Mesh.CompareTo(b.Mesh);
        if (c != 0) return c;
        return b.Caster.CompareTo(a.Caster);
    }

    private static int CompareFarToNear(Entry a, Entry b)
    {
        var c = a.Queue.CompareTo(b.Queue);
        return c != 0 ? c : b.Distance.CompareTo(a.Distance);
    }

    /// <summary>A visible renderer with what its place in the draw order depends on.</summary>
    private struct Entry
    {
        public MeshRenderer Renderer;
        public Rendering.Mesh Source;
        public Raylib_cs.Mesh Gpu;
        public int Queue;
        public int Variant;
        public int Mesh;
        public bool Caster;
        public float Distance;
    }

    private readonly record struct SurfaceLocations(int ViewProjection, int ViewPosition, int LightDirection, int LightColor, int Ambient);

    private record struct Batch(Rendering.Mesh Source, Raylib_cs.Mesh Gpu, int First, int Count, int Casters, int Variant, int Queue, bool Transparent)
    {
        public readonly int Mesh => Source.InstanceId;
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct Instance
    {
        public Matrix4x4 Model;
        public Vector4 Base;
        public Vector4 Surface;
    }
}
