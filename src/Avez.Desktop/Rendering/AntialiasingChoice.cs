namespace Avez.Desktop;

/// <summary>What a setting of <see cref="Antialiasing"/> means on the renderer the window got.</summary>
internal static class AntialiasingChoice
{
    /// <summary>Mesa's CPU rasterisers and any driver that calls itself a software renderer.</summary>
    public static bool IsSoftwareRenderer(string? glRenderer) =>
        glRenderer is not null
        && (glRenderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || glRenderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || glRenderer.Contains("software", StringComparison.OrdinalIgnoreCase));

    /// <summary>The mode a setting stands for: never <see cref="Antialiasing.Auto"/>.</summary>
    public static Antialiasing Resolve(Antialiasing setting, bool softwareRenderer) => setting switch
    {
        Antialiasing.Off or Antialiasing.Msaa4x or Antialiasing.EdgeFilter => setting,
        // Auto, and a value no build knows.
        _ => softwareRenderer ? Antialiasing.EdgeFilter : Antialiasing.Msaa4x,
    };
}
