/*
 * Tests path planning and walking on navigation grids, with a shared fixture that owns the host
 * and a flat ground grid. The grid tests ask for paths, line checks and walkable cells directly.
 * The agent tests place an agent, run a frame, give it a destination and step the host: the order
 * is only recorded at first, and the path is planned in the following frame. The stacked tests add
 * two higher floors to see which grid a point or agent belongs to. Each xUnit case gets its own
 * fixture, so blocked cells added in one do not reach another.
 */
using System.Numerics;
using Avez.Engine.Navigation;
using Avez.Engine.Physics;

namespace Avez.Engine.Tests.Navigation;

/// <summary>A 20 x 20 grid of one-unit cells from the origin, on a headless loop at 60 frames a second.</summary>
public abstract class NavFixture : IDisposable
{
    /// <summary>
    /// A layer index, not a mask: objects take it as it is, while the grid's ObstacleLayers needs 1
    /// &lt;&lt; ObstacleLayer.
    /// </summary>
    protected const int ObstacleLayer = 8;
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// constructor creates the first game object.
    /// </summary>
    protected readonly HeadlessHost Host = new(frameDelta: 1f / 60f);
    protected readonly NavGrid Grid;

    protected NavFixture()
    {
        Grid = new GameObject("Ground grid").AddComponent<NavGrid>();
        Grid.Width = 20;
        Grid.Depth = 20;
    }

    public void Dispose() => Host.Dispose();

    protected static NavMeshAgent Agent(string name, Vector3 at, float stoppingDistance = 0.2f)
    {
        var go = new GameObject(name);
        // The position is set before the component is added, so the agent component never exists
        // at the origin.
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.StoppingDistance = stoppingDistance;
        return agent;
    }

    /// <summary>Runs frames until the agent arrives, checking after each frame that it stands on a walkable cell.</summary>
    protected int WalkUntilArrived(NavMeshAgent agent, int maxFrames = 1200)
    {
        // The condition doubles as a per-frame check, so a single step onto a blocked cell fails
        // the test even if the agent later arrives. PathPending is tested first because until the
        // path is planned RemainingDistance is only the straight distance and says nothing about
        // walking.
        return Host.StepUntil(() =>
        {
            Assert.True(Grid.IsWalkable(agent.Transform.Position), $"{agent.Name} stepped onto a blocked cell at {agent.Transform.Position}");
            return !agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance;
        }, maxFrames, $"{agent.Name} to arrive");
    }
}

