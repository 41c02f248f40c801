using Avez.Engine.Content;

namespace Avez.Engine.Animation;

/// <summary>
/// A value over time given by keys joined with cubic Hermite segments. Plain data: content binds <see cref="Keys"/>
/// (sorted by time) and the wrap modes. Evaluating allocates nothing. Outside the keys the curve holds its end
/// values unless a wrap mode says otherwise; an empty curve is 0 everywhere.
/// </summary>
[ContentType]
public sealed class AnimationCurve : IContentValidated
{
    public List<Keyframe> Keys = new();
    public CurveWrapMode PreWrapMode = CurveWrapMode.Clamp;
    public CurveWrapMode PostWrapMode = CurveWrapMode.Clamp;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var k in keys)
            AddKey(k);
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0, TangentMode.Linear), new Keyframe(t1, v1, TangentMode.Linear));

    /// <summary>From (t0, v0) to (t1, v1), leaving and arriving flat.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0, 0f, 0f), new Keyframe(t1, v1, 0f, 0f));

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value, TangentMode.Constant), new Keyframe(t1, value, TangentMode.Constant));

    public int Length => Keys.Count;

    /// <summary>Time of the first key to time of the last; 0 for fewer than two keys.</summary>
    public float Duration => Keys.Count < 2 ? 0f : Keys[^1].Time - Keys[0].Time;

    /// <summary>Adds a key in time order and returns its index; a key at an existing time replaces it.</summary>
    public int AddKey(Keyframe key)
    {
        var i = 0;
        while (i < Keys.Count && Keys[i].Time < key.Time)
            i++;
        if (i < Keys.Count && Keys[i].Time == key.Time)
            Keys[i] = key;
        else
            Keys.Insert(i, key);
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float Evaluate(float time)
    {
        if (!Wrapped(ref time, out var held))
            return held;
        var keys = Keys;
        var n = keys.Count;
        if (time <= keys[0].Time)
            return keys[0].Value;
        if (time >= keys[n - 1].Time)
            return keys[n - 1].Value;

        var lo = KeyAtOrBefore(time);
        var hi = lo + 1;
        var a = keys[lo];
        var b = keys[hi];
        var dt = b.Time - a.Time;
        if (dt <= 0f)
            return b.Value;
        if (a.Mode == TangentMode.Constant)
            return a.Value;
        var m0 = OutSlope(lo) * dt;
        var m1 = InSlope(hi) * dt;
        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.Value + (s3 - 2f * s2 + s) * m0 + (-2f * s3 + 3f * s2) * b.Value + (s3 - s2) * m1;
    }

    /// <summary>The value of the last key at or before <paramref name="time"/> (the first key before it): no blending between keys.</summary>
    internal float EvaluateStepped(float time) =>
        Wrapped(ref time, out var held) ? Keys[time < Keys[0].Time ? 0 : KeyAtOrBefore(time)].Value : held;

    // Brings the time into the keyed span as the wrap modes say; false, with the value, for a curve of fewer than
    // two keys or a time that is not a number.
    private bool Wrapped(ref float time, out float held)
    {
        var keys = Keys;
        var n = keys.Count;
        held = n == 0 ? 0f : keys[0].Value;
        if (n < 2 || float.IsNaN(time))
            return false;
        var first = keys[0].Time;
        var span = keys[n - 1].Time - first;
        if (time < first)
            time = Wrap(time, first, span, PreWrapMode);
        else if (time > keys[n - 1].Time)
            time = Wrap(time, first, span, PostWrapMode);
        return true;
    }

    // Binary search for the last key at or before the time.
    private int KeyAtOrBefore(float time)
    {
        var keys = Keys;
        var lo = 0;
        var hi = keys.Count - 1;
        if (time >= keys[hi].Time)
            return hi;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
                lo = mid;
            else
                hi = mid;
        }
        return lo;
    }

    private static float Wrap(float time, float first, float span, CurveWrapMode mode)
    {
        if (span <= 0f || mode == CurveWrapMode.Clamp)
            return time;
        var local = time - first;
        return mode == CurveWrapMode.Loop ? first + Mathf.Repeat(local, span) : first + Mathf.PingPong(local, span);
    }

    private float OutSlope(int i)
    {
        var k = Keys[i];
        return k.Mode switch
        {
            TangentMode.Free => k.OutTangent,
            TangentMode.Linear => Slope(i, i + 1),
            TangentMode.Constant => 0f,
            _ => SmoothSlope(i),
        };
    }

    private float InSlope(int i)
    {
        var k = Keys[i];
        return k.Mode switch
        {
            TangentMode.Free => k.InTangent,
            TangentMode.Linear => Slope(i - 1, i),
            TangentMode.Constant => 0f,
            _ => SmoothSlope(i),
        };
    }

    private float Slope(int a, int b)
    {
        if (a < 0 || b >= Keys.Count)
            return 0f;
        var dt = Keys[b].Time - Keys[a].Time;
        return dt > 0f ? (Keys[b].Value - Keys[a].Value) / dt : 0f;
    }

    private float SmoothSlope(int i)
    {
        if (i == 0)
            return Slope(0, 1);
        if (i == Keys.Count - 1)
            return Slope(i - 1, i);
        return Slope(i - 1, i + 1);
    }

    public void ValidateContent(IContentProblems problems)
    {
        for (var i = 1; i < Keys.Count; i++)
        {
            if (!(Keys[i].Time > Keys[i - 1].Time))
                problems.Report($"Keys[{i}].Time", $"keys must be in increasing time order; {Keys[i].Time} follows {Keys[i - 1].Time}");
        }
    }
}
