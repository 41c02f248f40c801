using Avez.Engine;

namespace Avez.Desktop;

/// <summary>Puts the autoplay bot between the real devices and the desktop's input mapping when the command line asks for it.</summary>
internal static class Autoplay
{
    /// <summary>The bot over <paramref name="devices"/>, or null when neither <c>--autoplay</c> nor <c>--autoplay-after</c> was given.</summary>
    public static AutoplayReader? For(DesktopOptions options, DesktopSettings settings, IDeviceReader devices, int seed, EngineLog log)
    {
        if (!options.Autoplay && options.AutoplayAfter is null)
            return null;
        var reader = new AutoplayReader(devices, new GameView(), new AutoplayBrain(settings, seed), options.Autoplay, options.AutoplayAfter);
        reader.HandedBack += input => log.Write(new LogEntry(LogLevel.Info, $"Autoplay: the player took over ({input})."));
        return reader;
    }
}
