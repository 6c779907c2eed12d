/*
 * Checks how navigation agents walk, turn, stop, wait for searches and keep apart, by stepping a
 * simulated world and measuring where they end up. Agent sets up the 20 by 20 wall map from
 * PathTests and puts one agent on it; a test then sets speeds, radii or bodies to avoid, gives
 * destinations and steps frames. The expected numbers rest on that map, whose wall fills x 10..11
 * from z 4 to z 15.
 */
using System.Numerics;

namespace Ridgeline.Engine.Tests.Navigation;

public sealed class AgentTests
{
    /// <summary>
    /// Each call installs a fresh wall map in the world, so a test with several agents creates them
    /// all before it gives out destinations. The position is set before the component is added, so
    /// the agent starts out where the test wants it.
    /// </summary>
    private static NavAgent Agent(World world, Vector3 at)
    {
        world.Navigation.SetGrid(PathTests.WallMap());
        var obj = new SceneObject(world, "soldier");
        obj.Placement.Position = at;
        return obj.Add<NavAgent>();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void An_agent_walks_round_the_wall_and_stops_within_its_stopping_distance(float stopping)
    {
        var world = TestWorld.Create();
        var agent = Agent(world, new Vector3(5.5f, 0, 12.5f));
        agent.Speed = 6f;
        agent.Acceleration = 60f;
        agent.StoppingDistance = stopping;
        var goal = new Vector3(15.5f, 0, 12.5f);

        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        // The straight distance is exactly 10, so more than 10 shows that the remaining distance
        // follows the path round the wall, about 11.3 at its shortest.
        Assert.True(agent.RemainingDistance > 10f);
        world.Seconds(0.5);
        Assert.True(agent.Velocity.Length() > 5f);
        var maxZ = 0f;
        for (var i = 0; i < 360; i++)
        {
            world.Step(TestWorld.Frame);
            maxZ = MathF.Max(maxZ, agent.Placement.Position.Z);
            Assert.True(world.Navigation.IsOnGrid(agent.Placement.Position), $"left the grid at {agent.Placement.Position}");
        }

        var distance = Vector2.Distance(new(agent.Placement.Position.X, agent.Placement.Position.Z), new(goal.X, goal.Z));
        // The wall ends at z 15 and the start is at z 12.5, so passing 14.9 means the agent took
        // the top end.
        Assert.True(maxZ > 14.9f, "went round the wall's end");
        Assert.InRange(distance, 0f, stopping + 0.05f);
        // With a stopping distance of 2 the agent must rest between 1.7 and 2.05 from the goal;
        // with 0 this lower bound is -0.3 and only the upper one matters.
        Assert.InRange(distance, stopping - 0.3f, float.MaxValue);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var rest = agent.Placement.Position;
        world.Seconds(0.5);
        Assert.Equal(rest, agent.Placement.Position);
    }

    [Fact]
    public void Stop_holds_the_agent_and_resume_walks_on()
    {
        var world = TestWorld.Create();
        var agent = Agent(world, new Vector3(1.5f, 0, 1.5f));
        agent.SetDestination(new Vector3(8.5f, 0, 18.5f));
        world.Seconds(0.5);

        agent.Stop();
        var held = agent.Placement.Position;
        world.Seconds(1);
        // Exact equality: Stop halts at once with no slide, though it keeps the path for Resume.
        Assert.Equal(held, agent.Placement.Position);
        Assert.True(agent.HasPath);

        agent.Resume();
        // The whole way is about 18.4 units, so the default speed has 8.5 seconds of walking to
        // cover it.
        world.Seconds(8);
        Assert.True(Vector3.Distance(agent.Placement.Position, new Vector3(8.5f, 0, 18.5f)) < 0.05f);
    }

    [Fact]
    public void The_agent_turns_to_face_its_way_at_its_angular_speed()
    {
        var world = TestWorld.Create();
        var agent = Agent(world, new Vector3(5.5f, 0, 5.5f));
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(9.5f, 0, 5.5f)); // due right: yaw 90

        world.Seconds(0.5);
        // Half a second at 90 degrees a second gives 45 from a yaw of 0. A further second would
        // give 135, but the turn ends at 90. Precision 0 compares whole degrees.
        Assert.Equal(45f, Angles.Wrap360(agent.Placement.EulerAngles.Y), 0);
        world.Seconds(1);
        Assert.Equal(90f, Angles.Wrap360(agent.Placement.EulerAngles.Y), 0);
    }

