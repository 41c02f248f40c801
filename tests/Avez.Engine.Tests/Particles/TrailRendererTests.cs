/*
 * Checks how a trail behind a moving object records, ages and drops its points, by running a
 * headless engine frame by frame and reading the trail back. Trail builds the object under test,
 * Move shifts it and then steps the host, and Points copies the path out, oldest first. Trail is
 * handed no host, so the two meet through engine-wide state and the host field must exist before a
 * trail is made. Expected counts follow from the frame length of 1/60 s: a trail time of 0.5 s
 * holds about 30 points.
 */
using System.Numerics;
using Avez.Engine.Rendering;

namespace Avez.Engine.Tests.Particles;

public sealed class TrailRendererTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly HeadlessHost _host = new(Frame);

    public void Dispose() => _host.Dispose();

    private static TrailRenderer Trail(float time = 1f, float minDistance = 0.5f)
    {
        var trail = new GameObject("trail").AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.MinVertexDistance = minDistance;
        return trail;
    }

    private static Vector3[] Points(TrailRenderer trail) =>
        Enumerable.Range(0, trail.PositionCount).Select(trail.GetPosition).ToArray();

    /// <summary>Moves the object along x by <paramref name="step"/> a frame for <paramref name="frames"/> frames.</summary>
    private void Move(TrailRenderer trail, float step, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // Moved before the step, so the frame already sees the new position and an emitting
            // trail ends at the object when Move returns.
            trail.Transform.Position += new Vector3(step, 0f, 0f);
            _host.Step();
        }
    }

    [Fact]
    public void Points_are_recorded_once_the_object_has_moved_the_minimum_distance_and_the_newest_end_follows_it()
    {
        var trail = Trail(time: 10f, minDistance: 0.5f);
        _host.Step();
        Assert.Equal([Vector3.Zero], Points(trail));

        // 0.2 a frame: a point at 0.6 (the first at least 0.5 from 0), then 1.2, and the end at the object.
        Move(trail, 0.2f, 7);
        var points = Points(trail);
        // Three fixed points at 0, 0.6 and 1.2, plus the live end at 1.4, which is only 0.2 past
        // the last fixed one.
        Assert.Equal(4, points.Length);
        Assert.Equal(0f, points[0].X, 4);
        Assert.Equal(0.6f, points[1].X, 4);
        Assert.Equal(1.2f, points[2].X, 4);
        Assert.Equal(1.4f, points[3].X, 4);
        // The last index is the end at the object, so its age and fraction are zero; ages grow
        // towards index 0.
        Assert.Equal(0f, trail.GetAge(3));
        Assert.Equal(0f, trail.GetFraction(3));
        Assert.True(trail.GetAge(0) > trail.GetAge(1));
    }

    [Fact]
    public void Points_age_out_after_the_trail_time_and_a_trail_that_stops_emitting_fades_to_nothing()
    {
        var trail = Trail(time: 0.5f, minDistance: 0f);
        Move(trail, 0.1f, 60);
        // Half a second of frames, give or take the one being recorded.
        Assert.InRange(trail.PositionCount, 29, 31);
        // Sixty moves of 0.1 bring the object to 6, and 31 points back from there is 2.9.
        Assert.True(trail.GetPosition(0).X > 6f - 0.1f * 31, $"oldest point {trail.GetPosition(0)} should have aged out");
        Assert.InRange(trail.GetFraction(0), 0.9f, 1f);

        trail.Emitting = false;
        Move(trail, 0.1f, 10);
        // Ageing goes on without emission: ten frames take about 10 of the 30 points.
        Assert.InRange(trail.PositionCount, 19, 21);
        // Nothing new: the newest point is still where the object was when it stopped emitting.
        Assert.True(trail.GetPosition(trail.PositionCount - 1).X < 6.05f);
        // With the ten frames before, 35 frames pass after the last point, about 0.58 s against a
        // trail time of 0.5 s.
        Move(trail, 0.1f, 25);
        Assert.Equal(0, trail.PositionCount);
    }

    [Theory]
    [InlineData(false, 60, 61)]   // a tenth of a second of game time: nothing old enough to go
    [InlineData(true, 29, 31)]    // a second of real time: half a second of points, as at full speed
    public void In_slow_motion_a_trail_on_unscaled_time_keeps_its_real_length(bool unscaled, int least, int most)
    {
        var trail = Trail(time: 0.5f, minDistance: 0f);
        trail.UseUnscaledTime = unscaled;
        Time.TimeScale = 0.1f;

        Move(trail, 0.1f, 60);

        Assert.InRange(trail.PositionCount, least, most);
        // The first point is 59 frames old at the end. On scaled time that is 59/600, about 0.098
        // s; on unscaled time the oldest survivor is held under the trail time of 0.5 s.
        Assert.InRange(trail.GetAge(0), unscaled ? 0.45f : 0.09f, unscaled ? 0.5f : 0.1f);
    }

    [Fact]
    public void Switching_a_trail_to_the_other_clock_starts_it_afresh()
    {
        var trail = Trail(time: 10f, minDistance: 0f);
        Time.TimeScale = 0.5f;
        Move(trail, 0.1f, 10);
        Assert.Equal(10, trail.PositionCount);

        // A trail time of 10 s rules out ageing as the cause of the drop: if the path were kept,
        // the next frame would make 11 points, not 1.
        trail.UseUnscaledTime = true;
        Move(trail, 0.1f, 1);

        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(0f, trail.GetAge(0));
    }

    [Fact]
    public void A_trail_that_stands_still_keeps_one_point_and_disabling_it_clears_the_path()
    {
        var trail = Trail(time: 10f, minDistance: 0.1f);
        _host.Step(30);
        Assert.Equal(1, trail.PositionCount);

        Move(trail, 1f, 3);
        Assert.Equal(4, trail.PositionCount);
        trail.Enabled = false;
        // Read with no step in between, so disabling itself must clear the path rather than the
        // next frame.
        Assert.Equal(0, trail.PositionCount);
        // Moved while disabled: a single point at 100 afterwards shows that no segment joins the
        // old path, which ended at 3, to the new place.
        trail.Transform.Position = new Vector3(100f, 0f, 0f);
        trail.Enabled = true;
        _host.Step();
        Assert.Equal([new Vector3(100f, 0f, 0f)], Points(trail));
    }

    [Fact]
    public void Width_and_colour_run_from_the_object_to_the_oldest_end_and_indices_past_the_end_throw()
    {
        var trail = Trail();
        trail.StartWidth = 2f;
        trail.EndWidth = 0.5f;
        trail.StartColor = new Color(1f, 0f, 0f, 1f);
        trail.EndColor = new Color(0f, 0f, 1f, 0f);
        Assert.Equal(2f, trail.WidthAt(0f));
        // Halfway between 2 and 0.5 is 1.25; the colour blends its alpha the same way, from 1 to
        // 0.5.
        Assert.Equal(1.25f, trail.WidthAt(0.5f));
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), trail.ColorAt(0.5f));

        _host.Step();
        // One step leaves one point, so 1 is the first index past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetAge(-1));
    }

    [Fact]
    public void A_trail_at_its_full_length_allocates_nothing_per_frame_and_keeps_its_order_across_the_ring()
    {
        // The list creates the trails once, not on each enumeration, and foreach over a List uses
        // a struct enumerator, so the test's own loops add nothing to the measured allocations.
        var trails = Enumerable.Range(0, 4).Select(_ => Trail(time: 0.4f, minDistance: 0f)).ToList();
        // Grow the rings, then run long enough for them to wrap several times.
        for (var i = 0; i < 60; i++)
        {
            foreach (var t in trails)
                t.Transform.Position += new Vector3(0.1f, 0f, 0f);
            _host.Step();
        }

        var windows = 0;
        var allocated = SteadyAllocations.Least(() =>
        {
            // The helper decides how often this callback runs, so the runs are counted to work out
            // the final position below.
            windows++;
            for (var i = 0; i < 120; i++)
            {
                foreach (var t in trails)
                    t.Transform.Position += new Vector3(0.1f, 0f, 0f);
                _host.Step();
            }
        });
        Assert.Equal(0, allocated);

        foreach (var trail in trails)
        {
            var points = Points(trail);
            // 0.4 s is 24 frames, so the 120 frames of one window replace the whole path about
            // five times.
            Assert.InRange(points.Length, 23, 26);
            for (var i = 1; i < points.Length; i++)
                Assert.True(points[i].X > points[i - 1].X, $"point {i} at {points[i]} is not after {points[i - 1]}");
            Assert.Equal(6f + 12f * windows, points[^1].X, 3); // 0.1 a frame: 60 frames, then 120 a window
        }
    }
}
