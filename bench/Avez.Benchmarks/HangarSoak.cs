/*
 * Plays the game content for hours of simulated time to find slow growth in memory, objects or
 * listeners. Run prepares a temporary data folder and hands over to Soak, which starts the game
 * and repeats laps: GoTo visits each stop, then the headset goes off and on. The first lap to end
 * past the warm-up time sets the baseline, and later laps are compared with it. The result is a
 * process exit code, 0 for a pass and 1 for a failure, so a script can act on it.
 */
using System.Globalization;
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Analytics;
using Avez.Engine.Content;
using Avez.Engine.Storage;
using Avez.Engine.XR;
using Avez.Game;
using Navigation;
using QuarlFramework.Core.Messaging;
using SceneFlow;

namespace Avez.Benchmarks;

/// <summary>
/// The shipped hangar played headless for hours of game time by scripted head turns and taps: every waypoint and
/// the cockpit, then the headset off and on (back through the loading scene), again and again. Reports managed
/// memory after warm-up and at the end, object and listener counts per lap, and every error logged. Not a
/// BenchmarkDotNet case: <c>dotnet run -c Release --project bench/Avez.Benchmarks -- soak [hours]</c>.
/// </summary>
public static class HangarSoak
{
    /// <summary>
    /// The order matters: the cockpit has to be entered before it can be left. A name may be a
    /// waypoint or an interaction, as GoTo looks in both.
    /// </summary>
    private static readonly string[] s_route = ["Bay", "CockpitEnter", "CockpitExit", "Yard", "Tower", "Gate"];

    public static int Run(string[] args)
    {
        // The first argument is the "soak" word, so the hours come second. The invariant culture
        // makes "0.5" mean half an hour on any machine, and text that is not a number throws.
        var hours = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 2.0;
        var content = FindContent();
        var data = Directory.CreateTempSubdirectory("avez-soak-").FullName;
        try
        {
            return Soak(hours, content, data);
        }
        finally
        {
            // Soak has returned by now and its host is disposed, so the folder is removed after
            // the game has ended, also when the run throws.
            Directory.Delete(data, recursive: true);
        }
    }

