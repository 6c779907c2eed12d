using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Minimap;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>A standing player turns the view with the mouse on the shipped gameplay scene.</summary>
public sealed class BodyFollowsViewTests
{
    private static float Off(float a, float b) => MathF.Abs(Angles.Delta(b, a));

    [Theory]
    [InlineData(90f)]
    [InlineData(-150f)]
    [InlineData(15f)] // a small look round leaves the body as it stands
    public void The_body_turns_after_the_view_and_the_radar_follows_the_view_at_once(float turn)
    {
        var game = new ShippedGame(seed: 2);
        game.Play(2);
        game.Seconds(1.5); // standing: the camera orbits the idle player
        var player = game.The<PlayerController>();
        var camera = Ridgeline.Engine.Camera.Main!;
        var facing = player.Placement.EulerAngles.Y;

        // The mouse moves sideways over a few frames, at the standard turn a count.
        var screen = game.Device.State.PointerScreen;
        const int steps = 10;
        for (var i = 1; i <= steps; i++)
        {
            game.Device.MovePointer(screen + new Vector2(turn / KitControls.MouseDegreesPerCount * i / steps, 0f));
            game.Frames(1);
        }
        game.Frames(1);
        var look = player.MouseLook!.Yaw;
        Assert.True(Off(look, facing + turn) < 0.5f, $"the mouse turned the view to {look:0}");

        // Each frame the radar's north mark shows the heading the camera shows.
        var radar = game.The<Radar>();
        var dot = game.World.Find("Radar North Dot")!.Get<Image>()!;
        for (var i = 0; i < 36; i++)
        {
            game.Frames(1);
            var north = dot.Center - new Vector2(radar.Placement.Position.X, radar.Placement.Position.Y);
            var shown = Angles.Yaw(new Vector3(-north.X, 0f, -north.Y));
            var view = Angles.Yaw(camera.Placement.Forward);
            Assert.True(Off(shown, view) < 2f, $"the radar shows heading {shown:0}, the view {view:0}");
        }

        var body = player.Placement.EulerAngles.Y;
        if (MathF.Abs(turn) > player.Get<Walker>()!.BodyFollowAngle) Assert.True(Off(body, look) < 2f, $"the body faces {body:0}, the view {look:0}");
        else Assert.True(Off(body, facing) < 0.5f, "the body turned for a glance");
    }
}
