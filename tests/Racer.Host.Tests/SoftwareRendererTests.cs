/*
 * Checks which graphics renderer names are taken for software rasterisers.
 */
using Racer.Engine.Raylib.Drawing;

namespace Racer.Host.Tests;

public class SoftwareRendererTests
{
    /// <summary>
    /// Case must not matter, and "LLVM" alone proves nothing: the radeonsi name contains it and is
    /// still a hardware driver. A null or empty name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", true)]
    [InlineData("Gallium 0.4 on softpipe", true)]
    [InlineData("Software Rasterizer (swrast)", true)]
    [InlineData("LLVMPIPE (LLVM 15.0.6, 128 bits)", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_processor_rasterisers_count_as_software(string? renderer, bool software) =>
        Assert.Equal(software, SoftwareRenderer.Matches(renderer));
}
