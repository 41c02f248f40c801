using System.Numerics;

namespace Avez.Engine.Tweening;

/// <summary>
/// A shake or punch: moves a transform's local position through offsets that start and end at zero. The offset
/// is added on top of the position, so a move tween running alongside (as in a jump) keeps its path and the
/// shake rides on it; when something else wrote the position since the last step, that value is the new base.
/// </summary>
public abstract class OffsetTween : Tween
{
    private readonly Transform _transform;
    private readonly bool _snapping;
    private Vector3[] _points = Array.Empty<Vector3>();
    private Vector3 _lastOffset;
    private Vector3 _lastWritten;
    private Vector3 _base;

    private protected OffsetTween(Transform transform, float duration, bool snapping) : base(duration)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        _snapping = snapping;
        SetEaseCore(Ease.Linear);
        SetTargetCore(transform);
    }

    /// <summary>The offset currently applied.</summary>
    public Vector3 CurrentOffset => _lastOffset;

    /// <summary>The offsets the motion passes through, first and last zero; known once the tween has started.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    private protected abstract Vector3[] BuildPoints(RandomSource random);

    private protected override void Startup()
    {
        _points = BuildPoints(TweenSystem.Current.Loop.GetOrAddService<RandomSource>());
        _lastOffset = Vector3.Zero;
        _base = _transform.LocalPosition;
        _lastWritten = _base;
    }

    private protected override void Apply(float t)
    {
        var offset = OffsetAt(t);
        if (_snapping)
            offset = new Vector3(MathF.Round(offset.X), MathF.Round(offset.Y), MathF.Round(offset.Z));
        // The base is kept rather than worked back from the position, so the last (zero) offset lands exactly on it.
        var current = _transform.LocalPosition;
        if (current != _lastWritten)
            _base = current;
        _transform.LocalPosition = _base + offset;
        _lastWritten = _transform.LocalPosition;
        _lastOffset = offset;
    }

    private Vector3 OffsetAt(float t)
    {
        var segments = _points.Length - 1;
        if (segments <= 0)
            return Vector3.Zero;
        if (t >= 1f)
            return _points[segments];
        if (t <= 0f)
            return _points[0];
        var x = t * segments;
        var i = (int)x;
        return Vector3.Lerp(_points[i], _points[i + 1], x - i);
    }

    /// <summary>Number of legs: the vibrato is how many per second, with at least <paramref name="minimum"/>.</summary>
    private protected int Legs(int vibrato, int minimum) => Math.Max(minimum, (int)MathF.Round(Math.Max(vibrato, 0) * Duration));
}
