using System.Reflection;

namespace Avez.Engine.Animation;

/// <summary>Which clip events a step of playing time passes, and calling their receivers.</summary>
internal static class AnimationEvents
{
    // A step longer than this many repetitions of a short looping clip fires each event this often at most.
    private const int MaxCycles = 64;

    /// <summary>
    /// Adds to <paramref name="into"/> the events of <paramref name="clip"/> passed while playing time went from
    /// <paramref name="from"/> to <paramref name="to"/> (either direction), in the order they were passed. The
    /// starting instant counts only when <paramref name="includeStart"/> (the first step after a clip starts), so
    /// an event is never fired twice by consecutive steps.
    /// </summary>
    public static void Collect(AnimationClip clip, float length, WrapMode mode, float from, float to, bool includeStart, List<AnimationEvent> into)
    {
        var events = clip.Events;
        if (events.Count == 0 || from == to && !includeStart)
            return;
        var forward = to >= from;
        if (mode is WrapMode.Once or WrapMode.ClampForever || !(length > 0f))
        {
            AddCycle(events, 0f, length, false, from, to, forward, includeStart, into);
            return;
        }
        var lo = MathF.Min(from, to);
        var hi = MathF.Max(from, to);
        var first = (int)MathF.Floor(lo / length);
        var last = (int)MathF.Floor(hi / length);
        if (last - first > MaxCycles)
        {
            if (forward)
                first = last - MaxCycles;
            else
                last = first + MaxCycles;
        }
        if (forward)
        {
            for (var k = first; k <= last; k++)
                AddCycle(events, k * length, length, mode == WrapMode.PingPong && (k & 1) != 0, from, to, true, includeStart, into);
        }
        else
        {
            for (var k = last; k >= first; k--)
                AddCycle(events, k * length, length, mode == WrapMode.PingPong && (k & 1) != 0, from, to, false, includeStart, into);
        }
    }

    // The events of one repetition starting at playing time `start`, mirrored on the way back of a ping-pong.
    private static void AddCycle(List<AnimationEvent> events, float start, float length, bool mirrored, float from, float to,
        bool forward, bool includeStart, List<AnimationEvent> into)
    {
        // Walk the events in the order playing time meets them.
        var ascending = forward != mirrored;
        var n = events.Count;
        for (var j = 0; j < n; j++)
        {
            var e = events[ascending ? j : n - 1 - j];
            var at = start + (mirrored ? length - e.Time : e.Time);
            var passed = forward
                ? (includeStart ? at >= from : at > from) && at <= to
                : (includeStart ? at <= from : at < from) && at >= to;
            if (passed)
                into.Add(e);
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type Component, string Method, Type? Argument), MethodInfo?> s_receivers = new();

    // The method an event calls on a component type: a public one of the game's own (never an engine member),
    // taking nothing or exactly the event's kind of argument. Looked up once per type, name and argument kind.
    private static MethodInfo? Receiver(Type component, string method, Type? argument) =>
        s_receivers.GetOrAdd((component, method, argument), static key =>
        {
            var found = SceneEventMethod.Find(key.Component, key.Method, key.Argument is not null, out _);
            return found is not null && found.ParameterType == key.Argument ? found.Method : null;
        });

    /// <summary>Calls the event's method on every component of <paramref name="go"/> that has it; false when none did.</summary>
    public static bool Fire(GameObject go, AnimationEvent e)
    {
        var argumentType = e.ArgumentType;
        var received = false;
        var components = go._components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Transform || component.IsDestroyed)
                continue;
            var method = Receiver(component.GetType(), e.Method, argumentType);
            if (method is null)
                continue;
            received = true;
            try
            {
                method.Invoke(component, e.Arguments);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                Log.Exception(ex.InnerException, component);
            }
            if (!EngineObject.IsValid(go))
                break;
        }
        return received;
    }
}
