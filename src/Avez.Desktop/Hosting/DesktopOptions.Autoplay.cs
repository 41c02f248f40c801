using System.CommandLine;

namespace Avez.Desktop;

public sealed partial class DesktopOptions
{
    /// <summary>The longest wait <c>--autoplay-after</c> takes: a day.</summary>
    public const int MaximumAutoplayWait = 24 * 60 * 60;

    /// <summary>The bot plays from the start (<c>--autoplay</c>); any input hands the game to the player.</summary>
    public bool Autoplay { get; private init; }

    /// <summary>Seconds without input after which the bot plays (<c>--autoplay-after SECONDS</c>), or null.</summary>
    public int? AutoplayAfter { get; private init; }

    private static (Option<bool> Autoplay, Option<int?> After) AutoplayOptions() => (
        new Option<bool>("--autoplay") { Description = "let the bot play the mission; any key, click, mouse motion or gamepad input takes over" },
        WholeNumberOption("--autoplay-after", "let the bot play once nothing was pressed or moved for N seconds (a demonstration in a shop); input takes over again",
            1, MaximumAutoplayWait, "seconds"));
}
