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

    /// <summary><c>EFFECTS</c>: the rarely used looks of a material (blood, fire, emission) or a scene (washed-out colour, a hardened or spread sun).</summary>
    Effects = 1,

    /// <summary><c>UNTEXTURED</c>: the material has no main texture, so the white default is not sampled.</summary>
    Untextured = 2,

    /// <summary><c>NO_FOG</c>: the scene has no fog this frame.</summary>
    NoFog = 4,

    /// <summary><c>SPOTLIGHTS</c>: the scene's two spotlights, while either shines.</summary>
    Spotlights = 8,

    /// <summary><c>CAUSTICS</c>: the poison's caustics on the ground.</summary>
    Caustics = 16,

    /// <summary><c>MIST</c>: the thicker patch of fog around the mist's place.</summary>
    Mist = 32,

    /// <summary><c>THUNDER_LIGHT</c>: the lightning's point light, while it strikes.</summary>
    ThunderLight = 64,

    /// <summary>The parts the frame's global values call for.</summary>
    Scene = Spotlights | Caustics | Mist | ThunderLight,

    All = Effects | Untextured | NoFog | Scene,
}
