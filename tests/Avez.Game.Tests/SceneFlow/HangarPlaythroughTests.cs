/*
 * Plays the hangar, "Scene_00", through a headless host and a scripted headset. The constructor
 * takes both from one ShippedGame and hands them to a MissionDriver, which the walk uses to look
 * for markers and go to them. Each test loads the scene itself and steps the host to let time
 * pass, then reads the outcome from SceneManager.Instance, the player, the recorded analytics and
 * the log. A change of head pose, language or mounted state is followed by a step before its
 * effect is checked.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Analytics;
using Avez.Engine.Localization;
using Avez.Engine.Physics;
using Avez.Engine.XR;
using Navigation;
using Player;
using Player.States;
using SceneFlow;
using UI;

namespace Avez.Game.Tests.SceneFlow;

/// <summary>The shipped hangar played headless the way a new player would: turn the head to a marker, tap, arrive.</summary>
public sealed class HangarPlaythroughTests : IDisposable
{
    /// <summary>
    /// Owns the host and the headset, so it is the one thing Dispose has to end. xUnit builds a new
    /// instance of the class for each test, which gives each its own game.
    /// </summary>
    private readonly ShippedGame _game = new();
    private readonly HeadlessHost _host;
    private readonly ScriptedXR _headset;
    private readonly MissionDriver _driver;

    public HangarPlaythroughTests()
    {
        _host = _game.Host;
        _headset = _game.Headset;
        _driver = new MissionDriver(_host, _headset);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up afresh on each use, because a reload replaces the player. A test that compares the
    /// old player with the new one has to keep the old reference first.
    /// </summary>
    private PlayerManager Player => SceneManager.Instance!.Player!;

    private void AssertSeen(WaypointBase item) => _driver.AssertSeen(item);

    private void GoTo(WaypointBase item) => _driver.GoTo(item);

    [Fact]
    public void A_new_player_walks_the_hangar_by_gaze_and_climbs_in_and_out_of_the_cockpit()
    {
        Assert.True(Scenes.Load("Scene_00"));
        _host.StepSeconds(1.5f); // the view fades in from black
        var manager = SceneManager.Instance!.WaypointManager!;
        var gate = manager.Waypoints["Gate"];
        Assert.Same(gate, manager.CurrentWaypoint);
        Assert.IsType<SelfMode>(Player.GetCurrentState());
        Assert.Equal(0f, Player.Camera!.FadeScreen!.CurrentColor.A, 2);
        Assert.Equal(2, SceneManager.Instance.UIManager!.UIHudBinoculars!.Markers.Count); // Bay and Tower

        var bay = manager.Waypoints["Bay"];
        GoTo(bay);
        Assert.Same(bay, manager.CurrentWaypoint);
        // Only the ground position is compared, to two decimals; the height is left out.
        Assert.Equal(bay.Transform.Position.X, Player.Transform.Position.X, 2);
        Assert.Equal(bay.Transform.Position.Z, Player.Transform.Position.Z, 2);

        // Standing at the bay and looking the way the bay faces, the cockpit sign is in view.
        _headset.SetHeadPose(Player.Camera!.CameraTransform.LocalPosition, Quaternion.Identity);
        _host.Step();
        AssertSeen(manager.Interactions["CockpitEnter"]);
        GoTo(manager.Interactions["CockpitEnter"]);
        Assert.IsType<AutoMenuMode>(Player.GetCurrentState());
        Assert.True(Player.Cockpit!.GameObject.ActiveInHierarchy);
        // The cockpit sits round the eye: its glass is in front of the camera and on the screen.
        var glass = Player.Cockpit.Transform.Find("Model/Glass")!;
        var onScreen = Player.Camera!.Camera!.WorldToScreenPoint(glass.Position);
        // Z above 0 means in front of the camera, and Y has to lie within the screen height. X is
        // not checked.
        Assert.True(onScreen.Z > 0f && onScreen.Y > 0f && onScreen.Y < _host.Loop.ScreenHeight, $"glass at {onScreen}");

        GoTo(manager.Interactions["CockpitExit"]);
        Assert.IsType<SelfMode>(Player.GetCurrentState());
        // Climbing out switches the cockpit off rather than replacing it, so the same reference
        // still answers.
        Assert.False(Player.Cockpit.GameObject.ActiveInHierarchy);

        var yard = manager.Waypoints["Yard"];
        GoTo(yard);
        Assert.Same(yard, manager.CurrentWaypoint);
        GoTo(manager.Waypoints["Tower"]);
        Assert.Same(manager.Waypoints["Tower"], manager.CurrentWaypoint);

        var names = AnalyticsSystem.Current.Events.Select(e => e.Name).ToList();
        // Order matters here. Arriving gives Accessed, and Stayed follows only on leaving for the
        // next waypoint: gate, bay and yard have both, while the tower, where the walk ends, has
        // no Stayed. The two interactions are the way into the cockpit and out of it; they come
        // before the bay's Stayed because the player has not left the bay yet.
        Assert.Equal(["scene_started", "Waypoint_Accessed", "Waypoint_Stayed", "Waypoint_Accessed", "Interaction_Accessed", "Interaction_Accessed",
            "Waypoint_Stayed", "Waypoint_Accessed", "Waypoint_Stayed", "Waypoint_Accessed"], names);
        Assert.Empty(_host.LogSink.Errors);
    }

    [Fact]
    public void The_welcome_notice_names_the_desktop_controls_stays_to_be_read_follows_the_language_and_comes_back()
    {
        Assert.True(Scenes.Load("Scene_00"));
        _host.StepSeconds(5f);
        var ui = SceneManager.Instance!.UIManager!;
        var notice = ui.GetNotification(UIManager.UINotificationType.SingleText)!;
        Assert.True(notice.IsShown, "the welcome notice is gone after 5 s");
        Assert.Contains("click", notice.CurrentText);
        Assert.DoesNotContain("tap", notice.CurrentText);

        LocalizationManager.Current.CurrentLanguage = LocalizationManager.Spanish;
        // The notice is not shown again: one frame is enough for the text already on display to
        // change language.
        _host.Step();
        Assert.Contains("haz clic", notice.CurrentText);

        // The last notice (the gate's, shown on arrival) comes back on request after it has gone.
        var last = ui.CurrentNotification!;
        // Stepping the longer of the two durations makes sure both notices have run out, whichever
        // lasts longer.
        _host.StepSeconds(MathF.Max(notice.ShownSeconds, last.ShownSeconds));
        Assert.False(last.IsCounting);
        Assert.True(ui.ShowLastNotification());
        _host.Step();
        Assert.True(last.IsCounting && last.IsShown);
        // The language is still Spanish from above, so the repeated notice has to come back
        // translated.
        Assert.Contains("Puerta", last.CurrentText);
    }

    [Fact]
    public void Every_marker_carries_its_own_label_in_the_players_language()
    {
        Assert.True(Scenes.Load("Scene_00"));
        _host.StepSeconds(1.5f);
        var manager = SceneManager.Instance!.WaypointManager!;
        var items = manager.Waypoints.Values.Cast<WaypointBase>().Concat(manager.Interactions.Values).ToList();
        // Reads the icon's text at the moment of the call, so the same function serves before and
        // after the language change.
        string Label(WaypointBase item) => item.Icon!.m_Label!.CurrentText;

        var english = items.Select(Label).ToList();
        Assert.All(english, label => Assert.False(string.IsNullOrWhiteSpace(label)));
        // Two markers sharing a label would make the distinct count smaller than the full one.
        Assert.Equal(english.Count, english.Distinct().Count());
        Assert.Equal("Climb in", Label(manager.Interactions["CockpitEnter"]));

        LocalizationManager.Current.CurrentLanguage = LocalizationManager.Portuguese;
        _host.Step();
        Assert.Equal("Torre", Label(manager.Waypoints["Tower"])); // shown from the gate: it changes at once
        Assert.Equal("Baia", Label(manager.Waypoints["Bay"]));
        Assert.DoesNotContain(_host.LogSink.Problems, p => p.Message.Contains("text for the term"));
    }

    [Fact]
    public void A_steady_frame_of_the_hangar_allocates_nothing()
    {
        Assert.True(Scenes.Load("Scene_00"));
        _host.StepSeconds(10f); // past the fade-in and the welcome notices

        // The block runs 200 frames, so even one small allocation per frame would add up to a
        // result other than 0.
        Assert.Equal(0, SteadyAllocations.Least(() => _host.Step(200)));
    }

    [Fact]
    public void Taking_the_headset_off_in_the_hangar_restarts_through_the_loading_scene_with_a_fresh_player()
    {
        Assert.True(Scenes.Load("Scene_00"));
        _host.StepSeconds(1.5f);
        var first = Player;
        // Gives the first player a score that the fresh one must not inherit; it is compared with
        // 0 at the end.
        first.Score.AddScore(10f);

        _headset.SetMounted(false);
        _host.Step(3);
        Assert.Equal("Loader", Scenes.ActiveScene.Name);
        _headset.SetMounted(true);
        _host.StepSeconds(4f);

        Assert.Equal("Scene_00", Scenes.ActiveScene.Name);
        Assert.False(first.IsAlive);
        Assert.NotSame(first, Player);
        Assert.Equal(0f, Player.Score.ScoreValue);
        // The old player has to be gone as well: a survivor beside the new one would make two.
        Assert.Single(EngineObject.FindObjectsOfType<PlayerManager>());
        Assert.Empty(_host.LogSink.Errors);
    }
}
