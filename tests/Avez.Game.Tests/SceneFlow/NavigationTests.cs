/*
 * Exercises waypoint navigation inside a simulated game world: when icons open and get selected,
 * how a trigger press or tap moves the player, and what travel reports. A test passes a build
 * callback to Start, which loads a scene and returns its waypoint manager, then either steps the
 * host or calls the manager directly. Mission state machines on the waypoints write their
 * transitions to a shared journal, so the order of events can be compared as a list. Captured
 * waypoint variables are filled in by the callback and are usable only once Start has returned.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Analytics;
using Avez.Engine.Scripting;
using Navigation;
using SceneFlow;
using static Navigation.WaypointBase;

namespace Avez.Game.Tests.SceneFlow;

public sealed class NavigationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the world and the journal
    /// start fresh every time and Dispose tears the world down afterwards.
    /// </summary>
    private readonly GameWorld _world = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A waypoint at a bearing and distance from the player at the origin, with a mission machine that writes to the journal.</summary>
    private Waypoint AddWaypoint(string name, float bearingDegrees, float distance, int machines = 1, float height = 0f)
    {
        var go = new GameObject(name);
        var radians = bearingDegrees * MathF.PI / 180f;
        // Sine goes to X and cosine to Z, so bearing 0 lies along +Z and positive bearings turn
        // towards +X. Bearing 90 at distance 5 gives about (5, height, 0).
        go.Transform.Position = new Vector3(MathF.Sin(radians) * distance, height, MathF.Cos(radians) * distance);
        var waypoint = go.AddComponent<Waypoint>();
        for (var i = 0; i < machines; i++)
        {
            var fsm = go.AddComponent<Fsm>();
            fsm.FsmName = $"{name}{i}";
            fsm.AddState("Idle").On("Initialize", "Running");
            fsm.AddState("Running").On("Finish", "Idle");
            var label = fsm.FsmName;
            // The registry raises this event for other machines too, so each handler filters on
            // its own machine. A change from the empty state name is skipped, which keeps the
            // journal to real transitions such as "First0:Running".
            FsmRegistry.Current.StateChanged += (machine, from, to) =>
            {
                if (machine == fsm && from != "")
                    _journal.Add($"{label}:{to}");
            };
        }
        return waypoint;
    }

    private Interaction AddInteraction(string name, float bearingDegrees, float distance)
    {
        var go = new GameObject(name);
        var radians = bearingDegrees * MathF.PI / 180f;
        // Same bearing convention as AddWaypoint, but at a fixed height of 1.7.
        go.Transform.Position = new Vector3(MathF.Sin(radians) * distance, 1.7f, MathF.Cos(radians) * distance);
        var interaction = go.AddComponent<Interaction>();
        interaction.m_InteractionType = Interaction.InteractionType.CockpitEnter;
        return interaction;
    }

    private WaypointManager Start(Action? build = null)
    {
        // The callback is only registered here; it runs when the scene loads on the next line, so
        // the objects it creates belong to that scene.
        _world.AddScene("S", _ => build?.Invoke());
        _world.Load("S");
        return SceneManager.Instance!.WaypointManager!;
    }

    /// <summary>
    /// The cases at 29 and 30 pin the limit: 29 degrees opens the icon and exactly 30 does not. At
    /// 29 the icon is open yet only Enabled, since selection also needs the reticle on it, as at
    /// bearing 0.
    /// </summary>
    [Theory]
    [InlineData(0f, true, Waypoint.WaypointState.Selected)]
    [InlineData(30f, false, Waypoint.WaypointState.Enabled)]
    [InlineData(29f, true, Waypoint.WaypointState.Enabled)]
    [InlineData(31f, false, Waypoint.WaypointState.Enabled)]
    [InlineData(-45f, false, Waypoint.WaypointState.Enabled)]
    public void The_icon_opens_within_the_opening_angle_and_selects_with_the_reticle_over_it(float bearing, bool open, Waypoint.WaypointState state)
    {
        Waypoint? waypoint = null;
        // Low enough that its icon floats at eye height, where the reticle is.
        Start(() => waypoint = AddWaypoint("W", bearing, 10f, height: -0.8f));
        waypoint!.Show();
        _world.Host.Step();

        // The angle keeps its sign, so the waypoint at -45 must report -45 and not 45; the
        // comparison is to one decimal place.
        Assert.Equal(bearing, waypoint.PlayerAngle, 1);
        Assert.Equal(open, waypoint.Animator!.GetBool(PARAM_SELECTION_OPEN));
        Assert.Equal(state, waypoint.State);
    }

    [Fact]
    public void An_icon_twice_as_far_is_twice_as_large()
    {
        Waypoint? near = null, far = null;
        Start(() =>
        {
            // The bearings mirror each other and the heights match, so distance is the only thing
            // that can make the scales differ: 10 against 5 must give a ratio of 2.
            near = AddWaypoint("Near", 40f, 5f, height: 1.7f);
            far = AddWaypoint("Far", -40f, 10f, height: 1.7f);
        });
        near!.Show();
        far!.Show();
        var nearScale = near.Icon!.m_IconReference!.LocalScale.X;
        var farScale = far.Icon!.m_IconReference!.LocalScale.X;
        Assert.Equal(2f * nearScale, farScale, 2);
    }

    [Fact]
    public void The_trigger_picks_the_first_selected_waypoint_over_interactions_and_nothing_while_locked()
    {
        Waypoint? a = null, b = null;
        Interaction? door = null;
        var manager = Start(() =>
        {
            a = AddWaypoint("A", 0f, 10f);
            b = AddWaypoint("B", 0f, 12f);
            door = AddInteraction("Door", 0f, 4f);
        });
        manager.OnTriggerDown(); // nothing selected: nothing happens
        Assert.False(manager.InputLocked);

        // The states are forced by hand with no frame in between, so the reticle has no say and
        // all three candidates compete for the same press.
        a!.State = b!.State = door!.State = WaypointState.Selected;
        manager.OnTriggerDown();
        Assert.Equal(WaypointState.Disabled, a.State);
        Assert.Equal(WaypointState.Selected, b.State);
        Assert.True(manager.InputLocked);

        manager.OnTriggerDown(); // locked during the fade
        // B is still selected, so an unlocked press would have taken it; its unchanged state shows
        // that the second press was ignored.
        Assert.Equal(WaypointState.Selected, b.State);

        // Long enough for the fade to finish. Only then is A the current waypoint, the lock
        // released and the player standing at A's position.
        _world.Host.StepSeconds(0.6f);
        Assert.Same(a, manager.CurrentWaypoint);
        Assert.False(manager.InputLocked);
        Assert.Equal(a.Transform.Position, _world.Player.Transform.Position);

        // Frames have run since the door was last set, so it is selected again just before the
        // press.
        door.State = WaypointState.Selected;
        manager.OnTriggerDown();
        Assert.Equal(WaypointState.Disabled, door.State);
        Assert.Equal("Door", AnalyticsManager.Instance!.m_CurrentInteraction);
    }

    [Fact]
    public void Arrival_sends_Finish_to_the_machines_left_then_Initialize_to_the_new_ones_and_reports_each_stay()
    {
        Waypoint? first = null, second = null;
        var manager = Start(() =>
        {
            first = AddWaypoint("First", 0f, 5f, machines: 2);
            second = AddWaypoint("Second", 90f, 5f, machines: 1);
        });
        var analytics = AnalyticsManager.Instance!;
        var stayed = analytics.GameObject.AddComponent<AnalyticsEventTracker>();
        stayed.EventName = "Waypoint_Stayed";
        var accessed = analytics.GameObject.AddComponent<AnalyticsEventTracker>();
        accessed.EventName = "Waypoint_Accessed";
        // Both trackers are attached before this call, and the event count is taken after it, so
        // anything recorded during setup is left out of the comparisons.
        analytics.InitAnalyticsManager();
        var events = AnalyticsSystem.Current.Events;
        var before = events.Count;

        manager.MoveToWaypoint(first!);
        // No frame has run since the call: a direct move starts the machines at once, without the
        // fade that a trigger press goes through.
        Assert.Equal(["First0:Running", "First1:Running"], _journal);
        Assert.Equal(["Waypoint_Accessed"], events.Skip(before).Select(e => e.Name));

        // The journal is cleared but the event count is not, so below the journal covers only the
        // second move while the event list covers both.
        _journal.Clear();
        // The script's machine has no journal handler, so its own state changes cannot disturb the
        // expected order. Its action runs during the next step and makes the second move by name.
        var activate = new GameObject("Script").AddComponent<Fsm>();
        activate.AddState("Go").With(new ActivateWaypoint { m_WaypointName = "Second", m_MoveToWaypoint = true });
        _world.Host.Step();

        Assert.Equal(["First0:Idle", "First1:Idle", "Second0:Running"], _journal);
        // The first entry comes from arriving at First; the other three come from the move to
        // Second, with the stays reported before the new arrival.
        Assert.Equal(["Waypoint_Accessed", "Waypoint_Stayed", "Waypoint_Stayed", "Waypoint_Accessed"], events.Skip(before).Select(e => e.Name));
        Assert.Same(second, manager.CurrentWaypoint);
        Assert.Equal(WaypointState.Disabled, first!.State);
    }

    [Fact]
    public void Occluding_restores_the_previous_set_first_and_unknown_names_are_errors()
    {
        var manager = Start();
        var x = new GameObject("X");
        var y = new GameObject("Y");
        var z = new GameObject("Z");
        manager.OccludeObjects([x, y]);
        Assert.False(x.ActiveSelf || y.ActiveSelf);
        // Y is in both sets, which makes the order visible: restoring X and Y first and then
        // hiding Y and Z leaves Y hidden, while the reverse order would leave Y active.
        manager.OccludeObjects([y, z]);
        Assert.True(x.ActiveSelf);
        Assert.False(y.ActiveSelf || z.ActiveSelf);
        // An empty set hides nothing but still restores the previous one.
        manager.OccludeObjects([]);
        Assert.True(x.ActiveSelf && y.ActiveSelf && z.ActiveSelf);

        Assert.Null(manager.GetWaypoint("Nowhere"));
        Assert.Contains(_world.Host.LogSink.Errors, e => e.Message.Contains("no waypoint named Nowhere"));
    }

    [Fact]
    public void Waypoints_with_the_same_name_keep_the_first_and_log_an_error()
    {
        Waypoint? first = null;
        var manager = Start(() =>
        {
            first = AddWaypoint("Twin", 0f, 5f);
            AddWaypoint("Twin", 10f, 5f);
        });
        // The lookup keeps the waypoint that was created first; the later one neither replaces it
        // nor throws, but is reported in the log.
        Assert.Same(first, manager.Waypoints["Twin"]);
        Assert.Contains(_world.Host.LogSink.Errors, e => e.Message.Contains("two waypoints named Twin"));
    }

    [Fact]
    public void A_tap_on_the_touchpad_carries_the_player_to_the_waypoint_under_the_reticle()
    {
        Waypoint? ahead = null;
        var manager = Start(() => ahead = AddWaypoint("Ahead", 0f, 10f, height: -0.8f));
        ahead!.Show();
        // Selection is worked out during a frame, so the step has to come between showing the icon
        // and pressing.
        _world.Host.Step();
        Assert.Equal(WaypointState.Selected, ahead.State);

        _world.Host.Input.PressPointer(0, new Vector2(640, 360));
        _world.Host.Step();
        // The lock is already on before the pointer is released, so the press itself starts the
        // move.
        Assert.True(manager.InputLocked);
        _world.Host.Input.ReleasePointer(0, new Vector2(640, 360));
        _world.Host.StepSeconds(0.7f);

        Assert.Same(ahead, manager.CurrentWaypoint);
        Assert.False(manager.InputLocked);
        // Only the ground position is compared; the waypoint sits at height -0.8 and the player's
        // height is left out.
        Assert.Equal(ahead.Transform.Position.X, _world.Player.Transform.Position.X, 3);
        Assert.Equal(ahead.Transform.Position.Z, _world.Player.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_first_arrival_of_a_session_reports_the_time_since_start_although_it_makes_the_analytics_manager()
    {
        var template = GameObject.CreateTemplate(AnalyticsManager.TemplateName);
        var holder = template.AddComponent<AnalyticsManager>();
        var accessed = template.AddComponent<AnalyticsEventTracker>();
        accessed.EventName = "Waypoint_Accessed";
        accessed.Parameters.Add(new AnalyticsParameterBinding { Parameter = "time_since_start", Component = holder, Field = nameof(AnalyticsManager.m_TimeSinceStart) });
        // The template must be registered before the first arrival, because that is when the
        // manager is created from it.
        Resources.Register(AnalyticsManager.TemplateName, template);
        Waypoint? first = null;
        var manager = Start(() => first = AddWaypoint("First", 0f, 5f));
        // Two seconds pass first, so a time field left at its initial zero would fail the last
        // assertion.
        _world.Host.StepSeconds(2f);
        var events = AnalyticsSystem.Current.Events;
        var before = events.Count;

        manager.MoveToWaypoint(first!);

        var sent = Assert.Single(events.Skip(before));
        var time = Assert.Single(sent.Parameters, p => p.Key == "time_since_start").Value;
        // No step runs between the arrival and this line, so the clock has not moved and the
        // values can be compared exactly.
        Assert.Equal(Time.RealtimeSinceStartup, (float)time);
        Assert.True((float)time >= 2f);
    }

    [Fact]
    public void A_refused_duplicate_waypoint_shows_no_icon()
    {
        Waypoint? first = null, twin = null;
        var manager = Start(() =>
        {
            first = AddWaypoint("Twin", 0f, 5f);
            twin = AddWaypoint("Twin", 10f, 5f);
        });
        // Both waypoints share the name, but the lookup returns the first, so only that one is
        // asked to show. The two frames that follow give the twin a chance to appear by mistake.
        manager.GetWaypoint("Twin")!.Show();
        _world.Host.Step(2);

        Assert.Same(first, manager.Waypoints["Twin"]);
        Assert.True(first!.IconHolder!.GameObject.ActiveSelf);
        Assert.False(twin!.IconHolder!.GameObject.ActiveSelf);
        Assert.Equal(WaypointState.Disabled, twin.State);
        Assert.Contains(_world.Host.LogSink.Errors, e => e.Message.Contains("two waypoints named Twin"));
    }
}
