/*
 * Steps a small world by hand to check how a companion turns toward its target, walks, stops and
 * falls, and how a wheel spins. Field builds the scene the companion tests share: a ground slab, a
 * target and a companion with its controller, model and two clips. The tests move the placements,
 * run frames and then read the follower's state, its animation and the log. The wheel test needs
 * none of that and builds a bare world.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Unplaced;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Tests.Unplaced;

public sealed class CompanionTests
{
    private sealed class Field : IDisposable
    {
        public readonly World World = new(new WorldOptions { RethrowErrors = true });
        public readonly SceneObject Target;
        public readonly PlayerFollower Follower;
        public readonly LegacyClip Idle = new("Idle", 0, 1f), Walk = new("Walk", 1, 0.5f);

        public Field(Vector3 targetAt, Vector3 followerAt, float maxForwardSpeed = 0.3f)
        {
            World.MakeCurrent();
            var ground = new SceneObject(World, "Ground");
            // The slab is 1 high and centred at -0.5, so its top lies at y = 0, the height the
            // actors are placed at.
            ground.Placement.Position = new Vector3(0f, -0.5f, 0f);
            ground.Add<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
            Target = new SceneObject(World, "Target");
            Target.Placement.Position = targetAt;
            // The follower leaves the lambda through a local because C# does not let a lambda
            // assign a readonly field, even inside the constructor.
            PlayerFollower follower = null!;
            World.Build(() =>
            {
                var o = new SceneObject(World, "Companion");
                o.Placement.Position = followerAt;
                // The centre is at half the height, which puts the bottom of the controller at the
                // object's origin.
                o.Add(new CharacterController { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
                o.Add<CharacterModel>();
                o.Add<LegacyAnimation>();
                follower = o.Add(new PlayerFollower { targetPlayer = Target.Placement, Idle = Idle, Walk = Walk, maxForwardSpeed = maxForwardSpeed });
            });
            Follower = follower;
        }

        public float Distance => Vector3.Distance(Target.Placement.Position, Follower.Position);

        public void Run(double seconds)
        {
            // Rounding before the cast keeps a product just under a whole number from losing a
            // frame; 0.2 s gives 12 steps.
            for (var i = 0; i < (int)Math.Round(seconds * 60); i++) World.Step(1.0 / 60);
        }

        public void Dispose() { }
    }

    [Fact]
    public void A_companion_in_range_turns_and_walks_to_the_player_then_stays_near_for_good()
    {
        using var f = new Field(new Vector3(10f, 0f, 0f), Vector3.Zero);
        var anim = f.Follower.Get<LegacyAnimation>()!;
        f.Run(0.2);
        Assert.Same(f.Walk, anim.Playing);
        Assert.True(f.World.Log.HasLogged("Inside Inner IF"));
        // Above 0.9 means within about 26 degrees of +X, where the target stands.
        Assert.True(f.Follower.Placement.Forward.X > 0.9f);
        Assert.True(f.Follower.Position.X > 0.3f);

        Assert.True(RunUntil(f, () => f.Follower.IsNear, 6.0));
        Assert.True(f.Distance <= 3.3f);
        Assert.Equal("Idle", anim.Clip!.Name);

        // The target jumps to the far side, yet a second later the companion's X is unchanged to
        // two decimals: once near, it does not set off again.
        f.Target.Placement.Position = new Vector3(-10f, 0f, 0f);
        var at = f.Follower.Position;
        f.Run(1.0);
        Assert.Equal(at.X, f.Follower.Position.X, 2);
    }

    [Fact]
    public void A_companion_beyond_its_range_only_logs_the_distance()
    {
        using var f = new Field(new Vector3(25f, 0f, 0f), Vector3.Zero);
        // Drops what was logged while the scene was built, so the checks below see the entries of
        // this run alone.
        f.World.Log.ClearRecord();
        f.Run(0.5);

        Assert.False(f.Follower.IsNear);
        Assert.True(f.World.Log.HasLogged("Distance: 25"));
        Assert.False(f.World.Log.HasLogged("InSide Outer IF"));
        Assert.Equal(0f, f.Follower.Position.X, 3);
    }

    [Fact]
    public void In_the_air_the_companion_keeps_its_last_run_and_falls()
    {
        using var f = new Field(new Vector3(0f, 0f, 15f), Vector3.Zero);
        f.Run(0.2);
        var run = f.Follower.MoveDirection;
        Assert.True(run.Z > 2.9f);

        // Lifted 6 units off the ground, it must keep its forward speed while its vertical speed
        // drops.
        f.Follower.Placement.Position += new Vector3(0f, 6f, 0f);
        var before = f.Follower.MoveDirection;
        f.World.Step(1.0 / 50);
        f.World.Step(1.0 / 50);
        var airborne = f.Follower.MoveDirection;

        Assert.Equal(before.Z, airborne.Z, 3);
        Assert.True(airborne.Y < before.Y);
    }

    [Fact]
    public void A_wheel_turns_by_its_speed_each_frame_about_its_own_axis()
    {
        var world = new World(new WorldOptions { RethrowErrors = true });
        var o = new SceneObject(world, "Wheel");
        // Tilting the wheel first separates its own Y axis from the world's, so a spin about the
        // wrong one would fail.
        o.Placement.Rotation = Angles.Euler(0f, 0f, 90f);
        var wheel = o.Add(new WheelMover { Y = true, direction = -1f });
        world.Step(1.0 / 60);
        var once = o.Placement.LocalRotation;
        // This step is twice as long as the first, yet the expected turn is still 10 degrees:
        // speed counts per frame, not per second.
        world.Step(1.0 / 30);

        var expected = once * Angles.Euler(0f, -10f, 0f);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, o.Placement.LocalRotation)) > 0.99999f);
        Assert.Equal(10f, wheel.turnSpeed);
    }

    /// <summary>
    /// Tests the condition before each step and once more after the last, so a condition met by the
    /// final step still counts.
    /// </summary>
    private static bool RunUntil(Field f, Func<bool> condition, double seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds * 60); i++)
        {
            if (condition()) return true;
            f.World.Step(1.0 / 60);
        }
        return condition();
    }
}
