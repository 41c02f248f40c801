using Avez.Engine;

namespace Avez.Desktop.Tests;

/// <summary>
/// The benchmark's scene change watch on the headless host: each change says whether it was made behind a loading
/// screen's hold, its longest frame and the frames over budget, counted from the frame after the load was asked for.
/// </summary>
public sealed class SceneChangeWatchTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneChangeWatch _watch = new();

    public SceneChangeWatchTests()
    {
        _host.Catalog.Add("Hangar", _ => new GameObject("hangar"));
        // A loading scene: holds its load of the hangar for a few frames, as the game's loader does.
        _host.Catalog.Add("Loading", _ => new GameObject("loader").AddComponent<HoldsLoad>());
        _host.Catalog.Add("Arena", _ => new GameObject("arena"));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Steps a frame and tells the watch it took <paramref name="milliseconds"/>.</summary>
    private void Frame(double milliseconds = 5)
    {
        _host.Step();
        _watch.Note(milliseconds);
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Frame();
    }

    private void FramesUntil(string scene)
    {
        for (var i = 0; i < 100 && Scenes.ActiveScene.Name != scene; i++)
            Frame();
        Assert.Equal(scene, Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_direct_change_into_a_loading_scene_is_direct_and_the_loading_scenes_own_change_is_through_the_loader()
    {
        Scenes.Load("Arena");
        Frames(3); // the first scene's arrival is the start, not a change

        Scenes.Load("Loading");
        FramesUntil("Hangar");
        Frames(SceneChangeWatch.FramesAfter + 2);

        Assert.Collection(_watch.Changes,
            c => Assert.Equal(("Arena", "Loading", "direct"), (c.From, c.To, c.Way)),
            c => Assert.Equal(("Loading", "Hangar", "loader"), (c.From, c.To, c.Way)));
    }

    [Fact]
    public void The_longest_frame_of_a_change_counts_the_hold_and_the_frames_after_it_and_nothing_before_the_load()
    {
        Scenes.Load("Arena");
        Frames(3);
        Frame(400); // a long frame before any load is asked for belongs to no change

        Scenes.Load("Loading");
        Frames(3);
        Frame(62); // in the loading scene's hold
        FramesUntil("Hangar");
        Frame(55); // among the frames after the change into the hangar
        Frames(SceneChangeWatch.FramesAfter + 5);
        Frame(300); // long after: no change's

        var intoHangar = Assert.Single(_watch.Changes, c => c.To == "Hangar");
        Assert.Equal(62, intoHangar.LongestMs);
        Assert.Equal(2, intoHangar.FramesOverBudget);
        Assert.NotEmpty(intoHangar.LongestSection);
        var intoLoading = Assert.Single(_watch.Changes, c => c.To == "Loading");
        Assert.True(intoLoading.LongestMs < 400, $"{intoLoading.LongestMs} ms");
    }

    private sealed class HoldsLoad : Behaviour
    {
        public const int HeldFrames = 8;

        private SceneLoadOperation? _load;
        private int _frames;

        protected override void Start()
        {
            _load = Scenes.LoadAsync("Hangar");
            _load!.AllowSceneActivation = false;
        }

        protected override void Update()
        {
            if (++_frames >= HeldFrames && _load is not null)
                _load.AllowSceneActivation = true;
        }
    }
}
