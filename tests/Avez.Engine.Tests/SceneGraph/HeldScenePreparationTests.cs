namespace Avez.Engine.Tests.SceneGraph;

/// <summary>
/// A held scene's behaviours may copy, behind the loading screen, a template their first frame needs. The copy
/// must stay asleep and out of reach until it is switched on, and the frames after activation must only switch it
/// on, never copy again.
/// </summary>
public sealed class HeldScenePreparationTests : IDisposable
{
    private readonly List<string> _journal = new();
    private readonly HeadlessHost _host = new();

    public HeldScenePreparationTests()
    {
        Recorder.Journal = _journal;
        CountsCopies.Made = 0;
    }

    public void Dispose()
    {
        _host.Dispose();
        Recorder.Journal = null;
    }

    /// <summary>Copies the template on its first frame: the one made ahead when there is one, else a new one.</summary>
    private sealed class NeedsACopy : Behaviour, IPreparedWhileHeld
    {
        public GameObject? Template;
        public GameObject? Prepared;
        public GameObject? Copy;
        public int Preparations;

        public void PrepareWhileHeld()
        {
            Preparations++;
            Prepared = InstantiateSwitchedOff(Template!, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        }

        protected override void Start()
        {
            if (Prepared != null)
            {
                Prepared.SetActive(true);
                Copy = Prepared;
            }
            else
            {
                Copy = Instantiate(Template!, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            }
        }
    }

    private sealed class CountsCopies : Behaviour
    {
        [ThreadStatic]
        public static int Made;

        public CountsCopies() => Made++;
    }

    [Fact]
    public void The_copy_is_made_while_held_asleep_and_hidden_and_the_first_frame_only_switches_it_on()
    {
        var template = GameObject.CreateTemplate("pilot");
        template.AddComponent<Recorder>();
        template.AddComponent<CountsCopies>();
        NeedsACopy? needs = null;
        _host.Catalog.Add("Hangar", _ =>
        {
            needs = new GameObject("manager").AddComponent<NeedsACopy>();
            needs.Template = template;
        });
        CountsCopies.Made = 0;
        var op = Scenes.LoadAsync("Hangar")!;
        op.AllowSceneActivation = false;
        _host.StepUntil(() => op.Progress >= 0.9f, 20, "the held load to be ready");
        _host.Step(3);

        Assert.Equal(1, needs!.Preparations);
        Assert.Equal(1, CountsCopies.Made);
        Assert.False(needs.Prepared!.ActiveSelf);
        Assert.Empty(_journal);
        Assert.Null(GameObject.Find("pilot(Clone)"));

        op.AllowSceneActivation = true;
        _host.Step(); // the scene wakes; the switched-off copy does not
        Assert.Empty(_journal);
        Assert.Null(GameObject.Find("pilot(Clone)"));

        _host.Step(); // the first frame: the copy is switched on, nothing is copied
        Assert.Equal(1, CountsCopies.Made);
        Assert.Same(needs.Prepared, needs.Copy);
        Assert.Equal(["pilot(Clone).Awake", "pilot(Clone).OnEnable"], _journal.Take(2));
        Assert.Same(needs.Copy, GameObject.Find("pilot(Clone)"));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), needs.Copy!.Transform.Position);
        Assert.Equal("Hangar", needs.Copy.Scene.Name);
        Assert.Equal(1, needs.Preparations);
    }

    [Theory]
    [InlineData("never held")]
    [InlineData("let go before it was built")]
    public void A_scene_activated_before_its_held_back_work_does_that_work_in_its_first_frame(string way)
    {
        var template = GameObject.CreateTemplate("pilot");
        template.AddComponent<CountsCopies>();
        NeedsACopy? needs = null;
        _host.Catalog.Add("Hangar", _ =>
        {
            needs = new GameObject("manager").AddComponent<NeedsACopy>();
            needs.Template = template;
        });
        CountsCopies.Made = 0;
        var op = Scenes.LoadAsync("Hangar")!;
        if (way != "never held")
        {
            op.AllowSceneActivation = false;
            _host.Step(); // building
            op.AllowSceneActivation = true;
        }
        _host.StepUntil(() => needs?.Copy is not null, 5, "the first frame");

        Assert.Equal(0, needs!.Preparations);
        Assert.Equal(1, CountsCopies.Made);
        Assert.True(needs.Copy!.ActiveSelf);
    }
}
