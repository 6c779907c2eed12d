/*
 * Fires the player's weapons through the pointer and keys and checks the shots, hits, hooks and
 * rounds that result. Armed gives a fixture whose weapon is owned and past its ready time, so a
 * press can fire at once. The shooting tests then hold the button for a known time and compare the
 * weapon's own counters with what the hooks and the target's damage log recorded. Reload and melee
 * tests step past a delay and check the state on both sides of it.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Tests.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Media;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Kit.Tests.Weapons;

public sealed class ShotTests
{
    private static PlayerFixture Armed(WeaponId id)
    {
        var f = new PlayerFixture();
        f.Own(id);
        f.Seconds(1.2); // past the ready time
        return f;
    }

    [Fact]
    public void Every_shot_that_hits_calls_the_bullet_hook_once_and_damages_the_target()
    {
        using var f = Armed(WeaponId.M416);
        // A 6 m square at 12 m, so that shots which stray a little still land and the counts can
        // be compared exactly.
        var target = f.Target(new Vector3(0f, 1.6f, 12f), new Vector3(6f, 6f, 1f));
        f.Device.SetPointerButton(PointerButton.Left, true);
        f.Seconds(0.5);
        f.Device.SetPointerButton(PointerButton.Left, false);
        f.Frames(1);
        var weapon = f.Weapons.Current!;
        // The first shot comes at 0 and the sixth at 5 x 0.086 = 0.43 s, so six fit in the half
        // second; one either way allows for frame timing.
        Assert.InRange(weapon.ShotsFired, 5, 7); // 0.086 s between shots
        Assert.Equal(weapon.ShotsFired, f.Hooks.BulletHits);
        Assert.Equal(weapon.ShotsFired, target.Hits.Count);
        Assert.All(target.Hits, h => Assert.Equal(DamageKind.Bullet, h.Kind));
        Assert.Same(f.Player.Object, target.Hits[0].Source);
        Assert.Equal(30 - weapon.ShotsFired, weapon.Loaded);
    }

    // Only a standing soldier is a hit for the statistics: a wall or a car that takes the
    // bullets counts nothing, though the car still takes their damage.
    [Theory]
    [InlineData("a soldier", true)]
    [InlineData("something else that takes damage", false)]
    [InlineData("a plain wall", null)]
    public void The_bullet_hook_counts_only_shots_that_land_on_a_soldier(string what, bool? soldier)
    {
        using var f = Armed(WeaponId.M416);
        var at = new Vector3(0f, 1.6f, 12f);
        var size = new Vector3(6f, 6f, 1f);
        DamageLog? target = null;
        // Null stands for a target that takes no damage, so a plain wall is built and there is no
        // log to check.
        if (soldier is { } s)
        {
            target = f.Target(at, size);
            target.Soldier = s;
        }
        else
        {
            var wall = new SceneObject(f.World, "Wall");
            wall.Placement.Position = at;
            wall.Add<BoxCollider>().Size = size;
        }
        f.Device.SetPointerButton(PointerButton.Left, true);
        f.Seconds(0.5);
        f.Device.SetPointerButton(PointerButton.Left, false);
        f.Frames(1);
        var fired = f.Weapons.Current!.ShotsFired;
        // Without this the equalities for a wall or a car would also pass if the gun had never
        // fired: 0 equals 0.
        Assert.True(fired >= 5, what);
        Assert.Equal(soldier == true ? fired : 0, f.Hooks.BulletHits);
        // The hit tick answers the same rounds the statistics count, and no others.
        Assert.Equal(soldier == true ? fired : 0, f.World.Audio.CountPlays(nameof(GameSound.HitConfirm)));
        if (target != null) Assert.Equal(fired, target.Hits.Count);
    }

    [Fact]
    public void A_shot_into_the_open_sky_calls_nothing_but_still_counts_as_a_heard_shot()
    {
        using var f = Armed(WeaponId.Ak47);
        f.Rig.Look.Pitch = 60f; // looking up, away from the ground
        // One frame for the new pitch to reach the view before the trigger is pulled.
        f.Frames(1);
        f.Device.SetPointerButton(PointerButton.Left, true);
        f.Frames(1);
        var weapon = f.Weapons.Current!;
        Assert.Equal(1, weapon.ShotsFired);
        Assert.Equal(0, f.Hooks.BulletHits);
        // No time passes between the firing frame and this line, so the two values can be compared
        // exactly.
        Assert.Equal(f.World.Time.NowF, weapon.ShotStartTime);
        Assert.False(weapon.Silent);
    }

    [Fact]
    public void A_semi_automatic_weapon_fires_once_per_press_and_an_automatic_keeps_firing()
    {
        using var pistol = Armed(WeaponId.Pistol);
        pistol.Device.SetPointerButton(PointerButton.Left, true);
        pistol.Seconds(1);
        Assert.Equal(1, pistol.Weapons.Current!.ShotsFired);
        pistol.Device.SetPointerButton(PointerButton.Left, false);
        // A frame with the button up, so that the next press counts as a new one.
        pistol.Frames(1);
        pistol.Device.SetPointerButton(PointerButton.Left, true);
        pistol.Frames(1);
        Assert.Equal(2, pistol.Weapons.Current!.ShotsFired);

        using var mg = Armed(WeaponId.MachineGun);
        mg.Device.SetPointerButton(PointerButton.Left, true);
        mg.Seconds(1);
        // 1 / 0.075 = 13.3 intervals fit in the second, so 14 shots with the one at the start, or
        // 13 if frame timing costs one.
        Assert.InRange(mg.Weapons.Current!.ShotsFired, 13, 14); // 0.075 s between shots
    }

    [Fact]
    public void The_silenced_mp5_marks_its_shots_silent()
    {
        using var f = Armed(WeaponId.Mp5);
        Assert.True(f.Weapons.Current!.Silent);
    }

    [Fact]
    public void An_empty_magazine_reloads_from_the_spare_rounds_after_the_reload_time()
    {
        using var f = Armed(WeaponId.Sniper);
        var sniper = f.Weapons.Current!;
        sniper.Loaded = 1;
        var spare = sniper.Ammo;
        f.Device.SetPointerButton(PointerButton.Left, true);
        f.Frames(1);
        f.Device.SetPointerButton(PointerButton.Left, false);
        Assert.Equal(0, sniper.Loaded);
        Assert.True(sniper.Reloading); // an empty magazine starts the reload by itself
        // The reload ends between 2.9 and 3.1 s; until then the magazine stays empty, since the
        // rounds move over at the end and not one by one.
        f.Seconds(2.9);
        Assert.Equal(0, sniper.Loaded);
        f.Seconds(0.2);
        Assert.False(sniper.Reloading);
        Assert.Equal(5, sniper.Loaded);
        Assert.Equal(spare - 5, sniper.Ammo);
    }

    [Fact]
    public void Reload_tops_up_only_what_the_spare_rounds_allow_and_not_a_full_magazine()
    {
        using var f = Armed(WeaponId.Pistol);
        var pistol = f.Weapons.Current!;
        Assert.False(pistol.StartReload()); // full
        // 2 loaded and 3 spare make 5 after the reload, and the spare count stops at zero.
        pistol.Loaded = 2;
        pistol.Ammo = 3;
        f.Tap(Key.R);
        f.Seconds(1.5);
        Assert.Equal(5, pistol.Loaded);
        Assert.Equal(0, pistol.Ammo);
        Assert.False(pistol.StartReload()); // nothing spare
    }

    [Fact]
    public void A_melee_swing_lands_after_its_delay_on_what_is_in_front_and_is_not_a_shot()
    {
        using var f = Armed(WeaponId.M416);
        var target = f.Target(new Vector3(0f, 1.2f, 1.2f), new Vector3(0.6f, 1.8f, 0.4f));
        f.Tap(Key.V);
        var rifle = f.Weapons.Current!;
        Assert.True(rifle.MeleeSwingDelay > 0f);
        // The tap only starts the swing: the delay is running and the blow has not landed yet.
        Assert.Empty(target.Hits);
        f.Seconds(0.25);
        Assert.Equal(0f, rifle.MeleeSwingDelay);
        var hit = Assert.Single(target.Hits);
        Assert.Equal(DamageKind.Melee, hit.Kind);
        Assert.Equal(0, f.Hooks.BulletHits);
    }
}
