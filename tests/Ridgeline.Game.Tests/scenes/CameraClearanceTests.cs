/*
 * Puts the third-person camera in tight places and checks, frame by frame or once it has settled,
 * that it stays out of solids, above ground and in sight of the player's head. Tests start from
 * Quiet, which plays a level with its soldiers switched off, or from the camera check yard. They
 * then move the player, write yaw and pitch straight into MouseLook and let the game run so the
 * camera can follow. Sweep takes its standing points from Places and has Fault judge the camera
 * after each frame; the switch to first person uses Fault too.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Cameras;
using Ridgeline.Game.Checks;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>The third-person camera on the shipped levels, next to walls, trees and the car.</summary>
public sealed class CameraClearanceTests
{
    // Levels with a wall, trees and the mission car near the player's routes.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(9)]
    public void Over_every_pitch_and_yaw_beside_solids_the_camera_stays_above_ground_out_of_solids_and_in_sight_of_the_head(int level) =>
        Sweep(Quiet(level), $"level {level}", "Wall", "Tree", "Mission Car", "Building");

    [Fact]
    public void Over_every_pitch_and_yaw_in_the_camera_check_yard_the_camera_stays_clear()
    {
        var game = new ShippedGame();
        game.World.Scenes.LoadNow(CameraCheckScene.Name);
        game.Frames(2);
        Sweep(game, "the camera check yard", "Back Wall", "Corridor Left", "Corridor Roof", "Crate", "Low Wall", "Tower");
    }

    /// <summary>
    /// Tries twelve yaws with pitches in steps of 10 degrees at each standing point, and gathers
    /// the failures so that one run reports them together.
    /// </summary>
    private static void Sweep(ShippedGame game, string where, params string[] solids)
    {
        var cam = game.The<CameraControl>();
        var look = game.The<MouseLook>();
        var player = game.The<PlayerController>().Placement;
        // The sweep only means something from the usual shoulder view, so that starting state is
        // checked first.
        Assert.True(cam.thirdPersonActive);
        Assert.Equal(CameraRig.ShoulderOffset, cam.offset);

        var faults = new List<string>();
        var poses = 0;
        foreach (var (what, at) in Places(game, solids))
        {
            player.Position = at;
            // The player has just jumped to a new spot; half a minute of frames is not needed, but
            // these 30 let the camera catch up before faults count.
            game.Frames(30);
            for (var yaw = 0f; yaw < 360f; yaw += 30f)
                for (var pitch = cam.verticalMin; pitch <= cam.verticalMax; pitch += 10f)
                {
                    look.Yaw = yaw;
                    look.Pitch = pitch;
                    poses++;
                    // Every frame counts, the swing to the pose as well as the settled view.
                    for (var i = 0; i < 20; i++)
                    {
                        game.Frames(1);
                        var fault = Fault(game.World, cam.Placement.Position, player);
                        if (fault == null) continue;
                        faults.Add($"{what}, yaw {yaw}, pitch {pitch}, frame {i}: {fault}");
                        // One fault is enough for a pose, so the fault count can be compared with
                        // the pose count.
                        break;
                    }
                }
        }
        // Places skips solids it cannot find. With twelve yaws, passing 300 takes more than 25
        // pairs of place and pitch, so a sweep that found next to nothing fails here.
        Assert.True(poses > 300);
        Assert.True(faults.Count == 0, $"{where}: {faults.Count} of {poses} poses fail, e.g.\n" + string.Join("\n", faults.Take(8)));
    }

    [Fact]
    public void The_parked_car_between_the_camera_and_the_player_pulls_the_camera_in()
    {
        const string solid = "Mission Car";
        var game = Quiet(1);
        var cam = game.The<CameraControl>();
        var look = game.The<MouseLook>();
        var player = game.The<PlayerController>().Placement;
        var target = Nearest(game, solid, player.Position);
        var centre = target.Bounds.Center;
        // Stand 1.5 m past the solid's far side from its centre, looking away from it.
        var away = Vector3.Normalize(new Vector3(player.Position.X - centre.X, 0f, player.Position.Z - centre.Z));
        // Half the longer horizontal side clears the car whichever way it is parked.
        var half = MathF.Max(target.Bounds.Size.X, target.Bounds.Size.Z) * 0.5f;
        player.Position = new Vector3(centre.X, player.Position.Y, centre.Z) + away * (half + 1.5f);
        // Yaw 0 looks along +Z, hence X before Z: an away of (1, 0, 0) gives 90 degrees. Looking
        // away from the car puts the camera on the car's side of the player.
        look.Yaw = MathF.Atan2(away.X, away.Z) * 180f / MathF.PI;
        // Looking a little up lowers the camera behind the solid's top.
        look.Pitch = 10f;
        game.Seconds(2);

        var head = Head(player);
        Assert.False(game.World.Physics.Linecast(head, cam.Placement.Position, CameraRig.WallMask),
            $"the {solid} stands between the camera at {cam.Placement.Position} and the head at {head}");
        Assert.True(Vector3.Distance(head, cam.Placement.Position) < 6f, "the camera was not pulled in");
    }

    [Fact]
    public void A_soldier_behind_the_player_does_not_pull_the_camera_in()
    {
        var game = Quiet(1);
        var cam = game.The<CameraControl>();
        var look = game.The<MouseLook>();
        var player = game.The<PlayerController>().Placement;
        look.Yaw = 0f;
        look.Pitch = 0f;
        game.Seconds(2);
        // The distance with nothing behind the player, measured in the same pose as the later one.
        var open = Vector3.Distance(Head(player), cam.Placement.Position);

        // A friend stops a step behind the player, on the camera's line.
        var behind = player.Position - player.Forward * 1.2f;
        var friend = Soldiers.Build(game.World, null, new SoldierSettings { Name = "Friend Behind", Faction = 1, Position = behind, StandWatch = true });
        // Built after Quiet switched the others off, so his object stays active; only his AI
        // stops, which keeps him from walking off the line.
        friend.Enabled = false;
        game.Seconds(2);

        // Compared at one decimal, which leaves room for small camera drift.
        Assert.Equal(open, Vector3.Distance(Head(player), cam.Placement.Position), 1);
    }

    [Fact]
    public void A_tree_crown_between_the_camera_and_the_head_pulls_the_camera_in()
    {
        var game = Quiet(1);
        var cam = game.The<CameraControl>();
        var look = game.The<MouseLook>();
        var player = game.The<PlayerController>().Placement;
        var tree = Nearest(game, "Tree", player.Position).Object.Placement.Position;
        var crown = tree + new Vector3(0f, LevelBuilder.CanopyHeight, 0f);
        // 3 m from the trunk, looking down all round: the camera climbs behind the player into
        // the crown's height, and on some headings its line meets the crown.
        var away = Vector3.Normalize(new Vector3(player.Position.X - tree.X, 0f, player.Position.Z - tree.Z));
        player.Position = new Vector3(tree.X, player.Position.Y, tree.Z) + away * 3f;

        var behindCrown = 0;
        var faults = new List<string>();
        // Only the lowest 20 degrees of the pitch range are tried, since that is where the camera
        // climbs to the crown's height.
        for (var yaw = 0f; yaw < 360f; yaw += 15f)
            for (var pitch = cam.verticalMin; pitch <= cam.verticalMin + 20f; pitch += 10f)
            {
                look.Yaw = yaw;
                look.Pitch = pitch;
                game.Seconds(1);
                var head = Head(player);
                var camera = cam.Placement.Position;
                // The line at full length, as if nothing had pulled the camera in. With a zoom
                // distance of 4 and a camera drawn in to 1.5, it still reaches 4 from the head, so
                // a pose where the crown did its work is counted and not skipped.
                var hangs = Vector3.Normalize(camera - head) * MathF.Max(cam.zoomDistance, Vector3.Distance(head, camera));
                // Against the crown's own sphere, so that a crown without a collider fails too.
                if (!SegmentMeetsSphere(head, head + hangs, crown, LevelBuilder.CanopyRadius)) continue;
                behindCrown++;
                // The radius is 5 cm smaller here, so a line that just grazes the crown is no
                // fault.
                if (SegmentMeetsSphere(head, camera, crown, LevelBuilder.CanopyRadius - 0.05f))
                    faults.Add($"yaw {yaw}, pitch {pitch}: the crown hides the head from {camera}");
            }
        // Without this the test would pass when the crown was never on the line at all.
        Assert.True(behindCrown >= 3, $"only {behindCrown} poses put the crown on the camera's line");
        Assert.True(faults.Count == 0, $"{faults.Count} of {behindCrown} poses:\n" + string.Join("\n", faults.Take(6)));
    }

    /// <summary>
    /// Finds the point of the segment closest to the centre and compares its distance with the
    /// radius. The ends must differ, as the squared length is the divisor. From (0,0,0) to (4,0,0)
    /// with the centre at (6,1,0), t is 24/16, clamped to 1, so the distance is taken from the far
    /// end: about 2.24.
    /// </summary>
    private static bool SegmentMeetsSphere(Vector3 a, Vector3 b, Vector3 centre, float radius)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector3.Dot(centre - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(a + ab * t, centre) < radius;
    }

    [Fact]
    public void Switching_to_first_person_with_a_wall_close_behind_keeps_the_camera_out_of_the_wall()
    {
        var game = new ShippedGame();
        game.World.Scenes.LoadNow(CameraCheckScene.Name);
        game.Frames(2);
        var cam = game.The<CameraControl>();
        var look = game.The<MouseLook>();
        var player = game.The<PlayerController>().Placement;
        // The back wall's north face is at z -18.75; stand 1.2 m in front of it, facing away.
        player.Position = new Vector3(2f, 0f, -18.75f + 1.2f);
        look.Yaw = 0f;
        look.Pitch = 0f;
        game.Seconds(2);
        Assert.True(cam.thirdPersonActive);

        game.Device.SetKey(Key.T, true);
        game.Frames(2);
        game.Device.SetKey(Key.T, false);
        var frames = 0;
        var faults = new List<string>();
        // Stops when the view has changed over, or after 120 frames so that a stuck switch fails
        // below and does not hang the run.
        while (cam.thirdPersonActive && frames++ < 120)
        {
            game.Frames(1);
            var fault = Fault(game.World, cam.Placement.Position, player);
            if (fault != null) faults.Add($"frame {frames}: {fault}");
        }
        Assert.False(cam.thirdPersonActive, "the switch never ended");
        // A switch that jumped across at once would leave hardly any frames in between to check.
        Assert.True(frames > 5, $"the switch took {frames} frames");
        Assert.True(faults.Count == 0, $"{faults.Count} of {frames} frames fail:\n" + string.Join("\n", faults.Take(6)));
    }

    private static ShippedGame Quiet(int level)
    {
        var game = new ShippedGame(seed: level);
        game.Play(level);
        // Nobody shoots the player while the camera is looked at.
        var soldiers = new List<AI>();
        game.World.FindObjectsOfType(soldiers);
        foreach (var s in soldiers) s.Object.SetActive(false);
        game.Seconds(1);
        return game;
    }

    private static Vector3 Head(Placement player) => player.Position + player.Up * 1.6f;

    /// <summary>
    /// Returns the first reason the view is bad, or null when it is clear. The downward ray has to
    /// meet something within 100 m, so a camera below the ground, with nothing under it, is
    /// reported.
    /// </summary>
    private static string? Fault(World world, Vector3 camera, Placement player)
    {
        var physics = world.Physics;
        if (physics.CheckSphere(camera, 0.05f, CameraRig.WallMask)) return $"inside a solid at {camera}";
        if (!physics.Raycast(camera, -Vector3.UnitY, out _, 100f, CameraRig.WallMask)) return $"under the ground at {camera}";
        if (physics.Linecast(Head(player), camera, out var wall, CameraRig.WallMask)) return $"{wall.Object.Name} hides the head from {camera}";
        return null;
    }

    // The spawn, and 1.2 m off the nearest of each named solid.
    private static IEnumerable<(string, Vector3)> Places(ShippedGame game, string[] solids)
    {
        var spawn = game.The<PlayerController>().Placement.Position;
        yield return ("spawn", spawn);
        foreach (var name in solids)
        {
            var c = Nearest(game, name, spawn);
            if (c == null) continue;
            var b = c.Bounds;
            // Anything whose underside is above 2 m leaves room for the player, whose head is
            // taken at 1.6 m.
            if (b.Min.Y > 2f)
            {
                // A roof: stand under it.
                yield return (name, new Vector3(b.Center.X, spawn.Y, b.Center.Z));
                continue;
            }
            // The point of the box nearest the spawn. For a box from x 2 to 4 and a spawn at x 0
            // level with it, that is x 2, and the player stands at x 0.8.
            var near = Vector3.Clamp(spawn, b.Min, b.Max);
            var away = new Vector3(spawn.X - near.X, 0f, spawn.Z - near.Z);
            // A spawn inside the box's outline gives no direction to normalise, so +X is used.
            if (away.LengthSquared() < 1e-4f) away = Vector3.UnitX;
            var at = near + Vector3.Normalize(away) * 1.2f;
            yield return (name, new Vector3(at.X, spawn.Y, at.Z));
        }
    }

    private static Collider Nearest(ShippedGame game, string name, Vector3 from)
    {
        var colliders = new List<Collider>();
        game.World.FindObjectsOfType(colliders);
        // Nearest is judged by the centre of the bounds, not the closest face. The result is null
        // when no solid has the name: Places checks for that, while the other callers need the
        // solid to exist.
        return colliders.Where(c => c.Object.Name == name && !c.IsTrigger)
            .OrderBy(c => Vector3.DistanceSquared(c.Bounds.Center, from)).FirstOrDefault()!;
    }
}
