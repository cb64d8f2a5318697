/*
 * Checks two helpers that work on text and flags: one tells from the OpenGL renderer's name
 * whether drawing is done in software, the other words the log line on anti-aliasing. A missing or
 * empty name counts as hardware.
 */
using Xunit;

namespace Rotorline.Desktop.Tests;

public sealed class OpenGlTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)] // LLVM in the name is not llvmpipe
    [InlineData("Apple M2", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void SoftwareRenderersAreKnownByName(string? renderer, bool software) => Assert.Equal(software, OpenGl.IsSoftwareRenderer(renderer));

    /// <summary>
    /// An explicit on or off is given as the reason even for a software renderer. Only Auto needs a
    /// cause: software drawing, or, on a graphics card, a window that came without multisampling.
    /// </summary>
    [Theory]
    [InlineData(AntiAliasing.Auto, true, false, "no anti-aliasing, because it draws on the processor")]
    [InlineData(AntiAliasing.Auto, false, true, "4x anti-aliasing, on the graphics card")]
    [InlineData(AntiAliasing.Auto, false, false, "no anti-aliasing, because the graphics card's driver refused a multisampled window")]
    [InlineData(AntiAliasing.On, true, true, "4x anti-aliasing, as --anti-aliasing on asks")]
    [InlineData(AntiAliasing.Off, false, false, "no anti-aliasing, as --anti-aliasing off asks")]
    public void TheLogSaysWhatWasChosenAndWhy(AntiAliasing asked, bool software, bool multisample, string expected)
    {
        var note = RaylibBackend.RenderNote("R", software, asked, multisample);
        // The renderer's name opens the note, so the log shows what the choice was based on.
        Assert.StartsWith("OpenGL renderer R: ", note);
        Assert.Contains(expected, note);
    }
}
