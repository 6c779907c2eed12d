using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Cameras;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Npc;
using Ridgeline.Kit.Vehicles;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>The mission car on the shipped car-run levels, driven with the keys.</summary>
public sealed class CarRunTests
{
    public static TheoryData<int> CarLevels()
    {
        var levels = new TheoryData<int>();
        for (var n = 1; n <= 30; n++)
            if (LevelContent.Load(n).Find('C').Valid) levels.Add(n);
        return levels;
    }

    // The shipped level with the player got into its car with F, as a player does.
    private static (ShippedGame Game, DrivableCar Car, PlayerController Player) AtTheWheel(int level)
    {
        var game = new ShippedGame(seed: level);
        game.Play(level);
        var car = game.The<DrivableCar>();
        var player = game.The<PlayerController>();
        player.Placement.Position = car.Placement.Position + car.Placement.Right * 2.2f;
        game.Frames(1);
        game.Device.SetKey(Key.F, true);
        game.Frames(1);
        game.Device.SetKey(Key.F, false);
        game.Frames(1);
        Assert.Same(car, player.Vehicle);
        return (game, car, player);
    }

    // At the wheel the view swings round behind the car, so the driver sees the road ahead
    // (before, it kept looking where the player looked as he got in: out of the side window).
    [Fact]
    public void At_the_wheel_the_view_settles_behind_the_car()
    {
        var (game, car, player) = AtTheWheel(3);
        var look = player.MouseLook!;
        look.Yaw = car.Placement.EulerAngles.Y - 90f;
        game.Seconds(1.5);
        Assert.InRange(MathF.Abs(Angles.Delta(look.Yaw, car.Placement.EulerAngles.Y)), 0f, 5f);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(24)]
    public void A_soldier_standing_in_the_road_is_knocked_down_and_the_car_drives_on(int level)
    {
        var (game, car, player) = AtTheWheel(level);

        // A hostile steps into the road 14 m ahead of the bonnet.
        var soldiers = new List<AI>();
        game.World.FindObjectsOfType(soldiers);
        var soldier = soldiers.First(s => s.factionNum != 1);
        var start = car.Placement.Position;
        soldier.Placement.Position = start + car.Placement.Forward * 14f;
        // He stands where he was put.
        soldier.Enabled = false;
        soldier.Get<NavAgent>()!.Enabled = false;
        var damage = soldier.Get<NpcDamage>()!;

        game.Device.SetKey(Key.W, true);
        game.Seconds(3);
        game.Device.SetKey(Key.W, false);

        Assert.True(damage.IsDead, $"the soldier took the car and stands with {damage.HitPoints} hit points");
        var driven = Vector3.Dot(car.Placement.Position - start, car.Placement.Forward);
        Assert.True(driven > 20f, $"the car stopped {driven:0.0} m down the road");
    }

    [Fact]
    public void A_soldier_beside_the_road_shoots_the_driver_through_the_car()
    {
        var (game, car, player) = AtTheWheel(24);

        // A hostile 12 m off the bonnet, facing the car that stands with its engine idle.
        var soldiers = new List<AI>();
        game.World.FindObjectsOfType(soldiers);
        var soldier = soldiers.First(s => s.factionNum != 1 && !s.huntPlayer);
        soldier.Get<NavAgent>()!.Warp(car.Placement.Position + car.Placement.Forward * 12f);
        soldier.Placement.Rotation = Angles.LookRotation(-car.Placement.Forward, Vector3.UnitY);
        // He may first take cover; from it he rises or steps out to fire.
        game.Seconds(20);

        Assert.True(soldier.Get<NpcAttack>()!.ShotsFired > 0, $"the soldier never fired at the car: target {soldier.target?.Object.Name}, visible {soldier.targetVisible}, at {soldier.Placement.Position}, car {car.Placement.Position}");
        Assert.True(player.HitPoints < player.MaximumHitPoints, "the driver took none of the rounds that struck the car");
    }

