/*
 * Moves the pointer over the shipped level 2 at 30, 60 and 144 frames a second and checks that the
 * view turns equally far at each rate. Standing prepares the game; each test then notes the
 * starting angles, moves the pointer, and runs single frames so it can look at the view after each
 * one. One test uses the default settings, the other turns mouse smoothing on.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>The mouse turning the shipped third-person view, at the frame rates players run.</summary>
public sealed class MouseTurnTests
{
    /// <summary>
    /// The frame length is set before Play, so the level runs at the tested rate from its start;
    /// 1.5 seconds then pass before any angle is read.
    /// </summary>
    private static ShippedGame Standing(int fps, Action<KeyStore>? keys = null)
    {
        var game = new ShippedGame(keys, seed: 2) { FrameSeconds = 1.0 / fps };
        game.Play(2);
        game.Seconds(1.5);
        return game;
    }

    /// <summary>
    /// Taken from where the camera actually points, to compare with the yaw MouseLook holds.
    /// </summary>
    private static float Heading(Ridgeline.Engine.Camera camera) => Angles.Yaw(camera.Placement.Forward);

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_count_turns_the_view_a_fortieth_of_a_degree_at_any_frame_rate_and_the_view_keeps_up_every_frame(int fps)
    {
        var game = Standing(fps);
        var look = game.The<MouseLook>();
        var camera = Ridgeline.Engine.Camera.Main!;
        var (yaw, pitch) = (look.Yaw, look.Pitch);

        // 1000 counts right and 400 up over a quarter of a second, as a hand moves the mouse.
        var screen = game.Device.State.PointerScreen;
        // A quarter second is 8 frames at 30 fps (7.5 rounded), 15 at 60 and 36 at 144.
        var frames = (int)Math.Round(0.25 * fps);
        var lags = new List<string>();
        for (var i = 1; i <= frames; i++)
        {
            // Each position is worked out from the starting point, so rounding does not build up
            // and the last frame lands on the full 1000 counts.
            game.Device.MovePointer(screen + new Vector2(1000f, -400f) * i / frames);
            game.Frames(1);
            var lag = MathF.Abs(Angles.Delta(look.Yaw, Heading(camera)));
            if (lag > 0.05f) lags.Add($"frame {i}: the view is {lag:0.0} degrees behind the mouse");
        }

        // 1000 counts at a fortieth of a degree make 25 degrees, and 400 make 10.
        Assert.Equal(25f, Angles.Delta(yaw, look.Yaw), 2);
        Assert.Equal(10f, look.Pitch - pitch, 2);
        Assert.True(lags.Count == 0, string.Join("\n", lags.Take(5)));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void With_mouse_smoothing_chosen_a_flick_is_half_turned_after_the_same_time_at_any_frame_rate_and_all_of_it_arrives(int fps)
    {
        var game = Standing(fps, s => s.SetInt("Settings.MouseSmoothing", 1));
        var look = game.The<MouseLook>();
        var yaw = look.Yaw;

        game.Device.MovePointer(game.Device.State.PointerScreen + new Vector2(400f, 0f));
        var dt = 1f / fps;
        var halfAt = float.NaN;
        for (var i = 1; i <= fps / 2; i++)
        {
            game.Frames(1);
            // Only the first frame at or past 5 degrees is kept. If none gets there, halfAt stays
            // NaN and fails the range check.
            if (float.IsNaN(halfAt) && Angles.Delta(yaw, look.Yaw) >= 5f) halfAt = i * dt;
        }

        // Half of the 10 degrees after about 31 ms, whatever the frame rate: by the clock, not by frames.
        var half = MouseLook.SmoothedSeconds * MathF.Log(2f);
        // The turn is seen only at frame ends, so the half may show up to one frame late: at 30
        // fps, at 33 ms rather than 31.
        Assert.InRange(halfAt, half, half + dt + 1e-4f);
        Assert.Equal(10f, Angles.Delta(yaw, look.Yaw), 2);
    }
}
