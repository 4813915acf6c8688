using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// What the current OpenGL context runs on: its renderer string (for example "llvmpipe (LLVM 15.0.6, 256 bits)") and
/// its number of samples per pixel, read from the system's OpenGL library; and whether a renderer string names a
/// software renderer, which draws on the processor and pays for every multisample.
/// </summary>
public static class GlRenderer
{
    private const int GlRendererName = 0x1F01;
    private const int GlSamples = 0x80A9;

    /// <summary>Words that software renderers put in their renderer string (Mesa's llvmpipe, softpipe and swrast, SwiftShader, Windows' fallbacks).</summary>
    private static readonly string[] SoftwareMarks =
        ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "microsoft basic render"];

    private static nint library;

    /// <summary>True when the renderer string names a software renderer.</summary>
    public static bool IsSoftware(string renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        foreach (var mark in SoftwareMarks)
            if (renderer.Contains(mark, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The renderer string of the current context, or an empty text when the OpenGL library cannot be asked.</summary>
    public static unsafe string Name()
    {
        if (!TryGetExport("glGetString", out var getString)) return string.Empty;
        var text = ((delegate* unmanaged<int, byte*>)getString)(GlRendererName);
        return text == null ? string.Empty : Marshal.PtrToStringUTF8((nint)text) ?? string.Empty;
    }

    /// <summary>Samples per pixel of the current context's frame buffer (0 without multisampling), or -1 when unknown.</summary>
    public static unsafe int Samples()
    {
        if (!TryGetExport("glGetIntegerv", out var getIntegers)) return -1;
        var samples = 0;
        ((delegate* unmanaged<int, int*, void>)getIntegers)(GlSamples, &samples);
        return samples;
    }

    private static bool TryGetExport(string name, out nint function)
    {
        function = 0;
        if (library == 0 && !TryLoadLibrary(out library)) return false;
        return NativeLibrary.TryGetExport(library, name, out function);
    }

    private static bool TryLoadLibrary(out nint handle)
    {
        if (OperatingSystem.IsWindows()) return NativeLibrary.TryLoad("opengl32.dll", out handle);
        if (OperatingSystem.IsMacOS()) return NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out handle);
        return NativeLibrary.TryLoad("libGL.so.1", out handle) || NativeLibrary.TryLoad("libGL.so", out handle);
    }
}