public sealed class NavGridTests : NavFixture
{
    [Fact]
    public void An_open_grid_gives_a_straight_path_of_two_corners()
    {
        var path = new NavPath();
        // The destination is off its cell centre, which would be (17.5, 12.5). The path must end
        // on the exact point asked for and not on the centre.
        Assert.True(Grid.CalculatePath(new Vector3(1.5f, 0f, 1.5f), new Vector3(17.2f, 0f, 12.9f), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(new[] { new Vector3(1.5f, 0f, 1.5f), new Vector3(17.2f, 0f, 12.9f) }, path.Corners.ToArray());
        Assert.Equal(Vector3.Distance(path.Corners[0], path.Corners[1]), path.Length, 4);
    }

    [Fact]
    public void A_path_never_squeezes_between_two_blocked_cells_that_only_touch_at_a_corner()
    {
        // A diagonal wall of cells from (0, 0) to (19, 19): every gap is a corner touch, so there is no way across.
        for (var i = 0; i < 20; i++)
            Grid.Blocked.Add(new NavCellRect(i, i, 1, 1));
        var path = new NavPath();

        // The two points lie on opposite sides of the diagonal. A search that allowed a diagonal
        // step between two blocked neighbours would find a way through and return true.
        Assert.False(Grid.CalculatePath(new Vector3(5.5f, 0f, 2.5f), new Vector3(2.5f, 0f, 5.5f), path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
        // This line runs exactly through (5, 5), the corner shared by blocked cells (4, 4) and (5,
        // 5). Raycast returns true for a clear line, so touching that corner has to count as a
        // hit.
        Assert.False(Grid.Raycast(new Vector3(5.5f, 0f, 4.5f), new Vector3(4.5f, 0f, 5.5f)));
    }

    [Fact]
    public void A_path_around_a_wall_is_straightened_but_every_leg_stays_on_walkable_cells()
    {
        Grid.Blocked.Add(new NavCellRect(10, 0, 1, 15)); // a wall along x = 10 with a gap at z >= 15
        var path = new NavPath();

        Assert.True(Grid.CalculatePath(new Vector3(2.5f, 0f, 2.5f), new Vector3(17.5f, 0f, 2.5f), path, radius: 0.3f));

        var corners = path.Corners.ToArray();
        Assert.InRange(corners.Length, 3, 5); // start, round the end of the wall, destination: not a cell-by-cell staircase
        Assert.Contains(corners, c => c.Z >= 15f);
        // Each leg is checked with the radius the path was planned for, since straightening could
        // otherwise cut closer to the wall than the agent is wide.
        for (var i = 1; i < corners.Length; i++)
            Assert.True(Grid.Raycast(corners[i - 1], corners[i], 0.3f), $"leg {i} from {corners[i - 1]} to {corners[i]} crosses a blocked cell");
        // A lower bound for any way round: the wall can only be passed at z of 15 or more, and
        // from (2.5, 2.5) to (10, 15) is about 14.58, so twice that is 29.15. The slack of 2
        // leaves room for the wall's thickness and the radius, yet rejects a walk along cell
        // sides, which would be 15 + 25 = 40.
        var roundTheEnd = 2f * Vector3.Distance(new Vector3(2.5f, 0f, 2.5f), new Vector3(10f, 0f, 15f));
        Assert.True(path.Length >= roundTheEnd - 1e-3f, $"the path should go round the wall, length {path.Length}");
        Assert.True(path.Length < roundTheEnd + 2f, $"the path is not straightened, length {path.Length}");
    }

    [Fact]
    public void A_destination_on_a_blocked_cell_ends_the_path_at_the_nearest_walkable_cell()
    {
        Grid.Blocked.Add(new NavCellRect(10, 10, 3, 3)); // a pillar over cells 10..12
        var path = new NavPath();

        Assert.True(Grid.CalculatePath(new Vector3(2.5f, 0f, 11.5f), new Vector3(10.6f, 0f, 11.5f), path));

        var end = path.Corners[^1];
        // The destination lies in cell (10, 11), 0.6 inside the pillar's near side. The closest
        // free cell is (9, 11), and the path ends at its centre, not at the point on its edge
        // closest to the destination.
        Assert.Equal(new Vector3(9.5f, 0f, 11.5f), end);
        Assert.True(Grid.IsWalkable(end));
        // NaN has to be refused before it is turned into a cell index. The same path object is
        // passed again, so a failed call must cope with one that already holds a result.
        Assert.False(Grid.CalculatePath(new Vector3(2.5f, 0f, 11.5f), new Vector3(float.NaN, 0f, 1f), path));
        Assert.False(Grid.CalculatePath(new Vector3(2.5f, 0f, 11.5f), new Vector3(60f, 0f, 60f), path)); // far off the grid
    }

    [Theory]
    [InlineData("on the obstacle layer", ObstacleLayer, false, true)]
    [InlineData("on another layer", 0, false, false)]
    [InlineData("riding on a rigid body", ObstacleLayer, true, false)]
    public void Static_colliders_on_the_obstacle_layers_block_the_cells_they_stand_in(string what, int layer, bool withBody, bool blocks)
    {
        Grid.ObstacleLayers = 1 << ObstacleLayer;
        var ground = new GameObject("ground") { Layer = ObstacleLayer };
        // The ground is on the obstacle layer too, and covers the whole grid, but its top face is
        // at -0.5 + 0.5 = 0, level with the grid. A collider that ends at the plane must not
        // block, or no cell would be walkable.
        ground.Transform.Position = new Vector3(10f, -0.5f, 10f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var crate = new GameObject("crate") { Layer = layer };
        crate.Transform.Position = new Vector3(5f, 0.5f, 5f); // a 2 x 2 crate over cells 4..5
        crate.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
        // Kinematic keeps the crate from falling, so the case differs from the first only in
        // having a body. Things that can move are left out of the grid even on the right layer.
        if (withBody)
            crate.AddComponent<Rigidbody>().IsKinematic = true;

        Assert.Equal(blocks, Grid.IsWalkable(4, 4) == false);
        Assert.Equal(blocks, Grid.IsWalkable(5, 5) == false);
        // The crate spans exactly 4 to 6 on both axes, so it touches cell (3, 3) at a corner and
        // cell (6, 5) along an edge. Contact without overlap must leave a cell free.
        Assert.True(Grid.IsWalkable(3, 3), $"a crate {what} blocked a cell beside it");
        Assert.True(Grid.IsWalkable(6, 5), $"a crate {what} blocked a cell beside it");
        Assert.True(Grid.IsWalkable(15, 15), "the ground under the plane blocked the grid");
    }

    [Fact]
    public void Rebuild_picks_up_an_obstacle_that_moved_and_size_changes_rebuild_on_their_own()
    {
        Grid.ObstacleLayers = 1 << ObstacleLayer;
        var pillar = new GameObject("pillar") { Layer = ObstacleLayer };
        // The sphere hangs between y 0.6 and 1.4 and never touches the plane, yet it blocks the
        // cell below. In x and z it stays within 3.1 to 3.9, so only one cell is affected.
        pillar.Transform.Position = new Vector3(3.5f, 1f, 3.5f);
        pillar.AddComponent<SphereCollider>().Radius = 0.4f;
        Assert.False(Grid.IsWalkable(3, 3));

        pillar.Transform.Position = new Vector3(12.5f, 1f, 3.5f);
        Assert.False(Grid.IsWalkable(3, 3)); // still the old picture until rebuilt
        // Collider movement is not followed by the grid, so code that moves an obstacle has to
        // call Rebuild. Until then both the old and the new place give outdated answers.
        Grid.Rebuild();
        Assert.True(Grid.IsWalkable(3, 3));
        Assert.False(Grid.IsWalkable(12, 3));

        // Columns now run from 0 to 9 with no call to Rebuild. Contains is asked as well, because
        // cell 12 was already unwalkable under the pillar.
        Grid.Width = 10;
        Assert.False(Grid.IsWalkable(12, 3)); // now off the grid
        Assert.False(Grid.Contains(new Vector3(12.5f, 0f, 3.5f)));
    }
}

/// <summary>
/// The agent tests share one rhythm: SetDestination returns whether the order was taken,
/// PathPending stays true until the next frame plans it, and only then do HasPath, PathStatus and
/// RemainingDistance describe a real path.
/// </summary>
public sealed class NavMeshAgentTests : NavFixture
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_agent_walks_around_an_obstacle_and_stops_within_its_stopping_distance(bool wallFromCollider)
    {
        if (wallFromCollider)
        {
            Grid.ObstacleLayers = 1 << ObstacleLayer;
            var wall = new GameObject("wall") { Layer = ObstacleLayer };
            // Centre and size give the same footprint as the cell rectangle in the other branch,
            // so every later number holds for both cases.
            wall.Transform.Position = new Vector3(10.5f, 1f, 7.5f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 15f); // x 10..11, z 0..15
        }
        else
        {
            Grid.Blocked.Add(new NavCellRect(10, 0, 1, 15));
        }
        var agent = Agent("walker", new Vector3(2.5f, 0f, 2.5f), stoppingDistance: 0.5f);
        Host.Step();

        Assert.True(agent.SetDestination(new Vector3(17.5f, 0f, 2.5f)));
        Assert.True(agent.PathPending);
        Assert.Equal(15f, agent.RemainingDistance, 4); // the straight distance until the path is planned
        Host.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        var pathLength = agent.RemainingDistance;
        // Just under 29.15, the shortest way round the wall's end, because the agent may already
        // have moved a little in the frame that planned the path.
        Assert.True(pathLength > 29f, $"the path does not go round the wall, length {pathLength}");

        var frames = WalkUntilArrived(agent);

        var end = agent.Transform.Position;
        Assert.True(Vector3.Distance(end, new Vector3(17.5f, 0f, 2.5f)) <= 0.5f + 1e-3f, $"stopped at {end}");
        // The path less the stopping distance, walked at full speed throughout, gives the least
        // possible time. With a path of 30 that is 29.5 / Speed seconds, so fewer frames would
        // mean a shortcut or a jump.
        Assert.True(frames * (1f / 60f) > (pathLength - 0.5f) / agent.Speed, "arrived faster than walking round the wall allows");
        Host.Step(30);
        Assert.True(agent.Velocity.Length() < 0.05f, $"still moving at {agent.Velocity}");
        // Arriving does not drop the path, so HasPath cannot be used to tell whether an agent is
        // still on its way.
        Assert.True(agent.HasPath);
    }

    [Theory]
    [InlineData("straight", 17.5f, 2.5f, false)]
    [InlineData("off a cell centre", 17.23f, 12.91f, false)]
    [InlineData("round a wall", 17.5f, 2.5f, true)]
    public void An_agent_with_stopping_distance_zero_reaches_its_destination_and_arrives(string what, float x, float z, bool wall)
    {
        if (wall)
            Grid.Blocked.Add(new NavCellRect(10, 0, 1, 15));
        var agent = Agent("walker", new Vector3(2.5f, 0f, 2.5f), stoppingDistance: 0f);
        Host.Step();
        var target = new Vector3(x, 0f, z);
        agent.SetDestination(target);

        // With a stopping distance of 0 the wait ends only when RemainingDistance is exactly 0.
        // The agent therefore has to count as arrived once it is within ArrivalTolerance, or
        // rounding could keep it from ever finishing.
        WalkUntilArrived(agent);

        Assert.True(Vector3.Distance(target, agent.Transform.Position) <= NavMeshAgent.ArrivalTolerance, $"{what}: stopped at {agent.Transform.Position}");
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.True(agent.HasArrived);
        // Half a second more shows that arrival is a stable state: the agent must not drift off,
        // overshoot or start again.
        Host.Step(30);
        Assert.True(agent.HasArrived, $"{what}: arrival did not hold");
        Assert.True(agent.Velocity.Length() < 1e-3f, $"{what}: still moving at {agent.Velocity}");
    }

    [Fact]
    public void An_unreachable_destination_gives_a_partial_path_that_the_agent_walks_to_the_end_and_arrives()
    {
        // A ring of blocked cells round (15, 15), three cells thick so snapping cannot find a way in either.
        Grid.Blocked.Add(new NavCellRect(11, 11, 9, 3));
        // Together the four rectangles leave a free hole of 3 x 3 cells, 14 to 16 on both axes.
        // The target is its centre cell, so it is walkable but cut off, which is a different case
        // from a blocked destination.
        Grid.Blocked.Add(new NavCellRect(11, 17, 9, 3));
        Grid.Blocked.Add(new NavCellRect(11, 14, 3, 3));
        Grid.Blocked.Add(new NavCellRect(17, 14, 3, 3));
        var agent = Agent("walker", new Vector3(2.5f, 0f, 2.5f));
        Host.Step();
        var target = new Vector3(15.5f, 0f, 15.5f);

        Assert.True(agent.SetDestination(target));
        Host.Step();

        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.True(agent.HasPath);
        // The remaining distance runs to the end of the partial path. If it were infinite or
        // measured to the enclosed target, the wait below would never end.
        Assert.True(float.IsFinite(agent.RemainingDistance) && agent.RemainingDistance > 5f, $"remaining {agent.RemainingDistance}");
        WalkUntilArrived(agent);
        // The nearest reachable cells to the enclosed one are just outside the ring, five cells from it.
        var end = agent.Transform.Position;
        // The closest free cells outside are such as (10, 15), whose centre at x 10.5 is 5 from
        // 15.5. The margin of 0.25 covers the stopping distance of 0.2.
        Assert.InRange(Vector3.Distance(end, target), 5f - 0.25f, 5f + 0.25f);
        Assert.True(agent.HasArrived);
        // A partial path is an ordinary result, so nothing may be logged.
        Assert.Empty(Host.LogSink.Entries);
    }

    [Fact]
    public void A_path_that_cannot_be_planned_is_invalid_with_nothing_left_to_walk_so_a_waiting_caller_finishes()
    {
        var agent = Agent("walker", new Vector3(2.5f, 0f, 2.5f));
        Host.Step();
        agent.SetDestination(new Vector3(8.5f, 0f, 2.5f));
        Host.Step(20);
        var before = agent.Transform.Position;
        // Walled in where it stands, with no walkable cell within snapping reach.
        Grid.Blocked.Add(new NavCellRect(0, 0, 10, 10));
        // The agent has been walking on this grid already, so it is rebuilt before the next order
        // to make sure the plan is made against the new block.
        Grid.Rebuild();

        // True means only that the order was accepted. Whether a path exists is known a frame
        // later, from PathStatus.
        Assert.True(agent.SetDestination(new Vector3(15.5f, 0f, 15.5f)));
        Host.Step();

        Assert.False(agent.PathPending);
        Assert.False(agent.HasPath);
        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
        // Zero and not infinity, so the usual loop that waits for RemainingDistance to fall to
        // StoppingDistance ends here too. Callers who need to know if the agent got there must
        // look at PathStatus.
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance);
        Host.Step(60);
        // The agent was in motion when it lost its path, so it may coast a short way while it
        // brakes.
        Assert.True(Vector3.Distance(before, agent.Transform.Position) < 0.6f, "the agent wandered off without a path");
        Assert.True(agent.Velocity.Length() < 1e-3f);
        Assert.Empty(Host.LogSink.Entries);
    }

    /// <summary>
    /// The first case drops from a height of 3 with a snap distance of 2, so height does not count
    /// towards the limit. From x 5.2 the block's edge is 0.2 away, which fits in 2 but not in 0.1.
    /// From off the grid, -1.5 is within 2 of the edge and -3 is not. A snapped landing lies 0.01
    /// inside the free cell, as in 4.99, so that it does not sit on the border.
    /// </summary>
    [Theory]
    [InlineData("onto a walkable cell, from above", 16.5f, 3f, 1.5f, 2f, true, 16.5f, 1.5f)]
    [InlineData("into the blocked block, to its nearest edge", 5.2f, 0f, 6.3f, 2f, true, 4.99f, 6.3f)]
    [InlineData("just off the grid", -1.5f, 0f, 5.5f, 2f, true, 0.01f, 5.5f)]
    [InlineData("off the grid beyond the snap distance", -3f, 0f, 5f, 2f, false, 0f, 0f)]
    [InlineData("into the block with a short snap distance", 5.2f, 0f, 6.3f, 0.1f, false, 0f, 0f)]
    public void Warp_snaps_onto_the_nearest_walkable_cell_within_its_distance_and_refuses_beyond_it(
        string what, float x, float y, float z, float snap, bool lands, float landX, float landZ)
    {
        Grid.Blocked.Add(new NavCellRect(5, 5, 2, 2)); // cells 5 and 6: x and z from 5 to 7
        var agent = Agent("walker", new Vector3(1.5f, 0f, 1.5f), stoppingDistance: 0.1f);
        agent.WarpSnapDistance = snap;
        Host.Step();
        agent.SetDestination(new Vector3(18.5f, 0f, 1.5f));
        Host.Step(30);
        // Taken while the agent is walking, so a refused warp can be shown to leave both position
        // and velocity as they were.
        var walking = (agent.Transform.Position, agent.Velocity);

        Assert.Equal(lands, agent.Warp(new Vector3(x, y, z)));

        Assert.Empty(Host.LogSink.Entries);
        if (!lands)
        {
            Assert.Equal(walking, (agent.Transform.Position, agent.Velocity));
            return;
        }
        var landing = new Vector3(landX, 0f, landZ);
        Assert.True(Vector3.Distance(landing, agent.Transform.Position) < 1e-4f, $"{what}: landed at {agent.Transform.Position}");
        Assert.Equal(agent.Transform.Position, agent.NextPosition);
        Assert.True(Grid.IsWalkable(agent.Transform.Position));
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // A warp clears the velocity but keeps the destination: the path is planned again from the
        // landing point, and the agent goes on without a new order.
        Assert.True(agent.PathPending);
        WalkUntilArrived(agent);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(18.5f, 0f, 1.5f)) <= 0.1f + 1e-3f);
    }

    [Fact]
    public void Two_agents_sent_to_the_same_point_never_overlap_and_both_settle_next_to_it()
    {
        var left = Agent("left", new Vector3(2.5f, 0f, 10.5f), stoppingDistance: 0.3f);
        var right = Agent("right", new Vector3(17.5f, 0f, 10.5f), stoppingDistance: 0.3f);
        Host.Step();
        var goal = new Vector3(10f, 0f, 10.5f);
        left.SetDestination(goal);
        right.SetDestination(goal);

        // The smallest gap over the whole run is kept, because the agents could pass through each
        // other and still end up well apart.
        var closest = float.PositiveInfinity;
        for (var frame = 0; frame < 600; frame++)
        {
            Host.Step();
            closest = MathF.Min(closest, Vector3.Distance(left.Transform.Position, right.Transform.Position));
        }

        Assert.True(closest >= left.Radius + right.Radius - 1e-3f, $"the agents came within {closest} of each other");
        // The limit is far wider than the stopping distance of 0.3 because two bodies cannot both
        // stand on the goal. One has to settle beside the other.
        Assert.True(Vector3.Distance(left.Transform.Position, goal) < 1.5f, $"left ended at {left.Transform.Position}");
        Assert.True(Vector3.Distance(right.Transform.Position, goal) < 1.5f, $"right ended at {right.Transform.Position}");
        Assert.True(left.Velocity.Length() < 0.05f && right.Velocity.Length() < 0.05f, "the pair never settled");
    }

    [Fact]
    public void Without_update_position_only_the_next_position_moves_and_a_stopped_agent_stays_put()
    {
        var agent = Agent("puppet", new Vector3(2.5f, 0f, 2.5f));
        agent.UpdatePosition = false;
        Host.Step();
        agent.SetDestination(new Vector3(12.5f, 0f, 2.5f));
        Host.Step(60);

        // With UpdatePosition off the simulation still runs, but only NextPosition shows it; the
        // transform is left for other code to move.
        Assert.Equal(new Vector3(2.5f, 0f, 2.5f), agent.Transform.Position);
        Assert.True(agent.NextPosition.X > 4f, $"next position {agent.NextPosition}");

        agent.IsStopped = true;
        // A second is allowed for braking before the position is sampled, since the later
        // comparison is exact.
        Host.Step(60);
        var held = agent.NextPosition;
        Host.Step(30);
        Assert.Equal(held, agent.NextPosition);
        // Stopping keeps the path, so clearing IsStopped is enough to go on, with no second
        // SetDestination.
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        Host.StepUntil(() => agent.RemainingDistance <= agent.StoppingDistance, 600, "the agent to go on and arrive");
    }

    [Fact]
    public void An_agent_faces_where_it_walks_and_a_disabled_one_does_not_move()
    {
        var agent = Agent("walker", new Vector3(2.5f, 0f, 2.5f));
        Host.Step();
        agent.SetDestination(new Vector3(2.5f, 0f, 18.5f)); // straight along +z
        Host.Step(90);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitZ) > 0.99f, $"facing {agent.Transform.Forward}");

