namespace Avez.Desktop;

/// <summary>
/// Keeps a key press that began and ended between two frames: the window system saw the key go down and up again
/// before the frame read it, so reading "is it down now" alone would lose the click. Such a press reads as held
/// for one frame, then released on the next, as a very short press would; a new press while the last one still
/// read as held reads as a release this frame and the press on the next, so neither is lost.
/// </summary>
public struct PressLatch
{
    private bool _held;
    private bool _pending;

    /// <summary>What the last <see cref="Read"/> reported.</summary>
    public readonly bool Held => _held;

    /// <summary>What to report this frame.</summary>
    /// <param name="down">The button is down now.</param>
    /// <param name="wentDown">A new press began since the last frame, even if it has ended again already.</param>
    public bool Read(bool down, bool wentDown)
    {
        if (_pending)
        {
            _pending = false;
            _held = true;
        }
        else if (wentDown && _held)
        {
            _pending = true;
            _held = false;
        }
        else
        {
            _held = down || wentDown;
        }
        return _held;
    }
}
