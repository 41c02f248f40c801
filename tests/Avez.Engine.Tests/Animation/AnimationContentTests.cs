/*
 * Checks that animation data written as JSON becomes clips, controllers and blend trees that play,
 * and that faulty data is reported with the file and JSON path at fault. Library and TreeLibrary
 * assemble a small in-memory set of content files around one variable piece, a transition or a
 * tree. The playing tests then build the scene Yard, find its objects by name and step a headless
 * host; the error tests look for expected paths among the reported errors. Those paths contain
 * array indices, so reordering entries in the JSON texts changes what the tests must expect.
 */
using Avez.Engine.Animation;
using Avez.Engine.Content;
using ClipPlayer = Avez.Engine.Animation.Animation;

namespace Avez.Engine.Tests.Animation;

/// <summary>
/// xUnit makes a new instance for each test case and disposes it afterwards, so no two cases share
/// a host.
/// </summary>
public sealed class AnimationContentTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary floating point, so eight steps add up to exactly
    /// one second and a test can stop right on a key or an event.
    /// </summary>
    private readonly HeadlessHost _host = new(0.125f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Open gives no length, so it comes from the last key, at 1 s; its event sits on that same
    /// end. Shut has a single key at 0 and therefore states its length itself. Both drive the path
    /// Hinge, which is looked up below whichever object plays the clip.
    /// </summary>
    private const string Clips = """
        { "assets": [
            { "$type": "AnimationClip", "name": "Open", "WrapMode": "Once",
              "Tracks": [ { "Path": "Hinge", "Property": "RotationY",
                            "Curve": { "Keys": [ { "Time": 0, "Value": 0, "Mode": "Linear" }, { "Time": 1, "Value": 90, "Mode": "Linear" } ] } } ],
              "Events": [ { "Time": 1, "Method": "Say", "StringArgument": "opened" } ] },
            { "$type": "AnimationClip", "name": "Shut", "Length": 2, "WrapMode": "Loop",
              "Tracks": [ { "Path": "Hinge", "Property": "RotationY",
                            "Curve": { "Keys": [ { "Time": 0, "Value": 0, "Mode": "Constant" } ] } } ] },
        ] }
        """;

    /// <summary>
    /// Puts the given transition first in the first state of the first asset, which is why the
    /// expected error paths begin with $.assets[0].States[0].Transitions[0]. With two dollar signs
    /// on the raw string, only doubled braces insert a value and the single braces of the JSON stay
    /// as text.
    /// </summary>
    private static string Controller(string openTransition) => $$"""
        { "assets": [
            { "$type": "AnimatorController", "name": "Door", "DefaultState": "Shut",
              "Parameters": [ { "Name": "Open", "Type": "Trigger" }, { "Name": "Locked", "Type": "Bool", "DefaultBool": false } ],
              "States": [
                { "Name": "Shut", "Clip": "Shut", "Behaviours": [ { "$type": "StateJournal", "Label": "!" } ],
                  "Transitions": [ {{openTransition}} ] },
                { "Name": "Opening", "Clip": "Open", "Speed": 2 },
              ] },
        ] }
        """;

    /// <summary>
    /// Door is driven by a controller and Gate plays a clip directly, so one scene covers both
    /// components. Each has its own child named Hinge for the track path to find, and an EventProbe
    /// to receive the Say event.
    /// </summary>
    private const string Scene = """
        { "objects": [
            { "name": "Door", "components": [ { "$type": "EventProbe" }, { "$type": "Animator", "m_Controller": "Door" } ],
              "children": [ { "name": "Hinge" } ] },
            { "name": "Gate", "components": [ { "$type": "EventProbe" }, { "$type": "Animation", "Clip": "Open", "Clips": ["Open", "Shut"] } ],
              "children": [ { "name": "Hinge" } ] },
        ] }
        """;

    /// <summary>
    /// Builds the library from texts keyed by file path. The scene is always the same; only the
    /// transition inside the controller varies, so an error can be traced to that text.
    /// </summary>
    private static ContentLibrary Library(string openTransition)
    {
        var registry = new ContentRegistry();
        // The JSON names component and behaviour types by $type. These two are declared by the
        // tests and have to be registered; Animator and Animation are used in the scene without
        // it.
        registry.Register<EventProbe>();
        registry.Register<StateJournal>();
        return ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            ["scenes.json"] = """{ "scenes": ["Yard"] }""",
            ["scenes/Yard.json"] = Scene,
            ["assets/clips.json"] = Clips,
            ["assets/controllers.json"] = Controller(openTransition),
        }, registry);
    }

    /// <summary>
    /// Needs Open set and Locked unset. Locked defaults to false, so setting the trigger is enough
    /// to fire it.
    /// </summary>
    private const string GoodTransition = """
        { "To": "Opening", "Conditions": [ { "Parameter": "Open", "Mode": "If" }, { "Parameter": "Locked", "Mode": "IfNot" } ] }
        """;

    [Fact]
    public void A_controller_and_clips_from_content_play_on_a_scene_object()
    {
        var library = Library(GoodTransition);
        // BuildScene returns the content errors, so an empty result has to come first: the lookups
        // below rely on the objects having been built.
        Assert.Empty(library.BuildScene("Yard"));
        var door = GameObject.Find("Door")!;
        var animator = door.GetComponent<Animator>()!;
        var probe = door.GetComponent<EventProbe>()!;
        var hinge = door.Transform.Find("Hinge")!;

        _host.Step();
        Assert.Equal("Shut", animator.CurrentStateName);
        animator.SetTrigger("Open");
        _host.Step(3); // enters Opening, then 0.25 s at double speed
        Assert.Equal("Opening", animator.CurrentStateName);
        // Two steps at speed 2 bring the clip to 0.25 * 2 = 0.5, half way up the linear curve from
        // 0 to 90.
        Assert.Equal(45f, hinge.LocalEulerAngles.Y, 2);
        _host.Step(2);
        // Two more steps reach clip time 1, where the event sits. Opening carries no StateJournal,
        // so entering it leaves no entry, and the label "!" is added on enter but not on exit.
        Assert.Equal(["enter Shut!", "exit Shut", "Say:opened"], probe.Heard);
        Assert.Equal(1f, library.GetAsset<AnimationClip>("Open")!.Length); // taken from the last key

        // Completes 1 + 3 + 2 + 2 = 8 steps, one second since the scene was built, which is the
        // full length of the clip Gate plays.
        _host.Step(2);
        var gate = GameObject.Find("Gate")!;
        var player = gate.GetComponent<ClipPlayer>()!;
        // Open is named both as Clip and within Clips, yet counts once.
        Assert.Equal(2, player.ClipCount);
        Assert.False(player.IsPlaying()); // played once from Start; a second has passed
        // The hinge keeps the end value of the clip after playback has stopped.
        Assert.Equal(90f, gate.Transform.Find("Hinge")!.LocalEulerAngles.Y, 2);
    }

    /// <summary>
    /// Each row breaks one thing: an unknown state, an unknown parameter, a mode that does not suit
    /// a Bool, a transition with neither condition nor exit time, and a negative exit time. The
    /// path points at the faulty member, or at the whole transition where something is missing.
    /// </summary>
    [Theory]
    [InlineData("""{ "To": "Opened", "Conditions": [ { "Parameter": "Open", "Mode": "If" } ] }""",
        "$.assets[0].States[0].Transitions[0].To", "no state 'Opened'")]
    [InlineData("""{ "To": "Opening", "Conditions": [ { "Parameter": "Opne", "Mode": "If" } ] }""",
        "$.assets[0].States[0].Transitions[0].Conditions[0].Parameter", "no parameter 'Opne'")]
    [InlineData("""{ "To": "Opening", "Conditions": [ { "Parameter": "Locked", "Mode": "Greater" } ] }""",
        "$.assets[0].States[0].Transitions[0].Conditions[0].Mode", "Bool parameter 'Locked'")]
    [InlineData("""{ "To": "Opening" }""", "$.assets[0].States[0].Transitions[0]", "needs an exit time")]
    [InlineData("""{ "To": "Opening", "HasExitTime": true, "ExitTime": -1 }""", "$.assets[0].States[0].Transitions[0].ExitTime", "zero or more")]
    public void A_bad_transition_is_a_content_error_naming_its_path(string transition, string path, string message)
    {
        var library = Library(transition);

        var errors = library.BuildScene("Yard");

        Assert.Contains(errors, e => e.File == "assets/controllers.json" && e.JsonPath == path && e.Message.Contains(message));
        // The fault is reported a second time against the scene, because its Animator refers to
        // the controller that could not be read.
        Assert.Contains(errors, e => e.File == "scenes/Yard.json" && e.Message.Contains("'Door' has errors"));
    }

    /// <summary>
    /// One clip holds six separate faults, and all six must turn up together: reading goes on after
    /// the first error, so an author sees them in one go.
    /// </summary>
    [Fact]
    public void A_clip_with_a_broken_track_or_event_is_a_content_error()
    {
        var registry = new ContentRegistry();
        var library = ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            ["assets/clips.json"] = """
                { "assets": [
                    { "$type": "AnimationClip", "name": "Bad", "Length": 1,
                      "Tracks": [ { "Path": "A//B", "Property": "PositionX" },
                                  { "Property": "Float", "Component": "Turret" },
                                  { "Property": "Wobble" },
                                  { "Property": "ScaleX", "Curve": { "Keys": [ { "Time": 1, "Value": 0 }, { "Time": 0.5, "Value": 1 } ] } } ],
                      "Events": [ { "Time": 3, "Method": "Late" }, { "Time": 0, "Method": "Both", "IntArgument": 1, "FloatArgument": 2 } ] },
                ] }
                """,
        }, registry);

        // A clip with errors is not handed out in part; the lookup gives null.
        Assert.Null(library.GetAsset<AnimationClip>("Bad"));

        // Only the paths are compared, and with Contains, so further errors on the same clip would
        // not fail the test.
        var paths = library.Errors.Select(e => e.JsonPath).ToArray();
        // The double slash in "A//B" leaves an empty name in the middle of the path.
        Assert.Contains("$.assets[0].Tracks[0].Path", paths);
        // A Float track has to name the field as well as the component; the error points at the
        // member that is absent.
        Assert.Contains("$.assets[0].Tracks[1].Field", paths);
        Assert.Contains("$.assets[0].Tracks[2].Property", paths);
        // Key times must not run backwards: 0.5 follows 1, and the later entry is the one blamed.
        Assert.Contains("$.assets[0].Tracks[3].Curve.Keys[1].Time", paths);
        // The event at 3 lies beyond the clip's length of 1.
        Assert.Contains("$.assets[0].Events[0].Time", paths);
        // An event may carry one kind of argument. With both an int and a float neither is wrong
        // by itself, so the path names the event.
        Assert.Contains("$.assets[0].Events[1]", paths);
    }

    /// <summary>
    /// Idle, Forward and Right each drive a different BlendProbe field to 1, so a field reads as
    /// the weight of its clip as long as the fields rest at 0. Aim drives the spine and also the
    /// root's x, the latter to show that a mask keeps it out.
    /// </summary>
    private const string MarkerClips = """
        { "assets": [
            { "$type": "AnimationClip", "name": "Idle", "WrapMode": "Loop", "Length": 1,
              "Tracks": [ { "Property": "Float", "Component": "BlendProbe", "Field": "W0", "Curve": { "Keys": [ { "Time": 0, "Value": 1 } ] } } ] },
            { "$type": "AnimationClip", "name": "Forward", "WrapMode": "Loop", "Length": 1,
              "Tracks": [ { "Property": "Float", "Component": "BlendProbe", "Field": "W1", "Curve": { "Keys": [ { "Time": 0, "Value": 1 } ] } } ] },
            { "$type": "AnimationClip", "name": "Right", "WrapMode": "Loop", "Length": 1,
              "Tracks": [ { "Property": "Float", "Component": "BlendProbe", "Field": "W2", "Curve": { "Keys": [ { "Time": 0, "Value": 1 } ] } } ] },
            { "$type": "AnimationClip", "name": "Aim", "WrapMode": "Loop", "Length": 1,
              "Tracks": [ { "Path": "Spine", "Property": "RotationY", "Curve": { "Keys": [ { "Time": 0, "Value": 30 } ] } },
                          { "Property": "PositionX", "Curve": { "Keys": [ { "Time": 0, "Value": 7 } ] } } ] },
        ] }
        """;

    /// <summary>
    /// Builds one robot whose base layer plays the given tree and whose second layer plays Aim at
    /// weight 0.5, masked to Spine. The default parameters are the two floats GoodTree reads; a
    /// test that needs others replaces the whole list.
    /// </summary>
    private static ContentLibrary TreeLibrary(string tree, string parameters = """{ "Name": "velx", "Type": "Float" }, { "Name": "vely", "Type": "Float" }""")
    {
        var registry = new ContentRegistry();
        registry.Register<BlendProbe>();
        return ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            ["scenes.json"] = """{ "scenes": ["Yard"] }""",
            ["scenes/Yard.json"] = """
                { "objects": [ { "name": "Robot", "components": [ { "$type": "BlendProbe" },
                    { "$type": "Animator", "m_Controller": "Robot", "UpdateMode": "UnscaledTime", "ApplyRootMotion": false } ],
                    "children": [ { "name": "Spine" } ] } ] }
                """,
            ["assets/clips.json"] = MarkerClips,
            ["assets/controllers.json"] = $$"""
                { "assets": [ { "$type": "AnimatorController", "name": "Robot", "DefaultState": "Move",
                    "Parameters": [ {{parameters}} ],
                    "States": [ { "Name": "Move", "BlendTree": {{tree}} } ],
                    "Layers": [ { "Name": "Aim", "DefaultWeight": 0.5, "Mask": ["Spine"], "DefaultState": "Aim",
                                  "States": [ { "Name": "Aim", "Clip": "Aim" } ] } ] } ] }
                """,
        }, registry);
    }

    /// <summary>
    /// Idle sits at the centre, Forward one unit up and Right one unit to the side, so velx and
    /// vely are the coordinates of the blend point.
    /// </summary>
    private const string GoodTree = """
        { "Type": "FreeformDirectional2D", "Parameter": "velx", "ParameterY": "vely",
          "Children": [ { "Clip": "Idle", "Position": [0, 0] }, { "Clip": "Forward", "Position": [0, 1] }, { "Clip": "Right", "Position": [1, 0] } ] }
        """;

    [Fact]
    public void A_blend_tree_and_a_masked_layer_are_read_from_a_controller_file()
    {
        var library = TreeLibrary(GoodTree);
        Assert.Empty(library.BuildScene("Yard"));
        var robot = GameObject.Find("Robot")!;
        var animator = robot.GetComponent<Animator>()!;
        var probe = robot.GetComponent<BlendProbe>()!;
        Assert.Equal(AnimatorUpdateMode.UnscaledTime, animator.UpdateMode);

        // velx stays at 0, which puts the point (0, 0.5) midway between Idle and Forward: weights
        // 0.5, 0.5 and 0.
        animator.SetFloat("vely", 0.5f);
        _host.Step(3); // steady: what the clips leave unanimated rests at its value from before

        Assert.Equal(0.5f, probe.W0, 4);
        Assert.Equal(0.5f, probe.W1, 4);
        Assert.Equal(0f, probe.W2, 4);
        // Index 0 is the base layer, so the first entry under Layers is number 1.
        Assert.Equal("Aim", animator.GetLayerName(1));
        Assert.Equal(15f, robot.Transform.Find("Spine")!.LocalEulerAngles.Y, 2); // half of 30: the layer's weight
        // Aim sets x to 7; without the mask, half of that, 3.5, would show up here.
        Assert.Equal(0f, robot.Transform.LocalPosition.X, 4);                     // outside the mask
    }

    /// <summary>
    /// The rows cover an undeclared parameter, a parameter of the wrong type, two children at one
    /// position and an empty tree. Of two children that collide, the later one is reported and its
    /// message names the earlier.
    /// </summary>
    [Theory]
    [InlineData("""{ "Type": "Simple1D", "Parameter": "speed", "Children": [ { "Clip": "Idle", "Threshold": 0 } ] }""",
        "$.assets[0].States[0].BlendTree.Parameter", "no parameter 'speed'")]
    [InlineData("""{ "Type": "FreeformDirectional2D", "Parameter": "velx", "ParameterY": "move", "Children": [ { "Clip": "Idle" } ] }""",
        "$.assets[0].States[0].BlendTree.ParameterY", "'move' is a Bool")]
    [InlineData("""{ "Type": "FreeformDirectional2D", "Parameter": "velx", "ParameterY": "vely", "Children": [ { "Clip": "Idle", "Position": [0, 1] }, { "Clip": "Right", "Position": [0, 1] } ] }""",
        "$.assets[0].States[0].BlendTree.Children[1]", "sits where Children[0] does")]
    [InlineData("""{ "Type": "Simple1D", "Parameter": "velx", "Children": [] }""",
        "$.assets[0].States[0].BlendTree.Children", "at least one clip")]
    public void A_bad_blend_tree_is_a_content_error_naming_its_path(string tree, string path, string message)
    {
        // Declares the Bool "move" on top of the two floats, so that the second row fails on the
        // type of the parameter and not on its absence.
        var library = TreeLibrary(tree, """{ "Name": "velx", "Type": "Float" }, { "Name": "vely", "Type": "Float" }, { "Name": "move", "Type": "Bool" }""");

        var errors = library.BuildScene("Yard");

        Assert.Contains(errors, e => e.File == "assets/controllers.json" && e.JsonPath == path && e.Message.Contains(message));
    }
}
