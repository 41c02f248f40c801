using System.Globalization;
using Avez.Engine;
using Avez.Engine.Storage;
using Player.Save;

namespace Avez.Tools.SaveCrash;

/// <summary>The game saving as fast as it can: save number k stores <see cref="RecordOf"/>(k), then prints k.</summary>
public static class SaveLoop
{
    /// <summary>The record of save number <paramref name="k"/>; each differs from the one before and after it.</summary>
    public static (int Level, int Health) RecordOf(long k) => ((int)(1 + (k % 90)), (int)(k % 101));

    public static void Run(string folder)
    {
        using var host = new HeadlessHost();
        DataFolder.Use(folder);
        var controller = new SaveController();
        controller.Init();
        Console.WriteLine("ready");
        for (long k = 1; ; k++)
        {
            var (level, health) = RecordOf(k);
            controller.RobotHealth = health;
            controller.SetCurrentLevel(level);
            host.Step(); // the preferences flush with the frame, as in the game
            Console.WriteLine(k.ToString(CultureInfo.InvariantCulture));
        }
    }
}
