using Avez.Engine.Animation;

namespace Avez.Engine.Tests.Animation;

/// <summary>Receives clip events and keeps what it heard, with the clip time of the frame it heard it in.</summary>
public sealed class EventProbe : Behaviour
{
    public readonly List<string> Heard = new();

    [SerializeField]
    private float _glow = 0f;

    public Color Tint = Color.White;

    public float Glow => _glow;

    public void Step() => Heard.Add("Step");

    public void Say(string word) => Heard.Add("Say:" + word);

    public void Count(int n) => Heard.Add("Count:" + n);

    public int Total;

    public void Tally(int n) => Total += n;

    public void Weigh(float w) => Heard.Add("Weigh:" + w);
}

/// <summary>Fields a clip can drive, so a test reads back what the blend gave each one.</summary>
public sealed class BlendProbe : Behaviour
{
    public float W0, W1, W2, W3, W4;
    public bool Lit;
    public int Stage;

    public float[] Weights => [W0, W1, W2, W3, W4];
}

internal static class Clips
{
    /// <summary>
    /// A clip that sets the <see cref="BlendProbe"/> field W<paramref name="index"/> to 1 and the other W fields to 0,
    /// so where clips blend with weights summing to 1, each field reads as its clip's weight.
    /// </summary>
    public static AnimationClip Marker(int index, float length = 1f)
    {
        var clip = new AnimationClip($"Marker{index}", WrapMode.Loop, length);
        for (var k = 0; k < 5; k++)
            clip.AddTrack("", AnimationProperty.Float, AnimationCurve.Constant(0f, length, k == index ? 1f : 0f), nameof(BlendProbe), $"W{k}");
        return clip;
    }

    /// <summary>A clip moving the object itself along x from <paramref name="from"/> to <paramref name="to"/> over <paramref name="length"/> seconds.</summary>
    public static AnimationClip Slide(string name, WrapMode mode, float from = 0f, float to = 10f, float length = 1f)
    {
        var clip = new AnimationClip(name, mode);
        clip.AddTrack("", AnimationProperty.PositionX, AnimationCurve.Linear(0f, from, length, to));
        return clip;
    }

    /// <summary>A clip holding x at <paramref name="x"/>.</summary>
    public static AnimationClip Hold(string name, float x, float length = 1f)
    {
        var clip = new AnimationClip(name, WrapMode.Loop);
        clip.AddTrack("", AnimationProperty.PositionX, AnimationCurve.Linear(0f, x, length, x));
        return clip;
    }
}
