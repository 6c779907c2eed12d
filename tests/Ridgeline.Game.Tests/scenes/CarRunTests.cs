using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Npc;
using Ridgeline.Kit.Vehicles;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>The mission car on the shipped car-run levels, driven with the keys.</summary>
public sealed class CarRunTests
{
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
}
