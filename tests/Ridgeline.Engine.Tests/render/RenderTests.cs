using System.Numerics;
using Ridgeline.Engine;
using Xunit;

namespace Ridgeline.Engine.Tests.Render;

public sealed class RenderTests
{
    [Fact]
    public void A_fallen_soldier_lies_on_the_ground_after_the_fall()
    {
        var world = TestWorld.Create();
        var model = new SceneObject(world, "Soldier").Add<CharacterModel>();
        var parts = new Matrix4x4[CharacterModel.PartCount];

        model.ComputePose(parts);
        Assert.InRange(Vector3.TransformNormal(Vector3.UnitY, parts[0]).Y, 0.99f, 1.01f);

        model.Dead = true;
        world.Seconds(1);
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
        var world = TestWorld.Create();
        var model = new SceneObject(world, "Soldier").Add(new CharacterModel { AnimState = state });
        Assert.Equal(pose, model.Pose);
    }

    [Fact]
    public void Effects_expire_and_a_full_pool_drops_the_oldest()
    {
        var world = TestWorld.Create();
        var fx = world.Graphics.Effects;
        fx.Spawn(EffectKind.MuzzleFlash, Vector3.Zero);
        fx.Spawn(EffectKind.Smoke, Vector3.One);
        world.Seconds(0.5);
        Assert.Equal(1, fx.Count);
        Assert.Equal(EffectKind.Smoke, fx[0].Kind);

        for (var i = 0; i < Effects.Capacity + 3; i++) fx.Spawn(EffectKind.Impact, new Vector3(i, 0, 0));
        Assert.Equal(Effects.Capacity, fx.Count);
        Assert.Equal(Effects.Capacity + 2f, fx[Effects.Capacity - 1].Position.X);
    }

    [Fact]
    public void Views_join_while_live_and_static_changes_are_noticed()
    {
        var world = TestWorld.Create();
        var o = new SceneObject(world, "Crate");
        var view = o.Add(new MeshView { Static = true });
        var version = world.Graphics.StaticVersion;
        Assert.Equal(1, world.Graphics.Views.Count);
        o.SetActive(false);
        Assert.Equal(0, world.Graphics.Views.Count);
        Assert.NotEqual(version, world.Graphics.StaticVersion);
        o.SetActive(true);
        version = world.Graphics.StaticVersion;
        view.Color = Rgba.Red;
        Assert.NotEqual(version, world.Graphics.StaticVersion);
    }

    [Fact]
    public void A_scene_load_starts_from_default_settings()
    {
        var world = TestWorld.Create();
        world.Scenes.Register("Foggy", w => w.Graphics.Settings.Fog = true);
        world.Scenes.Register("Clear", _ => { });
        world.Scenes.LoadNow("Foggy");
        Assert.True(world.Graphics.Settings.Fog);
        world.Scenes.LoadNow("Clear");
        Assert.False(world.Graphics.Settings.Fog);
    }
}
