/*
 * Drives coroutines as enumerators: Start runs a routine at once up to its first wait, and the
 * Resume methods continue it when that wait is over. Advance is the common core; it calls MoveNext
 * on the innermost enumerator and turns the yielded value into a wait kind plus a target or due
 * time stored on the coroutine. Finish only marks a coroutine as done, so stopping one while a
 * pass walks the list does not shift entries. Compact drops the marked ones after the pass.
 */
using System.Collections;

namespace Avez.Engine;

/// <summary>Runs the coroutines of one engine loop. Resuming a coroutine allocates nothing.</summary>
internal sealed class CoroutineScheduler
{
    private static readonly Predicate<Coroutine> s_isDone = c => c.IsDone;
    private readonly List<Coroutine> _active = new();
    private readonly TimeState _time;
    private bool _hasFinished;

    public CoroutineScheduler(TimeState time) => _time = time;

    /// <summary>
    /// Includes finished coroutines until the next Compact.
    /// </summary>
    public int Count => _active.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        // Raised before Advance because Finish lowers it: a routine that ends without waiting
        // leaves the count as it was.
        owner._coroutineCount++;
        _active.Add(c);
        // Keeps ResumeFrameWaits from advancing the coroutine again in the frame it started in.
        c._lastAdvanceFrame = _time.FrameCount;
        Advance(c);
        return c;
    }

    public void Stop(Coroutine c)
    {
        // A second Finish would lower the owner's count again.
        if (!c.IsDone)
            Finish(c);
    }

    public void Stop(Behaviour owner, IEnumerator routine)
    {
        if (owner._coroutineCount == 0)
            return;
        foreach (var c in _active)
        {
            // Matches only the enumerator given to Start; one running nested inside it is not
            // found.
            if (!c.IsDone && ReferenceEquals(c.Owner, owner) && ReferenceEquals(c.Routine, routine))
                Finish(c);
        }
    }

    public void StopAll(Behaviour owner)
    {
        if (owner._coroutineCount == 0)
            return;
        foreach (var c in _active)
        {
            if (!c.IsDone && ReferenceEquals(c.Owner, owner))
                Finish(c);
        }
    }

    /// <summary>Resumes the coroutines waiting for a frame, a time, a condition or another coroutine (after Update).</summary>
    public void ResumeFrameWaits()
    {
        var frame = _time.FrameCount;
        // Coroutines started during the pass are appended beyond this count and wait for a later
        // pass.
        var n = _active.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _active[i];
            if (c.IsDone || c._lastAdvanceFrame == frame)
                continue;
            bool ready;
            switch (c._wait)
            {
                case WaitKind.NextFrame:
                    ready = true;
                    break;
                case WaitKind.ScaledTime:
                    ready = _time.Time >= c._resumeAt;
                    break;
                case WaitKind.RealTime:
                    ready = _time.UnpausedRealtime >= c._resumeAt;
                    break;
                case WaitKind.Custom:
                    ready = IsCustomReady(c);
                    break;
                case WaitKind.Coroutine:
                    // List order matters: if the awaited coroutine sits earlier and ends in this
                    // pass, the waiter resumes now, otherwise next frame.
                    ready = ((Coroutine)c._waitTarget!).IsDone;
                    break;
                default:
                    ready = false;
                    break;
            }
            if (ready)
                Resume(c, frame);
        }
        Compact();
    }

    public void ResumeEndOfFrame() => ResumeKind(WaitKind.EndOfFrame);

    public void ResumeFixedUpdate() => ResumeKind(WaitKind.FixedUpdate);

    private void ResumeKind(WaitKind kind)
    {
        var frame = _time.FrameCount;
        var n = _active.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _active[i];
            // The last advance frame is not checked here, so with three fixed steps in one frame a
            // loop yielding WaitForFixedUpdate runs three times.
            if (!c.IsDone && c._wait == kind)
                Resume(c, frame);
        }
        Compact();
    }

    private void Resume(Coroutine c, int frame)
    {
        c._lastAdvanceFrame = frame;
        c._waitTarget = c._wait == WaitKind.Coroutine ? null : c._waitTarget;
        Advance(c);
    }

    private bool IsCustomReady(Coroutine c)
    {
        try
        {
            return !((CustomYieldInstruction)c._waitTarget!).KeepWaiting;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, c.Owner);
            Finish(c);
            return false;
        }
    }

    private void Advance(Coroutine c)
    {
        while (!c.IsDone)
        {
            var top = c._stack[c._depth - 1];
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c.Owner);
                Finish(c);
                return;
            }
            // The routine may have stopped itself inside MoveNext; its stack is then empty and
            // must not be popped.
            if (c.IsDone)
                return;
            if (!more)
            {
                // A nested enumerator ended; the outer one continues in this same call, without
                // losing a frame.
                c._stack[--c._depth] = null!;
                if (c._depth == 0)
                {
                    Finish(c);
                    return;
                }
                continue;
            }

            switch (top.Current)
            {
                case null:
                    c._wait = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    c._wait = WaitKind.ScaledTime;
                    // Fixed at the yield: at time 10, a wait of 0.5 is due in the first frame pass
                    // at 10.5 or later.
                    c._resumeAt = _time.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    c._wait = WaitKind.RealTime;
                    c._resumeAt = _time.UnpausedRealtime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    c._wait = WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    c._wait = WaitKind.FixedUpdate;
                    return;
                case Coroutine other:
                    if (other.IsDone)
                        continue;
                    c._wait = WaitKind.Coroutine;
                    c._waitTarget = other;
                    return;
                // Tested before IEnumerator, so a custom instruction that is also an enumerator is
                // polled, not run nested.
                case CustomYieldInstruction custom:
                    c._wait = WaitKind.Custom;
                    c._waitTarget = custom;
                    return;
                case IEnumerator nested:
                    c.Push(nested);
                    continue;
                // An unrecognised value, such as a yielded number, waits one frame like null.
                default:
                    c._wait = WaitKind.NextFrame;
                    return;
            }
        }
    }

    private void Finish(Coroutine c)
    {
        c.IsDone = true;
        c._waitTarget = null;
        for (var i = 0; i < c._depth; i++)
            c._stack[i] = null!;
        c._depth = 0;
        c.Owner._coroutineCount--;
        _hasFinished = true;
    }

    private void Compact()
    {
        if (!_hasFinished)
            return;
        _hasFinished = false;
        // RemoveAll keeps the order, so the remaining coroutines still resume in the order they
        // were started.
        _active.RemoveAll(s_isDone);
    }
}
