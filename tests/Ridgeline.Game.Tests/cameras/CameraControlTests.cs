/*
 * Checks the player camera by feeding it input through CameraFixture, advancing a set number of
 * frames or seconds, and reading the camera's state, its placement and the player's. The tests
 * cover switching between first and third person, zoom, walls, scopes, orbiting, stopped time, and
 * the roll and landing dip of first person. Many values are eased over time, so most tests let the
 * view settle before they act. Frame counts are chosen to fall on one side or the other of a time
 * limit, so changing a count or a delay can change what a test proves.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Cameras;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Tests.Camera;

public sealed class CameraControlTests
{
    private const float DefaultDistance = 6.5f; // maxZoom × 0.65

    /// <summary>
    /// The press alone makes the switch. The key is then let go after five frames, short enough to
    /// be a tap, and that release must not send the view back to first person.
    /// </summary>
    [Fact]
    public void A_press_in_first_person_switches_to_third_at_once_and_letting_go_soon_does_nothing_more()
    {
        var f = new CameraFixture(thirdPerson: false);
        f.Frames(5);
        Assert.False(f.Cam.thirdPersonActive);
        Assert.Same(f.Rig.WeaponObject, f.Cam.weaponObj); // what the soldiers read

        f.Hold(Key.T, true);
        f.Frames(1);
        Assert.True(f.Cam.thirdPersonActive);
        Assert.True(f.Cam.tpState); // entry actions ran on the press frame
        Assert.True(f.Look.ThirdPerson);
        // Sway is off in third person and comes back with the exit actions, as the next test
        // checks.
        Assert.False(f.Rig.WeaponObject.Get<WeaponSway>()!.Enabled);

        f.Frames(4);
        f.Hold(Key.T, false);
        f.Frames(10);
        Assert.True(f.Cam.thirdPersonActive);
        Assert.False(f.Cam.tpSwitching);
    }

    /// <summary>
    /// In third person a tap only starts the switch: tpSwitching is set while the third-person view
    /// stays active, the distance shrinks, and first person takes over once the camera is close to
    /// the head.
    /// </summary>
    [Fact]
    public void A_tap_in_third_person_eases_in_to_the_head_and_ends_in_first_person()
    {
        var f = new CameraFixture();
        f.Seconds(2f);
        Assert.Equal(DefaultDistance, f.Cam.smoothedDistance, 2);

        f.PressToggle(3);
        Assert.True(f.Cam.tpSwitching);
        var lastDistance = float.MaxValue;
        var frames = 0;
        // The distance is recorded before each step, so after the loop lastDistance holds the last
        // value seen in third person. The limit of 120 frames keeps a switch that never ends from
        // hanging the test; the check after the loop then fails.
        while (f.Cam.thirdPersonActive && frames++ < 120)
        {
            Assert.True(f.Cam.smoothedDistance <= lastDistance);
            Assert.Equal(0.65f, f.Cam.zoomDistance);
            lastDistance = f.Cam.smoothedDistance;
            f.Frames(1);
        }
        Assert.False(f.Cam.thirdPersonActive);
        Assert.InRange(lastDistance, 0.85f, 1.2f); // the last eased distance still at or above the switch point
        Assert.InRange(f.Cam.offsetAmt.X, -0.1f, 0f);
        Assert.InRange(f.Cam.offsetAmt.Y, 1.27f, 1.45f); // on its way down to the head
        // The loop stops on the very frame of the switch, so the recorded time must equal the
        // current time exactly.
        Assert.Equal(f.World.Time.NowF, f.Rig.Controller.Body!.ViewSwitchTime);
        Assert.True(f.Cam.tpState); // exit actions wait for the next frame

        f.Frames(1);
        Assert.False(f.Cam.tpState);
        Assert.False(f.Look.ThirdPerson);
        Assert.True(f.Rig.WeaponObject.Get<WeaponSway>()!.Enabled);
        Assert.Equal(f.Walker.EyeHeight, f.CameraPlace.Position.Y, 1);
    }

    [Fact]
    public void Holding_the_toggle_orbits_from_a_fifth_of_a_second_unless_aiming_and_the_wheel_zooms_within_limits()
    {
        var f = new CameraFixture(owned: WeaponId.Pistol);
        f.Seconds(1f);

        f.Hold(Key.T, true);
        // Eleven frames are still short of the fifth of a second and three more go past it.
        f.Frames(11);
        Assert.False(f.Cam.rotating);
        f.Frames(3);
        Assert.True(f.Cam.rotating);
        Assert.True(f.Look.IdleOrbit);

        // One wheel step moves the wanted distance by 5, from 6.5 to 1.5. The second would give
        // -3.5 and is held at 1.45. Three steps back would give 16.45 and are held at 10.
        f.Device.TurnWheel(1f);
        f.Frames(1);
        Assert.Equal(DefaultDistance - 5f, f.Cam.zoomDistance, 3);
        f.Device.TurnWheel(1f);
        f.Frames(1);
        Assert.Equal(1.45f, f.Cam.zoomDistance);
        f.Device.TurnWheel(-3f);
        f.Frames(1);
        Assert.Equal(10f, f.Cam.zoomDistance);

        f.Frames(20); // held past the tap window
        f.Hold(Key.T, false);
        f.Frames(1);
        Assert.False(f.Cam.rotating);
        Assert.False(f.Cam.tpSwitching);

        // Forty frames is far longer than the hold that started the orbit above, so only aiming
        // can be keeping it from starting.
        f.Aim(true);
        f.Frames(2);
        f.Hold(Key.T, true);
        f.Frames(40);
        Assert.True(f.Rig.Controller.AimingDownSights);
        Assert.False(f.Cam.rotating);
    }

    /// <summary>
    /// The starting distance depends on whether the player is sprinting at the moment of the press,
    /// while the wanted distance is the same in both rows.
    /// </summary>
    [Theory]
    [InlineData(true, 0.3f)]
    [InlineData(false, 0.45f)]
    public void Entering_third_person_starts_close_and_wants_the_default_distance(bool sprinting, float startDistance)
    {
        var f = new CameraFixture(thirdPerson: false);
        f.Frames(30);
        f.Hold(Key.W, sprinting);
        f.Hold(Key.LeftShift, sprinting);
        f.Frames(30);
        // Confirms the precondition: without a real sprint the first row would test the ordinary
        // start distance.
        Assert.Equal(sprinting, f.Walker.Sprinting);

        f.Hold(Key.T, true);
        f.Frames(1);
        Assert.Equal(DefaultDistance, f.Cam.zoomDistance);
        // The entry value, eased one frame toward the wanted distance.
        Assert.Equal(Mathx.Lerp(startDistance, DefaultDistance, CameraFixture.Frame * 9f), f.Cam.smoothedDistance, 3);
    }

    [Fact]
    public void Aiming_pulls_in_to_the_shortest_distance_once_the_weapon_is_ready_and_letting_go_restores_it()
    {
        var f = new CameraFixture(owned: [WeaponId.Pistol, WeaponId.M416]);
        f.Seconds(1f);
        f.Aim(true);
        f.Frames(1);
        Assert.Equal(1.45f, f.Cam.zoomDistance);
        f.Aim(false);
        f.Frames(1);
        Assert.Equal(DefaultDistance, f.Cam.zoomDistance);

        f.Hold(Key.Digit2, true); // the M416, ready 0.55 s after the switch
        f.Frames(1);
        f.Hold(Key.Digit2, false);
        f.Aim(true);
        // At 0.4 s the player is already aiming but the weapon is not ready, so the distance stays
        // at 6.5. A further 0.3 s passes the 0.55 s mark and the camera pulls in.
        f.Seconds(0.4f);
        Assert.True(f.Rig.Controller.AimingDownSights);
        Assert.Equal(DefaultDistance, f.Cam.zoomDistance);
        f.Seconds(0.3f);
        Assert.Equal(1.45f, f.Cam.zoomDistance);
        f.Seconds(1f);
        Assert.Equal(1.45f, f.Cam.smoothedDistance + f.Cam.currentDistance, 2);
    }

    /// <summary>
    /// An untagged wall blocks the camera, while walls tagged Usable or NoHitMark are ignored and
    /// leave it at 6.5.
    /// </summary>
    [Theory]
    [InlineData(null, 3.0f)]
    [InlineData("Usable", DefaultDistance)]
    [InlineData("NoHitMark", DefaultDistance)]
    public void A_wall_behind_pulls_the_camera_in_at_once_and_it_eases_the_rest(string? tag, float firstFrameDistance)
    {
        var f = new CameraFixture(offset: new Vector2(0f, 1.95f));
        f.Seconds(2f);
        Assert.Equal(DefaultDistance, f.CameraDistance, 2);

        // The test sphere (radius 0.3) touches the wall's face after 3 units.
        var wall = f.Wall(new Vector3(0f, 2f, -3.8f), new Vector3(10f, 6f, 1f), tag);
        f.Frames(1);
        Assert.Equal(firstFrameDistance, f.CameraDistance, 2);
        if (tag != null) return;

        // The target is an offset from the wanted distance: 6.5 - 4 = 2.5, half a unit nearer than
        // the point of contact.
        Assert.Equal(-4f, f.Cam.targetDistance, 2);
        f.Seconds(1f);
        Assert.Equal(2.5f, f.CameraDistance, 2);
        Assert.True(f.CameraPlace.Position.Z > -3.3f + 0.3f, "the camera stays clear of the wall");

        wall.Destroy();
        f.Frames(2);
        Assert.InRange(f.CameraDistance, 2.5f, 3.5f); // eases out, no jump
        f.Seconds(2f);
        Assert.Equal(DefaultDistance, f.CameraDistance, 2);
    }

    /// <summary>
    /// The remainder keeps the sign of the angle and is not wrapped to the range -180 to 180. So
    /// 350 stays 350 and is clamped to 85, not treated as -10, while 370 becomes 10 and -370
    /// becomes -10.
    /// </summary>
    [Theory]
    [InlineData(100f, -25f, 85f, 85f)]
    [InlineData(-40f, -25f, 85f, -25f)]
    [InlineData(350f, -25f, 85f, 85f)]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(-370f, -360f, 360f, -10f)]
    public void ClampAngle_takes_the_signed_remainder_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, CameraControl.ClampAngle(angle, min, max), 4);

    /// <summary>
    /// Unlike a tap, the scope changes the view in one cut, so tpSwitching stays false.
    /// tpScopeState marks a first-person view entered this way, and releasing the aim returns to
    /// third person.
    /// </summary>
    [Fact]
    public void A_scoped_weapon_cuts_to_first_person_while_aiming_once_ready_and_back_on_release()
    {
        var f = new CameraFixture(owned: [WeaponId.Pistol, WeaponId.Sniper]);
        f.Seconds(1f);
        f.Aim(true);
        f.Frames(5);
        Assert.True(f.Cam.thirdPersonActive); // the pistol has no scope
        f.Aim(false);
        f.Frames(1);

        f.Hold(Key.Digit4, true);
        f.Frames(1);
        f.Hold(Key.Digit4, false);
        f.Aim(true);
        f.Seconds(0.6f);
        Assert.True(f.Cam.thirdPersonActive); // not ready yet (0.9 s)
        // This brings the wait to about 1.1 s, past the 0.9 s the sniper needs.
        f.Seconds(0.5f);
        Assert.False(f.Cam.thirdPersonActive);
        Assert.True(f.Cam.tpScopeState);
        Assert.False(f.Cam.tpSwitching);
        Assert.Equal(f.Walker.EyeHeight, f.CameraPlace.Position.Y, 1);

        f.Aim(false);
        f.Frames(1);
        Assert.True(f.Cam.thirdPersonActive);
        Assert.False(f.Cam.tpScopeState);
        Assert.True(f.Cam.tpState);
    }

    [Fact]
    public void Standing_idle_the_camera_orbits_and_moving_turns_the_player_to_it()
    {
        var f = new CameraFixture();
        f.Seconds(1f);
        Assert.True(f.Look.IdleOrbit);

        // A turn of 20 degrees moves only the camera, while the turn to 90 below takes the body
        // along. The limit lies somewhere between and is not pinned down here.
        f.Look.Yaw = 20f;
        f.Seconds(1f);
        Assert.Equal(20f, f.CameraPlace.EulerAngles.Y, 0);
        Assert.Equal(0f, f.Rig.Player.Placement.EulerAngles.Y, 1); // a glance round leaves the body put

        f.Look.Yaw = 90f;
        f.Seconds(1f);
        Assert.Equal(90f, f.CameraPlace.EulerAngles.Y, 0);
        Assert.True(f.Look.IdleOrbit);
        Assert.Equal(90f, f.Rig.Player.Placement.EulerAngles.Y, 1); // a real turn turns the body after the view

        f.Hold(Key.W, true);
        f.Frames(2);
        Assert.False(f.Look.IdleOrbit);
        Assert.Equal(90f, f.Look.Yaw, 1); // the aim takes the orbit's yaw
        Assert.Equal(90f, f.Rig.Player.Placement.EulerAngles.Y, 1);
    }

    /// <summary>
    /// The aim stays at 0 while the held orbit looks round to 120. On release the view returns to
    /// 0, whereas the idle orbit in the test above hands its yaw over to the aim.
    /// </summary>
    [Fact]
    public void Moving_during_a_held_orbit_swings_the_view_back_to_the_aim_on_release()
    {
        var f = new CameraFixture();
        f.Seconds(1f);
        f.Hold(Key.T, true);
        f.Frames(40);
        Assert.True(f.Cam.rotating);
        f.Look.Yaw = 120f;
        f.Hold(Key.W, true);
        f.Frames(10);
        Assert.True(f.Cam.rotated);

        f.Hold(Key.T, false);
        f.Frames(1);
        Assert.False(f.Cam.rotating);
        Assert.False(f.Cam.rotated);
        Assert.Equal(0f, Angles.Delta(0f, f.Look.Yaw), 1);
    }

    [Fact]
    public void With_time_stopped_the_camera_does_not_move()
    {
        var f = new CameraFixture();
        f.Seconds(1f);
        f.World.Time.TimeScale = 0f;
        // One frame runs after the stop and before the pose is saved, so the comparison covers
        // only frames with time already stopped.
        f.Frames(1);
        var position = f.CameraPlace.Position;
        var rotation = f.CameraPlace.Rotation;

        // Each of these inputs would move or turn the view if time were running.
        f.Look.Yaw = 60f;
        f.Hold(Key.W, true);
        f.Hold(Key.T, true);
        f.Frames(30);
        Assert.Equal(position, f.CameraPlace.Position);
        Assert.Equal(rotation, f.CameraPlace.Rotation);
    }

    [Fact]
    public void First_person_roll_returns_fast_in_the_first_second_and_slow_motion_scales_the_look_roll()
    {
        var f = new CameraFixture(thirdPerson: false);
        var sights = f.Rig.Player.Get<SightsAndBob>()!;
        // Ten frames is still inside the first second, where the fast speed of 32 applies; 1.2 s
        // more leaves it and the speed comes from the sights settings.
        f.Frames(10);
        Assert.Equal(32f, f.Cam.returnSpeedAmt);
        f.Seconds(1.2f);
        Assert.Equal(sights.RollReturnSpeed, f.Cam.returnSpeedAmt);

        f.World.Time.TimeScale = 0.5f;
        f.Frames(2);
        Assert.Equal(-250f * sights.SlowMotionLookRoll, f.Cam.lookRollAmt, 5);
    }

    [Fact]
    public void A_landing_dips_the_gun_and_brings_it_back_within_the_dip_time()
    {
        var f = new CameraFixture(thirdPerson: false);
        var sights = f.Rig.Player.Get<SightsAndBob>()!;
        f.Seconds(1.5f);
        Assert.Equal(0f, sights.JumpDip);

        f.Hold(Key.Space, true);
        f.Frames(1);
        f.Hold(Key.Space, false);
        // Waits for the landing, however long the jump takes, and gives up after 120 frames so
        // that a jump that never lands fails the check below.
        var frames = 0;
        while ((f.Walker.Jumping || f.Walker.FallDistance >= 1.25f) && frames++ < 120) f.Frames(1);
        Assert.True(frames < 120, "the jump lands");

        // The dip comes and goes within these 30 frames, so the largest value is kept along the
        // way and the final one must be back at exactly zero.
        var deepest = 0f;
        for (var i = 0; i < 30; i++)
        {
            f.Frames(1);
            deepest = MathF.Max(deepest, sights.JumpDip);
        }
        Assert.InRange(deepest, 0.02f, 0.1f);
        Assert.Equal(0f, sights.JumpDip);
    }
}
