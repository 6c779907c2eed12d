using System.Numerics;
using Ridgeline.Game.Npc;
using Ridgeline.Game.Tests.Scenes;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Game.Tests.Npc;

// Soldiers coming for the player on the shipped levels: they close in, keep apart and never
// stand on the player.
public sealed class ChaseTests
{
    private static List<AI> Soldiers(ShippedGame game)
    {
        var all = new List<AI>();
        game.World.FindObjectsOfType(all);
        all.RemoveAll(s => !s.IsLive || s.factionNum == 1);
        return all;
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    // The tower's top is out of reach: each soldier the player hits walks to the nearest place
    // it can reach with a clear line to the player, rather than standing where it lost sight.
    // A player who crouches once they stand at those places, and fires on, is aimed at lower:
    // the tower's edge hides him from where they saw him standing, and they look again.
    [Theory]
    [InlineData(6, false)]
    [InlineData(14, false)]
    [InlineData(14, true)]
    public void Soldiers_hit_by_the_player_on_a_tower_go_where_they_can_see_him(int level, bool crouches)
    {
        var game = new ShippedGame();
        game.Play(level);
        var player = game.World.FindWithTag("Player")!.Get<PlayerController>()!;
        var soldiers = Soldiers(game);
        Assert.NotEmpty(soldiers);
        game.Seconds(1.5);
        var before = new float[soldiers.Count];
        for (var i = 0; i < soldiers.Count; i++)
        {
            before[i] = Flat(soldiers[i].Placement.Position, player.Placement.Position);
            var damage = soldiers[i].Get<NpcDamage>()!;
            damage.ApplyDamage(new DamageInfo(damage.HitPoints * 0.8f, soldiers[i].Placement.Position + Vector3.UnitY, Vector3.UnitX, player.Object, DamageKind.Bullet));
        }
        var gun = player.Weapons!.Current!;
        for (var f = 0; f < 60 * (crouches ? 45 : 30); f++)
        {
            player.HitPoints = 100f;
            if (crouches && f == 60 * 20) Assert.True(player.Walker.SetStance(true, false));
            if (crouches && f >= 60 * 20 && f % 120 == 0) gun.ShotStartTime = game.World.Time.NowF;
            game.Frames(1);
        }

        var grid = game.World.Navigation.Grid!;
        var live = 0;
        var how = crouches ? "crouched" : "standing";
        for (var i = 0; i < soldiers.Count; i++)
        {
            var s = soldiers[i];
            if (!s.IsLive) continue;
            live++;
            var now = Flat(s.Placement.Position, player.Placement.Position);
            Assert.True(s.targetVisible && s.TargetIsPlayer, $"level {level}, {how}: soldier {i} stands {now:0.0} m off (from {before[i]:0.0} m) without sight of the player");
            // Crouched, the player shows only from farther off.
            if (!crouches) Assert.True(now <= before[i] + 1f, $"level {level}: soldier {i} went from {before[i]:0.0} to {now:0.0} m away");
            Assert.True(grid.IsOnGrid(s.Placement.Position), $"level {level}: soldier {i} left the grid");
        }
        Assert.True(live > 0);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(30)]
    public void Soldiers_coming_for_the_player_keep_apart_and_off_the_player(int level)
    {
        var game = new ShippedGame();
        game.Play(level);
        var player = game.World.FindWithTag("Player")!.Get<PlayerController>()!;
        var soldiers = Soldiers(game);
        game.Seconds(1.5);
        // Every soldier is hit once by the player, so all of them come at once.
        foreach (var s in soldiers)
        {
            var damage = s.Get<NpcDamage>()!;
            damage.ApplyDamage(new DamageInfo(damage.HitPoints * 0.8f, s.Placement.Position + Vector3.UnitY, Vector3.UnitX, player.Object, DamageKind.Bullet));
        }
        var closestPair = float.MaxValue;
        var closestToPlayer = float.MaxValue;
        for (var f = 0; f < 60 * 40; f++)
        {
            player.HitPoints = 100f;
            game.Frames(1);
            for (var i = 0; i < soldiers.Count; i++)
            {
                if (!soldiers[i].IsLive) continue;
                var p = soldiers[i].Placement.Position;
                closestToPlayer = MathF.Min(closestToPlayer, Flat(p, player.Placement.Position));
                for (var j = i + 1; j < soldiers.Count; j++)
                    if (soldiers[j].IsLive) closestPair = MathF.Min(closestPair, Flat(p, soldiers[j].Placement.Position));
            }
        }

        Assert.True(closestPair >= 0.6f, $"level {level}: two soldiers came within {closestPair:0.00} m");
        Assert.True(closestToPlayer >= 0.95f, $"level {level}: a soldier came within {closestToPlayer:0.00} m of the player");
    }
    [Fact]
    public void A_soldier_whose_view_a_comrade_blocks_steps_aside_to_a_clear_line()
    {
        // Two in a column facing the player, the rear one hidden behind the front one; a shot
        // brings both. The rear one must find a clear line, not walk into the front one.
        using var yard = new SoldierYard(new Vector3(0f, 0f, -18f));
        var front = yard.Soldier(new SoldierSettings { Position = new Vector3(0f, 0f, -4f), Yaw = 180f, StandWatch = true, HitPoints = 1e6f });
        var rear = yard.Soldier(new SoldierSettings { Position = new Vector3(0f, 0f, -2f), Yaw = 180f, StandWatch = true, HitPoints = 1e6f });
        yard.Run(1.1);
        var player = yard.Rig.Player.Get<PlayerController>()!;
        yard.Rifle().ShotStartTime = yard.Now;

        var closest = float.MaxValue;
        var clearLine = false;
        for (var f = 0; f < 60 * 10 && !clearLine; f++)
        {
            player.HitPoints = 100f;
            yard.Step();
            closest = MathF.Min(closest, Flat(front.Placement.Position, rear.Placement.Position));
            clearLine = rear.targetVisible;
        }

        Assert.True(clearLine, $"the rear soldier never got a clear line; it stands at {rear.Placement.Position}");
        Assert.True(closest >= 0.6f, $"the rear soldier came within {closest:0.00} m of the front one");
    }

    // A friend running at an enemy meets the player on its way: the player steps onto the line
    // 3 m ahead of it. Straight on, the player's berth and body would hold it a step behind him
    // with its view blocked; it must get round him and fire.
    [Theory]
    [InlineData("straight on", 0f)]
    [InlineData("at a slant", 12f)]
    public void A_friend_with_the_player_in_its_way_gets_round_him_and_fires(string way, float enemyX)
    {
        using var yard = new SoldierYard(new Vector3(10f, 0f, -16f));
        var enemy = yard.StillSoldier(new Vector3(enemyX, 0f, 8f), 2, 180f);
        var friend = yard.Soldier(new SoldierSettings { Name = "Friend", Faction = 1, Position = new Vector3(0f, 0f, -12f), StandWatch = true, HitPoints = 1e6f });
        var player = yard.Rig.Player.Get<PlayerController>()!;
        var shots = friend.Get<NpcAttack>()!;
        Assert.True(yard.RunUntil(() => friend.agent!.Velocity.Length() > 2f, 3), $"{way}: the friend never ran at the enemy");
        Assert.Equal(0, shots.ShotsFired);
        var toEnemy = Vector3.Normalize(enemy.Placement.Position - friend.Placement.Position);
        player.Placement.Position = friend.Placement.Position + toEnemy * 3f;

        var fired = yard.RunUntil(() =>
        {
            player.HitPoints = 100f;
            return shots.ShotsFired > 0;
        }, 8);

        Assert.True(fired, $"{way}: the friend never fired; it stands {Flat(friend.Placement.Position, player.Placement.Position):0.00} m from the player, sight {friend.targetVisible}");
        Assert.Same(enemy.Placement, friend.target);
    }
}
