/*
 * Checks the two questions behind the choice of antialiasing: whether a renderer's name marks it
 * as software, and which mode a setting then gives. The first answer is the second's software
 * argument.
 */
namespace Avez.Desktop.Tests;

public sealed class AntialiasingChoiceTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Microsoft Basic Render Driver (Software)", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void A_software_renderer_is_known_by_its_name(string? renderer, bool software) =>
        Assert.Equal(software, AntialiasingChoice.IsSoftwareRenderer(renderer));

    /// <summary>
    /// Of the named settings, Auto is the one shown to follow the renderer. The undefined value 99
    /// gives EdgeFilter on a software renderer, the same as Auto, rather than throwing.
    /// </summary>
    [Theory]
    [InlineData(Antialiasing.Auto, true, Antialiasing.EdgeFilter)]
    [InlineData(Antialiasing.Auto, false, Antialiasing.Msaa4x)]
    [InlineData(Antialiasing.Off, false, Antialiasing.Off)]
    [InlineData(Antialiasing.Msaa4x, true, Antialiasing.Msaa4x)] // the player's choice, even where it is slow
    [InlineData(Antialiasing.EdgeFilter, false, Antialiasing.EdgeFilter)]
    [InlineData((Antialiasing)99, true, Antialiasing.EdgeFilter)]
    public void A_setting_resolves_to_a_mode_for_the_renderer(Antialiasing setting, bool software, Antialiasing expected) =>
        Assert.Equal(expected, AntialiasingChoice.Resolve(setting, software));
}
