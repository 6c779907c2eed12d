/*
 * Checks how rigid bodies fall, slow down, land and go to sleep. Each test places crates made by
 * the shared helper, lets the world run for some seconds and compares heights. A crate's box has
 * an edge of 0.5, so its centre rests 0.25 above whatever it lands on.
 */
using System.Numerics;

namespace Ridgeline.Engine.Tests.Physics;

public sealed class RigidBodyTests
{
    private static RigidBody Crate(World world, Vector3 at, bool collider = true)
    {
        var obj = new SceneObject(world, "crate");
        obj.Placement.Position = at;
        if (collider) obj.Add<BoxCollider>().Size = new Vector3(0.5f);
        return obj.Add<RigidBody>();
    }

    /// <summary>
    /// The body without a collider must also stop at the floor, only lower, at 0.05.
    /// </summary>
    [Theory]
    [InlineData("box collider", true, 0.25f)]
    [InlineData("no collider", false, 0.05f)]
    public void A_body_falls_to_the_ground_and_rests(string name, bool collider, float restHeight)
    {
        var world = TestWorld.Create();
        Level.Ground(world);
        var body = Crate(world, new Vector3(0, 5, 0), collider);

        world.Seconds(0.5);
        Assert.True(body.Placement.Position.Y < 4.5f, name);
        world.Seconds(3);

        Assert.Equal(restHeight, body.Placement.Position.Y, 2);
        Assert.True(body.IsSleeping);
        Assert.Equal(Vector3.Zero, body.Velocity);
        var before = body.Placement.Position;
        world.Seconds(1);
        // Compared exactly, with no tolerance, because a sleeping body must not drift at all.
        Assert.Equal(before, body.Placement.Position);
    }

    [Fact]
    public void Drag_slows_the_fall_and_a_fast_body_does_not_tunnel_through_the_floor()
    {
        var world = TestWorld.Create();
        Level.Ground(world);
        var free = Crate(world, new Vector3(0, 50, 0));
        // Set 5 units to the side, so the three crates fall without touching one another.
        var dragged = Crate(world, new Vector3(5, 50, 0));
        dragged.Drag = 1f;
        var fast = Crate(world, new Vector3(-5, 2, 0));
        // At 200 units per second the crate would cross the 1 unit thick floor in 0.005 seconds,
        // so checking only its position after each step could miss the contact.
        fast.Velocity = new Vector3(0, -200, 0);

        world.Seconds(1);

        Assert.True(dragged.Placement.Position.Y > free.Placement.Position.Y + 0.5f);
        Assert.True(MathF.Abs(dragged.Velocity.Y) < MathF.Abs(free.Velocity.Y));
        Assert.Equal(0.25f, fast.Placement.Position.Y, 2);
    }

    [Fact]
    public void A_body_lands_on_a_box_that_was_placed_as_level_geometry()
    {
        var world = TestWorld.Create();
        Level.Ground(world);
        Level.Box(world, new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var body = Crate(world, new Vector3(0.5f, 6, 0));

        world.Seconds(3);

        // The box's top is at y = 2, and half the crate adds 0.25.
        Assert.Equal(2.25f, body.Placement.Position.Y, 2);
    }
}
