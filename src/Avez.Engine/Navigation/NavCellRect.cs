/*
 * Holds a rectangle in cell indices, not world units, compared by value; NavGrid.Rebuild clips it
 * to the grid before blocking its cells.
 */
namespace Avez.Engine.Navigation;

/// <summary>A block of grid cells: <see cref="Width"/> by <see cref="Depth"/> cells from cell (<see cref="X"/>, <see cref="Z"/>).</summary>
[Serializable]
public struct NavCellRect : IEquatable<NavCellRect>
{
    public int X;
    public int Z;
    /// <summary>
    /// The far edge is exclusive: X = 2 with Width = 3 covers cells 2 to 4, and zero or less covers
    /// none.
    /// </summary>
    public int Width;
    public int Depth;

    public NavCellRect(int x, int z, int width, int depth)
    {
        X = x;
        Z = z;
        Width = width;
        Depth = depth;
    }

    public readonly bool Equals(NavCellRect other) => X == other.X && Z == other.Z && Width == other.Width && Depth == other.Depth;

    public override readonly bool Equals(object? obj) => obj is NavCellRect other && Equals(other);

    /// <summary>
    /// Hashes mutable fields, so changing a rectangle while it is a dictionary key makes it
    /// unfindable.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(X, Z, Width, Depth);

    public static bool operator ==(NavCellRect a, NavCellRect b) => a.Equals(b);

    public static bool operator !=(NavCellRect a, NavCellRect b) => !a.Equals(b);

    public override readonly string ToString() => $"cells ({X}, {Z}) size {Width} x {Depth}";
}
