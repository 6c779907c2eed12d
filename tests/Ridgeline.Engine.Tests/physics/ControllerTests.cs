/*
 * Drives a character controller through small scenes and checks where it ends up and what contact
 * it reports. The helper Run turns a horizontal speed into a series of fixed-length moves with its
 * own gravity, since the tests call Move directly and never step the world. Level supplies a
 * controller of radius 0.5 and height 2 whose position is at its feet, so a blocked walk stops
 * with its centre 0.5 short of the obstacle.
 */
using System.Numerics;

namespace Ridgeline.Engine.Tests.Physics;

public sealed class ControllerTests
{
    private const float Step = 0.02f;
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    // Moves like a walker: a horizontal speed plus gravity that builds while airborne.
    private static void Run(CharacterController c, Vector3 horizontalSpeed, float seconds)
    {
        var fall = 0f;
        // Rounds rather than truncates, because 0.02 is not exact in floating point and a quotient
        // just under a whole number would lose a step.
        var steps = (int)MathF.Round(seconds / Step);
        for (var i = 0; i < steps; i++)
        {
            // Reads the result of the previous move. On the ground the speed is held at -1, so
            // each move presses 0.02 into the floor; in the air it builds by about 0.196 a step.
            fall = c.IsGrounded ? -1f : fall + Gravity.Y * Step;
            c.Move((horizontalSpeed + new Vector3(0f, fall, 0f)) * Step);
        }
    }

    [Fact]
    public void A_falling_controller_lands_on_the_ground_and_reports_grounded()
    {
        var world = TestWorld.Create();
        Level.Ground(world);
        var c = Level.Controller(world, new Vector3(0, 3, 0));

        c.Move(new Vector3(0, -0.1f, 0));
        Assert.False(c.IsGrounded);
        Run(c, Vector3.Zero, 2f);

        Assert.True(c.IsGrounded);
        Assert.Equal(CollisionFlags.Below, c.CollisionFlags);
        Assert.InRange(c.Placement.Position.Y, -0.03f, 0.03f);
        // Standing still with no push into the floor still reads as grounded.
        c.Move(Vector3.Zero);
        Assert.True(c.IsGrounded);
    }

    [Fact]
    public void Walking_into_a_wall_stops_at_it_and_walking_along_it_slides()
    {
        var world = TestWorld.Create();
        Level.Ground(world);
        Level.Box(world, new Vector3(0, 1.5f, 5), new Vector3(20, 3, 1)); // face at z = 4.5
        var c = Level.Controller(world, Vector3.Zero);

        Run(c, new Vector3(0, 0, 4), 3f);
        // The face is at 4.5 and the radius is 0.5, so the centre stops at z = 4.
        Assert.Equal(4f, c.Placement.Position.Z, 2);
        Assert.True((c.CollisionFlags & CollisionFlags.Sides) != 0);

        Run(c, new Vector3(3, 0, 3), 1f); // pressed into the wall while going right
        var p = c.Placement.Position;
        Assert.Equal(4f, p.Z, 2);
        // One second at 3 units per second: the wall takes away the z part of the motion and
        // leaves the x part almost whole.
        Assert.InRange(p.X, 2.9f, 3.05f);
        Assert.True(c.IsGrounded);
    }

    // step height, climbs
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.5f, false)]
    [InlineData(1.0f, false)]
    public void Steps_up_to_the_step_offset_are_climbed(float height, bool climbs)
    {
        var world = TestWorld.Create();
        Level.Ground(world);
        Level.Box(world, new Vector3(0, height / 2f, 5), new Vector3(10, height, 6)); // front at z = 2
        var c = Level.Controller(world, Vector3.Zero);

        // Covers up to 6 units. A climber gets well past z = 4, while a blocked walker stops at 2
        // - 0.5 = 1.5. Level.Controller sets no step offset, so the heights rely on the
        // component's default.
        Run(c, new Vector3(0, 0, 3), 2f);

        var p = c.Placement.Position;
        if (climbs)
        {
            Assert.True(p.Z > 4f, $"stopped at {p}");
            Assert.Equal(height, p.Y, 1);
            Assert.True(c.IsGrounded);
        }
        else
        {
            Assert.Equal(1.5f, p.Z, 1);
            Assert.InRange(p.Y, -0.03f, 0.03f);
        }
    }

    [Fact]
    public void A_slope_steeper_than_the_limit_is_not_walked_up()
    {
        var world = TestWorld.Create();
        Level.Ground(world);
        var ramp = new SceneObject(world, "ramp");
        // Tilts a thin slab by 60 degrees about x, with its centre at floor level at z = 6. The
        // walk of up to 9 units is long enough to run into it.
        ramp.Placement.SetPositionAndRotation(new Vector3(0, 0, 6), Angles.Euler(-60f, 0f, 0f));
        ramp.Add<BoxCollider>().Size = new Vector3(10, 0.2f, 12);
        var c = Level.Controller(world, Vector3.Zero);

        Run(c, new Vector3(0, 0, 3), 3f);

        Assert.True(c.Placement.Position.Y < 0.6f, $"climbed to {c.Placement.Position}");
    }

    [Fact]
    public void A_controller_passes_through_colliders_switched_off_against_it()
    {
        var world = TestWorld.Create();
        Level.Ground(world);
        var soldier = Level.Capsule(world, new Vector3(0, 1, 3), 0.5f, 2f);
        var c = Level.Controller(world, Vector3.Zero);
        world.Physics.IgnoreCollision(c, soldier);

        Run(c, new Vector3(0, 0, 3), 2f);

        // Unhindered, the walk ends near z = 6, well past the capsule at 3.
        Assert.True(c.Placement.Position.Z > 5.5f);
        world.Physics.IgnoreCollision(c, soldier, false);
        Run(c, new Vector3(0, 0, -3), 2f);
        // With the pair restored, the way back ends where the two radii touch: 3 + 0.5 + 0.5 = 4.
        Assert.InRange(c.Placement.Position.Z, 3.9f, 4.1f);
    }
}
