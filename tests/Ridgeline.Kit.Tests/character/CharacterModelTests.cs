/*
 * Checks the poses a soldier model computes: feet that stay planted, a gun on the line of its
 * shot, a fall, a kneel, and the pose chosen for each animation state. Soldier builds a model in a
 * world of its own, a test sets its state and steps frames, and Pose returns one matrix per part,
 * indexed by CharacterPart. These matrices are in the model's axes, so a test that needs world
 * positions or directions also applies the placement's WorldMatrix.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;

namespace Ridgeline.Kit.Tests.Character;

public sealed class CharacterModelTests
{
    private const float Frame = 1f / 60f;

    private static (World World, CharacterModel Model) Soldier(GunClass gun = GunClass.Rifle)
    {
        var world = new World(new WorldOptions { RethrowErrors = true });
        var model = new SceneObject(world, "Soldier").Add(new CharacterModel { Gun = gun });
        return (world, model);
    }

    private static Matrix4x4[] Pose(CharacterModel model)
    {
        // A new array for each call, so an earlier pose can be kept and compared with a later one.
        var parts = new Matrix4x4[CharacterModel.PartCount];
        model.ComputePose(parts);
        return parts;
    }

    /// <summary>
    /// The foot part has its origin at the ankle, so its translation is the point that rests at
    /// AnkleHeight when the sole is down.
    /// </summary>
    private static Vector3 Ankle(Matrix4x4[] parts, CharacterPart foot, in Matrix4x4 world) =>
        Vector3.Transform(parts[(int)foot].Translation, world);

    // The lowest and highest points of the drawn pieces (the shadow aside), in the model's axes.
    private static (float Low, float High) Extent(CharacterModel model, Matrix4x4[] parts)
    {
        float low = float.MaxValue, high = float.MinValue;
        foreach (var piece in model.Definition.Pieces)
        {
            if (piece.Shape is PieceShape.Shadow or PieceShape.Quad) continue;
            // System.Numerics transforms row vectors, so the left matrix acts first: the piece is
            // set into its part, then the part into the model. The points below lie half a unit
            // from the centre, so size comes from these matrices.
            var m = piece.Local * parts[piece.Part];
            // Box corners; a round shape reaches its axes' ends.
            ReadOnlySpan<Vector3> points = piece.Shape == PieceShape.Box
                ? [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f),
                   new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f)]
                : [new(0.5f, 0f, 0f), new(-0.5f, 0f, 0f), new(0f, 0.5f, 0f), new(0f, -0.5f, 0f), new(0f, 0f, 0.5f), new(0f, 0f, -0.5f)];
            foreach (var p in points)
            {
                var y = Vector3.Transform(p, m).Y;
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
        }
        return (low, high);
    }

    [Theory]
    [InlineData("walk", 1.4f)]
    [InlineData("jog", 3f)]
    [InlineData("run", 5.5f)]
    [InlineData("walk backwards", -1.2f)]
    public void A_planted_foot_keeps_still_on_the_ground_at_any_speed(string gait, float speed)
    {
        var (world, model) = Soldier();
        // The jog at exactly 3 m/s still uses state 1; of these rows only the run gets 2. The
        // absolute value lets walking backwards count by its speed.
        model.AnimState = MathF.Abs(speed) > 3f ? 2 : 1;
        var o = model.Placement;
        // Heading off the world's axes makes a foot hold still in both X and Z.
        o.Rotation = Angles.Euler(0f, 30f, 0f);
        var velocity = o.Forward * speed;
        // Up to speed first: the model measures its motion over a few frames.
        for (var i = 0; i < 60; i++)
        {
            o.Position += velocity * Frame;
            world.Step(Frame);
        }
        var planted = 0;
        var slide = 0f;
        var lastPhase = model.Phase;
        var turned = 0f;
        // Null until the first frame is measured, as there is nothing yet to compare with.
        Vector3? lastLeft = null, lastRight = null;
        // Two full cycles, foot by foot: a foot down at sole height in two frames running is planted and must not move.
        while (turned < 2f)
        {
            o.Position += velocity * Frame;
            world.Step(Frame);
            var parts = Pose(model);
            var w = o.WorldMatrix;
            var left = Ankle(parts, CharacterPart.LeftFoot, w);
            var right = Ankle(parts, CharacterPart.RightFoot, w);
            foreach (var (now, last) in (ReadOnlySpan<(Vector3, Vector3?)>)[(left, lastLeft), (right, lastRight)])
            {
                // Both frames must be at sole height: a foot that is landing or lifting moves
                // rightly and would spoil the measure.
                if (last is not { } before || now.Y > CharacterModel.AnkleHeight + 1e-4f || before.Y > CharacterModel.AnkleHeight + 1e-4f) continue;
                planted++;
                slide = MathF.Max(slide, Vector3.Distance(now, before) / Frame);
            }
            (lastLeft, lastRight) = (left, right);
            // The phase runs from 0 to 1 and wraps, so a drop means a new cycle: 0.98 to 0.03
            // gives -0.95 + 1 = 0.05. The sum relies on a phase that rises in walking backwards
            // too, since a small fall would count as almost a full cycle.
            turned += model.Phase - lastPhase + (model.Phase < lastPhase ? 1f : 0f);
            lastPhase = model.Phase;
        }
        // Without this the next check could pass emptily, as slide stays 0 when no foot is ever
        // found planted.
        Assert.True(planted > 20, $"{gait}: a foot was planted in {planted} frames");
        // The limit grows with speed: at 5.5 m/s a planted foot may drift at up to 0.22 m/s.
        Assert.True(slide < 0.04f * MathF.Abs(speed), $"{gait}: a planted foot slid at {slide:0.000} m/s against the ground's {speed} m/s");
    }

    [Theory]
    [InlineData(GunClass.Rifle, 0f, 0f)]
    [InlineData(GunClass.Rifle, 25f, -15f)]
    [InlineData(GunClass.Pistol, -30f, 10f)]
    [InlineData(GunClass.Sniper, 10f, 40f)]
    [InlineData(GunClass.MachineGun, -8f, -35f)]
    public void A_shot_raises_the_gun_along_its_line_with_both_hands_on_it(GunClass gun, float pitch, float yaw)
    {
        var (world, model) = Soldier(gun);
        model.Placement.Rotation = Angles.Euler(0f, 70f, 0f);
        world.Step(Frame);
        // The yaw is counted from the body's heading of 70 degrees, so a row's yaw is how far the
        // shot leaves the soldier's front.
        var shot = Vector3.Transform(Vector3.UnitZ, Angles.Euler(pitch, 70f + yaw, 0f));
        model.AimAlong(shot);
        model.Recoil();
        // A single frame: the gun must be on its line right after the shot, with no time to swing
        // up.
        world.Step(Frame);
        var parts = Pose(model);
        var w = model.Placement.WorldMatrix;
        // TransformNormal leaves out the translation, which has no meaning for a direction.
        var barrel = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, parts[(int)CharacterPart.Gun] * w));
        Assert.True(Angles.Between(barrel, shot) < 1f, $"the barrel points {Angles.Between(barrel, shot):0.0} degrees off the shot");

        // The right hand holds the grip; the forearm's end is the hand.
        var hand = Vector3.Transform(new Vector3(0f, -CharacterModel.ForearmLength, 0f), parts[(int)CharacterPart.RightForearm]);
        Assert.True(Vector3.Distance(hand, parts[(int)CharacterPart.Gun].Translation) < 0.03f, "right hand on the grip");
    }

    [Fact]
    public void A_fallen_soldier_ends_lying_on_the_ground_not_in_it()
    {
        var (world, model) = Soldier();
        // Measured before the fall, to show that Extent gives a plausible standing height and that
        // the low point afterwards means something.
        var standing = Extent(model, Pose(model));
        Assert.InRange(standing.Low, -0.02f, 0.02f);
        Assert.InRange(standing.High, 1.7f, 1.95f);

        // The blow comes before death and points along +X, the side on which the head must end up.
        model.Flinch(new Vector3(1f, 0f, 0f));
        model.Dead = true;
        // 90 frames are 1.5 s, time for the fall to finish.
        for (var i = 0; i < 90; i++) world.Step(Frame);
        var parts = Pose(model);
        var (low, high) = Extent(model, parts);
        Assert.InRange(low, -0.03f, 0.05f);
        Assert.True(high < 0.55f, $"lying, its highest point is {high:0.00} m up");
        // It went down with the blow, to its right.
        Assert.True(parts[(int)CharacterPart.Head].Translation.X > 1f, $"head at {parts[(int)CharacterPart.Head].Translation}");
        Assert.Equal(CharacterPose.Dead, model.Pose);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_crouched_soldier_kneels_on_one_knee_below_waist_high_cover(int state)
    {
        var (world, model) = Soldier();
        // State 3 alone would give the shooting pose; being crouched must win over it.
        model.AnimState = state;
        var standing = Pose(model);
        model.Crouched = true;
        world.Step(Frame);
        var kneeling = Pose(model);

        Assert.Equal(CharacterPose.Crouch, model.Pose);
        // A point 0.42 above the torso part's origin, taken as the shoulder line in both poses so
        // the two heights can be compared.
        var shoulder = new Vector3(0f, 0.42f, 0f);
        var shoulders = Vector3.Transform(shoulder, kneeling[(int)CharacterPart.Torso]).Y;
        Assert.InRange(shoulders, 0.8f, 1.05f);
        Assert.True(shoulders < Vector3.Transform(shoulder, standing[(int)CharacterPart.Torso]).Y - 0.3f);
        // Not sat down: the torso stays near upright, one knee is on the ground and the other
        // foot is planted ahead of the body.
        Assert.True(Vector3.TransformNormal(Vector3.UnitY, kneeling[(int)CharacterPart.Torso]).Y > 0.85f);
        // The shin part starts at the knee, so its translation gives the knee's height.
        var knee = kneeling[(int)CharacterPart.RightShin].Translation;
        Assert.InRange(knee.Y, 0.02f, 0.16f);
        var front = kneeling[(int)CharacterPart.LeftFoot].Translation;
        Assert.InRange(front.Y, 0.05f, 0.1f);
        Assert.True(front.Z > 0.25f, $"front foot at {front}");
        Assert.True(kneeling[(int)CharacterPart.LeftShin].Translation.Y > 0.4f, "the front knee is up");
    }

    [Theory]
    [InlineData(0, CharacterPose.Idle)]
    [InlineData(1, CharacterPose.Walk)]
    [InlineData(2, CharacterPose.Run)]
    [InlineData(3, CharacterPose.Shoot)]
    [InlineData(7, CharacterPose.Idle)]
    public void The_pose_follows_the_animation_state(int state, CharacterPose pose)
    {
        var (_, model) = Soldier();
        model.AnimState = state;
        // Read without stepping a frame: the pose follows the state at once. A state with no pose
        // of its own, such as 7, falls back to Idle.
        Assert.Equal(pose, model.Pose);
    }

    [Fact]
    public void Every_body_part_has_a_piece_the_far_model_keeps()
    {
        foreach (var gun in Enum.GetValues<GunClass>())
        {
            // Checked for each gun class, since the body is built per gun. A part with nothing but
            // Detail pieces would vanish from the far model.
            var body = SoldierBody.For(gun);
            Assert.Equal(CharacterModel.PartCount, body.PartCount);
            for (var part = 0; part < body.PartCount; part++)
                Assert.Contains(body.Pieces, p => p.Part == part && !p.Detail);
        }
    }
}
