/*
 * Runs the real executable against content folders, good and broken, and judges it by exit code,
 * output and the files it leaves behind. The constructor lays out a small folder whose scene list
 * names A and B, and each test that uses it writes the scene files it needs before the run. Other
 * tests use the shipped content or a temporary folder of their own. The class belongs to the
 * desktop collection because some of these runs open a window.
 */
namespace Avez.Desktop.Tests;

[Collection(DesktopCollection.Name)]
public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the random suffix gives every test
    /// its own folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "avez-check-" + Guid.NewGuid().ToString("N"));

    public ContentCheckTests()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "scenes"));
        Directory.CreateDirectory(Path.Combine(_folder, "templates"));
        // The list names A and B, but neither file exists yet. A test that plays or checks this
        // folder has to write both or replace the list.
        File.WriteAllText(Path.Combine(_folder, "scenes.json"), """{ "scenes": ["A", "B"] }""");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_games_own_content_is_clean()
    {
        var (code, stdout, _) = ExecutableRun.Run(["--validate-content"]);
        // Passing the output as the message makes a failure show which content problems were
        // found.
        Assert.True(code == 0, stdout);
        Assert.Contains("no problems", stdout);
    }

    [Fact]
    public void Every_error_in_a_folder_is_printed_and_the_check_fails()
    {
        File.WriteAllText(Path.Combine(_folder, "scenes", "A.json"),
            """{ "objects": [ { "name": "X", "components": [ { "$type": "NoSuchThing" } ] } ] }""");
        File.WriteAllText(Path.Combine(_folder, "scenes", "B.json"), """{ "objects": [ { "name": "Y", "layer": "Nowhere" } ] }""");
        // The comma and brace after the closed object make this invalid JSON as a whole, so the
        // problem is reported at the root path "$". The two scenes parse, and are wrong only in a
        // component type and a layer name.
        File.WriteAllText(Path.Combine(_folder, "templates", "T.json"), """{ "name": "T", }, }""");

        var (code, stdout, _) = ExecutableRun.Run(["--validate-content", _folder]);

        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains("scenes/A.json: $.objects[0].components[0].$type", stdout);
        Assert.Contains("scenes/B.json: $.objects[0].layer", stdout);
        Assert.Contains("templates/T.json: $", stdout);
        // One problem per file, so the check must carry on after the first bad one.
        Assert.Contains("3 problems", stdout);
        // "   at " is how .NET begins each line of a stack trace.
        Assert.DoesNotContain("   at ", stdout);
    }

    [SkippableFact]
    public void A_scene_that_cannot_be_built_is_shown_and_the_game_exits_non_zero_without_a_stack_trace()
    {
        Display.Require();
        File.WriteAllText(Path.Combine(_folder, "scenes", "A.json"),
            """{ "objects": [ { "name": "X", "components": [ { "$type": "NoSuchThing" } ] } ] }""");
        // B is valid and empty, which leaves A as the only possible cause of the failure.
        File.WriteAllText(Path.Combine(_folder, "scenes", "B.json"), """{ "objects": [] }""");

        var (code, stdout, stderr) = ExecutableRun.Run(["--content", _folder, "--scene", "A", "--frames", "30"]);

        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains("scenes/A.json: $.objects[0].components[0].$type", stderr);
        Assert.DoesNotContain("   at ", stderr + stdout);
    }

    [Theory]
    [InlineData("--validate-content")]
    [InlineData("--content")]
    public void An_empty_content_folder_is_said_once_and_fails(string option)
    {
        using var empty = new TempFolder("avez-empty-content");

        var (code, stdout, stderr) = ExecutableRun.Run([option, empty.Path, "--frames", "1"]);

        Assert.Equal(ExitCodes.Failed, code);
        var output = (stdout + stderr).Trim();
        Assert.Contains($"the content folder {empty.Path} holds no content", output);
        // The message may go to either stream, so the two are joined. Counting the lines with the
        // program's prefix catches the same error being reported twice.
        Assert.Single(output.Split('\n'), line => line.Contains("vovov-avez:"));
    }

    [Fact]
    public void Checking_content_writes_no_settings_and_leaves_a_running_games_log_alone()
    {
        using var home = new TempFolder("avez-check-home");
        Directory.CreateDirectory(home["data"]);
        Directory.CreateDirectory(home["config"]);
        // Stands in for the log of a game already running. A check that opened its log in the
        // usual place would replace or extend this text.
        File.WriteAllText(home["data/vovov-avez.log"], "a running game's log\n");

        var (code, stdout, _) = ExecutableRun.Run(["--validate-content"], new Dictionary<string, string?>
        {
            [DesktopOptions.DataDirVariable] = home["data"],
            ["XDG_CONFIG_HOME"] = home["config"],
        });

        Assert.True(code == 0, stdout);
        Assert.Equal("a running game's log\n", File.ReadAllText(home["data/vovov-avez.log"]));
        Assert.Empty(Directory.EnumerateFileSystemEntries(home["config"], "*", SearchOption.AllDirectories));
        Assert.Equal([home["data/vovov-avez.log"]], Directory.EnumerateFileSystemEntries(home["data"], "*", SearchOption.AllDirectories));
    }

    [SkippableFact]
    public void Shaders_are_read_from_the_content_folder_played_from_and_a_pipe_there_is_refused()
    {
        Display.Require();
        // The list is cut down to A because this test writes no scene B.
        File.WriteAllText(Path.Combine(_folder, "scenes.json"), """{ "scenes": ["A"] }""");
        File.WriteAllText(Path.Combine(_folder, "scenes", "A.json"), """{ "objects": [] }""");
        Directory.CreateDirectory(Path.Combine(_folder, "shaders"));
        // Opening a pipe for reading normally blocks until something writes to it, and nothing
        // does here, so a plain read of the shader could hang the game. Waiting for mkfifo makes
        // sure the pipe exists before the game starts.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(_folder, "shaders", "sky.frag")))
            mkfifo.WaitForExit();

        var (code, stdout, stderr) = ExecutableRun.Run(["--content", _folder, "--scene", "RenderTest", "--frames", "3"]);

        // The refused shader costs a message on stderr but not the run: the game still ends with
        // code 0.
        Assert.True(code == 0, stderr + stdout);
        Assert.Contains($"{Path.Combine(_folder, "shaders", "sky.frag")} could not be read", stderr);
        Assert.Contains("pipe (FIFO)", stderr);
    }
}
