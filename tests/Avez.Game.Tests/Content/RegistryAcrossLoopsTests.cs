using Avez.Engine;
using Avez.Engine.Content;

namespace Avez.Game.Tests.Content;

/// <summary>A registry made once serves every loop: content naming the game's own tags checks clean in each.</summary>
public sealed class RegistryAcrossLoopsTests
{
    private static readonly Dictionary<string, string> s_files = new()
    {
        ["scenes.json"] = """{ "scenes": ["Yard"] }""",
        ["scenes/Yard.json"] = """{ "objects": [ { "name": "Spot", "tag": "TerrestrialDroneWaypoint", "layer": "Enemy" } ] }""",
    };

    [Fact]
    public void A_registry_made_before_any_loop_checks_the_games_tags_in_each_later_loop()
    {
        var registry = GameContent.CreateRegistry();
        for (var loop = 0; loop < 2; loop++)
        {
            using var host = new HeadlessHost();
            Assert.Empty(ContentLibrary.FromFiles(s_files, registry).LoadAll());
        }
    }
}
