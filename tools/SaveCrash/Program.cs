using System.Globalization;

namespace Avez.Tools.SaveCrash;

/// <summary>
/// avez-save-crash [--trials N] [--seed S]: runs N kill trials (1000 by default) and prints how many lost the save.
/// avez-save-crash child FOLDER: the game side of a trial, saving in a loop until it is killed.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args is ["child", var folder])
        {
            SaveLoop.Run(folder);
            return 0;
        }
        var trials = 1000;
        var seed = Environment.TickCount;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--trials")
                trials = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed")
                seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else
                return Usage();
        }
        if (args.Length % 2 != 0 || trials < 1)
            return Usage();

        var random = new Random(seed);
        var lost = 0;
        for (var i = 0; i < trials; i++)
        {
            var trial = CrashTrial.Run(random);
            if (trial.Lost is { } why)
            {
                lost++;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"trial {i + 1}: {why}"));
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{trials} kills (seed {seed}): {lost} lost the save"));
        return lost == 0 ? 0 : 1;
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: avez-save-crash [--trials N] [--seed S] | avez-save-crash child FOLDER");
        return 2;
    }
}
