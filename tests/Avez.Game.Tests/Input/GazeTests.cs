/*
 * Checks how a cast ray turns into over, out and button notifications on interactive items. Tests
 * build their boxes through Scene, aim with GazeRig.Look, step the host to let input through, and
 * compare the text that TakeLog returns. TakeLog also empties the log, so calling it after a Look
 * discards what that look raised. Stepping does not cast again: the target of the last Look stays
 * current until the next one.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Physics;
using VRInteraction;

namespace Avez.Game.Tests.Input;

public sealed class GazeTests : HeadlessTest
{
    /// <summary>
    /// Boxes are one unit wide, so a centre at z 5 puts the front face at 4.5 and leaves gaps
    /// between the boxes.
    /// </summary>
    private static readonly Vector3 s_a = new(0, 0, 5);
    private static readonly Vector3 s_b = new(3, 0, 5);
    private static readonly Vector3 s_onParent = new(-3, 0, 5);
    /// <summary>
    /// Climbs five units for each unit forward, so the ray is 22.5 high by z 4.5 and passes over
    /// the boxes.
    /// </summary>
    private static readonly Vector3 s_nothing = new(0, 5, 1);

    private GazeRig Scene(bool withReticle = true)
    {
        var rig = new GazeRig(withReticle);
        rig.Item("A", s_a);
        rig.Item("B", s_b);
        // The item sits on the parent; the collider the ray hits is on a child without one.
        var parent = new GameObject("Parent");
        rig.Listen(parent.AddComponent<VRInteractiveItem>(), "Parent");
        GazeRig.Box("ParentChild", s_onParent).Transform.SetParent(parent.Transform, true);
        Host.Step();
        return rig;
    }

    /// <summary>
    /// Letters name what is looked at in each frame, and "-" is a look at nothing. Bars in the
    /// result separate frames, with silent frames dropped, so "A A A" leaves just "A over".
    /// </summary>
    public static TheoryData<string, string> Paths => new()
    {
        { "A A A", "A over" },
        { "A B", "A over | B over, A out" },
        { "A - A", "A over | A out | A over" },
        { "A - -", "A over | A out" },
        { "A P A", "A over | A out | A over" },
        { "P P", "" },
        { "B A B", "B over | A over, B out | B over, A out" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Items_hear_over_and_out_once_per_crossing_the_new_one_first(string path, string expected)
    {
        var rig = Scene();
        var frames = new List<string>();
        foreach (var step in path.Split(' '))
        {
            rig.Look(step switch { "A" => s_a, "B" => s_b, "P" => s_onParent, _ => s_nothing });
            frames.Add(rig.TakeLog());
        }
        Assert.Equal(expected, string.Join(" | ", frames.Where(f => f.Length > 0)));
    }

    [Fact]
    public void Input_reaches_only_the_item_under_the_ray()
    {
        var rig = Scene();
        Host.Step(30); // past the first double-click window
        rig.Look(s_a);
        rig.TakeLog();
        Host.Input.TapButton("Fire1");
        Host.Step(2);
        // Press and release fall into one frame, which yields trigger-up before trigger-down.
        Host.Input.PressPointer(0, Vector2.Zero);
        Host.Input.ReleasePointer(0, Vector2.Zero);
        Host.Step();
        Assert.Equal("A down, A up, A click, A trigger-up, A trigger-down", rig.TakeLog());

        rig.Look(s_nothing);
        rig.TakeLog();
        Host.Input.TapButton("Fire1");
        Host.Step(2);
        rig.Look(s_onParent);
        Host.Input.TapButton("Fire1");
        Host.Step(2);
        Assert.Equal("", rig.TakeLog());
        Assert.Null(rig.Raycaster.CurrentInteractible);

        // A disabled raycaster still answers a direct Raycast call, hence "B over", but no longer
        // passes button input to the item it found.
        rig.Raycaster.Enabled = false;
        rig.Look(s_b);
        Host.Input.TapButton("Fire1");
        Host.Step(2);
        Assert.Equal("B over", rig.TakeLog());
    }

    [Fact]
    public void Over_and_out_run_code_callbacks_then_scene_calls()
    {
        var rig = Scene();
        var counter = new GameObject("Counter").AddComponent<CallCounter>();
        var item = GazeRig.Box("Door", new Vector3(0, -3, 5)).AddComponent<VRInteractiveItem>();
        // Records the count at the moment the callback runs: 0 shows that the scene call had not
        // yet been made.
        item.OnOver += () => rig.Log.Add("code over " + counter.Calls);
        item.OnOverEvent.Add(counter.GameObject, typeof(CallCounter), nameof(CallCounter.Count));
        item.OnOutEvent.Add(counter.GameObject, typeof(CallCounter), nameof(CallCounter.Count));
        Host.Step();

        rig.Look(new Vector3(0, -3, 5));
        Assert.True(item.IsOver);
        Assert.Equal((1, "code over 0"), (counter.Calls, rig.TakeLog()));
        rig.Look(s_nothing);
        Assert.False(item.IsOver);
        Assert.Equal(2, counter.Calls);
    }

    [Fact]
    public void Hits_are_kept_and_raised_without_a_reticle_and_a_miss_leaves_the_empty_hit()
    {
        var rig = Scene(withReticle: false);
        var hits = new List<RaycastHit>();
        rig.Raycaster.OnRaycasthit += hits.Add;

        rig.Look(s_a);
        var hit = rig.Raycaster.CurrentHit;
        Assert.Equal("A", hit.Collider?.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal("A", rig.Raycaster.CurrentInteractible?.Name);
        Assert.Single(hits);
        Assert.Equal(hit.Point, hits[0].Point);

        rig.Look(s_nothing);
        Assert.Null(rig.Raycaster.CurrentHit.Collider);
        Assert.Equal(0f, rig.Raycaster.CurrentHit.Distance);
        Assert.Equal(Vector3.Zero, rig.Raycaster.CurrentHit.Point);
        // The miss raised no hit event, so the list still holds the one from A.
        Assert.Single(hits);
    }

    [Fact]
    public void The_ray_passes_excluded_layers_and_stops_at_its_length()
    {
        var rig = Scene();
        // Lies on the line to B: that ray is at x 1.8 when z is 3.
        GazeRig.Box("Glass", new Vector3(1.8f, 0, 3), layer: 8);
        Host.Step();
        rig.Raycaster.m_ExclusionLayers = new LayerMask(1 << 8);
        rig.Look(s_b);
        Assert.Equal("B", rig.Raycaster.CurrentHit.Collider?.Name);

        rig.Raycaster.m_ExclusionLayers = LayerMask.Nothing;
        rig.Look(s_b);
        Assert.Equal("Glass", rig.Raycaster.CurrentHit.Collider?.Name);

        // Shorter than the 4.5 to A's front face.
        rig.Raycaster.m_RayLength = 4f;
        rig.Look(s_a);
        Assert.Null(rig.Raycaster.CurrentHit.Collider);
    }
}

/// <summary>
/// Target for scene calls, which find the method to run by type and method name; the count shows
/// how often it ran.
/// </summary>
public sealed class CallCounter : Behaviour
{
    public int Calls;

    public void Count() => Calls++;
}
