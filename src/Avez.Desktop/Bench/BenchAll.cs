using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Avez.Engine;

namespace Avez.Desktop;

/// <summary>
/// <c>--bench all</c>: every figure of the performance report in one process. In the window it plays the game from
/// its start and goes from scene to scene the way the game does (<see cref="GameWay"/>: behind the level loader's
/// hold, or the ranking's direct reload of the first scene), measuring the start to the first frame, every scene
/// change's longest frame and each shipped scene's frames; a shipped scene the game does not reach by itself is
/// loaded directly once the mission is done. Then the render comparison at <see cref="RenderCounts"/>
/// drones against the plain raylib loop; then, headless on a thread of its own, each shipped scene's frame and the
/// simulation at <see cref="SimCounts"/> drones. It prints a table and writes the same as JSON where asked.
/// </summary>
internal sealed class BenchAll : IFrameHook, IDisposable
{
    public static readonly int[] RenderCounts = [500, 2000, 8000];
    public static readonly int[] SimCounts = [10, 100, 1000];

    /// <summary>Frames measured of each scene in the window, and of each side of the render comparison.</summary>
    public const int WindowFrames = 300;

    /// <summary>Real seconds a scene plays before its window frames count.</summary>
    public const double WindowSettleSeconds = 3;

    private readonly Stopwatch _sinceArrival = new();
    private Scene? _arrived;

    public const int HeadlessFrames = 1000;

    /// <summary>Frames after a render scene arrives before it is measured (uploads, the first programs).</summary>
    private const int RenderSettleFrames = 30;

    private readonly RaylibRenderer _renderer;
    private readonly IReadOnlyList<string> _shipped;

    /// <summary>Test scenes measured after the shipped ones, window and headless, for what the renderer's effects cost.</summary>
    public static readonly string[] EffectsScenes = [EffectsDemoScene.Name, RenderEffectsScene.Name];

    private readonly IReadOnlyList<string> _measured;
    private readonly string _contentDirectory;
    private readonly string _dataDirectory;
    private readonly string? _jsonPath;
    private readonly TextWriter _output;
    private readonly Func<string?> _hint;
    private readonly SceneChangeWatch _changes = new();
    private readonly Dictionary<string, FrameReport> _windowScenes = new(StringComparer.Ordinal);
    private readonly List<RenderComparison> _render = new();
    private readonly Stopwatch _timer = new();
    private long _allocatedBefore;
    private Scene? _leftScene;
    private int _renderIndex = -1;
    private int _renderFrames;
    private BareRenderBench? _bare;
    private bool _done;

    public BenchAll(RaylibRenderer renderer, IReadOnlyList<string> shippedScenes, string contentDirectory, string dataDirectory,
        string? jsonPath, TextWriter output, Func<string?> hint)
    {
        _hint = hint;
        _renderer = renderer;
        _shipped = shippedScenes;
        _measured = [.. shippedScenes, .. EffectsScenes];
        _contentDirectory = contentDirectory;
        _dataDirectory = dataDirectory;
        _jsonPath = jsonPath;
        _output = output;
    }

    /// <summary>While the render comparison runs, both loops draw without antialiasing, so they draw the same picture.</summary>
    public bool ComparingRender => _renderIndex >= 0;

    public void BeforeFrame(FrameDriver driver)
    {
        _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        _timer.Restart();
    }

    public void AfterFrame(FrameDriver driver)
    {
        _timer.Stop();
        var milliseconds = _timer.Elapsed.TotalMilliseconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedBefore;
        _changes.Note(milliseconds);
        if (_done)
            return;
        if (_renderIndex < 0)
            GameFrame(milliseconds, allocated);
        else
            RenderFrame(milliseconds, allocated);
        if (_done)
        {
            Finish();
            driver.Stop(ExitCodes.Ok);
        }
    }

    private void GameFrame(double milliseconds, long allocated)
    {
        var active = Scenes.ActiveScene;
        var scene = active.Name;
        if (!ReferenceEquals(active, _arrived))
        {
            _arrived = active;
            _sinceArrival.Restart();
        }
        if (!_measured.Contains(scene))
            return;
        // A scene arrives behind a fade from black and its opening notices: its own picture is measured once those
        // are over, so the figures are of the scene being played, not of a black screen.
        if (_sinceArrival.Elapsed.TotalSeconds < WindowSettleSeconds && !EngineLoop.Current.LoadInProgress)
            return;
        if (!_windowScenes.TryGetValue(scene, out var report))
            _windowScenes[scene] = report = new FrameReport();
        // A scene met again on the way round is measured once, the first time.
        if (report.Count < WindowFrames)
            report.Add(milliseconds, _renderer.Stats.DrawCalls, _renderer.Stats.MeshInstances, allocated);
        // The loader goes on by itself; a scene that does not is left once it has been measured, once.
        if (report.Count < WindowFrames || EngineLoop.Current.LoadInProgress || ReferenceEquals(active, _leftScene))
            return;
        _leftScene = active;
        if (GameWay(scene) is { } way && !_changes.Changes.Any(c => c.From == scene && c.To == way.To))
        {
            Leave(way);
            return;
        }
        var next = _measured.FirstOrDefault(s => !_windowScenes.ContainsKey(s));
        if (next is not null)
            Scenes.Load(next);
        else
            NextRenderCount();
    }

