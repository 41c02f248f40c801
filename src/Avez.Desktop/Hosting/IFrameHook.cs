namespace Avez.Desktop;

/// <summary>
/// Something that rides along the desktop frame without being part of the game: a benchmark, the screenshot key,
/// a watch on the start-up scene. A hook implements only the moments it needs.
/// </summary>
internal interface IFrameHook
{
    /// <summary>Before the clock ticks and the loop steps.</summary>
    void BeforeFrame(FrameDriver driver)
    {
    }

    /// <summary>After the loop stepped and drew; hooks run here in the reverse order, so the last one added wraps the frame tightest.</summary>
    void AfterFrame(FrameDriver driver)
    {
    }

    /// <summary>Once the run ended by itself (frame limit, closed window, quit), while the window is still open.</summary>
    void AtExit(FrameDriver driver)
    {
    }
}