    private static int Soak(double hours, string content, string data)
    {
        using var host = new HeadlessHost();
        DataFolder.Use(data);
        var headset = ScriptedXR.Attach();
        var library = ContentLibrary.Open(content, GameContent.CreateRegistry());
        if (library.Errors.Count > 0)
        {
            Console.Error.WriteLine($"soak: the content has errors: {library.Errors[0]}");
            return 1;
        }
        library.Install();
        GameStartup.Configure(new GameStartup.Options { Library = library });
        // As in the game: analytics go to a file, not into memory.
        AnalyticsSystem.Current.Directory = Path.Combine(data, "analytics");
        Scenes.Load(library.SceneList[0]);
        host.StepSeconds(6f);

        var end = hours * 3600.0;
        // Warm-up is ten minutes, or a quarter of a short run: 2 hours give min(600, 1800) = 600
        // seconds, half an hour gives min(600, 450) = 450.
        var warmUp = Math.Min(600.0, end / 4);
        // Zero means that no baseline has been taken yet; the tests below rely on it.
        long warmMemory = 0;
        var errors = new List<string>();
        int laps = 0, misses = 0, maxListeners = 0, maxObjects = 0, warmListeners = 0, warmObjects = 0;
        Console.WriteLine("lap  game-time  managed-kB  objects  listeners  errors");
        // The time is checked between laps only, so the last lap runs to its end and may pass the
        // limit.
        while (host.Loop.Time.UnscaledTime < end)
        {
            foreach (var stop in s_route)
                misses += GoTo(host, headset, stop) ? 0 : 1;
            headset.SetMounted(false);
            host.Step(3);
            headset.SetMounted(true);
            host.StepSeconds(5f);
            laps++;
            // The harness's own log keeps every entry; only errors are kept from it, so it does not count as the game's memory.
            errors.AddRange(host.LogSink.Errors.Select(e => e.Message));
            host.LogSink.Clear();

            var (objects, listeners) = (CountObjects(), CountListeners());
            // The counts are taken at the same point of each lap, after the headset is back on, so
            // that they can be compared. The baseline lap itself does not enter the maxima.
            if (warmMemory == 0 && host.Loop.Time.UnscaledTime >= warmUp)
            {
                warmMemory = Memory();
                (warmObjects, warmListeners) = (objects, listeners);
                Console.WriteLine($"warm-up done at lap {laps}: {warmMemory / 1024} kB, {objects} objects, {listeners} listeners");
            }
            else if (warmMemory != 0)
            {
                maxObjects = Math.Max(maxObjects, objects);
                maxListeners = Math.Max(maxListeners, listeners);
            }
            if (laps % 25 == 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{laps,4} {host.Loop.Time.UnscaledTime / 60,8:0.0}m {Memory() / 1024,11} {objects,8} {listeners,10} {errors.Count,7}"));
        }
        var endMemory = Memory();
        // From 20,000 kB to 20,500 kB is a growth of 2.5 %. Without a baseline it is 0, which also
        // avoids dividing by zero.
        var growth = warmMemory == 0 ? 0 : (endMemory - warmMemory) * 100.0 / warmMemory;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {laps} laps, {host.Loop.Time.UnscaledTime / 3600:0.00} h of game time, {misses} missed gazes"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"managed memory: {warmMemory / 1024} kB after warm-up, {endMemory / 1024} kB at the end ({growth:+0.0;-0.0} %)"));
        Console.WriteLine($"objects: {warmObjects} after warm-up, at most {maxObjects} since; listeners: {warmListeners} after warm-up, at most {maxListeners} since");
        Console.WriteLine($"errors logged: {errors.Count}");
        foreach (var error in errors.Take(10))
            Console.WriteLine("  " + error);
        // There is no tolerance here: a single object or listener above the baseline at the end of
        // any later lap fails the run.
        var bounded = maxObjects <= warmObjects && maxListeners <= warmListeners;
        // Memory may move by 5 % either way; a larger drop fails as well as a larger rise.
        return errors.Count == 0 && misses == 0 && Math.Abs(growth) <= 5.0 && bounded ? 0 : 1;
    }

    /// <summary>Turns the head onto a waypoint's icon, taps when it is selected, and waits for the move.</summary>
    private static bool GoTo(HeadlessHost host, ScriptedXR headset, string name)
    {
        var manager = SceneManager.Instance?.WaypointManager;
        WaypointBase? item = manager is null ? null
            : manager.Waypoints.TryGetValue(name, out var w) ? w
            : manager.Interactions.TryGetValue(name, out var i) ? i : null;
        var head = SceneManager.Instance?.Player?.Camera?.CameraTransform;
        if (item?.IconHolder is null || head?.Parent is null)
            return false;
        var towards = Rotations.LookRotation(Vector3.Normalize(item.IconHolder.Position - head.Position));
        // The pose is relative to the head's parent while the wanted rotation is in world space,
        // so the parent's rotation is taken out first.
        headset.SetHeadPose(head.LocalPosition, Quaternion.Inverse(head.Parent.Rotation) * towards);
        host.StepSeconds(1f);
        // A second of gazing has to select the item. If it did not, no tap is sent and the caller
        // counts a miss.
        if (item.State != WaypointBase.WaypointState.Selected)
            return false;
        var centre = new Vector2(host.Loop.ScreenWidth / 2f, host.Loop.ScreenHeight / 2f);
        host.Input.PressPointer(0, centre);
        // The frame between press and release lets the game see the pointer down before it goes
        // up.
        host.Step();
        host.Input.ReleasePointer(0, centre);
        host.StepSeconds(1.2f);
        return true;
    }

    private static long Memory()
    {
        GC.Collect();
        // Objects with finalizers survive the first collection; once those have run, the second
        // can free them, so the figure leaves out garbage that is only waiting.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>
    /// Counts one Transform per object, inactive ones included, so objects that are switched off
    /// but kept still show up as growth.
    /// </summary>
    private static int CountObjects() => EngineObject.FindObjectsOfType<Transform>(includeInactive: true).Length;

    private static int CountListeners()
    {
        var total = 0;
        foreach (var channel in MessagingManager.Instance.GetChannels().Values)
        {
            foreach (var listeners in channel.m_EventDispatcher.m_EventList.Values)
                total += listeners.Count;
        }
        return total;
    }

    private static string FindContent()
    {
        // Climbs from the program's own folder until a parent holds the solution file, so the
        // working directory does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "VovovAvez.sln")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("The repository's content folder was not found.");
    }
}
