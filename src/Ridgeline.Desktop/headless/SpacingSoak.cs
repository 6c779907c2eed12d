using System.Globalization;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Npc;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Desktop.Headless;

/// <summary>
/// Plays every level that has soldiers for 60 s with the player standing at the spawn, kept
/// alive and firing a shot every 4 s, and prints the closest any two soldiers came, the closest any came to the player, and
/// the frames a soldier stood inside a solid ("bench soak_levelNN_...").
/// </summary>
internal static class SpacingSoak
{
    private const double Frame = 1.0 / 60.0;
    private const int Frames = 60 * 60;

    public static void Run(int seed, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var soldiers = new List<AI>();
        var touching = new List<Collider>();
        for (var number = 1; number <= LevelContent.LevelCount; number++)
        {
            var world = new World(new WorldOptions { Seed = seed });
            world.MakeCurrent();
            var device = new VirtualDevice();
            world.Input.Device = device;
            GameScenes.Register(world.Scenes);
            world.Store.SetInt(GameKeys.Level, number);
            world.Scenes.LoadNow(GameScenes.GamePlay);
            world.Step(Frame);
            soldiers.Clear();
            world.FindObjectsOfType(soldiers);
            soldiers.RemoveAll(s => !s.Object.Active);
            if (soldiers.Count == 0) continue;
            var player = world.FindWithTag("Player")?.Get<PlayerController>();
            var closestPair = float.MaxValue;
            var closestToPlayer = float.MaxValue;
            var insideFrames = 0;
            for (var f = 0; f < Frames; f++)
            {
                if (player != null) player.HitPoints = 100f;
                // A shot every 4 s, so that soldiers within hearing come for the player.
                device.SetPointerButton(PointerButton.Left, f % 240 < 12);
                world.Step(Frame);
                var live = 0;
                for (var i = 0; i < soldiers.Count; i++)
                {
                    var a = soldiers[i];
                    if (!a.IsLive) continue;
                    live++;
                    var p = a.Placement.Position;
                    for (var j = i + 1; j < soldiers.Count; j++)
                        if (soldiers[j].IsLive) closestPair = MathF.Min(closestPair, Mathx.FlatDistance(p, soldiers[j].Placement.Position));
                    if (player != null && player.Object.Active) closestToPlayer = MathF.Min(closestToPlayer, Mathx.FlatDistance(p, player.Placement.Position));
                    if (InsideSolid(world, a, touching)) insideFrames++;
                }
                if (live == 0) break;
            }
            string M(float v) => v == float.MaxValue ? "-" : v.ToString("0.00", inv);
            output.WriteLine(string.Create(inv, $"bench soak_level{number:00}_closest_pair_m {M(closestPair)} m"));
            output.WriteLine(string.Create(inv, $"bench soak_level{number:00}_closest_to_player_m {M(closestToPlayer)} m"));
            output.WriteLine(string.Create(inv, $"bench soak_level{number:00}_frames_inside_solid {insideFrames} count"));
        }
    }


    // A soldier's waist inside a collider that belongs to neither a soldier nor the player.
    private static bool InsideSolid(World world, AI soldier, List<Collider> touching)
    {
        world.Physics.OverlapSphere(soldier.Placement.Position + Vector3.UnitY, 0.05f, touching);
        foreach (var c in touching)
        {
            var o = c.Object;
            if (o.GetInParents<AI>() != null || o.GetInParents<PlayerController>() != null || o.GetInParents<NpcDamage>() != null) continue;
            return true;
        }
        return false;
    }
}