    [Fact]
    public void An_agent_off_the_grid_says_so_and_takes_no_destination()
    {
        var world = TestWorld.Create();
        var agent = Agent(world, new Vector3(50f, 0, 50f));

        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(5.5f, 0, 5.5f)));
        Assert.False(agent.HasPath);
        Assert.True(agent.Warp(new Vector3(5.5f, 0, 5.5f)));
        Assert.True(agent.IsOnNavMesh);
        Assert.False(agent.Warp(new Vector3(10.5f, 0, 5.5f)), "inside the wall");

        // With no grid set at all, the agent reports failure in the same way instead of throwing.
        var noGrid = TestWorld.Create();
        var lone = new SceneObject(noGrid, "lone").Add<NavAgent>();
        Assert.False(lone.IsOnNavMesh);
        Assert.False(lone.SetDestination(Vector3.One));
    }

    [Fact]
    public void Requests_beyond_the_frame_budget_wait_for_the_next_frame()
    {
        var world = TestWorld.Create();
        var first = Agent(world, new Vector3(5.5f, 0, 5.5f));
        var second = new SceneObject(world, "second").Add<NavAgent>();
        second.Placement.Position = new Vector3(6.5f, 0, 5.5f);
        world.Navigation.SearchBudgetPerFrame = 1;
        world.Step(TestWorld.Frame);

        first.SetDestination(new Vector3(15.5f, 0, 5.5f));
        second.SetDestination(new Vector3(15.5f, 0, 6.5f));

        // Both requests fall between the same two steps and share a budget of one search: the
        // first is answered inside SetDestination, the second stays pending until the next step.
        Assert.True(first.HasPath);
        Assert.True(second.PathPending);
        Assert.False(second.HasPath);
        world.Step(TestWorld.Frame);
        Assert.False(second.PathPending);
        Assert.True(second.HasPath);
    }
    [Theory]
    [InlineData("two sent to one spot", 2, false)]
    [InlineData("a crowd sent to one spot", 12, false)]
    [InlineData("a crowd sent onto a body they keep clear of", 12, true)]
    public void Agents_sent_to_one_spot_keep_apart_and_off_the_walls(string name, int count, bool body)
    {
        var world = TestWorld.Create();
        var goal = new Vector3(5.5f, 0, 5.5f);
        var crowd = new List<NavAgent>();
        for (var i = 0; i < count; i++)
        {
            // Starts fill rows of four, one unit apart: i = 5 stands at (2.5, 2.5), so nobody
            // begins closer than the limit checked below.
            var agent = Agent(world, new Vector3(1.5f + i % 4, 0, 1.5f + i / 4));
            agent.Radius = 0.4f;
            crowd.Add(agent);
        }
        var player = new SceneObject(world, "player");
        player.Placement.Position = goal;
        // The goal is the body's own centre, so with its berth on nobody can reach it and the
        // crowd has to settle around it.
        if (body) world.Navigation.KeepClearOf(player.Placement, 0.6f);
        foreach (var agent in crowd) Assert.True(agent.SetDestination(goal), name);

        var closest = float.MaxValue;
        var closestToBody = float.MaxValue;
        for (var f = 0; f < 600; f++)
        {
            world.Step(TestWorld.Frame);
            if (f < 300) continue; // the last five seconds, once all have come as close as they will
            for (var i = 0; i < count; i++)
            {
                var p = crowd[i].Placement.Position;
                Assert.True(world.Navigation.IsOnGrid(p), $"{name}: pushed off the grid to {p}");
                closestToBody = MathF.Min(closestToBody, Vector2.Distance(new(p.X, p.Z), new(goal.X, goal.Z)));
                for (var j = i + 1; j < count; j++)
                    closest = MathF.Min(closest, Vector2.Distance(new(p.X, p.Z), new(crowd[j].Placement.Position.X, crowd[j].Placement.Position.Z)));
            }
        }

        // Two radii of 0.4 make 0.8, and 0.7 allows some give; against the body 0.6 + 0.4 makes
        // 1.0, checked as 0.95.
        Assert.True(closest >= 0.7f, $"{name}: two agents came within {closest:0.00}");
        if (body) Assert.True(closestToBody >= 0.95f, $"{name}: an agent came within {closestToBody:0.00} of the body");
    }

    // A body standing on an agent's straight way: the agent walks round its berth to the goal
    // beyond it, near or far, instead of standing pressed against it.
    [Theory]
    [InlineData("a goal far past the body", 12.5f)]
    [InlineData("a goal just past the body", 8.5f)]
    public void An_agent_walks_round_a_body_on_its_way(string name, float goalX)
    {
        var world = TestWorld.Create();
        var agent = Agent(world, new Vector3(2.5f, 0, 1.5f));
        agent.Radius = 0.4f;
        agent.Speed = 4.6f;
        agent.Acceleration = 60f;
        var body = new SceneObject(world, "player");
        // Start, body and goal share z 1.5, below the wall's start at z 4, so the body is the only
        // obstacle. Its berth is 0.6 + 0.4 = 1.0, which leaves the near goal at x 8.5 one unit
        // outside it.
        body.Placement.Position = new Vector3(6.5f, 0, 1.5f);
        world.Navigation.KeepClearOf(body.Placement, 0.6f);
        var goal = new Vector3(goalX, 0, 1.5f);
        Assert.True(agent.SetDestination(goal));

        var closest = float.MaxValue;
        for (var f = 0; f < 360; f++)
        {
            world.Step(TestWorld.Frame);
            var p = agent.Placement.Position;
            closest = MathF.Min(closest, Vector2.Distance(new(p.X, p.Z), new(6.5f, 1.5f)));
        }

        var at = agent.Placement.Position;
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(goal.X, goal.Z)) < 0.3f, $"{name}: the agent stands at {at}, short of {goal}");
        Assert.True(closest >= 0.9f, $"{name}: the agent came within {closest:0.00} of the body");
    }

    // An agent caught between a body and a wall: pushed straight away from the body it would
    // go into the wall, so it slides out along the wall instead of standing inside the body.
    [Fact]
    public void An_agent_pinned_between_a_body_and_a_wall_slides_out_along_the_wall()
    {
        var world = TestWorld.Create();
        var agent = Agent(world, new Vector3(9.7f, 0, 8.5f));
        agent.Radius = 0.4f;
        var body = new SceneObject(world, "player");
        // The agent is 0.5 from the body and needs 1.0; a straight push would end at x 10.2,
        // inside the wall. It has no destination, so the spacing must move idle agents too.
        body.Placement.Position = new Vector3(9.2f, 0, 8.5f);
        world.Navigation.KeepClearOf(body.Placement, 0.6f);
        world.Seconds(2);

        var p = agent.Placement.Position;
        Assert.True(world.Navigation.IsOnGrid(p), $"pushed off the grid to {p}");
        Assert.True(Vector2.Distance(new(p.X, p.Z), new(9.2f, 8.5f)) >= 0.9f, $"the agent stands at {p}, inside the body's berth");
    }

    [Fact]
    public void Without_spacing_agents_stack_on_their_goal()
    {
        // The spacing pass is what parts them: switched off, both stand on the goal.
        var world = TestWorld.Create();
        var a = Agent(world, new Vector3(1.5f, 0, 1.5f));
        var b = Agent(world, new Vector3(3.5f, 0, 1.5f));
        world.Navigation.Spacing = 0f;
        a.SetDestination(new Vector3(5.5f, 0, 5.5f));
        b.SetDestination(new Vector3(5.5f, 0, 5.5f));
        world.Seconds(5);

        Assert.True(Vector3.Distance(a.Placement.Position, b.Placement.Position) < 0.1f);
    }
}
