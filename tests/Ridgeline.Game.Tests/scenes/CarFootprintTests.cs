/*
 * Checks that the mission car marks the navigation cells under it as blocked, and that the marks
 * move with it. The test records the blocked cells, drives the car forward with the keys, waits
 * for it to stop, then compares the grid with the record.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Levels;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Vehicles;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>The parked mission car on the shipped levels' walkable grid.</summary>
public sealed class CarFootprintTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(15)]
    [InlineData(24)]
    public void A_parked_car_blocks_the_grid_where_it_stands_and_a_driven_one_moves_its_footprint(int level)
    {
        var game = new ShippedGame(seed: level);
        game.Play(level);
        var car = game.The<DrivableCar>();
        var grid = game.World.Navigation.Grid!;
        var footprint = car.Get<CarFootprint>()!;
        Assert.True(footprint.Blocked.Count > 20, $"level {level}: the car blocks {footprint.Blocked.Count} cells");
        Assert.True(grid.TryGetCell(car.Placement.Position, out var cx, out var cz));
        Assert.False(grid.IsWalkable(cx, cz));
        // A copy, so the cells from the start can still be compared after the footprint changes.
        var before = new List<(int, int)>(footprint.Blocked);

        var player = game.The<PlayerController>();
        // Beside the car, within reach for Enter to succeed.
        player.Placement.Position = car.Placement.Position + car.Placement.Right * 2.2f;
        game.Frames(1);
        Assert.True(car.Enter(player));
        game.Device.SetKey(Key.W, true);
        game.Seconds(1.2);
        game.Device.SetKey(Key.W, false);
        game.Seconds(4); // rolls to a stop
        Assert.Equal(0f, car.Speed, 2);
        game.Frames(1);

        // Cells covered both before and after stay blocked, so only those the car has left must be
        // walkable again.
        Assert.All(before.Where(c => !footprint.Blocked.Contains(c)), c => Assert.True(grid.IsWalkable(c.Item1, c.Item2)));
        Assert.True(grid.TryGetCell(car.Placement.Position, out var nx, out var nz));
        Assert.False(grid.IsWalkable(nx, nz));
        Assert.NotEqual((cx, cz), (nx, nz));
    }
}
