namespace Avez.Engine.Animation;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes in and out of it.</summary>
public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;
    public TangentMode Mode;

    public Keyframe(float time, float value, TangentMode mode = TangentMode.Smooth)
    {
        Time = time;
        Value = value;
        InTangent = 0f;
        OutTangent = 0f;
        Mode = mode;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
        Mode = TangentMode.Free;
    }

    public override readonly string ToString() => $"({Time}, {Value}, {Mode})";
}
