/*
 * Checks what a hit does to a soldier: whether it turns on its attacker, how much health it loses,
 * and what its death sets off. Each test places soldiers in a Yard, steps it briefly, calls
 * ApplyDamage directly and then reads the agent, the recorded game calls and the stored score. A
 * hit's effect on health and target shows at once, while the game calls of a death come only as
 * the world steps, so the tests run the yard before checking those.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Minimap;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Kit.Tests.Npc;

public sealed class NpcDamageTests
{
    public enum Attacker { Player, SameFaction, OtherFaction, PlayerWithGrenade, Nobody }

    public enum Turned { Nothing, ToPlayer, ToAttacker }

    /// <summary>
    /// The test runner shows a case by its ToString, so returning Name makes a failing row
    /// readable.
    /// </summary>
    public sealed record Case(string Name, float HitPointsBefore, Attacker Attacker, bool IgnoreFriendlyFire, bool Hunt, bool AlreadyDamaged, Turned Expected)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each hit takes 5 points from a soldier that started with 100, and the threshold looks at
    /// health before the hit: 65 turns nothing although 60 is left, while 64 does turn it. From the
    /// third row on, health is below the threshold, so the other columns decide the outcome.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("a hit at full health turns nothing", 100f, Attacker.Player, false, false, false, Turned.Nothing),
        new Case("at exactly 65 % it still turns nothing", 65f, Attacker.Player, false, false, false, Turned.Nothing),
        new Case("below 65 % the player's hit turns it on the player", 64f, Attacker.Player, false, false, false, Turned.ToPlayer),
        new Case("ignoreFriendlyFire keeps it off the player", 40f, Attacker.Player, true, false, false, Turned.Nothing),
        new Case("a soldier of its own faction turns nothing", 40f, Attacker.SameFaction, false, false, false, Turned.Nothing),
        new Case("ignoreFriendlyFire does not spare a hostile soldier", 40f, Attacker.OtherFaction, true, false, false, Turned.ToAttacker),
        new Case("a blast turns nothing", 40f, Attacker.PlayerWithGrenade, false, false, false, Turned.Nothing),
        new Case("hunt mode is never turned", 40f, Attacker.Player, false, true, false, Turned.Nothing),
        new Case("an agent turned once is not turned again", 40f, Attacker.OtherFaction, false, false, true, Turned.Nothing),
        new Case("a hit from no one turns nothing", 40f, Attacker.Nobody, false, false, false, Turned.Nothing),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hurt_soldier_turns_on_its_attacker_below_the_threshold(Case c)
    {
        using var yard = new Yard();
        var victim = yard.Soldier(new Vector3(0f, 0f, 10f), faction: 1, "Victim");
        victim.IgnoreFriendlyFire = c.IgnoreFriendlyFire;
        victim.HuntPlayer = c.Hunt;
        victim.Damaged = c.AlreadyDamaged;
        var friend = yard.Soldier(new Vector3(3f, 0f, 10f), faction: 1, "Friend");
        var enemy = yard.Soldier(new Vector3(-3f, 0f, 10f), faction: 3, "Enemy");
        // Differs from the agent's default of 1.6, so the later check shows that the height came
        // from this attacker.
        enemy.EyeHeight = 1.45f;
        yard.Run(0.5);
        var damage = victim.Get<NpcDamage>()!;
        // Health is set directly instead of by an earlier hit, which could itself have turned the
        // victim and set Damaged.
        damage.HitPoints = c.HitPointsBefore;
        // This placement belongs to none of the attackers, so finding it still in Target proves
        // that the hit left the target alone.
        var untouched = new SceneObject(yard.World, "Old").Placement;
        victim.Target = untouched;

        var source = c.Attacker switch
        {
            Attacker.Player or Attacker.PlayerWithGrenade => yard.PlayerObject,
            Attacker.SameFaction => friend.Object,
            Attacker.OtherFaction => enemy.Object,
            _ => null,
        };
        var kind = c.Attacker == Attacker.PlayerWithGrenade ? DamageKind.Explosion : DamageKind.Bullet;
        damage.ApplyDamage(new DamageInfo(5f, victim.Placement.Position, Vector3.UnitZ, source, kind));

        Assert.Equal(c.HitPointsBefore - 5f, damage.HitPoints);
        // No frame runs between the hit and this check, so the times match exactly. The time is
        // noted in every case, even where the soldier does not turn.
        Assert.Equal(yard.World.Time.NowF, victim.AttackedTime);
        switch (c.Expected)
        {
            case Turned.Nothing:
                Assert.Same(untouched, victim.Target);
                Assert.False(victim.PlayerAttacked);
                // A hit that turns nothing must not set Damaged either, or it would use up the one
                // turn a soldier gets.
                Assert.Equal(c.AlreadyDamaged, victim.Damaged);
                break;
            case Turned.ToPlayer:
                Assert.Same(yard.PlayerObject!.Placement, victim.Target);
                // The player is no NPC agent, so only the placement is set and the agent reference
                // stays null.
                Assert.Null(victim.TargetAIComponent);
                Assert.True(victim.PlayerAttacked);
                Assert.Equal(yard.Walker!.CapsuleHeight * 0.25f, victim.TargetEyeHeight);
                Assert.True(victim.Damaged);
                break;
            case Turned.ToAttacker:
                Assert.Same(enemy.Placement, victim.Target);
                Assert.Same(enemy, victim.TargetAIComponent);
                Assert.Equal(1.45f, victim.TargetEyeHeight);
                Assert.False(victim.PlayerAttacked);
                Assert.True(victim.Damaged);
                break;
        }
    }

    [Fact]
    public void Two_deaths_in_one_frame_each_run_the_calls_once_and_in_order()
    {
        using var yard = new Yard();
        var a = yard.Soldier(new Vector3(5f, 0f, 0f), 2, "A");
        var b = yard.Soldier(new Vector3(-5f, 0f, 0f), 3, "B");
        var popups = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            var p = new SceneObject(yard.World, "Coin Pop-up " + i);
            new SceneObject(yard.World, "Label", p).Add<Text>();
            p.SetActive(false);
            popups.Add(p);
        }
        var coinText = new SceneObject(yard.World, "Coins").Add<Text>();
        foreach (var agent in new[] { a, b })
        {
            var d = agent.Get<NpcDamage>()!;
            d.CoinPopups = popups;
            d.CoinText = coinText;
        }
        yard.World.Store.SetInt(KitKeys.Score, 1000);
        yard.Run(0.2);
        var thinking = new[] { a.StartRoutine(a.Forever(), "Forever"), b.StartRoutine(b.Forever(), "Forever") };
        var deathEvents = new List<string>();
        a.Get<NpcDamage>()!.Died += () => deathEvents.Add("A");
        b.Get<NpcDamage>()!.Died += () => deathEvents.Add("B");

        // At each enemy-count call: the radar icon is gone already, the coins are not paid yet.
        var seen = new List<(bool IconGone, int Score, bool DamageOn)>();
        var dying = new Queue<TestAgent>(new[] { a, b });
        yard.Hooks.OnCall = call =>
        {
            if (call != nameof(IGameHooks.EnemyKilled)) return;
            var who = dying.Dequeue();
            seen.Add((who.Get<RadarItem>()!.Removed, yard.World.Store.GetInt(KitKeys.Score), who.Get<NpcDamage>()!.Enabled));
        };

        // 150 is more than the 100 hit points of each soldier, so one hit kills.
        var lethal = new DamageInfo(150f, Vector3.Zero, Vector3.UnitX, yard.PlayerObject, DamageKind.Bullet);
        a.Get<NpcDamage>()!.ApplyDamage(lethal);
        b.Get<NpcDamage>()!.ApplyDamage(lethal);
        Assert.Equal(new[] { "A", "B" }, deathEvents); // at the lethal hit, before any frame step
        // Died is raised inside ApplyDamage, but the calls into the game wait for a later world
        // step.
        Assert.Empty(yard.Hooks.Calls);

        yard.World.Step(Yard.Frame);
        // A is hit again when already dead; the exact lists below show that this adds neither an
        // event nor a call.
        a.Get<NpcDamage>()!.ApplyDamage(lethal);
        yard.Run(0.5);

        // The pairs do not interleave: A's calls are complete before B's begin, which is what
        // makes the pay sums below valid.
        Assert.Equal(new[] { "EnemyKilled", "KillCounted", "EnemyKilled", "KillCounted" }, yard.Hooks.Calls);
        Assert.Equal(new[] { "A", "B" }, deathEvents);
        Assert.All(seen, s => Assert.True(s.IconGone && s.DamageOn));
        // B's EnemyKilled call sees A's pay but not yet its own. From 1000, a pay of 150 for A
        // would make the second snapshot 1150, and whatever the score gains after that is B's.
        var payA = seen[1].Score - seen[0].Score;
        var payB = yard.World.Store.GetInt(KitKeys.Score) - seen[1].Score;
        Assert.Equal(1000, seen[0].Score);
        Assert.InRange(payA, 100, 199);
        Assert.InRange(payB, 100, 199);
        Assert.Equal(yard.World.Store.GetInt(KitKeys.Score).ToString(), coinText.Value);
        // The two deaths share the list of popups, and just one of the three ends up switched on.
        Assert.Single(popups, p => p.SwitchedOn);
        Assert.StartsWith("+", popups.Find(p => p.SwitchedOn)!.GetInChildren<Text>()!.Value);
        foreach (var agent in new[] { a, b })
        {
            Assert.False(agent.Get<NpcDamage>()!.Enabled);
            Assert.False(agent.Enabled);
            Assert.DoesNotContain(agent, yard.Registry.Agents);
        }
        // Death also stops routines that were running on the agent; Forever would not end by
        // itself.
        Assert.All(thinking, r => Assert.False(r.IsRunning));
    }

    /// <summary>
    /// The blow is 2 points, so the two plain rows leave 98. Only melee combined with
    /// PlayerIsBehind is multiplied, and its expected value is computed from the constant, so it
    /// follows a change of the factor. The victim has no target, which is what makes it unaware
    /// here.
    /// </summary>
    [Theory]
    [InlineData(DamageKind.Melee, true, 100f - 2f * NpcDamage.SneakMeleeFactor)]
    [InlineData(DamageKind.Melee, false, 98f)]
    [InlineData(DamageKind.Bullet, true, 98f)]
    public void A_melee_blow_from_behind_an_unaware_soldier_is_multiplied(DamageKind kind, bool behind, float left)
    {
        using var yard = new Yard();
        var victim = yard.Soldier(new Vector3(0f, 0f, 3f), 2, "Victim");
        victim.PlayerIsBehind = behind;
        yard.Run(0.1);
        victim.Get<NpcDamage>()!.ApplyDamage(new DamageInfo(2f, Vector3.Zero, Vector3.UnitZ, yard.PlayerObject, kind));
        Assert.Equal(left, victim.Get<NpcDamage>()!.HitPoints);
    }

    [Fact]
    public void A_friend_dying_is_no_enemy_kill_and_pays_nothing()
    {
        using var yard = new Yard();
        var friend = yard.Soldier(new Vector3(5f, 0f, 0f), 1, "Friend");
        yard.Run(0.2);
        // Faction 1 is the player's side. The soldier is still cleaned up like an enemy, losing
        // its radar icon and its agent, but no game call is made and the score stays at 0.
        friend.Get<NpcDamage>()!.ApplyDamage(new DamageInfo(500f, Vector3.Zero, Vector3.UnitX, null, DamageKind.Explosion));
        yard.Run(0.2);

        Assert.Empty(yard.Hooks.Calls);
        Assert.Equal(0, yard.World.Store.GetInt(KitKeys.Score));
        Assert.True(friend.Get<RadarItem>()!.Removed);
        Assert.False(friend.Enabled);
    }

    [Fact]
    public void A_spawned_soldier_leaves_its_spawner_when_it_dies()
    {
        using var yard = new Yard();
        var template = yard.Soldier(new Vector3(0f, 0f, 20f), 2, "Template");
        template.Object.SetActive(false);
        // The long first delay keeps the spawner from making a soldier on its own during the test,
        // so the one from Spawn is the only one.
        var spawner = new SceneObject(yard.World, "Spawner").Add(new NpcSpawner { Template = template.Object, FirstDelay = 100f });
        yard.Run(0.1);
        var made = (TestAgent)spawner.Spawn()!;
        yard.Run(0.1);
        Assert.Contains(made, spawner.Alive);
        Assert.Contains(made, yard.Registry.Agents);

        made.Get<NpcDamage>()!.ApplyDamage(new DamageInfo(500f, Vector3.Zero, Vector3.UnitX, yard.PlayerObject, DamageKind.Bullet));
        yard.Run(0.1);

        // The death has to clear both lists. A dead soldier left in Alive would go on counting
        // against the spawner's limit.
        Assert.Empty(spawner.Alive);
        Assert.DoesNotContain(made, yard.Registry.Agents);
        Assert.Equal(new[] { "EnemyKilled", "KillCounted" }, yard.Hooks.Calls);
    }
}