        agent.Enabled = false;
        var held = agent.Transform.Position;
        Host.Step(30);
        Assert.Equal(held, agent.Transform.Position);
        // A disabled agent refuses orders, and the refused one must not replace the old
        // destination. After it is enabled again it still walks to (2.5, 18.5).
        Assert.False(agent.SetDestination(new Vector3(10f, 0f, 10f)));

        agent.Enabled = true;
        Host.StepUntil(() => agent.RemainingDistance <= agent.StoppingDistance, 600, "the re-enabled agent to arrive");
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(2.5f, 0f, 18.5f)) < 0.25f);
    }

    [Fact]
    public void A_steady_frame_of_walking_agents_allocates_nothing()
    {
        Grid.Blocked.Add(new NavCellRect(8, 4, 4, 12));
        var agents = new List<NavMeshAgent>();
        // Integer division lays the agents out in four rows of five, one to a cell: number 7
        // starts at (2.5, 1.5).
        for (var i = 0; i < 20; i++)
            agents.Add(Agent($"a{i}", new Vector3(0.5f + i % 5, 0f, 0.5f + i / 5)));
        var targets = new[] { new Vector3(18.5f, 0f, 18.5f), new Vector3(1.5f, 0f, 1.5f) };
        var leg = new int[agents.Count];
        // Sends an agent to its other target when it has no path or is within one unit of the end,
        // so the crowd never comes to rest. Agents with a pending path are skipped, or they would
        // get a new order before the last one was planned.
        void Keep()
        {
            for (var i = 0; i < agents.Count; i++)
            {
                var a = agents[i];
                if (!a.PathPending && (!a.HasPath || a.RemainingDistance <= 1f))
                {
                    leg[i] ^= 1;
                    a.SetDestination(targets[leg[i]] + new Vector3(i % 3, 0f, 0f));
                }
            }
        }
        Host.Step();
        // Twenty seconds of warm-up let buffers grow to their working size before anything is
        // measured.
        for (var f = 0; f < 1200; f++)
        {
            Keep();
            Host.Step();
        }

        // Keep runs inside the measured part, so giving orders and planning paths must be free of
        // allocations as well as walking.
        var allocated = SteadyAllocations.Least(() =>
        {
            for (var f = 0; f < 300; f++)
            {
                Keep();
                Host.Step();
            }
        });

        // Guards against an empty success: a crowd that stood still would allocate nothing either.
        Assert.Contains(agents, a => a.Velocity.Length() > 1f);
        Assert.Equal(0, allocated);
    }
}

