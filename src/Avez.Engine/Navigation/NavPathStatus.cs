namespace Avez.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>The path reaches the destination (or the walkable cell nearest it).</summary>
    Complete,

    /// <summary>The destination cannot be reached: the path ends at the reachable cell nearest it.</summary>
    Partial,

    /// <summary>There is no path: no destination, or the start is off the grid with no walkable cell near it.</summary>
    Invalid,
}
