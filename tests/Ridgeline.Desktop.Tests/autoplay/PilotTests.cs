/*
 * Plays the bot's pilot in headless levels and checks how it answers soldiers, gunfire, a grenade,
 * radar dots and empty guns, and how it learns the mouse. Each test builds its own LevelInPlay,
 * from a shipped level or a map drawn by LevelInPlay.Field, with the pilot wired in as the input
 * device. Stepping frames through RunUntil or Frames is therefore what makes the bot think and
 * act. The test then reads the outcome off the player, the soldier or the learnt look. A drawn map
 * is served through the static LevelContent.OverrideDirectory until the level is disposed, so
 * levels must not overlap.
 */
using System.Numerics;
using Ridgeline.Desktop.Autoplay;
using Ridgeline.Engine;
using Ridgeline.Game.Levels;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Desktop.Tests.Autoplay;

// The pilot in a level in play: what it does with what it sees, against the profile's limits.
public sealed class PilotTests
{
    // The objective straight ahead to the north; one soldier 48 m off, 24 degrees right of the
    // way, beyond the radar, too short-sighted to start the fight himself.
    private static string SoldierAside => LevelInPlay.Field(5, "Mission1", [(10, 3, 'O'), (20, 13, 'E')], "2 at 20,13 post yaw 180 attack 8 shoot 5 listen 5");

    public static TheoryData<string> Profiles => new() { "expert", "novice" };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void The_view_turns_to_a_soldier_in_sight_only_after_the_reaction_and_fires_only_after_the_trigger_time(string name)
    {
        var skill = SkillProfiles.Find(name)!;
        using var level = new LevelInPlay(5, skill, SoldierAside);
        var soldier = level.World.Find("Enemy Soldier 1")!;
        var eyes = new Eyes(level.World);
        // NaN means "not yet"; each time is stamped in the first frame its event holds and then
        // kept.
        double firstSight = double.NaN, turnedAt = double.NaN, firedAt = double.NaN;
        var ran = level.RunUntil(() =>
        {
            // Runs after each step, so the times are exact to one frame, 1/60 s.
            var now = level.World.Time.Now;
            var view = eyes.Look(level.View, scoped: false);
            if (double.IsNaN(firstSight) && eyes.SeenPoint(view, soldier.Get<Ridgeline.Game.Npc.AI>()!) != null) firstSight = now;
            // Half way round from the path to him.
            var toHim = Angles.Yaw(soldier.Placement.Position - level.View.Placement.Position);
            // The soldier stands 20 m east and 44 m north of the spawn, about 24 degrees off the
            // way, so under 12 is past half way. Nothing counts before the first sight, or a
            // chance glance would pass for a turn.
            if (!double.IsNaN(firstSight) && double.IsNaN(turnedAt) && MathF.Abs(Angles.Delta(Angles.Yaw(level.View.Placement.Forward), toHim)) < 12f) turnedAt = now;
            if (double.IsNaN(firedAt) && level.Player.Weapons!.Current!.ShotsFired > 0) firedAt = now;
            return !double.IsNaN(firedAt);
        }, seconds: 8);

        Assert.True(ran, $"no shot in 8 s (first sight {firstSight}, turned {turnedAt})");
        // A view that never turned leaves NaN here, which sorts below every number and so fails
        // the range.
        Assert.InRange(turnedAt - firstSight, skill.ReactionSeconds, skill.ReactionSeconds + 1.0);
        Assert.True(firedAt - firstSight >= skill.TriggerSeconds, $"fired {firedAt - firstSight:0.00} s after the first sight");
    }

    [Fact]
    public void The_mouse_scale_is_learnt_by_watching_the_view_turn_for_the_plain_look_and_down_the_scope()
    {
        // The shipped tower level: the sniper rifle in hand, the look slowed down its scope.
        using var level = new LevelInPlay(6, SkillProfiles.Expert);
        Assert.True(level.RunUntil(() => level.Look.SightsKnown(WeaponId.Sniper), seconds: 10));

        // The expected turn per pixel is read from the game's own axis and look scale, so a
        // changed setting moves the expectation with it.
        var perPixel = level.World.Input.RegisterAxis(KitControls.LookX).PointerScale * level.Player.Input!.LookScale;
        var plain = level.Look.Scale(null);
        Assert.Equal(perPixel, plain.X, 0.005f);
        // Moving the mouse down the screen looks down.
        Assert.Equal(-perPixel, plain.Y, 0.005f);
        var scope = level.Look.Scale(WeaponId.Sniper);
        // Dividing by the plain scale cancels the turn per pixel and leaves only the slowing down
        // the scope.
        Assert.Equal(WeaponTable.Get(WeaponId.Sniper).AimLookFactor, scope.X / plain.X, 0.02f);
    }

