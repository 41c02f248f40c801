/*
 * Tests AutoplayBrain without the game. A test sets a scripted scene, and each frame the view
 * writes it into a PlayerSight, the brain answers with keys and mouse motion in a DeviceSnapshot,
 * and that motion turns the view for the next frame. Marker choices are read from the brain's
 * Picks, and duel answers from the snapshot. Time passes only through the frames a test runs, at
 * 60 a second.
 */
using System.Numerics;
using Avez.Engine;

namespace Avez.Desktop.Tests;

/// <summary>The bot's choices from what it sees: which marker it goes to, and how it answers the duel's arrow.</summary>
public sealed class AutoplayBrainTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Closes the loop between brain and view, so the bot's turning changes what it sees next.
    /// </summary>
    private sealed class Rig
    {
        public AutoplayBrain Brain { get; } = new(new DesktopSettings());

        public ScriptedView View { get; } = new();

        public PlayerSight Sight { get; } = new();

        public DeviceSnapshot Hands { get; } = new();

        /// <summary>Runs frames until the bot taps a marker; returns its id, or null when it taps none in <paramref name="seconds"/>.</summary>
        public string? NextPick(float seconds = 5f)
        {
            // Picks is a growing log, so a new choice shows as a higher count. An entry reads
            // scene/id:kind: "Scene_00/Start:StartMission" splits to "Start". An id with a slash
            // or colon in it would be cut short.
            var before = Brain.Picks.Count;
            for (var t = 0f; t < seconds; t += Frame)
            {
                Think();
                if (Brain.Picks.Count > before)
                    return Brain.Picks[^1].Split('/')[1].Split(':')[0];
            }
            return null;
        }

        /// <summary>
        /// Order matters: the sight is refreshed first, and the hands are cleared before the brain
        /// writes to them. Otherwise a key or a mouse motion from the last frame would look like a
        /// new one.
        /// </summary>
        public void Think()
        {
            View.Look(Sight);
            Hands.ClearKeys();
            Hands.MouseDelta = Vector2.Zero;
            Hands.LeftButton = false;
            Brain.Think(Sight, Hands, Frame, cursorCaptured: true);
            View.Turn(Hands.MouseDelta);
        }
    }

    /// <summary>
    /// Keyed by a sentence so the theory can pass a plain string, which names the case in the test
    /// results and in the failure message. A null Pick means the bot must leave the markers alone.
    /// </summary>
    private static readonly Dictionary<string, ((string Id, SightKind Kind, float Bearing)[] Shown, string? Pick)> s_choices = new()
    {
        ["the mission rather than clearing it or climbing out, though those are nearer the view's middle"] =
            ([("Reset", SightKind.ResetMission, 0f), ("Exit", SightKind.CockpitExit, 0f), ("Start", SightKind.StartMission, 40f)], "Start"),
        ["climbing out rather than clearing the progress"] = ([("Reset", SightKind.ResetMission, 0f), ("Exit", SightKind.CockpitExit, 30f)], "Exit"),
        ["never the clearing of the progress, even alone"] = ([("Reset", SightKind.ResetMission, 0f)], null),
        ["the cockpit rather than another walk"] = ([("Yard", SightKind.Waypoint, 0f), ("Cockpit", SightKind.CockpitEnter, -60f)], "Cockpit"),
        ["a waypoint rather than climbing out"] = ([("Exit", SightKind.CockpitExit, 0f), ("Ridge", SightKind.Waypoint, 100f)], "Ridge"),
        ["of two waypoints, the smaller turn"] = ([("Far", SightKind.Waypoint, 120f), ("Near", SightKind.Waypoint, -25f)], "Near"),
    };

    public static TheoryData<string> Choices => new(s_choices.Keys);

    [Theory]
    [MemberData(nameof(Choices))]
    public void Among_the_markers_shown_the_bot_prefers_by_what_they_offer(string what)
    {
        // The bearing is the marker's place beside the view's middle, signed by side. Preference
        // by kind comes before the turn: Start at 40 wins over Exit at 0. Between equals the size
        // of the turn decides, so -25 beats 120.
        var (shown, expected) = s_choices[what];
        var rig = new Rig();
        rig.View.Scene = s =>
        {
            foreach (var (id, kind, yaw) in shown)
                rig.View.Show(s, id, kind, yaw);
        };
        // The cases that expect null run the whole 20 seconds before they pass.
        Assert.True(expected == rig.NextPick(seconds: 20f), what);
    }

    [Fact]
    public void After_arriving_it_goes_where_the_game_opened_a_way_and_goes_back_only_after_a_long_wait()
    {
        var rig = new Rig();
        // The scene's lambda captures this list, so adding or removing an id changes what the bot
        // sees from the next frame on.
        var shown = new List<string> { "Courtyard" };
        rig.View.Scene = s =>
        {
            foreach (var id in shown)
                rig.View.Show(s, id, SightKind.Waypoint);
        };
        Assert.Equal("Courtyard", rig.NextPick());

        // Arrived; a fight goes on, with the marker it came by still up; it waits rather than walk away.
        Assert.Null(rig.NextPick(seconds: AutoplayBrain.PatienceSeconds - 2f));
        // The fight is won and the depot opens: there it goes, at once.
        shown.Add("Depot");
        Assert.Equal("Depot", rig.NextPick(seconds: 3f));
        // Nothing new: after its patience it goes back to a place it knows.
        shown.Remove("Depot");
        // The wait is counted anew from the visit to the depot. Two seconds short of the patience
        // nothing may happen; the five seconds after that cover the remaining two plus the time to
        // turn and tap.
        Assert.Null(rig.NextPick(seconds: AutoplayBrain.PatienceSeconds - 2f));
        Assert.Equal("Courtyard", rig.NextPick(seconds: 5f));
    }

    [Fact]
    public void With_enemies_in_sight_it_does_not_leave_for_a_new_marker()
    {
        var rig = new Rig();
        rig.View.Scene = s =>
        {
            rig.View.Show(s, "Depot", SightKind.Waypoint);
            s.Enemies.Add(Vector3.Normalize(new Vector3(1f, 0.2f, 1f)));
        };
        // Twenty seconds with a fresh marker in view, so the enemy alone must hold the bot back.
        Assert.Null(rig.NextPick(seconds: 20f));
        // The scene gives the same direction each time it runs, so the bot is still turning on the
        // last frame. Positive X is right, and negative Y is up.
        Assert.True(rig.Hands.MouseDelta.X > 0f && rig.Hands.MouseDelta.Y < 0f, $"turns up and right to the enemy: {rig.Hands.MouseDelta}");
    }

    /// <summary>
    /// Angles run clockwise from up. A diagonal lies between two keys, so either is accepted.
    /// </summary>
    public static TheoryData<int, Key[]> Arrows => new()
    {
        { 0, [Key.Up] }, { 90, [Key.Right] }, { 180, [Key.Down] }, { 270, [Key.Left] },
        { 45, [Key.Up, Key.Right] }, { 135, [Key.Down, Key.Right] }, { 225, [Key.Down, Key.Left] }, { 315, [Key.Up, Key.Left] },
    };

    /// <summary>
    /// The arrow stays up for the whole second, yet one press is expected: a stroke must not be
    /// answered again on later frames. The press must fall between frames 12 and 30, which is 0.2
    /// to 0.5 s, and the mouse must stay still throughout.
    /// </summary>
    [Theory]
    [MemberData(nameof(Arrows))]
    public void Without_the_remote_it_swipes_the_way_the_arrow_points_after_a_moment_to_read_it(int angle, Key[] swipes)
    {
        var rig = new Rig();
        rig.View.Scene = s => (s.SwordInHand, s.ArrowShown, s.ArrowAngle) = (true, true, angle);
        var pressed = new List<(int Frame, Key Key)>();
        for (var frame = 0; frame < 60; frame++)
        {
            rig.Think();
            foreach (var key in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
            {
                if (rig.Hands.Key(key))
                    pressed.Add((frame, key));
            }
            Assert.Equal(Vector2.Zero, rig.Hands.MouseDelta);
        }
        var (at, swipe) = Assert.Single(pressed); // one stroke, one swipe
        Assert.Contains(swipe, swipes);
        Assert.InRange(at, 0.2f * 60, 0.5f * 60);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    [InlineData(225)]
    public void With_the_remote_it_flicks_the_mouse_the_arrows_way_and_brings_it_back_slowly(int angle)
    {
        var rig = new Rig { Brain = { UseHandController = true } };
        rig.View.Scene = s => (s.SwordInHand, s.ControllerConnected, s.ArrowShown, s.ArrowAngle) = (true, true, true, angle);
        var motion = new List<Vector2>();
        for (var frame = 0; frame < 60; frame++)
        {
            rig.Think();
            motion.Add(rig.Hands.MouseDelta);
        }
        var flick = motion.MaxBy(m => m.Length());
        var radians = angle * MathF.PI / 180f;
        // Angle 0 gives (0, -1), up the screen; 90 gives (1, 0), right; 225 gives about (-0.71,
        // 0.71), down and left.
        var along = new Vector2(MathF.Sin(radians), -MathF.Cos(radians)); // screen pixels, y down
        // The largest single motion is taken as the flick. A dot product above 0.99 allows about 8
        // degrees of error.
        Assert.True(Vector2.Dot(Vector2.Normalize(flick), along) > 0.99f, $"flick {flick} for {angle}");
        // A full swing at the mapping's scale: faster than the pointing speed that reads as full strength.
        Assert.True(flick.Length() * DesktopInputMapper.DegreesPerPixel * 60f > VirtualHandController.FlickDegreesPerSecond);
        // The motions must cancel out, so that the remote ends where it began and a second stroke
        // does not start off centre.
        Assert.Equal(Vector2.Zero, motion.Aggregate(Vector2.Zero, (a, b) => a + b), new Vector2Comparer());
        Assert.True(motion.Count(m => m != Vector2.Zero) > 5, "the way back takes several frames");
    }

    [Fact]
    public void It_connects_the_remote_when_the_sword_is_drawn_and_puts_it_away_after()
    {
        // The nested initializer sets the property on the rig's existing brain; it does not
        // replace it.
        var rig = new Rig { Brain = { UseHandController = true } };
        var sword = true;
        var connected = false;
        var toggle = new DesktopSettings().KeyFor(DesktopAction.ToggleController);
        rig.View.Scene = s => (s.SwordInHand, s.ControllerConnected) = (sword, connected);
        // The test plays the game's part: a press of the toggle key flips connected, which the bot
        // sees on the next frame. Without that feedback the bot would have no sign that its press
        // had worked.
        var presses = 0;
        for (var frame = 0; frame < 120; frame++)
        {
            rig.Think();
            if (rig.Hands.Key(toggle))
            {
                presses++;
                connected = !connected;
            }
        }
        // One press in two seconds: a second would disconnect the remote again.
        Assert.Equal(1, presses);
        Assert.True(connected);
        sword = false;
        for (var frame = 0; frame < 120; frame++)
        {
            rig.Think();
            if (rig.Hands.Key(toggle))
                connected = !connected;
        }
        Assert.False(connected);
    }

    [Fact]
    public void Left_to_itself_it_takes_turns_one_duel_with_swipes_the_next_with_the_remote()
    {
        var rig = new Rig();
        var (load, connected) = (1, false);
        rig.View.Scene = s => (s.SceneLoad, s.SwordInHand, s.ControllerConnected) = (load, true, connected);
        var toggle = new DesktopSettings().KeyFor(DesktopAction.ToggleController);
        // A new SceneLoad number is what marks a new duel here, as the sword stays in hand
        // throughout. connected carries over between calls, so the third duel passes only if the
        // bot puts the remote away itself.
        bool Duel(int sceneLoad)
        {
            load = sceneLoad;
            for (var frame = 0; frame < 60; frame++)
            {
                rig.Think();
                if (rig.Hands.Key(toggle))
                    connected = !connected;
            }
            return connected;
        }

        Assert.Equal([false, true, false], new[] { Duel(1), Duel(2), Duel(3) });
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// Equality within a thousandth, as the summed motions carry rounding error. Nearly equal
        /// vectors could hash apart, so the hash is the same for all of them.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

        public int GetHashCode(Vector2 v) => 0;
    }
}
