/*
 * Checks that a state machine read from scene JSON behaves like the same machine built by calls,
 * and that a mistake in the JSON comes back as one content error at its exact path. Library wraps
 * the machine text in an in-memory scene, BuildScene creates the objects and returns the errors,
 * and the tests find the machine by its object name. They vary the shared Machine text by string
 * replacement, so its spelling, spacing and order matter to them.
 */
using Avez.Engine.Content;
using Avez.Engine.Scripting;

namespace Avez.Engine.Tests.Scripting;

public sealed class FsmContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own host,
    /// created before the test body makes or looks up an object.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// JournalHolder comes first, which puts the machine at components[1], the index in the
    /// expected error paths, and gives JournalAction.OnInit a journal to find on the same object.
    /// </summary>
    private static ContentLibrary Library(string machine)
    {
        var registry = new ContentRegistry();
        registry.Register<JournalHolder>();
        registry.Register<JournalAction>();
        registry.Register<AddFloatAction>();
        registry.Register<CountFramesAction>();
        var files = new Dictionary<string, string>
        {
            ["scenes.json"] = """{ "scenes": ["S"] }""",
            ["scenes/S.json"] = $$"""
                { "objects": [ { "name": "machine", "components": [ { "$type": "JournalHolder" }, {{machine}} ] } ] }
                """,
        };
        return ContentLibrary.FromFiles(files, registry);
    }

    /// <summary>
    /// CodeBuilt has to be changed together with this text. Walk never finishes by itself, since
    /// AddFloatAction never calls Finish, so it is left only through Initialize.
    /// </summary>
    private const string Machine = """
        {
          "$type": "Fsm", "FsmName": "Mission", "StartState": "Walk",
          "Variables": { "Floats": [ { "Name": "speed", "Value": 1 } ], "Arrays": [ { "Name": "steps", "ElementKind": "Int", "Items": [1, 2] } ] },
          "Events": ["Initialize"],
          "States": [
            { "Name": "Walk",
              "Actions": [
                { "$type": "JournalAction", "Tag": "a", "FinishAfterUpdates": 1 },
                { "$type": "JournalAction", "Tag": "b", "FinishAfterUpdates": 2 },
                { "$type": "AddFloatAction", "Target": { "$var": "speed" }, "Amount": 2, "Total": { "$none": true } },
              ],
              "Transitions": [ { "Event": "Initialize", "ToState": "Stop" } ] },
            { "Name": "Stop", "Actions": [ { "$type": "JournalAction", "Tag": "s", "SendOnEnter": null } ] },
          ],
          "GlobalTransitions": [ { "Event": "Reset", "ToState": "Walk" } ],
        }
        """;

    /// <summary>
    /// Sets no StartState: the machine starts in Walk because that state is added first, while the
    /// JSON names it.
    /// </summary>
    private static Fsm CodeBuilt(GameObject go)
    {
        go.AddComponent<JournalHolder>();
        var fsm = go.AddComponent<Fsm>();
        fsm.FsmName = "Mission";
        fsm.Variables.Add(new FsmFloat { Name = "speed", Value = 1 });
        var steps = fsm.Variables.Add(new FsmArray { Name = "steps", ElementKind = FsmVariableKind.Int });
        steps.Add(1);
        steps.Add(2);
        fsm.Events.Add("Initialize");
        fsm.AddState("Walk")
            .With(new JournalAction { Tag = "a", FinishAfterUpdates = 1 })
            .With(new JournalAction { Tag = "b", FinishAfterUpdates = 2 })
            .With(new AddFloatAction { Target = new FsmFloat { Name = "speed" }, Amount = 2f, Total = new FsmFloat { None = true } })
            .On("Initialize", "Stop");
        fsm.AddState("Stop").With(new JournalAction { Tag = "s" });
        fsm.AddGlobalTransition("Reset", "Walk");
        return fsm;
    }

    [Fact]
    public void Restart_on_enable_is_read_from_content_and_a_pooled_machine_starts_over()
    {
        var library = Library(Machine.Replace("\"StartState\": \"Walk\",", "\"StartState\": \"Walk\", \"RestartOnEnable\": true,"));
        Assert.Empty(library.BuildScene("S"));
        var fsm = GameObject.Find("machine")!.GetComponent<Fsm>()!;
        Assert.True(fsm.RestartOnEnable);

        // Three frames of walking take speed from 1 to 7. Had the value been kept while the object
        // was off, the last step would give 9 instead of 3.
        _host.Step(3);
        fsm.SendEvent("Initialize");
        Assert.Equal("Stop", fsm.ActiveStateName);
        fsm.GameObject.SetActive(false);
        fsm.GameObject.SetActive(true);
        _host.Step();

        Assert.Equal("Walk", fsm.ActiveStateName);
        Assert.Equal(3f, fsm.Variables.GetValue<float>("speed")); // 1 at the start, plus 2 for one frame of walking
    }

    [Fact]
    public void A_machine_from_content_behaves_as_its_code_built_twin()
    {
        var library = Library(Machine);
        Assert.Empty(library.BuildScene("S"));
        var loaded = GameObject.Find("machine")!.GetComponent<Fsm>()!;
        var built = CodeBuilt(new GameObject("twin"));

        // Speed goes from 1 to 7 in the first three frames, stands still in Stop and reaches 9 in
        // the frame after Reset, so the comparison covers a second entry into Walk too.
        _host.Step(3);
        loaded.SendEvent("Initialize");
        built.SendEvent("Initialize");
        _host.Step();
        loaded.SendEvent("Reset");
        built.SendEvent("Reset");
        _host.Step();

        Assert.Equal(built.GameObject.GetComponent<JournalHolder>()!.Journal, loaded.GameObject.GetComponent<JournalHolder>()!.Journal);
        Assert.Equal(built.ActiveStateName, loaded.ActiveStateName);
        Assert.Equal(built.Variables.GetValue<float>("speed"), loaded.Variables.GetValue<float>("speed"));
        Assert.Equal(2, loaded.Variables.Get<FsmArray>("steps").Get<int>(1));
    }

    /// <summary>
    /// The change is old text, a bar, then new text, so neither side may contain a bar. In the last
    /// row a second Walk is put in at index 1, and the error belongs to that later duplicate, not
    /// to States[0].
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        // what changes in the machine, the path that must be reported, a piece of the message
        { "\"ToState\": \"Stop\"|\"ToState\": \"Nowhere\"", "States[0].Transitions[0].ToState", "'Nowhere'" },
        { "\"StartState\": \"Walk\"|\"StartState\": \"\"", "StartState", "no start state" },
        { "\"StartState\": \"Walk\"|\"StartState\": \"Run\"", "StartState", "'Run'" },
        { "{ \"$var\": \"speed\" }|{ \"$var\": \"sped\" }", "States[0].Actions[2].Target.Name", "'sped'" },
        { "{ \"$var\": \"speed\" }|{ \"$var\": \"steps\" }", "States[0].Actions[2].Target.Name", "'steps' is a Array" },
        { "\"Amount\": 2|\"Amount\": \"two\"", "States[0].Actions[2].Amount", "\"two\"" },
        { "\"Items\": [1, 2]|\"Items\": [1, \"x\"]", "Variables.Arrays[0].Items[1]", "\"x\"" },
        { "\"$type\": \"JournalAction\", \"Tag\": \"a\"|\"$type\": \"Teleport\", \"Tag\": \"a\"", "States[0].Actions[0].$type", "'Teleport'" },
        { "\"ToState\": \"Stop\" } ] },|\"ToState\": \"Stop\" } ] }, { \"Name\": \"Walk\" },", "States[1].Name", "two states" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_machine_is_a_content_error_at_its_path(string change, string path, string message)
    {
        var parts = change.Split('|');
        // Replace returns the text unchanged when it finds nothing, so without this check an edit
        // to Machine could leave a row testing an unbroken machine.
        Assert.Contains(parts[0], Machine);
        var library = Library(Machine.Replace(parts[0], parts[1]));

        var errors = library.BuildScene("S");

        // One mistake must give exactly one error, with no follow-up errors from whatever depends
        // on the broken part.
        var error = Assert.Single(errors);
        Assert.Equal("scenes/S.json", error.File);
        Assert.Equal("$.objects[0].components[1]." + path, error.JsonPath);
        Assert.Contains(message, error.Message);
    }
}
