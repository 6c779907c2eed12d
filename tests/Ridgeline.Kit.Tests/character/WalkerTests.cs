/*
 * Drives the kit's player with scripted keys in a headless world and checks how its walker
 * responds: speed, stance, jumping, leaning and letting go of a carried body. Each test builds its
 * own PlayerFixture, sets keys on its device, steps whole frames and then reads the walker or the
 * player's position. Obstacles that must stand before the player is built go in through the
 * fixture's callback; the others are added afterwards.
 */
using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Kit.Tests.Character;

public sealed class WalkerTests
{
    /// <summary>
    /// Measures the straight line between the flattened start and end points, not the length of the
    /// path. The keys are released after the last frame and no further frame runs, so the walker's
    /// flags stay as they were with the keys down.
    /// </summary>
    private static float DistanceIn(PlayerFixture f, double seconds, params Key[] keys)
    {
        var start = f.Player.Placement.Position;
        foreach (var k in keys) f.Device.SetKey(k, true);
        f.Seconds(seconds);
        foreach (var k in keys) f.Device.SetKey(k, false);
        return Vector3.Distance(Mathx.Flat(start), Mathx.Flat(f.Player.Placement.Position));
    }

    [Fact]
    public void Sprinting_covers_more_ground_than_walking_and_crouching_less()
    {
        using var walk = new PlayerFixture();
        using var sprint = new PlayerFixture();
        using var crouch = new PlayerFixture();
        // Tap runs two frames, so the crouch is in place before DistanceIn reads its start point.
        crouch.Tap(Key.C);
        var walked = DistanceIn(walk, 1, Key.W);
        var sprinted = DistanceIn(sprint, 1, Key.W, Key.LeftShift);
        var crept = DistanceIn(crouch, 1, Key.W);
        Assert.InRange(walked, 3.8f, 4.4f); // full speed within a few frames
        Assert.True(sprinted > walked * 1.5f);
        Assert.True(crept < walked * 0.6f);
    }

    [Fact]
    public void Holding_a_post_keeps_the_player_on_the_spot_whatever_the_movement_keys_while_the_stance_still_changes()
    {
        using var f = new PlayerFixture();
        f.Walker.HoldPosition = true;
        Assert.Equal(0f, DistanceIn(f, 1, Key.W, Key.A));
        Assert.Equal(0f, DistanceIn(f, 1, Key.S, Key.D, Key.LeftShift));
        // DistanceIn steps no frame after releasing its keys, so these flags still date from a
        // frame with S, D and shift held down.
        Assert.False(f.Walker.Sprinting || f.Walker.Moving);
        f.Tap(Key.C);
        Assert.True(f.Walker.Crouched);

        f.Walker.HoldPosition = false;
        Assert.True(DistanceIn(f, 1, Key.W) > 1f);
    }

    [Fact]
    public void Crouch_and_prone_shorten_the_capsule_and_the_eyes_and_jump_stands_back_up()
    {
        using var f = new PlayerFixture();
        var w = f.Walker;
        // The standing sizes are read from the walker rather than written as numbers, so tuning
        // them does not break the comparisons below.
        var standing = (w.CapsuleHeight, w.EyeHeight);
        f.Tap(Key.C);
        Assert.True(w.Crouched);
        Assert.True(w.CapsuleHeight < standing.CapsuleHeight && w.EyeHeight < standing.EyeHeight);
        f.Tap(Key.Z);
        Assert.True(w.Prone);
        Assert.False(w.Crouched);
        Assert.Equal(w.ProneEye, w.EyeHeight);
        f.Tap(Key.Space);
        Assert.True(w.Crouched); // prone, crouch, stand
        f.Tap(Key.Space);
        Assert.False(w.Crouched);
        Assert.Equal(standing, (w.CapsuleHeight, w.EyeHeight));
    }

    [Fact]
    public void A_low_ceiling_keeps_the_player_crouched()
    {
        using var f = new PlayerFixture(world =>
        {
            // The slab is 0.2 thick around y = 1.5, so its underside is at 1.4, too low to stand
            // under.
            var roof = new SceneObject(world, "Roof");
            roof.Placement.Position = new Vector3(0f, 1.5f, 0f);
            roof.Add<BoxCollider>().Size = new Vector3(4f, 0.2f, 4f);
        });
        f.Walker.SetStance(crouch: true, prone: false);
        // The player is already crouched, so this tap asks to stand up, and the walker has to
        // refuse.
        f.Tap(Key.C);
        Assert.True(f.Walker.Crouched);
    }

