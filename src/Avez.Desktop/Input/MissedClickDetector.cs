namespace Avez.Desktop;

/// <summary>
/// Finds mouse presses the window library missed. raylib keeps only whether a button is down when the frame reads
/// it, so a click that went down and up again between two frames never shows there; the X server's raw button
/// events still report it. Each raw press is matched against a press raylib saw within a frame either side (the two
/// come over different connections, so either may be a frame late); one left unmatched for a whole frame was missed.
/// </summary>
public struct MissedClickDetector
{
    private int _rawFresh;
    private int _rawAged;
    private int _seenFresh;
    private int _seenAged;

    /// <summary>One frame: <paramref name="rawPresses"/> raw presses arrived, raylib saw a press or not; true when a missed press is to be reported now.</summary>
    public bool Step(int rawPresses, bool raylibPressed)
    {
        // Last frame's leftovers have now waited a frame; this frame is their last chance to be matched.
        _rawAged = _rawFresh;
        _rawFresh = 0;
        _seenAged = _seenFresh;
        _seenFresh = 0;

        for (var i = 0; i < rawPresses; i++)
        {
            if (_seenAged > 0)
                _seenAged--;
            else
                _rawFresh++;
        }
        if (raylibPressed)
        {
            if (_rawAged > 0)
                _rawAged--;
            else if (_rawFresh > 0)
                _rawFresh--;
            else
                _seenFresh = 1;
        }
        var missed = _rawAged > 0;
        _rawAged = 0;
        return missed;
    }
}
