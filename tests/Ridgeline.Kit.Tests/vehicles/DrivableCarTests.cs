/*
 * Drives a car through a simulated world with key presses and checks where it, its driver and
 * whatever stands in its way end up. A test builds a PlayerFixture, places a car with the Car
 * helper and steps one frame before anyone gets in, by F or by a direct Enter call. From then on W
 * and D are held or released while the fixture advances simulated time, and the asserts read
 * position, heading and speed at chosen moments.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Tests.Character;
using Ridgeline.Kit.Npc;
using Ridgeline.Kit.Vehicles;

namespace Ridgeline.Kit.Tests.Vehicles;

public sealed class DrivableCarTests
{
    /// <summary>
    /// The body is 1.9 m wide, 1.4 m high and 4.2 m long, raised by half its height so that a car
    /// placed at y = 0 has its underside on the ground. The nose is therefore 2.1 m ahead of
    /// Position and the sides 0.95 m from it; many limits below follow from these numbers.
    /// </summary>
    private static DrivableCar Car(World world, Vector3 at)
    {
        var obj = new SceneObject(world, "Car");
        obj.Placement.Position = at;
        var box = obj.Add<BoxCollider>();
        box.Size = new Vector3(1.9f, 1.4f, 4.2f);
        box.Center = new Vector3(0f, 0.7f, 0f);
        return obj.Add<DrivableCar>();
    }

    [Fact]
    public void Use_gets_in_the_movement_keys_drive_and_use_again_gets_out_beside_the_car()
    {
        using var f = new PlayerFixture();
        var car = Car(f.World, new Vector3(2.5f, 0f, 0f));
        f.Frames(1);
        f.Tap(Key.F);
        Assert.Same(f.Player, car.Driver);
        Assert.Same(car, f.Player.Vehicle);
        Assert.Same(car.Object, f.Player.Object.Parent);

        f.Device.SetKey(Key.W, true);
        f.Seconds(2);
        f.Device.SetKey(Key.W, false);
        Assert.True(car.Placement.Position.Z > 10f);
        Assert.Equal(0f, car.Placement.Position.Y, 2); // rides on the ground
        Assert.Equal(2.5f, car.Placement.Position.X, 1);

        f.Seconds(3);
        f.Tap(Key.F);
        Assert.Null(car.Driver);
        Assert.Null(f.Player.Vehicle);
        Assert.Null(f.Player.Object.Parent);
        var apart = Vector3.Distance(Mathx.Flat(car.Placement.Position), Mathx.Flat(f.Player.Placement.Position));
        // The side of the car is 0.95 m from its centre, so 1.2 puts the player outside the body,
        // and 3.5 keeps him close by.
        Assert.InRange(apart, 1.2f, 3.5f);
        f.Tap(Key.W);
        Assert.True(f.Walker.Moving || f.Walker.Velocity.LengthSquared() > 0f); // on foot again
    }

    [Fact]
    public void The_car_stops_at_a_wall_and_the_action_message_changes_nothing()
    {
        using var f = new PlayerFixture();
        var wall = new SceneObject(f.World, "Wall");
        wall.Placement.Position = new Vector3(2.5f, 1.5f, 12f);
        wall.Add<BoxCollider>().Size = new Vector3(8f, 3f, 1f);
        var car = Car(f.World, new Vector3(2.5f, 0f, 0f));
        car.Action();
        Assert.Null(car.Driver);
        f.Frames(1);
        Assert.True(car.Enter(f.Player));
        Assert.False(car.Enter(f.Player));
        f.Device.SetKey(Key.W, true);
        f.Seconds(4);
        // The wall's near face is at 12 - 0.5 = 11.5 and the nose is 2.1 m ahead of Position, so
        // contact comes near 9.4. The lower limit proves that the car drove up to the wall at all.
        Assert.InRange(car.Placement.Position.Z, 8f, 9.6f); // front bumper short of the wall at 11.5
    }

    // A wall clipped at a slant is scraped along, the car slowed but moving; head on it stops the car.
    [Theory]
    [InlineData(65f, true)]
    [InlineData(0f, false)]
    public void A_wall_met_at_a_slant_is_scraped_along_and_one_met_head_on_stops_the_car(float slant, bool scrapes)
    {
        using var f = new PlayerFixture();
        var wall = new SceneObject(f.World, "Wall");
        wall.Placement.Position = new Vector3(2.5f, 1.5f, 12f);
        wall.Add<BoxCollider>().Size = new Vector3(160f, 3f, 1f);
        var car = Car(f.World, new Vector3(2.5f, 0f, 0f));
        car.Placement.Rotation = Angles.Euler(0f, slant, 0f);
        f.Frames(1);
        Assert.True(car.Enter(f.Player));
        f.Device.SetKey(Key.W, true);
        // At 65 degrees only cos 65 = 0.42 of each metre driven goes towards the wall, so the
        // front corner needs about 23 m of road to touch it, against 9.4 m head on.
        f.Seconds(4.5); // at the wall by now
        var at = car.Placement.Position;
        f.Seconds(1);
        var moved = Vector3.Distance(at, car.Placement.Position);
        Assert.True(car.Placement.Position.Z < 11.5f, "through the wall");
        if (scrapes) Assert.True(moved > 2f && car.Speed > 2f, $"held at the wall: moved {moved:0.0} m at {car.Speed:0.0} m/s");
        else Assert.True(moved < 0.5f, $"slid {moved:0.0} m along a wall met head on");
    }

    [Theory]
    [InlineData(20f, true)] // met at speed: knocked down, and the car drives on past him
    [InlineData(3.2f, false)] // crept into from a standstill: he stands, is pushed aside, and the car rolls on
    public void A_soldier_in_the_way_is_knocked_down_at_speed_and_pushed_aside_by_a_crawling_car(float ahead, bool knockedDown)
    {
        using var f = new PlayerFixture();
        var car = Car(f.World, new Vector3(2.5f, 0f, 0f));
        var soldier = new SceneObject(f.World, "Soldier");
        // The nose starts at 2.1 and the soldier's near side is 0.35 m before his centre: 3.2
        // leaves a gap of 0.75 m, too short to build up speed, while 20 leaves 17.55 m.
        soldier.Placement.Position = new Vector3(2.5f, 0f, ahead);
        soldier.Add(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        var damage = soldier.Add(new NpcDamage { HitPoints = 100f });
        f.Frames(1);
        Assert.True(car.Enter(f.Player));
        f.Device.SetKey(Key.W, true);
        f.Seconds(4);
        Assert.Equal(knockedDown, damage.IsDead);
        Assert.True(car.Placement.Position.Z > ahead + 5f, $"the car stopped at {car.Placement.Position.Z}");
        // Half the car's width plus the soldier's radius is 0.95 + 0.35 = 1.3, so a sideways
        // distance over 1.2 means he was moved out of the car's path, with 0.1 m of tolerance.
        if (!knockedDown)
            Assert.True(MathF.Abs(soldier.Placement.Position.X - car.Placement.Position.X) > 1.2f,
                $"the car went through him: he stands at {soldier.Placement.Position}, the car at {car.Placement.Position}");
    }

    [Fact]
    public void A_soldier_against_a_wall_beside_the_car_is_pushed_along_and_never_holds_it()
    {
        using var f = new PlayerFixture();
        // Walls close on both sides of the lane: there is nowhere to step aside to.
        foreach (var x in new[] { 1.1f, 3.9f })
        {
            var wall = new SceneObject(f.World, "Wall");
            // Inner faces at x = 1.2 and 3.8 make a lane 2.6 m wide. The car leaves 0.35 m on
            // either side and the soldier is 0.7 m across, so he can only go forwards.
            wall.Placement.Position = new Vector3(x, 1.5f, 14f);
            wall.Add<BoxCollider>().Size = new Vector3(0.2f, 3f, 34f);
        }
        var car = Car(f.World, new Vector3(2.5f, 0f, 0f));
        var soldier = new SceneObject(f.World, "Soldier");
        soldier.Placement.Position = new Vector3(2.5f, 0f, 3.2f);
        soldier.Add(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        var damage = soldier.Add(new NpcDamage { HitPoints = 100f });
        f.Frames(1);
        Assert.True(car.Enter(f.Player));
        f.Device.SetKey(Key.W, true);
        f.Seconds(4);
        // At a walking pace, the whole time.
        Assert.True(car.Speed > 1f && car.Placement.Position.Z > 5f, $"the car is held at {car.Placement.Position.Z:0.0}, speed {car.Speed:0.0}");
        Assert.False(damage.IsDead);
        // Touching the nose he would be 2.1 + 0.35 = 2.45 m ahead of the car's centre; less than 2
        // would mean the body had gone into him.
        Assert.True(soldier.Placement.Position.Z > car.Placement.Position.Z + 2f, $"the car passed through him: he is at {soldier.Placement.Position}, the car at {car.Placement.Position}");
    }

    [Theory]
    [InlineData(3.0, true)] // at top speed, the throttle held
    [InlineData(0.6, false)] // at a crawl, coasting
    public void A_held_steer_turns_tight_at_a_crawl_and_gently_at_speed(double throttleSeconds, bool fast)
    {
        using var f = new PlayerFixture();
        var car = Car(f.World, new Vector3(2.5f, 0f, 0f));
        f.Frames(1);
        Assert.True(car.Enter(f.Player));
        f.Device.SetKey(Key.W, true);
        f.Seconds(throttleSeconds);
        f.Device.SetKey(Key.W, fast);
        var yaw0 = car.Placement.EulerAngles.Y;
        var at0 = car.Placement.Position;
        f.Device.SetKey(Key.D, true);
        f.Seconds(1.2);
        var turned = Angles.Delta(yaw0, car.Placement.EulerAngles.Y);
        var travelled = Vector3.Distance(at0, car.Placement.Position);
        // Radius is distance over angle in radians: 12 m while turning 90 degrees gives 12 / 1.571
        // = 7.6 m. The distance is the straight line between the two positions, a little shorter
        // than the arc driven.
        var radius = travelled / (turned * MathF.PI / 180f);
        // Checked before the radius is used, because a turn of zero gives an infinite or undefined
        // radius and no exception in float arithmetic.
        Assert.True(turned > 0f, "D did not turn the car right");
        if (fast)
        {
            // Held to what the tyres grip: under 1 g sideways, so a tap at speed is a lane change, not a spin.
            var sideways = car.Speed * car.Speed / radius;
            // Sideways acceleration is speed squared over radius: 17 m/s on a 40 m radius gives
            // 289 / 40 = 7.2. The lower limit keeps the steering from becoming too weak.
            Assert.InRange(sideways, 4f, 9.81f);
        }
        else
        {
            Assert.True(radius < 8f, $"at a crawl the car turns on a {radius:0.0} m radius, too wide for a road corner");
        }
    }

    [Fact]
    public void A_short_steer_at_speed_turns_a_little_and_the_wheel_comes_back_to_centre_when_let_go()
    {
        using var f = new PlayerFixture();
        var car = Car(f.World, new Vector3(2.5f, 0f, 0f));
        f.Frames(1);
        Assert.True(car.Enter(f.Player));
        f.Device.SetKey(Key.W, true);
        f.Seconds(2); // up to speed, straight ahead
        var before = car.Placement.EulerAngles.Y;
        f.Device.SetKey(Key.D, true);
        f.Seconds(0.3);
        f.Device.SetKey(Key.D, false);
        var atRelease = car.Placement.EulerAngles.Y;
        f.Seconds(0.25);
        var settled = car.Placement.EulerAngles.Y;
        // W is still held, so the car keeps moving and a wheel left off centre would show as a
        // changing heading.
        f.Seconds(2);
        var after = car.Placement.EulerAngles.Y;
        Assert.InRange(atRelease - before, 1f, 8f);
        Assert.True(settled - atRelease < 3f, $"the car turned on {settled - atRelease:0.0} degrees after the key was let go");
        Assert.True(after - settled < 0.5f, "the wheel stayed off centre");
    }

    [Fact]
    public void A_loose_crate_in_the_way_is_shoved_aside_and_the_car_rolls_on()
    {
        using var f = new PlayerFixture();
        var car = Car(f.World, new Vector3(2.5f, 0f, 0f));
        var crate = new SceneObject(f.World, "Crate");
        crate.Placement.Position = new Vector3(2.8f, 0.4f, 16f);
        crate.Add<BoxCollider>().Size = new Vector3(0.8f);
        var body = crate.Add<RigidBody>();
        body.Mass = 20f;
        f.Frames(1);
        Assert.True(car.Enter(f.Player));
        f.Device.SetKey(Key.W, true);
        f.Seconds(4);
        Assert.True(car.Placement.Position.Z > 22f, $"the car stopped at {car.Placement.Position.Z:0.0} on the crate");
        // Either outcome passes: the crate lies to the side, or it is still being pushed ahead of
        // the nose.
        Assert.True(MathF.Abs(crate.Placement.Position.X - car.Placement.Position.X) > 1f || crate.Placement.Position.Z > car.Placement.Position.Z + 2f, "the crate was driven through");
    }
}
