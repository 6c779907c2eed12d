using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Cameras;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>
/// Where the player's own body stands in the shipped third-person view: lower left of the
/// crosshair, clear of it, whatever the stance, the pitch or the walls round the player, and
/// further aside while aiming. The body is measured as the screen boxes of its model's pieces.
/// </summary>
public sealed class ShoulderViewTests
{
    private const float Width = 1280f, Height = 720f;

    // Round the crosshair a square of a tenth of the view's height stays clear: the crosshair
    // itself and a soldier's chest walking up to it.
    private const float Clear = Height * 0.05f;

    private readonly record struct Box(float Left, float Top, float Right, float Bottom)
    {
        public Vector2 Centre => new((Left + Right) * 0.5f, (Top + Bottom) * 0.5f);

        public bool Meets(Box o) => Left < o.Right && o.Left < Right && Top < o.Bottom && o.Top < Bottom;

        public Box Union(Box o) => new(MathF.Min(Left, o.Left), MathF.Min(Top, o.Top), MathF.Max(Right, o.Right), MathF.Max(Bottom, o.Bottom));
    }

    private static readonly Box Crosshair = new(Width / 2 - Clear, Height / 2 - Clear, Width / 2 + Clear, Height / 2 + Clear);

    // Each piece of the player's model on screen, in pixels of a 1280 x 720 view; a piece that
    // reaches behind the lens counts as the whole view.
    private static List<Box> BodyOnScreen(ShippedGame game)
    {
        var model = game.The<PlayerController>().Body!.Model!;
        Assert.True(model.Enabled, "the body shows");
        var camera = Ridgeline.Engine.Camera.Main!;
        Matrix4x4.Invert(camera.Placement.WorldMatrix, out var toView);
        var focal = Height / 2 / MathF.Tan(camera.FieldOfView * 0.5f * Angles.Deg2Rad);
        Span<Matrix4x4> parts = stackalloc Matrix4x4[PartModel.MaxParts];
        model.ComputePose(parts);
        var world = model.Placement.WorldMatrix;
        var boxes = new List<Box>();
        foreach (var piece in model.Definition.Pieces)
        {
            var m = piece.Local * parts[piece.Part] * world;
            var box = new Box(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            for (var c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
                var v = Vector3.Transform(Vector3.Transform(corner, m), toView);
                if (v.Z < camera.NearClip)
                {
                    box = new Box(0, 0, Width, Height);
                    break;
                }
                var (x, y) = (Width / 2 + v.X / v.Z * focal, Height / 2 - v.Y / v.Z * focal);
                box = box.Union(new Box(x, y, x, y));
            }
            boxes.Add(box);
        }
        return boxes;
    }

    private static ShippedGame Quiet(int level)
    {
        var game = new ShippedGame(seed: level);
        game.Play(level);
        var soldiers = new List<AI>();
        game.World.FindObjectsOfType(soldiers);
        foreach (var s in soldiers) s.Object.SetActive(false);
        game.Seconds(1);
        return game;
    }

    // Puts the player in a pose and lets the camera settle; true when the body should stand to
    // the left (nothing solid beside the right shoulder).
    private static bool Pose(ShippedGame game, string pose)
    {
        var look = game.The<MouseLook>();
        var player = game.The<PlayerController>().Placement;
        look.Pitch = 0f;
        switch (pose)
        {
            case "looking down":
                look.Pitch = -25f;
                break;
            case "looking up":
                look.Pitch = 30f;
                break;
            case "crouched":
                game.Device.TapKey(Key.C);
                break;
            case "prone":
                game.Device.TapKey(Key.Z);
                break;
            case "leaning right":
                game.Device.SetKey(Key.E, true);
                break;
            case "walking":
                game.Device.SetKey(Key.W, true);
                break;
            case "wall close behind":
                Wall(game, player.Position - player.Forward * 1.6f + Vector3.UnitY * 2f, player.Right * 8f + player.Forward * 0.4f + Vector3.UnitY * 4f);
                break;
            case "wall at the right shoulder":
                Wall(game, player.Position + player.Right * 0.9f + Vector3.UnitY * 2f, player.Right * 0.4f + player.Forward * 8f + Vector3.UnitY * 4f);
                game.Seconds(1.5);
                return false;
        }
        game.Seconds(1.5);
        return true;
    }

    private static void Wall(ShippedGame game, Vector3 centre, Vector3 size)
    {
        var wall = new SceneObject(game.World, "Test Wall");
        wall.Placement.Position = centre;
        wall.Add<BoxCollider>().Size = new Vector3(MathF.Abs(size.X), MathF.Abs(size.Y), MathF.Abs(size.Z));
    }

    [Theory]
    [InlineData("standing")]
    [InlineData("looking down")]
    [InlineData("looking up")]
    [InlineData("crouched")]
    [InlineData("prone")]
    [InlineData("leaning right")]
    [InlineData("walking")]
    [InlineData("wall close behind")]
    [InlineData("wall at the right shoulder")]
    public void The_body_stands_lower_left_of_the_crosshair_and_never_covers_it(string pose)
    {
        var game = Quiet(1);
        var toTheLeft = Pose(game, pose);
        Assert.True(game.The<CameraControl>().thirdPersonActive);

        var pieces = BodyOnScreen(game);
        var covering = pieces.Where(p => p.Meets(Crosshair)).ToList();
        Assert.True(covering.Count == 0, $"{pose}: {covering.Count} pieces of the body cover the crosshair, e.g. {covering.FirstOrDefault()}");
        var body = pieces.Aggregate((a, b) => a.Union(b));
        Assert.True(body.Centre.Y > Height / 2, $"{pose}: the body's middle is at {body.Centre}, not below the crosshair");
        if (toTheLeft) Assert.True(body.Centre.X < Width / 2, $"{pose}: the body's middle is at {body.Centre}, not left of the crosshair");
    }

    [Fact]
    public void Aiming_moves_the_body_further_aside()
    {
        var game = Quiet(1);
        Pose(game, "standing");
        var before = BodyOnScreen(game).Aggregate((a, b) => a.Union(b));

        game.Device.SetPointerButton(PointerButton.Right, true);
        game.Seconds(1.5);
        Assert.True(game.The<PlayerController>().AimingDownSights);
        var pieces = BodyOnScreen(game);
        var aiming = pieces.Aggregate((a, b) => a.Union(b));

        Assert.DoesNotContain(pieces, p => p.Meets(Crosshair));
        Assert.True(aiming.Right < before.Right - 50f, $"the body's right edge went from {before.Right:0} to {aiming.Right:0}");
        Assert.True(aiming.Top > before.Top, $"the body's top went from {before.Top:0} to {aiming.Top:0}");
    }
}