    [Fact]
    public void A_jump_leaves_the_ground_and_lands_with_the_fall_distance_back_at_zero()
    {
        using var f = new PlayerFixture();
        var w = f.Walker;
        f.Device.SetKey(Key.Space, true);
        f.Frames(1);
        f.Device.SetKey(Key.Space, false);
        // 0.3 s is 18 frames, so with the frame that held the key the height is read 19 frames
        // into the jump.
        f.Seconds(0.3);
        Assert.True(w.Jumping);
        Assert.InRange(f.Player.Placement.Position.Y, 0.6f, 1.2f);
        f.Seconds(0.2); // past the top of the jump, on the way down
        Assert.InRange(w.FallDistance, 0.1f, 0.6f);
        f.Seconds(0.5);
        Assert.False(w.Jumping);
        Assert.True(w.Grounded);
        Assert.Equal(0f, w.FallDistance);
        Assert.Equal(100f, f.Player.HitPoints); // a jump is not a hurtful fall
    }

    // A box across the way 2 m ahead, 0.6 m deep; the player runs at it (walking or sprinting) and jumps from close in front.
    [Theory]
    [InlineData("a waist-high fence, walking", 1.1f, false, true)]
    [InlineData("a waist-high fence, sprinting", 1.1f, true, true)]
    [InlineData("a wall above the head's reach", 1.7f, true, false)]
    public void A_running_jump_clears_a_fence_but_not_a_wall(string name, float height, bool sprint, bool over)
    {
        using var f = new PlayerFixture();
        var box = new SceneObject(f.World, "Fence");
        box.Placement.Position = new Vector3(0f, height * 0.5f, 2.3f);
        box.Add<BoxCollider>().Size = new Vector3(8f, height, 0.6f);
        f.Device.SetKey(Key.W, true);
        // The fence is 0.6 deep around z = 2.3, so its near face is at 2.0. A walker jumps from z
        // = 1.35 and a sprinter from 1.0, because the faster run needs more room to rise before
        // reaching it.
        if (sprint) f.Device.SetKey(Key.LeftShift, true);
        while (f.Player.Placement.Position.Z < 1.35f - (sprint ? 0.35f : 0f)) f.Frames(1);
        f.Tap(Key.Space);
        // W, and shift when sprinting, stay down through the jump, so the player keeps pushing
        // forward and a wall has to stop it by itself.
        f.Seconds(1.5);

        // The comparison > binds tighter than ==, so this reads over == (Z > 2.95): the far face
        // at 2.6 plus 0.35, which puts the player well past the box and not on top of it.
        Assert.True(over == f.Player.Placement.Position.Z > 2.6f + 0.35f, $"{name}: the player ends at {f.Player.Placement.Position}");
        Assert.True(f.Walker.Grounded, name);
    }

    [Theory]
    [InlineData(Key.E, 1f)]
    [InlineData(Key.Q, -1f)]
    public void Leaning_moves_the_lean_head_sideways(Key key, float side)
    {
        using var f = new PlayerFixture();
        var w = f.Walker;
        f.Device.SetKey(key, true);
        f.Seconds(0.5);
        Assert.Equal(side, w.LeanAmount);
        // The last argument is a precision of three decimals, unlike the exact match on LeanAmount
        // above.
        Assert.Equal(side * w.LeanDistance, w.LeanObject!.Placement.LocalPosition.X, 3);
        Assert.NotNull(w.LeanCollider);
        f.Device.SetKey(key, false);
        f.Seconds(0.5);
        Assert.Equal(0f, w.LeanAmount);
    }

    [Fact]
    public void Leaning_stops_at_a_wall_beside_the_head()
    {
        using var f = new PlayerFixture(world =>
        {
            var wall = new SceneObject(world, "Wall");
            // The wall is 0.2 thick around x = 0.55, so its near face is 0.45 to the right of the
            // player, the side E leans to.
            wall.Placement.Position = new Vector3(0.55f, 1.5f, 0f);
            wall.Add<BoxCollider>().Size = new Vector3(0.2f, 3f, 3f);
        });
        f.Device.SetKey(Key.E, true);
        f.Seconds(0.5);
        // The lean must begin but stay short of the full 1 that the same half second gives in the
        // open.
        Assert.InRange(f.Walker.LeanAmount, 0.1f, 0.7f);
    }

    [Fact]
    public void Letting_go_of_a_carried_body_stamps_the_drop_time()
    {
        using var f = new PlayerFixture();
        var crate = new SceneObject(f.World, "Crate");
        crate.Placement.Position = new Vector3(0f, 1.5f, 1.8f);
        crate.Add<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        // With gravity off the crate hangs at height 1.5 in front of the player until X picks it
        // up.
        var body = crate.Add(new RigidBody { UseGravity = false });
        f.Frames(1);
        f.Tap(Key.X);
        Assert.Same(body, f.Player.Carried);
        f.Seconds(0.5);
        f.Tap(Key.B);
        Assert.Null(f.Player.Carried);
        Assert.False(body.IsKinematic);
        // Tap steps two frames, so a drop stamped in the first is about 0.017 s old by now. The
        // window of 0.05 s allows for three frames.
        Assert.InRange(f.Walker.DropTime, f.World.Time.NowF - 0.05f, f.World.Time.NowF);
    }
}
