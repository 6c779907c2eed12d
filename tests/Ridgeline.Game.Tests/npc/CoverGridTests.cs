using Ridgeline.Engine;
using Ridgeline.Game.Checks;

namespace Ridgeline.Game.Tests.Npc;

/// <summary>The cover blocks of the shipped soldier check yard on its walkable grid.</summary>
public sealed class CoverGridTests
{
    [Fact]
    public void Every_cover_block_however_thin_closes_every_cell_it_stands_in()
    {
        var world = new World(new WorldOptions { RethrowErrors = true, Seed = 3 });
        world.MakeCurrent();
        GameScenes.Register(world.Scenes);
        world.Scenes.LoadNow(SoldierCheckScene.Name);
        world.Step(1.0 / 60);
        var grid = world.Navigation.Grid!;

        var colliders = new List<Collider>();
        world.FindObjectsOfType(colliders);
        var cover = colliders.Where(c => c.Object.Name == "Cover").ToList();
        Assert.Equal(10, cover.Count);
        var open = new List<string>();
        foreach (var c in cover)
        {
            var b = c.Bounds;
            var touched = 0;
            for (var z = 0; z < grid.Depth; z++)
                for (var x = 0; x < grid.Width; x++)
                {
                    var x0 = grid.Origin.X + x * grid.CellSize;
                    var z0 = grid.Origin.Z + z * grid.CellSize;
                    // Cells that share some area with the block, not just an edge.
                    if (x0 + grid.CellSize <= b.Min.X || x0 >= b.Max.X || z0 + grid.CellSize <= b.Min.Z || z0 >= b.Max.Z) continue;
                    touched++;
                    if (grid.IsWalkable(x, z)) open.Add($"cell ({x}, {z}) in the block at {b.Center} ({b.Size.X} x {b.Size.Z})");
                }
            Assert.True(touched > 0);
        }
        Assert.True(open.Count == 0, $"{open.Count} cells inside cover are walkable, e.g.\n" + string.Join("\n", open.Take(6)));
    }
}
