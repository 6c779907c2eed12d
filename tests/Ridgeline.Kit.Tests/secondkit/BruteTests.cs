/*
 * Checks the Brute, an enemy that carries its own health and melee attack: the calls its death
 * makes and the timing of its blow. Arena places it at the origin and a bare object tagged Player
 * at a chosen distance, whose Target component only adds up the damage it receives. The tests
 * borrow Yard for its world and its recorded game calls.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Tests.Npc;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Minimap;
using Ridgeline.Kit.SecondKit;

namespace Ridgeline.Kit.Tests.Secondkit;

public sealed class BruteTests
{
    private sealed class Target : Component, IDamageable
    {
        public float Taken;
        public void ApplyDamage(in DamageInfo damage) => Taken += damage.Amount;
    }

    private static (Yard Yard, Brute Brute, Target Player) Arena(float playerDistance)
    {
        var yard = new Yard(withPlayer: false);
        var player = new SceneObject(yard.World, "Player") { Tag = "Player" };
        player.Placement.Position = new Vector3(0f, 0f, playerDistance);
        var target = player.Add<Target>();
        var o = new SceneObject(yard.World, "Brute");
        o.Add(new CapsuleCollider { Radius = 0.45f, Height = 2f });
        new SceneObject(yard.World, "Body", o).Add<CharacterModel>();
        o.Add<RadarItem>();
        var brute = o.Add<Brute>();
        return (yard, brute, target);
    }

    [Fact]
    public void Its_death_makes_the_kill_calls_once_in_order()
    {
        var (yard, brute, _) = Arena(50f);
        using var _y = yard;
        yard.Run(0.2);
        var iconGoneAt = new List<string>();
        yard.Hooks.OnCall = call => { if (brute.Get<RadarItem>()!.Removed) iconGoneAt.Add(call); };
        var died = 0;
        brute.Died += () => died++;
        var blow = new DamageInfo(200f, Vector3.Zero, Vector3.UnitZ, null, DamageKind.Bullet);

        brute.ApplyDamage(blow);
        Assert.Empty(yard.Hooks.Calls); // 220 health: still standing, and now angry
        Assert.True(brute.Aggressive);
        // The first blow left 220 - 200 = 20, so this one kills, and the third lands on a dead
        // Brute and must change nothing.
        brute.ApplyDamage(blow);
        brute.ApplyDamage(blow);
        yard.Run(1);

        // The order differs from that of a soldier, whose EnemyKilled comes first and who makes no
        // KillCoinsPaid call.
        Assert.Equal(new[] { "KillCounted", "KillCoinsPaid", "EnemyKilled" }, yard.Hooks.Calls);
        // The radar icon is still there during the first two calls and gone by the third, so its
        // removal belongs between them.
        Assert.Equal(new[] { "EnemyKilled" }, iconGoneAt);
        Assert.Equal(1, died);
        Assert.True(brute.IsDead);
        Assert.True(brute.Object.GetInChildren<CharacterModel>()!.Dead);
        Assert.False(brute.Get<CapsuleCollider>()!.Enabled);
    }

    [Theory]
    [InlineData(1.5f, false, 1)]
    [InlineData(1.5f, true, 0)]
    [InlineData(40f, false, 0)]
    public void It_clubs_a_player_in_reach_after_a_wind_up_that_can_be_dodged(float distance, bool stepAway, int blows)
    {
        var (yard, brute, player) = Arena(distance);
        using var _y = yard;
        yard.Run(0.1);
        if (stepAway)
        {
            // The player leaves halfway through the wind-up, and the wait after it runs well past
            // the moment of the blow. No damage then means that reach is judged when the blow
            // lands, not when it starts.
            yard.Run(brute.WindUpSeconds * 0.5);
            player.Placement.Position = new Vector3(0f, 0f, 6f);
            yard.Run(brute.WindUpSeconds);
        }
        else
        {
            // Long enough for one blow but too short for a second, so the expected count is
            // exactly 1 in reach and 0 at 40 m.
            yard.Run(brute.WindUpSeconds + 0.2);
        }

        Assert.Equal(blows, brute.BlowsLanded);
        Assert.Equal(blows * brute.MeleeDamage, player.Taken);
    }
}
