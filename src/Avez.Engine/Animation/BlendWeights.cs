using System.Numerics;

namespace Avez.Engine.Animation;

/// <summary>
/// A blend tree's clip weights for given parameter values, with what does not depend on the values worked out
/// once. The weights always sum to 1, and a clip's own threshold or point gives it all the weight.
/// </summary>
internal sealed class BlendWeights
{
    // The angle counts twice as much as the relative change of speed, so clips in other directions fade before
    // clips of another speed in the same direction.
    private const float AngleScale = 2f;

    private readonly BlendTreeType _type;
    private readonly float[] _thresholds;   // 1D: the children's thresholds, in the children's order
    private readonly int[] _byThreshold;    // 1D: child indices sorted by threshold
    private readonly Vector2[] _points;     // 2D
    private readonly float[] _radius;       // 2D: |point| of each child
    private readonly Pair[] _pairs;         // 2D: i * n + j

    public BlendWeights(BlendTreeType type, BlendTreeChild[] children)
    {
        _type = type;
        var n = children.Length;
        _thresholds = new float[n];
        _points = new Vector2[n];
        _radius = new float[n];
        for (var i = 0; i < n; i++)
        {
            _thresholds[i] = children[i].Threshold;
            _points[i] = children[i].Position;
            _radius[i] = children[i].Position.Length();
        }
        _byThreshold = Enumerable.Range(0, n).OrderBy(i => _thresholds[i]).ToArray();
        _pairs = new Pair[_type == BlendTreeType.FreeformDirectional2D ? n * n : 0];
        for (var i = 0; i < n && _pairs.Length > 0; i++)
        {
            for (var j = 0; j < n; j++)
            {
                if (i == j)
                    continue;
                var mean = (_radius[i] + _radius[j]) * 0.5f;
                var toJ = new Vector2(
                    mean > 0f ? (_radius[j] - _radius[i]) / mean : 0f,
                    _radius[i] > 0f && _radius[j] > 0f ? AngleScale * SignedAngle(_points[i], _points[j]) : 0f);
                _pairs[i * n + j] = new Pair(mean, toJ, toJ.LengthSquared());
            }
        }
    }

    private readonly record struct Pair(float MeanRadius, Vector2 ToJ, float LengthSquared);

    /// <summary>Writes each child's weight for the parameter values (<paramref name="x"/>, <paramref name="y"/>; y only in 2D).</summary>
    public void Compute(float x, float y, float[] weights)
    {
        Array.Clear(weights);
        if (weights.Length == 0)
            return;
        if (_type == BlendTreeType.FreeformDirectional2D)
            Directional(new Vector2(float.IsFinite(x) ? x : 0f, float.IsFinite(y) ? y : 0f), weights);
        else
            Linear(float.IsFinite(x) ? x : 0f, weights);
    }

    private void Linear(float value, float[] weights)
    {
        var order = _byThreshold;
        var last = order.Length - 1;
        if (value <= _thresholds[order[0]])
        {
            weights[order[0]] = 1f;
            return;
        }
        if (value >= _thresholds[order[last]])
        {
            weights[order[last]] = 1f;
            return;
        }
        for (var k = 0; k < last; k++)
        {
            var a = _thresholds[order[k]];
            var b = _thresholds[order[k + 1]];
            if (value > b)
                continue;
            var t = b > a ? (value - a) / (b - a) : 1f;
            weights[order[k]] = 1f - t;
            weights[order[k + 1]] += t;
            return;
        }
    }

    // Gradient bands in polar space: each pair of clips (i, j) splits the plane by how far the input has gone
    // from i towards j in (relative speed, angle); a clip's weight is its worst band, and the weights are then
    // made to sum to 1. A clip at the centre has no direction, so against it only the speed counts.
    private void Directional(Vector2 p, float[] weights)
    {
        var n = _points.Length;
        var radius = p.Length();
        var sum = 0f;
        for (var i = 0; i < n; i++)
        {
            var angleToP = _radius[i] > 0f && radius > 0f ? AngleScale * SignedAngle(_points[i], p) : 0f;
            var weight = float.PositiveInfinity;
            for (var j = 0; j < n; j++)
            {
                if (j == i)
                    continue;
                var pair = _pairs[i * n + j];
                if (!(pair.LengthSquared > 0f))
                    continue; // two clips at one point: the content check reports it
                var toP = new Vector2((radius - _radius[i]) / pair.MeanRadius, angleToP);
                weight = MathF.Min(weight, 1f - Vector2.Dot(toP, pair.ToJ) / pair.LengthSquared);
            }
            weight = float.IsPositiveInfinity(weight) ? 1f : MathF.Max(weight, 0f);
            weights[i] = weight;
            sum += weight;
        }
        if (sum > 0f)
        {
            for (var i = 0; i < n; i++)
                weights[i] /= sum;
            return;
        }
        weights[Nearest(p)] = 1f;
    }

    private int Nearest(Vector2 p)
    {
        var best = 0;
        for (var i = 1; i < _points.Length; i++)
        {
            if (Vector2.DistanceSquared(_points[i], p) < Vector2.DistanceSquared(_points[best], p))
                best = i;
        }
        return best;
    }

    private static float SignedAngle(Vector2 from, Vector2 to) =>
        MathF.Atan2(from.X * to.Y - from.Y * to.X, from.X * to.X + from.Y * to.Y);
}