    [Fact]
    public void With_invert_y_set_the_learnt_look_rises_for_a_mouse_moved_down()
    {
        // The setting has to be in the store before the scene loads, so it goes in through
        // beforeLoad. Without it the learnt Y is negative, as the test above shows.
        using var level = new LevelInPlay(6, SkillProfiles.Expert, beforeLoad: world => world.Store.SetInt("Settings.InvertY", 1));
        Assert.True(level.RunUntil(() => level.Look.PlainKnown, seconds: 5));
        Assert.True(level.Look.Scale(null).Y > 0f, $"learnt {level.Look.Scale(null)}");
    }

    // A crate line north-east of the spawn, the objective off to the west; the only soldier
    // walled off in the far corner.
    private static string CrateLine => LevelInPlay.Field(7, "Mission1",
        [(13, 30, 'c'), (13, 31, 'c'), (13, 32, 'c'), (13, 33, 'c'), (13, 34, 'c'), (2, 30, 'O'),
         (1, 4, 'B'), (2, 4, 'B'), (3, 4, 'B'), (4, 4, 'B'), (5, 4, 'B'), (2, 2, 'E')],
        "2 at 2,2 post attack 5 shoot 5 listen 5");

    [Fact]
    public void Hurt_from_one_side_and_low_on_health_the_bot_runs_behind_cover_the_map_shows_and_crouches_there()
    {
        using var level = new LevelInPlay(7, SkillProfiles.Expert, CrateLine);
        // The mouse is learnt in the first moments; then rounds come from 25 m due east, from
        // someone out of sight.
        level.RunUntil(() => level.Look.PlainKnown, seconds: 1);
        var player = level.Player;
        var shooter = new SceneObject(level.World, "Shooter");
        shooter.Placement.Position = level.PlayerAt + new Vector3(25f, 1.3f, 0f);
        // Loaded while the override is in force, so this is the drawn crate map the bot is playing
        // on.
        var map = LevelContent.Load(7);
        var origin = LevelBuilder.OriginOf(7);
        // The spawn must start exposed, or the bot could pass without moving. The shooter is due
        // east along row 35, and the crates at column 13 end at row 34, so they do not block that
        // line.
        Assert.False(CoverFinder.Hidden(map, origin, shooter.Placement.Position, level.PlayerAt));
        // Three hits of 18 make 54 in all, 12 frames (0.2 s) apart; the direction is worked out
        // afresh each time because the bot may already be running.
        for (var i = 0; i < 3; i++)
        {
            var from = Vector3.Normalize(level.PlayerAt - shooter.Placement.Position);
            player.ApplyDamage(new(18f, level.PlayerAt + Vector3.UnitY, from, shooter, Ridgeline.Kit.Contract.DamageKind.Bullet));
            level.Frames(12);
        }

        var covered = level.RunUntil(() => player.Walker.Crouched && CoverFinder.Hidden(map, origin, shooter.Placement.Position, level.PlayerAt), seconds: 6);
        Assert.True(covered, $"at {level.PlayerAt}, crouched {player.Walker.Crouched}");
        // It holds the place a while, then goes on with the mission.
        level.Frames(60);
        // Sixty frames are one second, so merely passing through the cover in a crouch is not
        // enough.
        Assert.True(player.Walker.Crouched && CoverFinder.Hidden(map, origin, shooter.Placement.Position, level.PlayerAt));
        Assert.True(level.RunUntil(() => !player.Walker.Crouched, seconds: 5));
    }

