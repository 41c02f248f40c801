using System.Numerics;

namespace Avez.Engine.Navigation;

/// <summary>
/// The corners of a path on a <see cref="NavGrid"/>, from the start point to the destination, on the grid's plane.
/// A path object keeps its buffers: computing into it again reuses them, so a path that is planned over and over
/// allocates only when it grows longer than it ever was.
/// </summary>
public sealed class NavPath
{
    private Vector3[] _corners = new Vector3[16];

    // _tail[i] is the length of the path from corner i to the end.
    private float[] _tail = new float[16];

    public NavPathStatus Status { get; private set; } = NavPathStatus.Invalid;

    public int CornerCount { get; private set; }

    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, CornerCount);

    /// <summary>The length of the whole path; 0 for an invalid path.</summary>
    public float Length => CornerCount == 0 ? 0f : _tail[0];

    /// <summary>The length from corner <paramref name="index"/> to the end of the path.</summary>
    public float LengthFrom(int index) => (uint)index < (uint)CornerCount ? _tail[index] : 0f;

    public void Clear()
    {
        CornerCount = 0;
        Status = NavPathStatus.Invalid;
    }

    internal void Add(Vector3 corner)
    {
        if (CornerCount == _corners.Length)
        {
            Array.Resize(ref _corners, _corners.Length * 2);
            Array.Resize(ref _tail, _corners.Length);
        }
        _corners[CornerCount++] = corner;
    }

    /// <summary>Marks the corners added so far as a path of <paramref name="status"/> and measures it.</summary>
    internal void Finish(NavPathStatus status)
    {
        Status = CornerCount > 0 ? status : NavPathStatus.Invalid;
        var total = 0f;
        for (var i = CornerCount - 1; i >= 0; i--)
        {
            if (i < CornerCount - 1)
                total += Vector3.Distance(_corners[i], _corners[i + 1]);
            _tail[i] = total;
        }
    }
}
