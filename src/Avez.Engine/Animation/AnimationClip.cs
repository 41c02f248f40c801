using Avez.Engine.Content;

namespace Avez.Engine.Animation;

/// <summary>
/// Keyframed animation for an object and its children: tracks of curves over the clip's time, clip events, a
/// length and a wrap mode. An asset, shared by every animator and clip player that plays it; it holds no playing
/// state. In an asset file:
/// <code>
/// { "$type": "AnimationClip", "name": "DoorOpen", "Length": 1, "WrapMode": "Once",
///   "Tracks": [ { "Path": "Hinge", "Property": "RotationY",
///                 "Curve": { "Keys": [ { "Time": 0, "Value": 0, "Mode": "Linear" }, { "Time": 1, "Value": 90, "Mode": "Linear" } ] } } ],
///   "Events": [ { "Time": 1, "Method": "OnDoorOpened", "StringArgument": "north" } ] }
/// </code>
/// A length of 0 (or none given) is taken from the last key or event.
/// </summary>
[ContentType]
public sealed class AnimationClip : IContentValidated, IContentLoaded
{
    public string Name = "";
    public float Length;
    public WrapMode WrapMode = WrapMode.Once;
    public List<AnimationTrack> Tracks = new();
    public List<AnimationEvent> Events = new();

    public AnimationClip() { }

    public AnimationClip(string name, WrapMode wrapMode = WrapMode.Once, float length = 0f)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        WrapMode = wrapMode;
        Length = length;
    }

    /// <summary>Adds a track; the length grows to cover its last key.</summary>
    public AnimationTrack AddTrack(string path, AnimationProperty property, AnimationCurve curve, string component = "", string field = "")
    {
        var track = new AnimationTrack(path, property, curve, component, field);
        Tracks.Add(track);
        if (curve.Keys.Count > 0)
            Length = MathF.Max(Length, curve.Keys[^1].Time);
        return track;
    }

    /// <summary>Adds an event, kept in time order; the length grows to cover it.</summary>
    public AnimationEvent AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var i = 0;
        while (i < Events.Count && Events[i].Time <= e.Time)
            i++;
        Events.Insert(i, e);
        Length = MathF.Max(Length, e.Time);
        return e;
    }

    public AnimationEvent AddEvent(float time, string method) => AddEvent(new AnimationEvent(time, method));

    /// <summary>The time within the clip that playing time <paramref name="time"/> shows, by <paramref name="mode"/>.</summary>
    public static float LocalTime(float time, float length, WrapMode mode)
    {
        if (!(length > 0f))
            return 0f;
        return mode switch
        {
            WrapMode.Loop => Mathf.Repeat(time, length),
            WrapMode.PingPong => Mathf.PingPong(time, length),
            _ => Mathf.Clamp(time, 0f, length),
        };
    }

    public void ValidateContent(IContentProblems problems)
    {
        if (!(Length >= 0f))
            problems.Report("Length", $"the length must be zero or more, not {Length}");
        for (var i = 0; i < Tracks.Count; i++)
        {
            var track = Tracks[i];
            var at = $"Tracks[{i}]";
            if (track is null)
            {
                problems.Report(at, "a track is missing");
                continue;
            }
            if (!AnimationTrack.IsChildPath(track.Path))
                problems.Report(at + ".Path", $"'{track.Path}' is not a path of child names (\"\" or \"Child/Grandchild\")");
            if (track.Curve is null)
                problems.Report(at + ".Curve", "a track needs a curve");
            if (track.IsTransform || track.Property == AnimationProperty.Active)
            {
                if (!string.IsNullOrEmpty(track.Component) || !string.IsNullOrEmpty(track.Field))
                    problems.Report(at, $"a {track.Property} track drives the object itself; it takes no Component or Field");
            }
            else
            {
                if (string.IsNullOrEmpty(track.Component))
                    problems.Report(at + ".Component", $"a {track.Property} track needs the component type it drives");
                if (track.Property == AnimationProperty.Float && string.IsNullOrEmpty(track.Field))
                    problems.Report(at + ".Field", "a Float track needs the name of the field it drives");
            }
            if (Length > 0f && track.Curve is { Keys.Count: > 0 } curve && curve.Keys[^1].Time > Length)
                problems.Report(at + ".Curve", $"the last key at {curve.Keys[^1].Time} lies past the clip's length {Length}");
        }
        for (var i = 0; i < Events.Count; i++)
        {
            var e = Events[i];
            var at = $"Events[{i}]";
            if (e is null)
            {
                problems.Report(at, "an event is missing");
                continue;
            }
            if (string.IsNullOrEmpty(e.Method))
                problems.Report(at + ".Method", "an event needs the name of the method it calls");
            if (e.ArgumentCount > 1)
                problems.Report(at, "an event carries at most one argument (StringArgument, IntArgument or FloatArgument)");
            if (!(e.Time >= 0f) || (Length > 0f && e.Time > Length))
                problems.Report(at + ".Time", $"the time {e.Time} lies outside the clip (0 to {(Length > 0f ? Length : "its last key")})");
        }
    }

    public void OnContentLoaded()
    {
        Events = Events.OrderBy(e => e.Time).ToList();   // stable: events at one time keep their order
        if (Length > 0f)
            return;
        foreach (var track in Tracks)
        {
            if (track.Curve.Keys.Count > 0)
                Length = MathF.Max(Length, track.Curve.Keys[^1].Time);
        }
        foreach (var e in Events)
            Length = MathF.Max(Length, e.Time);
    }

    public override string ToString() => $"{Name} ({Length} s, {WrapMode})";
}
