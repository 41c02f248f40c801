namespace Avez.Desktop.Tests;

[Collection(DesktopCollection.Name)]
public sealed class ContentCheckTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "avez-check-" + Guid.NewGuid().ToString("N"));

    public ContentCheckTests()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "scenes"));
        Directory.CreateDirectory(Path.Combine(_folder, "templates"));
        File.WriteAllText(Path.Combine(_folder, "scenes.json"), """{ "scenes": ["A", "B"] }""");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_games_own_content_is_clean()
    {
        var (code, stdout, _) = ExecutableRun.Run(["--validate-content"]);
        Assert.True(code == 0, stdout);
        Assert.Contains("no problems", stdout);
    }

    [Fact]
    public void Every_error_in_a_folder_is_printed_and_the_check_fails()
    {
        File.WriteAllText(Path.Combine(_folder, "scenes", "A.json"),
            """{ "objects": [ { "name": "X", "components": [ { "$type": "NoSuchThing" } ] } ] }""");
        File.WriteAllText(Path.Combine(_folder, "scenes", "B.json"), """{ "objects": [ { "name": "Y", "layer": "Nowhere" } ] }""");
        File.WriteAllText(Path.Combine(_folder, "templates", "T.json"), """{ "name": "T", }, }""");

        var (code, stdout, _) = ExecutableRun.Run(["--validate-content", _folder]);

        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains("scenes/A.json: $.objects[0].components[0].$type", stdout);
        Assert.Contains("scenes/B.json: $.objects[0].layer", stdout);
        Assert.Contains("templates/T.json: $", stdout);
        Assert.Contains("3 problems", stdout);
        Assert.DoesNotContain("   at ", stdout);
    }

    [SkippableFact]
    public void A_scene_that_cannot_be_built_is_shown_and_the_game_exits_non_zero_without_a_stack_trace()
    {
        Display.Require();
        File.WriteAllText(Path.Combine(_folder, "scenes", "A.json"),
            """{ "objects": [ { "name": "X", "components": [ { "$type": "NoSuchThing" } ] } ] }""");
        File.WriteAllText(Path.Combine(_folder, "scenes", "B.json"), """{ "objects": [] }""");

        var (code, stdout, stderr) = ExecutableRun.Run(["--content", _folder, "--scene", "A", "--frames", "30"]);

        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains("scenes/A.json: $.objects[0].components[0].$type", stderr);
        Assert.DoesNotContain("   at ", stderr + stdout);
    }
}
