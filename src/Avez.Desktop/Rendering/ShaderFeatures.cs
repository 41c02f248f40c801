namespace Avez.Desktop;

/// <summary>
/// Parts of a mesh program that are built in only for the draws that need them, each a name the fragment file
/// tests with <c>#ifdef</c> or <c>#ifndef</c>. A software rasteriser runs every instruction of a program for every
/// pixel, branches on uniforms included, so a part left out by the preprocessor is the only one that costs nothing.
/// </summary>
[Flags]
internal enum ShaderFeatures
{
    None = 0,

    /// <summary><c>EFFECTS</c>: the rarely used looks (spotlights, mist, caustics, the thunder light, emission, ...).</summary>
    Effects = 1,

    /// <summary><c>UNTEXTURED</c>: the material has no main texture, so the white default is not sampled.</summary>
    Untextured = 2,

    /// <summary><c>NO_FOG</c>: the scene has no fog this frame.</summary>
    NoFog = 4,

    All = Effects | Untextured | NoFog,
}
