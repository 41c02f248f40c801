using System.Globalization;
using Avez.Engine;
using Raylib_cs;

namespace Avez.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var parseError);
        if (options is null)
        {
            Console.Error.WriteLine(parseError);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        var problem = DisplayCheck.Problem();
        if (problem is not null)
        {
            Console.Error.WriteLine($"vovov-avez: {problem}");
            return 3;
        }

        using var renderer = new RaylibRenderer();
        using var loop = new EngineLoop(renderer: renderer)
        {
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
        };
        loop.Log.AddSink(new TextWriterLogSink(Console.Error));
        loop.Log.MinimumLevel = LogLevel.Warning;
        loop.Catalog.Add(DemoScene.Name, DemoScene.Build);
        Scenes.Load(DemoScene.Name);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, "Vovov Avez");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        var clock = new RealClock();
        var frames = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && !loop.QuitRequested)
            {
                loop.ScreenWidth = Raylib.GetScreenWidth();
                loop.ScreenHeight = Raylib.GetScreenHeight();
                loop.Step(clock.Tick());
                frames++;
                if (options.Frames is { } limit && frames >= limit)
                    break;
            }
            if (options.ScreenshotPath is { } path)
                Screenshot.Save(path);
        }
        finally
        {
            loop.Shutdown();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"vovov-avez: ran {frames} frames"));
        return 0;
    }
}
