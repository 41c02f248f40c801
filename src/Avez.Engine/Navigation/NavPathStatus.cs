namespace Avez.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>The path reaches the destination (or the walkable cell nearest it).</summary>
    Complete,

    /// <summary>There is no path: the destination cannot be reached, or the start or the destination is off the grid.</summary>
    Invalid,
}
