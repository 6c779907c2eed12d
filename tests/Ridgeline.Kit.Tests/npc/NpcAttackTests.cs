/*
 * Checks how a soldier's gun fires, reloads, shows its shots and scores hits. Range builds a yard
 * without a player, a shooter with a gun and a mark in front of it; the tests then call Fire and
 * step the yard's clock between calls, because a shot or a reload ends only as world time passes.
 * Results are read from the gun's own counters and the mark's hit points. Every test holds its
 * yard in a using variable, so the yard's hooks are unregistered when it ends.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Media;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Kit.Tests.Npc;

public sealed class NpcAttackTests
{
    /// <summary>
    /// The large magazine and the mark's 100000 hit points keep reloads and deaths out of tests
    /// that fire up to 200 rounds; a test about reloading lowers MagazineSize and Loaded itself.
    /// The run of 0.1 s steps six frames before the first shot.
    /// </summary>
    private static (Yard Yard, TestAgent Shooter, NpcAttack Gun, TestAgent Mark) Range(float distance)
    {
        var yard = new Yard(withPlayer: false);
        var shooter = yard.Soldier(Vector3.Zero, 2, "Shooter");
        var gun = shooter.Object.Add(new NpcAttack { MagazineSize = 1000, Loaded = 1000 });
        var mark = yard.Soldier(new Vector3(0f, 0f, distance), 1, "Mark", hitPoints: 100000f);
        shooter.Target = mark.Placement;
        shooter.TargetEyeHeight = 1.2f;
        yard.Run(0.1);
        return (yard, shooter, gun, mark);
    }

    [Fact]
    public void One_request_fires_at_most_one_round_and_none_while_the_last_runs_or_a_reload_does()
    {
        var (yard, _, gun, _) = Range(6f);
        using var _y = yard;
        gun.MagazineSize = 2;
        gun.Loaded = 2;

        Assert.True(gun.Fire());
        Assert.False(gun.Fire()); // the same frame: the shot is still under way
        Assert.Equal(1, gun.ShotsFired);
        yard.Run(0.2);
        Assert.True(gun.Fire()); // the last round of the magazine starts a reload
        yard.Run(0.2);
        Assert.True(gun.Reloading);
        Assert.False(gun.Fire());
        // The reload was already running before this wait, so a full ReloadTime from here is
        // enough to end it.
        yard.Run(gun.ReloadTime);
        Assert.True(gun.Fire());
        Assert.Equal(3, gun.ShotsFired);
    }

    [Fact]
    public void A_reload_with_rounds_left_fills_the_magazine_and_holds_fire_until_done()
    {
        var (yard, _, gun, _) = Range(6f);
        using var _y = yard;
        gun.MagazineSize = 24;
        gun.Loaded = 24;
        Assert.False(gun.Reload()); // a full magazine needs none

        gun.Loaded = 3;
        Assert.True(gun.Reload());
        Assert.True(gun.Reloading);
        Assert.False(gun.Reload()); // one at a time
        Assert.False(gun.Fire());
        yard.Run(gun.ReloadTime + 0.1);
        Assert.False(gun.Reloading);
        Assert.True(gun.Fire());
        // The reload fills the magazine to 24 instead of adding to the 3 rounds left, and the shot
        // then takes one: 24 - 1 = 23.
        Assert.Equal(23, gun.Loaded);
    }

    [Fact]
    public void Every_round_flashes_and_is_heard_and_a_share_from_the_first_on_shows_a_tracer()
    {
        var (yard, _, gun, _) = Range(8f);
        using var _y = yard;
        var effects = yard.World.Graphics.Effects;
        int Count(EffectStyle style)
        {
            var n = 0;
            for (var i = 0; i < effects.Count; i++) n += effects[i].Style == style ? 1 : 0;
            return n;
        }

        Assert.True(gun.Fire());
        Assert.Equal((1, 1), (Count(KitEffects.MuzzleFlash), Count(KitEffects.Tracer)));
        Assert.Equal(1, yard.World.Audio.CountPlays(nameof(GameSound.RifleShot)));

        // Effects outlive no shot's gap here: count the tracers of six rounds as they come.
        var tracers = 1;
        for (var round = 2; round <= 6; round++)
        {
            yard.Run(gun.ShotTime + 0.02);
            // Clearing after the wait leaves only what the next shot adds, so one flash means one
            // shot and no tracer is counted twice.
            effects.Clear();
            Assert.True(gun.Fire());
            Assert.Equal(1, Count(KitEffects.MuzzleFlash));
            tracers += Count(KitEffects.Tracer);
        }
        // This is integer division. With a regular spacing that starts at round one, it agrees
        // with the count only when TracerEvery divides 6: a spacing of 3 gives rounds 1 and 4, and
        // 6 / 3 = 2.
        Assert.Equal(6 / KitEffects.TracerEvery, tracers);
    }

    [Fact]
    public void The_hit_chance_falls_with_distance()
    {
        var near = Hits(4f, out var nearGun);
        var far = Hits(38f, out _);
        Assert.True(nearGun.HitChance(4f) > nearGun.HitChance(20f) && nearGun.HitChance(20f) > nearGun.HitChance(38f));
        Assert.Equal(0f, nearGun.HitChance(nearGun.MaxRange + 1f));
        // Of 200 rounds, 120 hits are 60 %, and the far band of 5 to 60 is 2.5 % to 30 %. The
        // bands leave room for chance but do not overlap, so passing both also proves that near
        // beats far.
        Assert.InRange(near, 120, 200);
        Assert.InRange(far, 5, 60);
    }

    [Fact]
    public void A_wall_stops_the_round()
    {
        var (yard, _, gun, mark) = Range(10f);
        using var _y = yard;
        // With both chances at 1, distance no longer explains a miss. The wall spans z 4.85 to
        // 5.15, halfway along the line to the mark.
        gun.NearHitChance = gun.FarHitChance = 1f;
        var wall = new SceneObject(yard.World, "Wall");
        wall.Placement.Position = new Vector3(0f, 1f, 5f);
        wall.Add(new BoxCollider { Size = new Vector3(6f, 3f, 0.3f) });
        for (var i = 0; i < 10; i++)
        {
            Assert.True(gun.Fire());
            yard.Run(0.2);
        }
        Assert.Equal(100000f, mark.Get<NpcDamage>()!.HitPoints);
        Assert.Equal(0, gun.ShotsHit);
    }

    [Fact]
    public void The_first_rounds_at_a_new_target_go_wide_and_the_aim_settles_while_the_soldier_keeps_on_him()
    {
        // Rounds in the first half-second of each new aim, against rounds after the aim has settled.
        var (yard, shooter, gun, mark) = Range(6f);
        using var _y = yard;
        var other = yard.Soldier(new Vector3(1f, 0f, 6f), 1, "Other", hitPoints: 100000f);
        int early = 0, earlyHits = 0, late = 0, lateHits = 0;
        for (var round = 0; round < 80; round++)
        {
            // A new target each time: the aim starts afresh.
            shooter.Target = round % 2 == 0 ? mark.Placement : other.Placement;
            var hitsBefore = gun.ShotsHit;
            Assert.True(gun.Fire());
            early++;
            // The counter is read straight after Fire, with no frame between, so this relies on a
            // hit being counted within the call.
            earlyHits += gun.ShotsHit - hitsBefore;
            yard.Run(gun.SettleSeconds + 0.1);
            hitsBefore = gun.ShotsHit;
            Assert.True(gun.Fire());
            late++;
            lateHits += gun.ShotsHit - hitsBefore;
            yard.Run(0.2);
        }
        // Settled rounds must hit more than twice as often: 20 early hits would need at least 41
        // late ones.
        Assert.True(earlyHits * 2 < lateHits, $"{earlyHits} of {early} first rounds hit against {lateHits} of {late} settled ones");
    }

    /// <summary>
    /// Fires 200 rounds nine frames apart at a single target, so the aim is not restarted between
    /// them. The gun can still be read after the return, because disposing the yard only
    /// unregisters its hooks.
    /// </summary>
    private static int Hits(float distance, out NpcAttack gun)
    {
        var (yard, _, g, mark) = Range(distance);
        using var _y = yard;
        gun = g;
        for (var i = 0; i < 200; i++)
        {
            Assert.True(g.Fire());
            yard.Run(0.15);
        }
        var taken = 100000f - mark.Get<NpcDamage>()!.HitPoints;
        Assert.Equal(g.ShotsHit > 0, taken > 0f);
        return g.ShotsHit;
    }
}
