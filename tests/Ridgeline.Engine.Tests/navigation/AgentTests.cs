using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Engine.Tests.Navigation;

public sealed class AgentTests
{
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
        Assert.True(maxZ > 14.9f, "went round the wall's end");
        Assert.InRange(distance, 0f, stopping + 0.05f);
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
        Assert.Equal(held, agent.Placement.Position);
        Assert.True(agent.HasPath);

        agent.Resume();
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

        Assert.True(first.HasPath);
        Assert.True(second.PathPending);
        Assert.False(second.HasPath);
        world.Step(TestWorld.Frame);
        Assert.False(second.PathPending);
        Assert.True(second.HasPath);
    }
}