    [Theory]
    [MemberData(nameof(CarLevels))]
    public void Every_car_starts_facing_down_its_road(int level)
    {
        var game = new ShippedGame(seed: level);
        game.Play(level);
        var car = game.The<DrivableCar>();
        var map = LevelContent.Load(level);
        var origin = LevelBuilder.OriginOf(level);
        var p = car.Placement;

        // The road runs on under the bonnet, as far as the eye goes down the first stretch.
        for (var ahead = 2f; ahead <= 12f; ahead += 1f)
        {
            var cell = LevelGrid.CellAt(map, origin, p.Position + p.Forward * ahead);
            Assert.True(map.At(cell.Col, cell.Row) == 'r', $"level {level}: {ahead} m ahead of the car is '{map.At(cell.Col, cell.Row)}' at {cell}, the car faces {p.EulerAngles.Y:0}");
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(15)]
    [InlineData(24)]
    public void A_soldier_met_slowly_in_the_road_is_pushed_aside_and_never_holds_the_car(int level)
    {
        var (game, car, _) = AtTheWheel(level);

        // A hostile stands in the road a bonnet's length ahead: the car reaches him well below
        // the speed that knocks a man down.
        var soldiers = new List<AI>();
        game.World.FindObjectsOfType(soldiers);
        var soldier = soldiers.First(s => s.factionNum != 1);
        var start = car.Placement.Position;
        soldier.Get<NavAgent>()!.Warp(start + car.Placement.Forward * 3.6f);
        soldier.Enabled = false;
        var damage = soldier.Get<NpcDamage>()!;

        game.Device.SetKey(Key.W, true);
        game.Seconds(4);
        game.Device.SetKey(Key.W, false);

        var driven = Vector3.Dot(car.Placement.Position - start, car.Placement.Forward);
        Assert.True(driven > 8f, $"level {level}: the car is held {driven:0.0} m down the road at speed {car.Speed:0.0}");
        Assert.False(damage.IsDead, "a crawling car knocked the soldier down");
        var aside = Vector3.Cross(Vector3.UnitY, car.Placement.Forward);
        var off = MathF.Abs(Vector3.Dot(soldier.Placement.Position - car.Placement.Position, aside));
        Assert.True(off > 1.2f || Vector3.Dot(soldier.Placement.Position - car.Placement.Position, car.Placement.Forward) < -2f,
            $"the soldier still stands in the car's line, {off:0.0} m off it");
    }

    [Fact]
    public void Against_a_wall_the_camera_keeps_out_of_the_car_over_every_look()
    {
        var (game, car, _) = AtTheWheel(3);
        var cam = game.The<CameraControl>();
        var look = game.The<MouseLook>();
        var map = LevelContent.Load(3);
        // The open ground south of the road, backed by the level's south wall (row 33).
        var origin = LevelBuilder.OriginOf(3);
        var wallFace = origin.Z + (map.Height - 33) * map.CellSize;
        var parts = new List<MeshView>();
        car.Object.GetAllInChildren(parts);
        Assert.NotEmpty(parts);

        var faults = new List<string>();
        var poses = 0;
        // Tail, nose and side to the wall, 0.3 m off it.
        foreach (var (yaw, gap) in new[] { (0f, 2.1f), (180f, 2.1f), (90f, 0.95f) })
        {
            car.Placement.SetPositionAndRotation(new Vector3(origin.X + 30f, 0f, wallFace + gap + 0.3f), Angles.Euler(0f, yaw, 0f));
            game.Frames(10);
            for (var lookYaw = 0f; lookYaw < 360f; lookYaw += 30f)
                for (var pitch = cam.verticalMin; pitch <= cam.verticalMax; pitch += 10f)
                {
                    look.Yaw = lookYaw;
                    look.Pitch = pitch;
                    poses++;
                    for (var i = 0; i < 20; i++)
                    {
                        game.Frames(1);
                        var inside = Inside(parts, cam.Placement.Position);
                        if (inside == null) continue;
                        faults.Add($"car yaw {yaw}, look {lookYaw}/{pitch}, frame {i}: in the {inside} at {cam.Placement.Position}, car at {car.Placement.Position}");
                        break;
                    }
                }
        }
        Assert.True(faults.Count == 0, $"{faults.Count} of {poses} poses put the camera inside the car, e.g.\n" + string.Join("\n", faults.Take(8)));
    }

    // The drawn part of the car the point lies in (with the camera's near reach around it), or null.
    private static string? Inside(List<MeshView> parts, Vector3 point)
    {
        const float near = 0.1f;
        foreach (var part in parts)
        {
            if (part.Shape != MeshShape.Box) continue;
            var local = part.Placement.InverseTransformPoint(point) - part.Offset;
            var half = part.Size * 0.5f + new Vector3(near);
            if (MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z) return $"part {part.Size}";
        }
        return null;
    }
}
