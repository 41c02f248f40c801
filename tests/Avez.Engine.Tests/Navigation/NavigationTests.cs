using System.Numerics;
using Avez.Engine.Navigation;
using Avez.Engine.Physics;

namespace Avez.Engine.Tests.Navigation;

/// <summary>A 20 x 20 grid of one-unit cells from the origin, on a headless loop at 60 frames a second.</summary>
public abstract class NavFixture : IDisposable
{
    protected const int ObstacleLayer = 8;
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
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.StoppingDistance = stoppingDistance;
        return agent;
    }

    /// <summary>Runs frames until the agent arrives, checking after each frame that it stands on a walkable cell.</summary>
    protected int WalkUntilArrived(NavMeshAgent agent, int maxFrames = 1200)
    {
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

        Assert.False(Grid.CalculatePath(new Vector3(5.5f, 0f, 2.5f), new Vector3(2.5f, 0f, 5.5f), path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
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
        for (var i = 1; i < corners.Length; i++)
            Assert.True(Grid.Raycast(corners[i - 1], corners[i], 0.3f), $"leg {i} from {corners[i - 1]} to {corners[i]} crosses a blocked cell");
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
        Assert.Equal(new Vector3(9.5f, 0f, 11.5f), end);
        Assert.True(Grid.IsWalkable(end));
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
        ground.Transform.Position = new Vector3(10f, -0.5f, 10f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var crate = new GameObject("crate") { Layer = layer };
        crate.Transform.Position = new Vector3(5f, 0.5f, 5f); // a 2 x 2 crate over cells 4..5
        crate.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
        if (withBody)
            crate.AddComponent<Rigidbody>().IsKinematic = true;

        Assert.Equal(blocks, Grid.IsWalkable(4, 4) == false);
        Assert.Equal(blocks, Grid.IsWalkable(5, 5) == false);
        Assert.True(Grid.IsWalkable(3, 3), $"a crate {what} blocked a cell beside it");
        Assert.True(Grid.IsWalkable(6, 5), $"a crate {what} blocked a cell beside it");
        Assert.True(Grid.IsWalkable(15, 15), "the ground under the plane blocked the grid");
    }

    [Fact]
    public void Rebuild_picks_up_an_obstacle_that_moved_and_size_changes_rebuild_on_their_own()
    {
        Grid.ObstacleLayers = 1 << ObstacleLayer;
        var pillar = new GameObject("pillar") { Layer = ObstacleLayer };
        pillar.Transform.Position = new Vector3(3.5f, 1f, 3.5f);
        pillar.AddComponent<SphereCollider>().Radius = 0.4f;
        Assert.False(Grid.IsWalkable(3, 3));

        pillar.Transform.Position = new Vector3(12.5f, 1f, 3.5f);
        Assert.False(Grid.IsWalkable(3, 3)); // still the old picture until rebuilt
        Grid.Rebuild();
        Assert.True(Grid.IsWalkable(3, 3));
        Assert.False(Grid.IsWalkable(12, 3));

        Grid.Width = 10;
        Assert.False(Grid.IsWalkable(12, 3)); // now off the grid
        Assert.False(Grid.Contains(new Vector3(12.5f, 0f, 3.5f)));
    }
}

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
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
        Host.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        var pathLength = agent.RemainingDistance;
        Assert.True(pathLength > 29f, $"the path does not go round the wall, length {pathLength}");

        var frames = WalkUntilArrived(agent);

        var end = agent.Transform.Position;
        Assert.True(Vector3.Distance(end, new Vector3(17.5f, 0f, 2.5f)) <= 0.5f + 1e-3f, $"stopped at {end}");
        Assert.True(frames * (1f / 60f) > (pathLength - 0.5f) / agent.Speed, "arrived faster than walking round the wall allows");
        Host.Step(30);
        Assert.True(agent.Velocity.Length() < 0.05f, $"still moving at {agent.Velocity}");
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void A_destination_in_an_enclosed_cell_leaves_the_agent_with_no_path_where_it_stands()
    {
        // A ring of blocked cells round (15, 15), three cells thick so snapping cannot find a way in either.
        Grid.Blocked.Add(new NavCellRect(11, 11, 9, 3));
        Grid.Blocked.Add(new NavCellRect(11, 17, 9, 3));
        Grid.Blocked.Add(new NavCellRect(11, 14, 3, 3));
        Grid.Blocked.Add(new NavCellRect(17, 14, 3, 3));
        var agent = Agent("walker", new Vector3(2.5f, 0f, 2.5f));
        Host.Step();
        agent.SetDestination(new Vector3(8.5f, 0f, 2.5f));
        Host.Step(20);
        Assert.True(agent.HasPath);
        var before = agent.Transform.Position;

        Assert.True(agent.SetDestination(new Vector3(15.5f, 0f, 15.5f)));
        Host.Step();

        Assert.False(agent.PathPending);
        Assert.False(agent.HasPath);
        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
        Host.Step(60);
        Assert.True(Vector3.Distance(before, agent.Transform.Position) < 0.6f, "the agent wandered off without a path");
        Assert.True(agent.Velocity.Length() < 1e-3f);
        Assert.Empty(Host.LogSink.Entries);
    }

    [Fact]
    public void Warp_moves_the_agent_at_once_and_replans_while_a_blocked_or_off_grid_point_is_refused()
    {
        Grid.Blocked.Add(new NavCellRect(5, 5, 2, 2));
        var agent = Agent("walker", new Vector3(1.5f, 0f, 1.5f), stoppingDistance: 0.1f);
        Host.Step();
        agent.SetDestination(new Vector3(18.5f, 0f, 1.5f));
        Host.Step(30);
        Assert.True(agent.Velocity.Length() > 1f);

        Assert.False(agent.Warp(new Vector3(5.5f, 0f, 5.5f)));
        Assert.False(agent.Warp(new Vector3(-3f, 0f, 5f)));
        Assert.True(agent.Velocity.Length() > 1f, "a refused warp stopped the agent");

        Assert.True(agent.Warp(new Vector3(16.5f, 3f, 1.5f)));
        Assert.Equal(new Vector3(16.5f, 0f, 1.5f), agent.Transform.Position); // onto the grid's plane
        Assert.Equal(new Vector3(16.5f, 0f, 1.5f), agent.NextPosition);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.PathPending);

        var frames = WalkUntilArrived(agent);
        Assert.InRange(frames, 1, 90);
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

        var closest = float.PositiveInfinity;
        for (var frame = 0; frame < 600; frame++)
        {
            Host.Step();
            closest = MathF.Min(closest, Vector3.Distance(left.Transform.Position, right.Transform.Position));
        }

        Assert.True(closest >= left.Radius + right.Radius - 1e-3f, $"the agents came within {closest} of each other");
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

        Assert.Equal(new Vector3(2.5f, 0f, 2.5f), agent.Transform.Position);
        Assert.True(agent.NextPosition.X > 4f, $"next position {agent.NextPosition}");

        agent.IsStopped = true;
        Host.Step(60);
        var held = agent.NextPosition;
        Host.Step(30);
        Assert.Equal(held, agent.NextPosition);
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
        for (var i = 0; i < 20; i++)
            agents.Add(Agent($"a{i}", new Vector3(0.5f + i % 5, 0f, 0.5f + i / 5)));
        var targets = new[] { new Vector3(18.5f, 0f, 18.5f), new Vector3(1.5f, 0f, 1.5f) };
        var leg = new int[agents.Count];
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
        for (var f = 0; f < 1200; f++)
        {
            Keep();
            Host.Step();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 300; f++)
        {
            Keep();
            Host.Step();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains(agents, a => a.Velocity.Length() > 1f);
        Assert.Equal(0, allocated);
    }
}
