namespace Avez.Desktop;

/// <summary>How the window's picture is smoothed at the edges of geometry.</summary>
public enum Antialiasing
{
    /// <summary>The edge filter on a software renderer, where multisampling costs about half of every frame; 4× multisampling on a GPU.</summary>
    Auto,

    Off,

    /// <summary>Four samples a pixel, asked for when the window opens (a change applies at the next start).</summary>
    Msaa4x,

    /// <summary>A full-screen pass after the world that blends across high-contrast edges (in content/shaders/filter.frag).</summary>
    EdgeFilter,
}
