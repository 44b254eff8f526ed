using Tileburst.Desktop.Rendering;

namespace Tileburst.Tests.Desktop.Rendering;

/// <summary>
/// The window is shown in parts only on a software renderer that offers the copy: on a GPU the usual
/// swap keeps its pacing to the display, and a driver without the copy would end the program with an
/// X error at the first call.
/// </summary>
public sealed class WindowCopyTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0-13-amd64)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_a_software_renderer_is_shown_in_parts(string? renderer, bool software) =>
        Assert.Equal(software, GlxWindowCopy.IsSoftware(renderer));

    [Theory]
    [InlineData("GLX_ARB_create_context GLX_MESA_copy_sub_buffer GLX_SGI_make_current_read ", true)]
    [InlineData("GLX_MESA_copy_sub_buffer", true)]
    [InlineData("GLX_MESA_copy_sub_buffer_x GLX_ARB_create_context", false)]
    [InlineData("XGLX_MESA_copy_sub_buffer", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_extension_is_named_exactly(string? list, bool offered) =>
        Assert.Equal(offered, GlxWindowCopy.Offers(list, "GLX_MESA_copy_sub_buffer"));
}
