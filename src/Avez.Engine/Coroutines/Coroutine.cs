using System.Collections;

namespace Avez.Engine;

/// <summary>
/// A running coroutine. Stop it with <see cref="Behaviour.StopCoroutine(Coroutine)"/>; another coroutine can yield it to wait for its end.
/// A coroutine yields: <c>null</c> (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitForFixedUpdate"/>, a <see cref="CustomYieldInstruction"/>
/// (<see cref="WaitUntil"/>, <see cref="WaitWhile"/>, a scene load), another <see cref="Coroutine"/>, or an
/// <see cref="IEnumerator"/>, which runs nested in place and resumes the outer routine when it ends.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    internal IEnumerator[] _stack;
    internal int _depth;
    internal WaitKind _wait;
    internal double _resumeAt;
    internal object? _waitTarget;
    internal int _lastAdvanceFrame = -1;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
        _stack = new IEnumerator[4];
        _stack[0] = routine;
        _depth = 1;
    }

    internal static Coroutine Finished(Behaviour owner, IEnumerator routine) => new(owner, routine) { IsDone = true, _depth = 0 };

    public Behaviour Owner { get; }

    /// <summary>The enumerator the coroutine was started with.</summary>
    public IEnumerator Routine { get; }

    /// <summary>True once the routine has ended, was stopped, or threw.</summary>
    public bool IsDone { get; internal set; }

    internal void Push(IEnumerator nested)
    {
        if (_depth == _stack.Length)
            Array.Resize(ref _stack, _stack.Length * 2);
        _stack[_depth++] = nested;
    }
}

internal enum WaitKind
{
    NextFrame,
    ScaledTime,
    RealTime,
    EndOfFrame,
    FixedUpdate,
    Custom,
    Coroutine,
}