    /// <summary>How the game leaves a scene of the mission: which scene it loads next, and whether behind the level loader.</summary>
    public readonly record struct Way(string To, bool ThroughLoader);

    /// <summary>
    /// The mission's own changes: the hangar, the outpost and the flight each end by loading the next scene behind
    /// the level loader window; the arena's ranking window reloads the loading scene directly. Null for a scene the
    /// mission does not leave by itself (the loading scene goes on alone; the practice duel is reached by hand).
    /// </summary>
    public static Way? GameWay(string scene) => scene switch
    {
        "Scene_00" => new Way("Scene_01", ThroughLoader: true),
        "Scene_01" => new Way("Scene_02", ThroughLoader: true),
        "Scene_02" => new Way("Scene_03", ThroughLoader: true),
        "Scene_03" => new Way("Loader", ThroughLoader: false),
        _ => null,
    };

    private static void Leave(Way way)
    {
        var game = global::SceneFlow.SceneManager.Instance;
        if (way.ThroughLoader && game?.UIManager is { } ui)
        {
            ui.ShowLevelLoader(way.To);
            return;
        }
        // As the ranking does: the player goes with the mission, then the first scene starts it all again.
        if (!way.ThroughLoader)
            game?.KillSystems();
        Scenes.Load(way.To);
    }

    private void NextRenderCount()
    {
        _bare?.Dispose();
        _bare = null;
        _renderIndex++;
        if (_renderIndex >= RenderCounts.Length)
        {
            _done = true;
            return;
        }
        if (_renderIndex == 0)
            DestroyKeptObjects();
        var count = RenderCounts[_renderIndex];
        var name = RenderSceneName(count);
        var catalog = EngineLoop.Current.Catalog;
        if (catalog.Find(name) is null)
            catalog.Add(name, _ => RenderBenchScene.Build(count));
        Scenes.Load(name);
        _render.Add(new RenderComparison(count));
        _renderFrames = 0;
    }

    private static string RenderSceneName(int drones) => $"{RenderBenchScene.Name} {drones}";

    /// <summary>The game's objects kept across loads (the player, its camera and UI) would be drawn over the benchmark.</summary>
    private static void DestroyKeptObjects()
    {
        // The last made first: the messaging and analytics managers the others unregister from go last.
        foreach (var t in EngineObject.FindObjectsOfType<Transform>(includeInactive: true).Reverse())
        {
            if (t.Parent is null && t.GameObject.Scene.Name == "DontDestroyOnLoad")
                EngineObject.Destroy(t.GameObject);
        }
    }

    private void RenderFrame(double milliseconds, long allocated)
    {
        var comparison = _render[^1];
        if (Scenes.ActiveScene.Name != RenderSceneName(comparison.Drones) || ++_renderFrames <= RenderSettleFrames)
            return;
        comparison.Ours.Add(milliseconds, _renderer.Stats.DrawCalls, _renderer.Stats.MeshInstances, allocated);
        _bare ??= new BareRenderBench(comparison.Drones, _renderer.Fonts, _hint());
        var before = GC.GetAllocatedBytesForCurrentThread();
        var bare = _bare.Frame(Time.CurrentTime);
        comparison.Bare.Add(bare, _bare.DrawCalls, _bare.Instances, GC.GetAllocatedBytesForCurrentThread() - before);
        if (comparison.Ours.Count >= WindowFrames)
            NextRenderCount();
    }

