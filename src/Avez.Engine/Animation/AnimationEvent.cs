namespace Avez.Engine.Animation;

/// <summary>
/// A call made when a playing clip passes <see cref="Time"/>: the public method named <see cref="Method"/> on every
/// component of the animated object that has one, with at most one argument (a string, an int or a float). A method
/// taking no argument receives an event without one; a method taking a string, int or float receives an event
/// carrying that kind of argument.
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    public float Time;
    public string Method = "";
    public string? StringArgument;
    public int? IntArgument;
    public float? FloatArgument;

    public AnimationEvent() { }

    public AnimationEvent(float time, string method)
    {
        Time = time;
        Method = method ?? throw new ArgumentNullException(nameof(method));
    }

    /// <summary>The argument passed to the receiver, or null for none.</summary>
    public object? Argument =>
        StringArgument is not null ? StringArgument : IntArgument is { } i ? i : FloatArgument is { } f ? f : null;

    internal Type? ArgumentType =>
        StringArgument is not null ? typeof(string) : IntArgument is not null ? typeof(int) : FloatArgument is not null ? typeof(float) : null;

    // The argument boxed once for the receivers' calls, rebuilt when the argument was changed.
    [NonSerialized]
    private object?[]? _arguments;

    internal object?[]? Arguments
    {
        get
        {
            if (ArgumentType is null)
                return null;
            var cached = _arguments?[0];
            var current = StringArgument is not null
                ? ReferenceEquals(cached, StringArgument)
                : IntArgument is { } i ? cached is int ci && ci == i : cached is float cf && FloatArgument is { } f && cf.Equals(f);
            if (!current)
                _arguments = [Argument];
            return _arguments;
        }
    }

    internal int ArgumentCount => (StringArgument is null ? 0 : 1) + (IntArgument is null ? 0 : 1) + (FloatArgument is null ? 0 : 1);

    public override string ToString() => $"{Method}({Argument}) at {Time}";
}
