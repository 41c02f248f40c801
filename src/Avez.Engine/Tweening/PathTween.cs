using System.Numerics;

namespace Avez.Engine.Tweening;

/// <summary>
/// Moves a transform along a path that starts at its position when the tween starts and passes through every
/// waypoint, at constant speed along the path (the easing shapes the progress). Each segment is measured with
/// <see cref="Resolution"/> samples. With a look-ahead the object faces a point that much further along the path
/// (a fraction of its length).
/// </summary>
public sealed class PathTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3[] _waypoints;
    private Vector3[] _points = Array.Empty<Vector3>();
    private float[] _lengths = Array.Empty<float>();
    private float _lookAhead = -1f;

    internal PathTween(Transform transform, Vector3[] waypoints, float duration, PathType type, PathMode mode, int resolution)
        : base(duration)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        ArgumentNullException.ThrowIfNull(waypoints);
        _waypoints = (Vector3[])waypoints.Clone();
        PathType = type;
        Mode = mode;
        Resolution = Math.Max(1, resolution);
        SetTargetCore(transform);
    }

    public PathType PathType { get; }

    public PathMode Mode { get; }

    public int Resolution { get; }

    /// <summary>Total length of the path; known once the tween has started.</summary>
    public float PathLength => _lengths.Length == 0 ? 0f : _lengths[^1];

    /// <summary>Turns the object to face <paramref name="lookAhead"/> (fraction of the path) ahead of itself.</summary>
    public PathTween SetLookAhead(float lookAhead)
    {
        _lookAhead = Math.Clamp(lookAhead, 0.0001f, 1f);
        return this;
    }

    private protected override void Startup()
    {
        _points = new Vector3[_waypoints.Length + 1];
        _points[0] = _transform.Position;
        Array.Copy(_waypoints, 0, _points, 1, _waypoints.Length);
        var segments = _points.Length - 1;
        _lengths = new float[segments * Resolution + 1];
        var previous = _points[0];
        for (var s = 0; s < segments; s++)
        {
            for (var k = 1; k <= Resolution; k++)
            {
                var p = SegmentPoint(s, (float)k / Resolution);
                var i = s * Resolution + k;
                _lengths[i] = _lengths[i - 1] + Vector3.Distance(previous, p);
                previous = p;
            }
        }
    }

    /// <summary>The point at <paramref name="t"/> (0 start, 1 end) of the path's length.</summary>
    public Vector3 PointAt(float t)
    {
        var segments = _points.Length - 1;
        if (segments <= 0)
            return _points.Length == 1 ? _points[0] : _transform.Position;
        var total = _lengths[^1];
        if (total <= 0f)
            return _points[^1];
        var target = Math.Clamp(t, 0f, 1f) * total;
        var lo = 0;
        var hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_lengths[mid] <= target)
                lo = mid;
            else
                hi = mid;
        }
        var span = _lengths[hi] - _lengths[lo];
        var f = span > 0f ? (target - _lengths[lo]) / span : 0f;
        var u = (lo + f) / Resolution;
        var segment = Math.Min((int)u, segments - 1);
        return SegmentPoint(segment, u - segment);
    }

    private Vector3 SegmentPoint(int segment, float u)
    {
        var p1 = _points[segment];
        var p2 = _points[segment + 1];
        if (PathType == PathType.Linear)
            return Vector3.Lerp(p1, p2, u);
        var p0 = segment > 0 ? _points[segment - 1] : p1;
        var p3 = segment + 2 < _points.Length ? _points[segment + 2] : p2;
        return CatmullRom(p0, p1, p2, p3, u);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    private protected override void Apply(float t)
    {
        var position = PointAt(t);
        _transform.Position = position;
        if (_lookAhead <= 0f)
            return;
        var ahead = t + _lookAhead;
        var direction = ahead <= 1f ? PointAt(ahead) - position : PointAt(1f) - PointAt(1f - _lookAhead);
        if (Mode == PathMode.TopDown)
            direction.Y = 0f;
        if (direction.LengthSquared() > 1e-12f)
            _transform.Rotation = Rotations.LookRotation(Vector3.Normalize(direction));
    }
}
