using System.Buffers;
using System.Numerics;
using Avez.Engine.Content;

namespace Avez.Engine.Rendering;

/// <summary>
/// A strip left behind a moving object: sword swings, drone exhaust. While <see cref="Emitting"/>, the object's
/// position is recorded once a frame (after LateUpdate) whenever it has moved at least
/// <see cref="MinVertexDistance"/> from the last recorded point, and the newest end follows the object between
/// points. Each point lives <see cref="Time"/> seconds of game time (of real time with
/// <see cref="UseUnscaledTime"/>, so a sword trail keeps its length in slow motion). Along the trail the width goes from
/// <see cref="StartWidth"/> at the object to <see cref="EndWidth"/> at the oldest end, the colour from
/// <see cref="StartColor"/> to <see cref="EndColor"/>; the strip turns to face the camera and is alpha blended
/// after the opaque world.
/// <para>
/// The points live in a ring taken from the shared array pool, grown by doubling and handed back when the trail is
/// destroyed, so a trail that has reached its length allocates nothing per frame. Disabling the trail clears it, so
/// it does not join the old path to a new one when enabled again somewhere else.
/// </para>
/// </summary>
[ContentType]
public sealed class TrailRenderer : Renderer, IContentValidated
{
    /// <summary>The most points a trail keeps; past it the oldest point goes first.</summary>
    public const int PointLimit = 16_384;

    /// <summary>Seconds each recorded point stays on the trail.</summary>
    public float Time = 5f;

    /// <summary>Width at the object (the newest end), in world units.</summary>
    public float StartWidth = 1f;

    /// <summary>Width at the oldest end.</summary>
    public float EndWidth;

    public Color StartColor = Color.White;

    public Color EndColor = Color.White;

    /// <summary>How far the object must move from the last recorded point before a new one is recorded.</summary>
    public float MinVertexDistance = 0.1f;

    /// <summary>Off: no new points; those recorded still age out.</summary>
    public bool Emitting = true;

    /// <summary>Points age by real time rather than game time. Changing it clears the trail, whose points were timed on the other clock.</summary>
    public bool UseUnscaledTime;

    private TrailPoint[] _points = [];
    private int _first;
    private int _count;
    private Vector3 _head;
    private bool _hasHead;
    private double _now;
    private bool _timedUnscaled;
    private TrailSystem? _runner;

    private struct TrailPoint
    {
        public Vector3 Position;
        public double Time;
    }

    /// <summary>Points on the trail as of the last recording: the recorded ones plus the end at the object, if emitting.</summary>
    public int PositionCount => _count + (HeadDrawn ? 1 : 0);

    /// <summary>The end that follows the object counts as a point only where it is not on the last recorded one.</summary>
    private bool HeadDrawn => _hasHead && (_count == 0 || Recorded(_count - 1).Position != _head);

    /// <summary>Point <paramref name="index"/> in world space, from the oldest (0) to the newest.</summary>
    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return index < _count ? Recorded(index).Position : _head;
    }

    /// <summary>Seconds since point <paramref name="index"/> was recorded, as of the last recording (0 at the object).</summary>
    public float GetAge(int index)
    {
        CheckIndex(index);
        return index < _count ? (float)(_now - Recorded(index).Time) : 0f;
    }

    /// <summary>Where point <paramref name="index"/> is along the trail by age: 0 at the object, 1 at the end of its life.</summary>
    public float GetFraction(int index) => Time > 0f ? Math.Clamp(GetAge(index) / Time, 0f, 1f) : 1f;

    /// <summary>The width at <paramref name="t"/> along the trail (0 at the object, 1 at the oldest end).</summary>
    public float WidthAt(float t) => Mathf.Lerp(StartWidth, EndWidth, t);

    /// <summary>The colour at <paramref name="t"/> along the trail (0 at the object, 1 at the oldest end).</summary>
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    /// <summary>Removes every point (after a teleport, say); the trail starts again from where the object is next.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
        _hasHead = false;
    }

    /// <summary>
    /// Ages out points older than <see cref="Time"/> and, while emitting, records the object's position;
    /// <paramref name="now"/> is the time of the trail's clock in seconds (game time, or unscaled time with
    /// <see cref="UseUnscaledTime"/>). The loop's <see cref="TrailSystem"/> calls this once a frame.
    /// </summary>
    public void Record(double now)
    {
        if (_timedUnscaled != UseUnscaledTime)
        {
            _timedUnscaled = UseUnscaledTime;
            Clear();
        }
        _now = now;
        var life = (double)Time;
        while (_count > 0 && !(now - _points[_first].Time < life))
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        if (!Emitting)
        {
            _hasHead = false;
            return;
        }
        var position = Transform.Position;
        _head = position;
        _hasHead = true;
        var minimum = MathF.Max(MinVertexDistance, 0f);
        if (_count == 0 || Vector3.DistanceSquared(Recorded(_count - 1).Position, position) >= minimum * minimum)
            Push(position, now);
    }

    private ref TrailPoint Recorded(int index) => ref _points[(_first + index) % _points.Length];

    private void Push(Vector3 position, double time)
    {
        if (_count == _points.Length)
        {
            if (_count >= PointLimit)
            {
                _first = (_first + 1) % _points.Length;
                _count--;
            }
            else
            {
                Grow();
            }
        }
        ref var p = ref _points[(_first + _count) % _points.Length];
        p.Position = position;
        p.Time = time;
        _count++;
    }

    private void Grow()
    {
        var size = Math.Min(PointLimit, Math.Max(16, _points.Length * 2));
        var grown = ArrayPool<TrailPoint>.Shared.Rent(size);
        for (var i = 0; i < _count; i++)
            grown[i] = Recorded(i);
        ReturnPoints();
        // The pool may hand out a longer array; the ring uses all of it.
        _points = grown;
        _first = 0;
    }

    private void ReturnPoints()
    {
        if (_points.Length > 0)
            ArrayPool<TrailPoint>.Shared.Return(_points);
        _points = [];
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)PositionCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {PositionCount} points.");
    }

    protected override void OnEnable()
    {
        _runner = EngineLoop.Current.GetOrAddSystem<TrailSystem>();
        _runner.Register(this);
    }

    protected override void OnDisable()
    {
        Clear();
        _runner?.Unregister(this);
        _runner = null;
    }

    protected override void OnDestroy()
    {
        Clear();
        ReturnPoints();
    }

    public void ValidateContent(IContentProblems problems)
    {
        if (!(Time > 0f))
            problems.Report(nameof(Time), $"trail points must live longer than 0 seconds, found {Time}");
        if (!(MinVertexDistance >= 0f))
            problems.Report(nameof(MinVertexDistance), $"the vertex distance cannot be negative, found {MinVertexDistance}");
        if (!(StartWidth >= 0f) || !(EndWidth >= 0f))
            problems.Report(StartWidth >= 0f ? nameof(EndWidth) : nameof(StartWidth), "trail widths cannot be negative");
    }
}
