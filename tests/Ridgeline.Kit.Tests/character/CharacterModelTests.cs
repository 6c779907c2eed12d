using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;

namespace Ridgeline.Kit.Tests.Character;

public sealed class CharacterModelTests
{
    [Fact]
    public void A_fallen_soldier_lies_on_the_ground_after_the_fall()
    {
        var world = new World(new WorldOptions { RethrowErrors = true });
        var model = new SceneObject(world, "Soldier").Add<CharacterModel>();
        var parts = new Matrix4x4[CharacterModel.PartCount];

        model.ComputePose(parts);
        Assert.InRange(Vector3.TransformNormal(Vector3.UnitY, parts[0]).Y, 0.99f, 1.01f);

        model.Dead = true;
        for (var i = 0; i < 60; i++) world.Step(1f / 60f);
        model.ComputePose(parts);
        var up = Vector3.TransformNormal(Vector3.UnitY, parts[0]);
        Assert.True(MathF.Abs(up.Y) < 0.05f, $"body up {up}");
        Assert.True(up.Z < -0.9f, "falls backwards");
        Assert.Equal(CharacterPose.Dead, model.Pose);
    }

    [Theory]
    [InlineData(0, CharacterPose.Idle)]
    [InlineData(1, CharacterPose.Walk)]
    [InlineData(2, CharacterPose.Run)]
    [InlineData(3, CharacterPose.Shoot)]
    [InlineData(7, CharacterPose.Idle)]
    public void The_pose_follows_the_animation_state(int state, CharacterPose pose)
    {
        var world = new World(new WorldOptions { RethrowErrors = true });
        var model = new SceneObject(world, "Soldier").Add(new CharacterModel { AnimState = state });
        Assert.Equal(pose, model.Pose);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_crouched_soldier_kneels_lower_with_its_feet_on_the_ground(int state)
    {
        var world = new World(new WorldOptions { RethrowErrors = true });
        var model = new SceneObject(world, "Soldier").Add(new CharacterModel { AnimState = state });
        var standing = new Matrix4x4[CharacterModel.PartCount];
        var kneeling = new Matrix4x4[CharacterModel.PartCount];
        model.ComputePose(standing);
        model.Crouched = true;
        model.ComputePose(kneeling);

        Assert.Equal(CharacterPose.Crouch, model.Pose);
        // The shoulders (top of the body) drop by about the hip's drop: under the top of waist-high cover.
        var shoulders = Vector3.Transform(new Vector3(0f, CharacterModel.ShoulderAboveHip, 0f), kneeling[(int)CharacterPart.Body]).Y;
        Assert.InRange(shoulders, 0.8f, 1.05f);
        Assert.True(shoulders < Vector3.Transform(new Vector3(0f, CharacterModel.ShoulderAboveHip, 0f), standing[(int)CharacterPart.Body]).Y - 0.3f);
        // Each leg's foot (its far end) stays near the ground, one forward and one back.
        var left = Vector3.Transform(new Vector3(0f, -CharacterModel.LegLength, 0f), kneeling[(int)CharacterPart.LeftLeg]);
        var right = Vector3.Transform(new Vector3(0f, -CharacterModel.LegLength, 0f), kneeling[(int)CharacterPart.RightLeg]);
        Assert.InRange(left.Y, -0.05f, 0.12f);
        Assert.InRange(right.Y, -0.05f, 0.12f);
        Assert.True(left.Z * right.Z < 0f, $"feet at z {left.Z:0.00} and {right.Z:0.00}");
    }

    [Fact]
    public void The_soldier_body_has_four_parts_and_the_far_model_keeps_every_part()
    {
        var body = SoldierBody.Definition;
        Assert.Equal(CharacterModel.PartCount, body.PartCount);
        for (var part = 0; part < body.PartCount; part++)
            Assert.Contains(body.Pieces, p => p.Part == part && !p.Detail);
    }
}