/// <summary>The ground grid, a balcony 4 units up over part of it, and a roof at 8 made first.</summary>
public sealed class StackedNavGridTests : NavFixture
{
    private readonly NavGrid _roof;
    private readonly NavGrid _balcony;

    /// <summary>
    /// The base constructor has already made the ground grid, so the order of creation is ground,
    /// roof, balcony. That is not the order of height, so a lookup that took the first or last grid
    /// made would fail.
    /// </summary>
    public StackedNavGridTests()
    {
        _roof = Floor("roof", new Vector3(5f, 8f, 5f));
        _balcony = Floor("balcony", new Vector3(5f, 4f, 5f));
    }

    private static NavGrid Floor(string name, Vector3 origin)
    {
        var grid = new GameObject(name).AddComponent<NavGrid>();
        grid.Origin = origin;
        grid.Width = 5;
        grid.Depth = 5;
        return grid;
    }

    /// <summary>
    /// A point slightly below a floor still belongs to it: 0.2 under the balcony counts, 2 under
    /// does not. Above the top floor there is no limit, and below everything the lowest grid is the
    /// fallback.
    /// </summary>
    public static TheoryData<string, float, string> Heights => new()
    {
        { "on the ground", 0f, "Ground grid" },
        { "between the ground and the balcony", 2f, "Ground grid" },
        { "a little under the balcony", 3.8f, "balcony" },
        { "on the balcony", 4f, "balcony" },
        { "above the balcony", 6f, "balcony" },
        { "over the roof", 12f, "roof" },
        { "below every grid", -5f, "Ground grid" },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void A_point_finds_the_highest_grid_at_or_below_it(string what, float y, string expected)
    {
        // Each upper floor spans 5 to 10 in x and z, so (7.5, 7.5) is over all three grids and
        // height alone decides.
        var found = NavGrid.Find(new Vector3(7.5f, y, 7.5f))?.Name;
        Assert.True(found == expected, $"{what}: found {found}, expected {expected}");
        Assert.Equal("Ground grid", NavGrid.Find(new Vector3(2.5f, y, 2.5f))?.Name); // only the ground reaches there
    }

    [Fact]
    public void An_agent_walks_on_the_floor_it_stands_on_and_a_warp_moves_it_between_floors()
    {
        var agent = Agent("drone", new Vector3(6.5f, 4f, 6.5f));
        Host.Step();
        Assert.Same(_balcony, agent.Grid);
        agent.SetDestination(new Vector3(9.5f, 4f, 9.5f));
        WalkUntilArrived(agent);
        Assert.Equal(4f, agent.Transform.Position.Y);

        // The height picks the floor here: 0.2 is just above the ground and far below the balcony.
        // The landing is put on the plane of that grid, at y 0.
        Assert.True(agent.Warp(new Vector3(7.5f, 0.2f, 7.5f)));
        Assert.Same(Grid, agent.Grid);
        Assert.Equal(new Vector3(7.5f, 0f, 7.5f), agent.Transform.Position);

        agent.Transform.Position = new Vector3(7.5f, 8f, 7.5f); // the game lifts it onto the roof
        // The agent looks up its grid again during a frame, so after its transform is moved
        // directly, Grid is only right once a step has run.
        Host.Step();
        Assert.Same(_roof, agent.Grid);
        Assert.Equal(8f, agent.Transform.Position.Y);
    }
}
