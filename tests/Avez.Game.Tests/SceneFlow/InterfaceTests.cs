/*
 * Tests the interface in small scenes built by hand: compass markers, notifications, the ranking
 * window, the binoculars, fades, the world canvas and the level loader. CompassTests needs only a
 * marker with its icon and calls Update itself. InterfaceTests loads scene "S" into a GameWorld
 * before each test and reaches the UIManager through that world's player. Effects that need time
 * or frames are brought about by stepping the host, while immediate ones are asserted right after
 * the call.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Storage;
using Avez.Engine.UI;
using Navigation;
using QuarlFramework.Core.Messaging;
using SceneFlow;
using UI;
using static UI.UIManager;

namespace Avez.Game.Tests.SceneFlow;

public sealed class CompassTests : HeadlessTest
{
    /// <summary>
    /// Starts the marker on its target, so there is no distance left to slide and Update shows only
    /// the clamping and the wrapping.
    /// </summary>
    private static (NavCompassMarker Marker, NavCompassIconController Icon) Marker(float target)
    {
        var icon = new GameObject("Icon").AddComponent<NavCompassIconController>();
        return (new NavCompassMarker(icon) { m_TargetPosition = target, m_Position = target }, icon);
    }

    /// <summary>
    /// The clamp comes first and decides the picture, then the wrap. With a ruler of 500 and a
    /// limit of 280, a target of 290 is cut to 280 and turns into the Right pointer; 280 is past
    /// half the ruler, 250, so 500 comes off and leaves -220. A target of 265 is within the limit
    /// and stays Normal, yet still wraps to -235.
    /// </summary>
    [Theory]
    // target, ruler size, limit, position after the update, picture
    [InlineData(125f, 500f, 280f, 125f, NavCompassIconController.IconState.Normal)]
    [InlineData(-170f, 360f, 150f, -150f, NavCompassIconController.IconState.Left)]
    [InlineData(265f, 500f, 280f, -235f, NavCompassIconController.IconState.Normal)]
    [InlineData(290f, 500f, 280f, -220f, NavCompassIconController.IconState.Right)]
    public void A_marker_is_clamped_to_the_limit_wrapped_around_the_ruler_and_turns_into_a_pointer(
        float target, float size, float limit, float position, NavCompassIconController.IconState picture)
    {
        var (marker, icon) = Marker(target);
        marker.Update(size, limit);
        Assert.Equal(position, marker.m_Position, 2);
        Assert.Equal(picture, icon.CurrentIconState);
        Assert.Equal(position, icon.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void A_marker_slides_towards_its_target_and_the_picture_is_set_only_on_change()
    {
        var (marker, icon) = Marker(0f);
        var image = icon.GameObject.AddComponent<Image>();
        icon.m_IconImage = image;
        // A sprite has to be assigned for the last check to mean anything: without one the image
        // would stay null even if it were set.
        icon.m_IconNormal = new Avez.Engine.Rendering.Sprite("n", new Avez.Engine.Rendering.Texture2D("t", 1, 1));
        marker.m_TargetPosition = 125f;
        Host.Step();
        marker.Update(500f, 280f);
        // The open range rules out both standing still at 0 and jumping to 125 in one update.
        Assert.InRange(marker.m_Position, 1f, 124f);
        icon.SetIconDirection(NavCompassIconController.IconState.Normal);
        Assert.Null(image.Sprite); // unchanged state: the image is not touched
    }
}

public sealed class InterfaceTests : IDisposable
{
    private readonly GameWorld _world = new();

    public InterfaceTests()
    {
        // Both scenes are registered before the load; "Reload" is where the ranking window goes
        // when it has finished.
        _world.AddScene("S");
        _world.AddScene("Reload");
        _world.Load("S");
    }

    public void Dispose() => _world.Dispose();

    private UIManager UI => _world.Player.GetUIManager!;

    [Fact]
    public void Each_family_remembers_the_panel_shown_last_and_a_timed_notification_hides_in_real_time()
    {
        var ui = UI;
        var status = ui.GetNotification(UINotificationType.Status)!;
        // With two seconds to show and time running at a tenth, 1.5 s of stepping must leave the
        // notice counting and 2.2 s must end it. In game time only 0.22 s would have passed by
        // then, so a countdown on scaled time would fail here.
        status.m_MessageDuration = 2f;
        Time.TimeScale = 0.1f;
        ui.ShowNotification(UINotificationType.Status, "hello", false);
        Assert.True(status.IsShown);
        Assert.Equal("hello", status.CurrentText);
        _world.Host.StepSeconds(1.5f);
        Assert.True(status.IsCounting);
        _world.Host.StepSeconds(0.7f);
        Assert.False(status.IsCounting); // two seconds of real time, though the game runs at a tenth
        // The scale is static, so it is put back to normal before the test goes on.
        Time.TimeScale = 1f;

        ui.HideNotifications();
        Assert.Null(ui.CurrentNotification);
        ui.HideNotifications(); // nothing current: nothing happens
        // A type without a panel is reported in the log and does not throw.
        ui.ShowNotification(UINotificationType.Generic, "none", false);
        Assert.Contains(_world.Host.LogSink.Errors, e => e.Message.Contains("no notification of type Generic"));
    }

    /// <summary>
    /// A stored value of 0 means the key is not written, and the best is then 50: a score of 30
    /// leaves it there. A score of 50.2 beats a stored 50 and is saved rounded up as 51, while the
    /// window still shows the old 50. An equal score of 50 is no new best.
    /// </summary>
    [Theory]
    [InlineData(30f, 0, 50, false, "50")]
    [InlineData(50.2f, 50, 51, true, "50")]
    [InlineData(50f, 50, 50, false, "50")]
    [InlineData(0f, 70, 70, false, "70")]
    public void The_ranking_window_counts_up_and_stores_a_new_best_rounded_up(float score, int stored, int afterwards, bool best, string bestShown)
    {
        if (stored > 0)
            PlayerPrefs.SetInt("highscore", stored);
        _world.Player.Score.m_Score = score;
        var window = new GameObject("Ranking").AddComponent<UIWindowRanking>();
        window.m_TextYourScoreResult = new GameObject("Your").AddComponent<Text>();
        window.m_TextHighScoreResult = new GameObject("Best").AddComponent<Text>();
        window.m_SceneDummyReload = "Reload";
        window.m_ScoreShowDuration = 1f;

        window.ShowComplete();
        Assert.Equal(afterwards, PlayerPrefs.GetInt("highscore", 50));
        Assert.Equal(bestShown, window.m_TextHighScoreResult.Value);
        _world.Host.StepSeconds(2.5f);
        // The count may still be running at this point, so only its range is checked; the extra
        // 0.5 leaves room for a shown number that was rounded up.
        Assert.InRange(float.Parse(window.m_TextYourScoreResult.Value, System.Globalization.CultureInfo.InvariantCulture), 0f, score + 0.5f);
        _world.Host.StepSeconds(2.6f);
        // Here the score is rounded to the nearest whole number, unlike the stored best: 50.2 ends
        // as "50".
        Assert.Equal(MathF.Round(score).ToString("0", System.Globalization.CultureInfo.InvariantCulture), window.m_TextYourScoreResult.Value);
        Assert.Equal(best, window.NewHighscore);

        // The window leaves for its reload scene by itself, with no further call.
        _world.Host.StepSeconds(5f);
        Assert.Equal("Reload", Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_binoculars_keep_one_marker_per_shown_waypoint_and_drop_markers_of_switched_off_objects()
    {
        var hud = new GameObject("HUD").AddComponent<UIHudBinoculars>();
        var ruler = new GameObject("Ruler");
        hud.m_MarkerWaypoint = Template("WaypointMarker", ruler);
        hud.m_MarkerEnemy = Template("EnemyMarker", ruler);
        hud.m_MarkerGoal = Template("GoalMarker", ruler);
        // The HUD and the waypoint are never introduced to each other here. Show and Hide reach
        // the HUD after Init, and no longer do so after Kill, as the last lines of the test check.
        hud.Init();
        var waypoint = new GameObject("W").AddComponent<Waypoint>();

        waypoint.Show();
        // Two shows need two hides: one marker is left after the first hide and none after the
        // second.
        waypoint.Show();
        waypoint.Hide();
        Assert.Single(hud.Markers);
        waypoint.Hide();
        Assert.Empty(hud.Markers);
        waypoint.Hide(); // nothing to remove
        Assert.Empty(hud.Markers);

        var a = new GameObject("EnemyA");
        var b = new GameObject("EnemyB");
        hud.RegisterObject(a.Transform, UIHudBinoculars.MarkerType.Enemy);
        hud.RegisterObject(b.Transform, UIHudBinoculars.MarkerType.Goal);
        // Both objects go off in the same frame, but markers are dropped one per frame: one is
        // left after the first step, none after the second.
        a.SetActive(false);
        b.SetActive(false);
        _world.Host.Step();
        Assert.Single(hud.Markers);
        _world.Host.Step();
        Assert.Empty(hud.Markers);
        hud.Kill();
        waypoint.Show();
        Assert.Empty(hud.Markers);
    }

    /// <summary>
    /// Gives each marker kind its own icon object under the shared ruler. The object is switched
    /// off before the controller is added, so the template starts out inactive.
    /// </summary>
    private static NavCompassIconController Template(string name, GameObject ruler)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(ruler.Transform, false);
        go.SetActive(false);
        return go.AddComponent<NavCompassIconController>();
    }

    [Fact]
    public void The_UI_fade_screen_clears_at_once_for_zero_and_a_new_fade_starts_from_where_the_last_one_was()
    {
        var fade = UI.FadeScreen!;
        fade.SetColor(Color.Black);
        // A duration of 0 acts within the call itself: the alpha is 0 and the image disabled
        // before any frame is stepped.
        fade.FadeToTransparent(0f);
        Assert.Equal(0f, fade.CurrentColor.A);
        Assert.False(fade.Image!.Enabled);

        // Clear red makes the change of hue measurable: red has to fall from 1 to 0 at once while
        // the alpha stays 0.
        fade.SetColor(new Color(1f, 0f, 0f, 0f));
        var firstDone = false;
        fade.FadeToColor(Color.Black, 1f, () => firstDone = true);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), fade.CurrentColor); // from clear: the target's hue
        _world.Host.StepSeconds(0.5f);
        var halfway = fade.CurrentColor.A;
        Assert.InRange(halfway, 0.3f, 0.7f);
        fade.FadeToTransparent(1f);
        _world.Host.Step();
        // One frame into the new fade the alpha may have dropped a little below the halfway value,
        // but must not have jumped back up to full black.
        Assert.InRange(fade.CurrentColor.A, halfway - 0.1f, halfway);
        _world.Host.StepSeconds(1.1f);
        // More than the first fade's full second has passed by now, so its callback was dropped
        // when the second fade replaced it.
        Assert.False(firstDone);
        Assert.Equal(0f, fade.CurrentColor.A);
    }

    [Fact]
    public void A_world_space_window_moves_the_world_canvas_in_front_of_the_head()
    {
        var canvas = new GameObject("World").AddComponent<Canvas>();
        var ui = UI;
        ui.m_CanvasWorld = canvas;
        ui.RecenterWorldSpaceCanvas();
        var head = _world.Player.Camera!.CameraTransform;
        // The canvas lands 1.8 units along the head's forward direction and is scaled by 0.9 on
        // all three axes. Which way it faces is checked in the test with the turned head.
        Assert.Equal(head.Position + head.Forward * 1.8f, canvas.Transform.Position);
        Assert.Equal(new Vector3(0.9f), canvas.Transform.LocalScale);
    }

    [Fact]
    public void The_level_loader_sweeps_its_busy_bar_holds_two_seconds_then_switches_keeping_the_player()
    {
        _world.AddScene("Scene_04");
        var player = _world.Player;
        var loader = new GameObject("Script").AddComponent<Avez.Engine.Scripting.Fsm>();
        loader.AddState("Go").With(new LoadLevel { m_LevelToLoad = "Scene_04" });
        _world.Host.Step(3);
        var window = (UILevelLoader)UI.GetWindow(UIWindowType.LevelLoader)!.m_Window!;
        Assert.True(window.IsShown);
        var segment = window.m_LoadingBar!.GetComponent<RectTransform>()!;
        // The distance between the anchors stays the same while both move, which makes the bar a
        // sweeping segment and not a measure of progress.
        Assert.Equal(LoadingSweep.SegmentWidth, segment.AnchorMax.X - segment.AnchorMin.X, 4);
        var start = segment.AnchorMin.X;
        // The alpha is forced to 1 on the value read, so only the hue is compared, however far the
        // fade has come.
        Assert.Equal(Color.Black, UI.FadeScreen!.CurrentColor.WithAlpha(1f));

        // These 1.8 s stay just short of the two-second hold and the next 0.4 s go past it, so the
        // switch has to fall between the two checks.
        _world.Host.StepSeconds(1.8f);
        Assert.Equal("S", Scenes.ActiveScene.Name);
        Assert.NotEqual(start, segment.AnchorMin.X);
        _world.Host.StepSeconds(0.4f);
        Assert.Equal("Scene_04", Scenes.ActiveScene.Name);
        _world.Host.Step(2);
        Assert.Same(player, SceneManager.Instance!.Player);
    }

    [Fact]
    public void UIHideWindow_hides_all_families_by_default_and_UIShowTutorial_waits_for_a_frame_even_with_no_delay()
    {
        var ui = UI;
        // Makes a notification current first; otherwise the null check below would pass without
        // the action doing anything.
        ui.ShowNotification(UINotificationType.Status, "x", false);
        var script = new GameObject("Script").AddComponent<Avez.Engine.Scripting.Fsm>();
        script.AddState("Hide").With(new UIHideWindow());
        _world.Host.Step();
        Assert.Null(ui.CurrentNotification);

        var tutorial = new GameObject("Tutorial").AddComponent<Avez.Engine.Scripting.Fsm>();
        tutorial.AddState("Show").With(new UIShowTutorial { m_TutorialType = UITutorialType.Gun, m_Delay = 0f });
        _world.Host.Step();
        // No tutorial template in this world: the show is attempted on the first update and logged.
        Assert.Contains(_world.Host.LogSink.Errors, e => e.Message.Contains("no tutorial of type Gun"));
    }

    [Theory]
    [InlineData(90f, 0f)]
    [InlineData(-90f, 0f)]
    [InlineData(30f, -20f)]
    public void A_world_space_window_opens_where_the_turned_head_looks(float yaw, float pitch)
    {
        var head = _world.Player.Camera!.CameraTransform;
        // Only the head is moved and turned, so a canvas placed by the direction of the rig would
        // miss the expected spot.
        head.LocalPosition = new Vector3(0f, 1.7f, 0.1f);
        head.LocalRotation = Rotations.Euler(pitch, yaw, 0f); // the rig stays put
        var canvas = new GameObject("World").AddComponent<Canvas>();
        var ui = UI;
        ui.m_CanvasWorld = canvas;

        ui.RecenterWorldSpaceCanvas();

        // The position comes from a rotated vector, so a small rounding difference is allowed
        // instead of demanding equality.
        Assert.True(Vector3.Distance(head.Position + head.Forward * 1.8f, canvas.Transform.Position) < 1e-4f);
        // A dot product above 0.999 keeps the two directions within about 2.6 degrees. The canvas
        // points the same way as the head, not back at it.
        Assert.True(Vector3.Dot(head.Forward, canvas.Transform.Forward) > 0.999f);
    }

    [Fact]
    public void The_binoculars_rulers_follow_the_head_although_their_canvas_is_fixed_to_the_camera()
    {
        var hud = new GameObject("HUD").AddComponent<UIHudBinoculars>(); // never turned itself
        var head = _world.Player.Camera!.CameraTransform;
        head.LocalRotation = Rotations.Euler(-30f, 90f, 0f);
        hud.Init();
        // The horizontal reading has to be right straight after Init, before any frame; the
        // vertical one is checked only after two seconds.
        Assert.Equal(90f, hud.HorizontalRotation, 0.01f);

        _world.Host.StepSeconds(2f);

        Assert.Equal(90f, hud.HorizontalRotation, 0.1f);
        Assert.Equal(-30f, hud.VerticalRotation, 0.1f);
        hud.Kill();
    }

    [Fact]
    public void A_waypoint_marker_ends_with_its_waypoint_when_the_scene_destroys_it_without_hiding_it()
    {
        var hud = new GameObject("HUD").AddComponent<UIHudBinoculars>();
        var ruler = new GameObject("Ruler");
        hud.m_MarkerWaypoint = Template("WaypointMarker", ruler);
        hud.Init();
        var kept = new GameObject("Kept").AddComponent<Waypoint>();
        var first = new GameObject("First").AddComponent<Waypoint>();
        var second = new GameObject("Second").AddComponent<Waypoint>();
        // The two waypoints to be destroyed are shown before and after the one that is kept, so
        // markers must go from both ends of the list without disturbing the middle.
        foreach (var waypoint in new[] { first, kept, second })
            waypoint.Show();
        // Collected beforehand, because the HUD's list forgets the dropped markers. Their icons
        // can then be checked too: they have to be destroyed along with the markers.
        var icons = hud.Markers.Select(m => m.m_IconReference!).ToArray();

        EngineObject.Destroy(first.GameObject);
        EngineObject.Destroy(second.GameObject);
        _world.Host.Step(3);

        var left = Assert.Single(hud.Markers);
        Assert.Same(kept, ((NavCompassMarkerWaypoint)left).m_Waypoint);
        Assert.Equal([false, true, false], icons.Select(EngineObject.IsValid));
        hud.Kill();
    }
}