    /// <summary>The headless half, on a thread of its own (it has its own engine loop), then the report.</summary>
    private void Finish()
    {
        var headless = new List<SimBench.Cost>();
        var sims = new List<SimBench.Cost>();
        var worker = new Thread(() => MeasureHeadless(headless, sims)) { Name = "bench headless" };
        worker.Start();
        worker.Join();
        // The game's changes; those into the render benchmark's scenes are the benchmark's own.
        var changes = _changes.Changes.Where(c => _shipped.Contains(c.To)).ToList();
        var report = new Report(_changes.StartToFirstFrame ?? 0, changes, WindowScenes(), _render.Select(r => r.Summary()).ToList(), headless, sims);
        _output.Write(report.Table());
        if (_jsonPath is null)
            return;
        File.WriteAllText(_jsonPath, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true, NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals }));
        _output.WriteLine($"bench: the report is in {_jsonPath}");
    }

    private List<WindowScene> WindowScenes() =>
        _measured.Where(_windowScenes.ContainsKey).Select(name =>
        {
            var r = _windowScenes[name];
            return new WindowScene(name, r.Count, r.Median, r.P99, r.MedianDrawCalls, r.AverageBytes, 1000.0 / r.Median);
        }).ToList();

    private void MeasureHeadless(List<SimBench.Cost> scenes, List<SimBench.Cost> sims)
    {
        var warmUp = TimeSpan.FromSeconds(SimBench.WarmUpSeconds);
        foreach (var name in _measured)
        {
            // A loading scene goes on by itself, so it cannot warm up for long and still be there to measure: a first
            // run warms the compiled code up (it is the process's), a second one is measured for as long as it stays.
            Headless(name, host => SimBench.Measure(host, name, 0, warmUp, () => Scenes.ActiveScene.Name == name));
            scenes.Add(Headless(name, host => SimBench.Measure(host, name, HeadlessFrames, TimeSpan.Zero, () => Scenes.ActiveScene.Name == name)));
        }
        foreach (var drones in SimCounts)
        {
            using var host = SimBench.NewHost();
            var name = RenderSceneName(drones);
            host.Catalog.Add(name, _ => RenderBenchScene.Build(drones));
            Scenes.Load(name);
            host.Step();
            sims.Add(SimBench.Measure(host, name, HeadlessFrames, warmUp));
        }
    }

    private SimBench.Cost Headless(string scene, Func<HeadlessHost, SimBench.Cost> measure)
    {
        using var host = SimBench.NewHost();
        SimBench.OpenContent(_contentDirectory, _dataDirectory);
        if (EffectsScenes.Contains(scene))
            TestScenes.Add(host.Catalog);
        Scenes.Load(scene);
        host.Step();
        return measure(host);
    }

    public void Dispose() => _bare?.Dispose();

    private sealed class RenderComparison(int drones)
    {
        public int Drones { get; } = drones;
        public FrameReport Ours { get; } = new();
        public FrameReport Bare { get; } = new();

        public RenderResult Summary() => new(Drones, Ours.Median, Ours.P99, Ours.MedianDrawCalls, Ours.AverageBytes,
            Bare.Median, Bare.P99, Ours.Median / Bare.Median, Ours.P99 / Bare.P99);
    }

    public sealed record WindowScene(string Scene, int Frames, double MedianMs, double P99Ms, double DrawCalls, double BytesPerFrame, double Fps);

    public sealed record RenderResult(int Drones, double MedianMs, double P99Ms, double DrawCalls, double BytesPerFrame,
        double BareMedianMs, double BareP99Ms, double MedianRatio, double P99Ratio);

    public sealed record Report(double StartToFirstFrameMs, List<SceneChangeWatch.Change> SceneChanges, List<WindowScene> Window,
        List<RenderResult> Render, List<SimBench.Cost> Headless, List<SimBench.Cost> Sim)
    {
        public string Table()
        {
            var s = new StringBuilder();
            void Line(FormattableString text) => s.AppendLine(text.ToString(CultureInfo.InvariantCulture));
            Line($"start to first frame: {StartToFirstFrameMs:0} ms");
            s.AppendLine();
            Line($"| scene change | way | longest frame | its longest part | frames over {SceneChangeWatch.BudgetMs:0} ms |");
            s.AppendLine("| --- | --- | --- | --- | --- |");
            foreach (var c in SceneChanges)
                Line($"| {c.From} -> {c.To} | {c.Way} | {c.LongestMs:0.0} ms | {c.LongestSection} {c.LongestSectionMs:0.0} ms | {c.FramesOverBudget} |");
            s.AppendLine();
            s.AppendLine("| scene | headless median | headless p99 | headless bytes | window median | window p99 | draw calls | window bytes | fps |");
            s.AppendLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- |");
            foreach (var w in Window)
            {
                var h = Headless.FirstOrDefault(x => x.Name == w.Scene);
                Line($"| {w.Scene} | {h.Median:0.000} ms | {h.P99:0.000} ms | {h.BytesPerFrame:0} | {w.MedianMs:0.00} ms | {w.P99Ms:0.00} ms | {w.DrawCalls:0} | {w.BytesPerFrame:0} | {w.Fps:0} |");
            }
            s.AppendLine();
            s.AppendLine("| drones | ours median | ours p99 | bare median | bare p99 | median ratio | p99 ratio | draw calls | bytes |");
            s.AppendLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- |");
            foreach (var r in Render)
                Line($"| {r.Drones} | {r.MedianMs:0.00} ms | {r.P99Ms:0.00} ms | {r.BareMedianMs:0.00} ms | {r.BareP99Ms:0.00} ms | {r.MedianRatio:0.00}x | {r.P99Ratio:0.00}x | {r.DrawCalls:0} | {r.BytesPerFrame:0} |");
            s.AppendLine();
            s.AppendLine("| simulated drones | median | p99 | bytes | median per drone |");
            s.AppendLine("| --- | --- | --- | --- | --- |");
            for (var i = 0; i < Sim.Count; i++)
            {
                var c = Sim[i];
                Line($"| {SimCounts[i]} | {c.Median:0.000} ms | {c.P99:0.000} ms | {c.BytesPerFrame:0} | {c.Median * 1000 / SimCounts[i]:0.00} us |");
            }
            return s.ToString();
        }
    }
}
