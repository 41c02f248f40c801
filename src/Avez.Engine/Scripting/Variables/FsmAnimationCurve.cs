/*
 * Holds an animation curve and copies it by content: CloneValue builds a separate curve, while
 * TryCopyFrom refills the one already held.
 */
using Avez.Engine.Animation;
using Avez.Engine.Content;

namespace Avez.Engine.Scripting;

/// <summary>An animation-curve variable or action field. Snapshots copy the keys, so later edits do not leak back.</summary>
[Serializable, ContentType]
public sealed class FsmAnimationCurve : FsmVar<AnimationCurve?>
{
    public override FsmVariableKind Kind => FsmVariableKind.AnimationCurve;

    public static implicit operator FsmAnimationCurve(AnimationCurve? value) => new() { Value = value };

    public override FsmVar CloneValue()
    {
        var copy = (FsmAnimationCurve)MemberwiseClone();
        if (Value is { } curve)
        {
            // MemberwiseClone copied only the reference, so without a new curve both variables
            // would edit the same keys.
            copy.Value = new AnimationCurve { PreWrapMode = curve.PreWrapMode, PostWrapMode = curve.PostWrapMode };
            copy.Value.Keys.AddRange(curve.Keys);
        }
        return copy;
    }

    public override bool TryCopyFrom(FsmVar source)
    {
        if (source is not FsmAnimationCurve other)
            return false;
        if (other.Value is null)
        {
            Value = null;
            return true;
        }
        // Keeps the existing curve object when there is one, so other holders of it see the new
        // keys.
        Value ??= new AnimationCurve();
        // When both share one curve, clearing the keys would empty the source before it is copied.
        if (!ReferenceEquals(Value, other.Value))
        {
            Value.PreWrapMode = other.Value.PreWrapMode;
            Value.PostWrapMode = other.Value.PostWrapMode;
            Value.Keys.Clear();
            Value.Keys.AddRange(other.Value.Keys);
        }
        return true;
    }
}