    [Fact]
    public void A_grenade_that_lands_near_is_run_from_before_it_bursts()
    {
        using var level = new LevelInPlay(7, SkillProfiles.Expert, CrateLine);
        // The condition never holds, so this simply lets 1.5 game seconds pass.
        level.RunUntil(() => false, seconds: 1.5);
        // Flattened first, so the grenade lies 3 m ahead at foot height however far up or down the
        // bot is looking.
        var at = level.PlayerAt + Flat(level.View.Placement.Forward) * 3f + new Vector3(0f, 0.1f, 0f);
        var grenade = ThrownGrenade.Spawn(level.World, at, Vector3.Zero, WeaponTable.Get(WeaponId.HandGrenade), null);
        var health = level.Player.HitPoints;

        Assert.True(level.RunUntil(() => grenade.Exploded, seconds: 5));
        Assert.True(Vector3.Distance(level.PlayerAt, at) > grenade.BlastRadius, $"{Vector3.Distance(level.PlayerAt, at):0.0} m from the blast");
        // The one soldier is walled off in the far corner, so a loss of health here would point to
        // the blast.
        Assert.Equal(health, level.Player.HitPoints);
    }

    /// <summary>
    /// The vector needs some horizontal part: one pointing straight up or down would normalise to
    /// NaN.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    // A soldier 30 m east behind a building: on the radar, never in sight.
    private static string HiddenAside => LevelInPlay.Field(5, "Mission1",
        [(10, 3, 'O'), (22, 35, 'E'), (19, 33, 'B'), (19, 34, 'B'), (19, 35, 'B'), (19, 36, 'B'), (19, 37, 'B')],
        "2 at 22,35 post yaw 270 attack 5 shoot 5 listen 5");

    [Fact]
    public void A_radar_dot_that_shows_nothing_is_looked_towards_a_while_then_the_bot_looks_about_again()
    {
        using var level = new LevelInPlay(5, SkillProfiles.Expert, HiddenAside);
        var soldier = level.World.Find("Enemy Soldier 1")!;
        // The soldier is 12 cells, or 24 m, due east and the spawn faces north, so this starts
        // near 90 degrees.
        float Off() => MathF.Abs(Angles.Delta(Angles.Yaw(level.View.Placement.Forward), Angles.Yaw(soldier.Placement.Position - level.PlayerAt)));
        Assert.True(level.RunUntil(() => Off() < 10f, seconds: 3), "never looked towards the dot");
        // The gap between 10 and 45 degrees keeps a small sway of the view from counting as
        // looking away.
        Assert.True(level.RunUntil(() => Off() > 45f, seconds: 5), "kept staring at the dot");
    }

    [Fact]
    public void With_the_mission_rifle_empty_the_bot_takes_up_a_gun_that_still_shoots()
    {
        using var level = new LevelInPlay(6, SkillProfiles.Expert);
        var sniper = level.Player.Weapons!.Find(WeaponId.Sniper)!;
        // Both counts go to zero, so there is neither a round to fire nor one to reload with.
        sniper.Ammo = sniper.Loaded = 0;
        Assert.True(level.RunUntil(() => level.Player.Weapons!.Current?.Id == WeaponId.Ak47, seconds: 3));
    }

    // A soldier straight ahead, slow to shoot back.
    private static string SoldierAhead => LevelInPlay.Field(5, "Mission1", [(10, 3, 'O'), (10, 24, 'E')], "2 at 10,24 post yaw 180 attack 4 shoot 3 listen 5");

    [Fact]
    public void With_every_gun_empty_the_bot_closes_in_and_strikes()
    {
        using var level = new LevelInPlay(5, SkillProfiles.Expert, SoldierAhead);
        // Only weapons of the Gun kind are emptied. The soldier is 11 cells, or 22 m, ahead, so
        // the bot has to cross that ground before it can strike.
        foreach (var w in level.Player.Weapons!.Weapons)
            if (w.Definition.Kind == WeaponKind.Gun) w.Ammo = w.Loaded = 0;
        var damage = level.World.Find("Enemy Soldier 1")!.Get<Ridgeline.Kit.Npc.NpcDamage>()!;
        var full = damage.HitPoints;
        Assert.True(level.RunUntil(() => damage.HitPoints < full, seconds: 12), $"never struck; {Vector3.Distance(level.PlayerAt, damage.Placement.Position):0.0} m off");
    }
}
