using System.Numerics;
using Engine.Device;

namespace Engine.Raylib;

/// <summary>Conversions between the engine's types and raylib's.</summary>
public static class RaylibConvert
{
    public static Raylib_cs.Color ToRaylib(Mathematics.Color c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    /// <summary>A raylib window position (origin top-left, y down) as an engine screen point (origin bottom-left, y up).</summary>
    public static Vector2 ToScreen(Vector2 window) => new(window.X, Screen.Height - window.Y);

    /// <summary>An engine screen point as a raylib window position.</summary>
    public static Vector2 ToWindow(Vector2 screen) => new(screen.X, Screen.Height - screen.Y);

    /// <summary>
    /// A row-vector matrix of ours as raylib wants it. Raylib keeps its matrices for column vectors, so its memory
    /// order is the transpose of ours.
    /// </summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
