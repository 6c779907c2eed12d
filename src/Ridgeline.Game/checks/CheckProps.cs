using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Cameras;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Media;
using Ridgeline.Kit.Npc;
using Ridgeline.Kit.Weapons;
using static Ridgeline.Game.Ui.Widgets;

namespace Ridgeline.Game.Checks;

/// <summary>What the check and demonstration yards are built of.</summary>
public static class CheckProps
{
    /// <summary>Edge of a soldier yard's walkable cells.</summary>
    public const float YardCell = 0.5f;

    /// <summary>A fixed box that is seen and collided with: a wall, a crate, a block of cover.</summary>
    public static SceneObject Solid(World world, string name, Vector3 at, Vector3 size, Rgba color, SurfacePattern pattern, float scale)
    {
        var o = new SceneObject(world, name);
        o.Placement.Position = at;
        o.Add<BoxCollider>().Size = size;
        o.Add(new MeshView { Shape = MeshShape.Box, Size = size, Color = color, Pattern = pattern, PatternScale = scale, Static = true });
        return o;
    }

    /// <summary>The grass of a square yard <paramref name="half"/> each way from the middle, and a brick wall 4 m high round it.</summary>
    public static void WalledYard(World world, float half)
    {
        Solid(world, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(half * 2f, 1f, half * 2f), new Rgba(118, 128, 88), SurfacePattern.Noise, 0.15f);
        var wall = new Rgba(176, 150, 122);
        Solid(world, "Wall North", new Vector3(0f, 2f, half), new Vector3(half * 2f, 4f, 0.6f), wall, SurfacePattern.Brick, 0.5f);
        Solid(world, "Wall South", new Vector3(0f, 2f, -half), new Vector3(half * 2f, 4f, 0.6f), wall, SurfacePattern.Brick, 0.5f);
        Solid(world, "Wall East", new Vector3(half, 2f, 0f), new Vector3(0.6f, 4f, half * 2f), wall, SurfacePattern.Brick, 0.5f);
        Solid(world, "Wall West", new Vector3(-half, 2f, 0f), new Vector3(0.6f, 4f, half * 2f), wall, SurfacePattern.Brick, 0.5f);
    }

    /// <summary>
    /// What soldiers of a yard need: its walkable grid, with every cell that any block (centre
    /// x and z, width, depth, height) overlaps at all closed (so a block thinner than a cell, or
    /// with its faces on cell centres, still closes the cells it stands in), the grid's cover map
    /// (baked the next frame, once the blocks are in), and the soldiers' registry.
    /// </summary>
    public static void SoldierGround(World world, float half, (float X, float Z, float W, float D, float H)[] blocks)
    {
        world.Navigation.SetGrid(NavGrid.FromMap(
            new NavGridSettings { Min = new Vector3(-half, 0f, -half), Max = new Vector3(half, 3f, half), CellSize = YardCell, AgentRadius = 0.4f },
            p =>
            {
                foreach (var b in blocks)
                    if (MathF.Abs(p.X - b.X) < (b.W + YardCell) * 0.5f && MathF.Abs(p.Z - b.Z) < (b.D + YardCell) * 0.5f) return false;
                return true;
            }));
        world.Navigation.BakeCoverSoon();
        new SceneObject(world, NpcRegistry.ObjectName).Add<NpcRegistry>();
    }

    /// <summary>
    /// A soldier yard's HUD: the player's health top left, a status line across the top (of
    /// <paramref name="statusWidth"/> units), the keys at the foot and the crosshair.
    /// </summary>
    public static (SceneObject Hud, Text Status) SoldierHud(World world, PlayerController player, float statusWidth, string keys)
    {
        var hud = new SceneObject(world, "HUD");
        player.HealthTexts = [Label(hud, 150, 40, 260, 40, "100", 26f, TextAlign.Start, Rgba.White)];
        var status = Label(hud, 640, 40, statusWidth, 36, "", 22f, TextAlign.Center, Rgba.White);
        Label(hud, 640, 690, 1200, 30, keys, 16f, TextAlign.Center, new Rgba(225, 230, 235));
        Img(hud, 640, 360, 34, 34, KitSprites.Crosshair, new Rgba(255, 255, 255, 230), "Crosshair");
        return (hud, status);
    }

    /// <summary>The kit's player at <paramref name="at"/> with a pistol and the rifle in hand, seen through the game's shoulder camera.</summary>
    public static PlayerRig ArmedPlayer(World world, Vector3 at, float yaw = 0f)
    {
        var rig = PlayerRig.Build(world, at, yaw);
        foreach (var w in rig.Weapons.Weapons)
            if (w.Id is WeaponId.Pistol or WeaponId.M416) w.Owned = true;
        rig.Weapons.Select(rig.Weapons.Find(WeaponId.M416));
        CameraRig.Attach(world, rig);
        rig.CameraObject.Get<Camera>()!.FarClip = 200f;
        return rig;
    }
}
