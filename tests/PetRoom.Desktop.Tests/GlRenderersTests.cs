/*
 * Checks that software renderers are recognised from the driver's name string alone.
 */
namespace PetRoom.Desktop.Tests;

public sealed class GlRenderersTests
{
    /// <summary>
    /// An empty name counts as software. The Radeon row mentions LLVM and is still a GPU, so that
    /// word alone must not decide.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa DRI Intel(R) ... Software Rasterizer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Apple M1", false)]
    public void A_cpu_rasteriser_is_told_from_a_gpu_by_its_name(string renderer, bool software)
        => Assert.Equal(software, GlRenderers.IsSoftware(renderer));
}
