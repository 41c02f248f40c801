using System.Numerics;

namespace Avez.Desktop;

/// <summary>
/// A waypoint or interaction marker that is shown now. <see cref="Direction"/> is where it lies as seen from the
/// eye, in the view's own frame (x right, y up, z ahead), so a bot turns by it without knowing the world.
/// </summary>
public sealed class SightItem
{
    /// <summary>The marker's identity while the scene lasts (its object's name): what a player remembers it by.</summary>
    public string Id { get; set; } = "";

    public SightKind Kind { get; set; }

    /// <summary>Unit direction from the eye to the marker, in the view's frame.</summary>
    public Vector3 Direction { get; set; }

    public float Distance { get; set; }

    /// <summary>The reticle is on the marker (it has grown): a tap now picks it.</summary>
    public bool Selected { get; set; }
}
