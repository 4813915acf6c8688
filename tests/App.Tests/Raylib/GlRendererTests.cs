/*
 * Checks how GlRenderer.IsSoftware sorts sample renderer strings into software and hardware. The
 * Radeon sample contains "LLVM" just as the llvmpipe one does but expects false, so matching on
 * that word alone would fail.
 */
using Engine.Raylib;

namespace App.Tests.Raylib;

public sealed class GlRendererTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void Software_renderers_are_told_from_their_renderer_string(string renderer, bool software) =>
        Assert.Equal(software, GlRenderer.IsSoftware(renderer));
}
