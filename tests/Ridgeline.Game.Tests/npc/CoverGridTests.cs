using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Checks;

namespace Ridgeline.Game.Tests.Npc;

/// <summary>The cover blocks of the shipped soldier check yard on its walkable grid, and the cover a shipped level bakes.</summary>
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

    // Level 3 has crates about: the cells right beside each one give cover toward it.
    [Fact]
    public void A_level_bakes_its_cover_once_its_solids_are_in_and_a_crate_covers_the_cells_beside_it()
    {
        var game = new Scenes.ShippedGame();
        game.Play(3);
        var grid = game.World.Navigation.Grid!;
        var cover = grid.Cover;
        Assert.NotNull(cover);
        Assert.True(cover!.CoverCellCount > 100, cover.CoverCellCount + " cover cells");

        var colliders = new List<Collider>();
        game.World.FindObjectsOfType(colliders);
        var crates = colliders.Where(c => c.Object.Name == "Crate" && c.Object.Active).ToList();
        Assert.NotEmpty(crates);
        var checkedCells = 0;
        foreach (var crate in crates)
        {
            var b = crate.Bounds;
            // The first walkable cell south of the crate's middle, looking north at it.
            for (var z = b.Min.Z - 0.25f; z > b.Min.Z - 1.5f; z -= grid.CellSize)
            {
                if (!grid.TryGetCell(new Vector3(b.Center.X, 0f, z), out var x, out var cz) || !grid.IsWalkable(x, cz)) continue;
                Assert.True((cover.CrouchedCover(x, cz) >> 2 & 1) == 1, $"no cover north from {grid.CellCenter(x, cz)} beside the crate at {b.Center}");
                checkedCells++;
                break;
            }
        }
        Assert.True(checkedCells > 0);
    }
}
