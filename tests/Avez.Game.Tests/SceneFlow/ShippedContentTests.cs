/*
 * Starts the game on the shipped content and checks what comes out of it: the analytics report of
 * a combat, and the build's version and date. Each test opens the library, requires it to load
 * without errors and passes it to GameStartup before it uses any game object. ContentFolder, which
 * the content checks also use, finds the folder from wherever the tests run.
 */
using Avez.Engine;
using Avez.Engine.Analytics;
using Avez.Engine.Content;

namespace Avez.Game.Tests.SceneFlow;

public sealed class ShippedContentTests : HeadlessTest
{
    public static string ContentFolder
    {
        get
        {
            // Climbs from the test binaries to the first folder that holds the solution file.
            // Parent is null at the root of the drive, which ends the loop and leads to the
            // exception.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "VovovAvez.sln")))
                    return Path.Combine(dir.FullName, "content");
            }
            throw new DirectoryNotFoundException("The repository's content folder was not found.");
        }
    }

    [Fact]
    public void The_analytics_manager_template_reports_a_combat_with_its_documented_parameters()
    {
        var library = ContentLibrary.Open(ContentFolder, GameContent.CreateRegistry());
        Assert.Empty(library.LoadAll());
        GameStartup.Configure(new GameStartup.Options { Library = library });
        AnalyticsSystem.Current.Directory = null;

        var manager = AnalyticsManager.Instance!;
        manager.SetCurrentWaypoint("Start");
        manager.StartCombat();
        manager.m_CombatStats.m_CombatID = "Wave1";
        // Three shots with two hits must be reported as one missed shot; the test never sets that
        // number itself.
        manager.m_CombatStats.m_TotalShots = 3;
        manager.m_CombatStats.m_HitShots = 2;
        manager.EndCombat();

        var combat = Assert.Single(AnalyticsSystem.Current.Events, e => e.Name == "Combat_Result");
        // Compares the sequence, so the order of the parameters counts as well as their names.
        Assert.Equal(
            ["combat_id", "total_shots", "hit_shots", "missed_shots", "reloads", "received_damage", "first_shot_time", "first_reload_time", "died", "scene"],
            combat.Parameters.Select(p => p.Key));
        Assert.Equal("Wave1", combat["combat_id"]);
        Assert.Equal(1, combat["missed_shots"]);
        Assert.DoesNotContain(Host.LogSink.Errors, e => e.Message.Contains("Analytics"));
    }

    [Fact]
    public void The_shipped_build_information_gives_a_version_and_the_build_date()
    {
        var library = ContentLibrary.Open(ContentFolder, GameContent.CreateRegistry());
        Assert.Empty(library.LoadAll());
        GameStartup.Configure(new GameStartup.Options { Library = library });

        var controller = new GameObject("Build").AddComponent<QuarlFramework.Tools.BuildInfoController>();

        // Exactly three numbers: "1.2" or "1.2.3-beta" would fail.
        Assert.Matches(@"^\d+\.\d+\.\d+$", controller.GetBuildVersion());
        // The date text doubles as the failure message, so a bad value is shown.
        Assert.True(DateOnly.TryParseExact(controller.m_BuildInfo!.m_BuildDate, "yyyy-MM-dd", out _), controller.m_BuildInfo.m_BuildDate);
        Assert.Empty(Host.LogSink.Errors);
    }
}
