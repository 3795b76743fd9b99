/*
 * Checks the decision from both ends: GlRenderer.IsSoftware is given renderer names as drivers
 * report them, and a real game on a virtual screen must log that multisampling is off.
 */
using System.Runtime.Versioning;
using Cubefall.Desktop.Rendering;

namespace Cubefall.Desktop.Tests;

/// <summary>Multisampling is left off where OpenGL renders in software, whatever the environment says.</summary>
[SupportedOSPlatform("linux")]
public sealed class RendererChoiceTests
{
    /// <summary>
    /// The AMD name mentions LLVM although it is a graphics driver, so that word alone must not
    /// count as software. A missing name counts as not software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa DRI swrast", true)]
    [InlineData("SwiftShader Device (Subzero)", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData(null, false)]
    public void A_renderer_name_tells_software_from_a_graphics_driver(string? name, bool software) =>
        Assert.Equal(software, GlRenderer.IsSoftware(name));

    [WindowFact]
    public void On_a_virtual_screen_without_the_software_switch_the_window_has_no_multisampling()
    {
        using var screen = VirtualScreen.Start();
        // LIBGL_ALWAYS_SOFTWARE is passed as null so that the game has to judge by the renderer's
        // name.
        using var game = GameProcess.Start(
            ["--data-dir", WindowTestHost.NewDataDir("renderer"), "--frames", "3", "--width", "270", "--height", "480"],
            screen.Display,
            new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = null });
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        // One line must carry both the name and the decision.
        Assert.Contains(game.Lines, l => l.StartsWith("OpenGL renderer: llvmpipe", StringComparison.Ordinal) && l.EndsWith("; multisampling off.", StringComparison.Ordinal));
    }
}
