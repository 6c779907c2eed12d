/*
 * Checks which weapon the player holds and when it may fire. Ownership comes first: selection by
 * slot, wheel or code refuses or skips a weapon that is not owned. A switch then starts a ready
 * time during which the trigger does nothing. The last tests look at the set's contents and need
 * no owned weapon.
 */
using Ridgeline.Engine;
using Ridgeline.Kit.Tests.Character;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Kit.Tests.Weapons;

public sealed class WeaponSetTests
{
    [Fact]
    public void Only_owned_weapons_can_be_selected_by_slot_wheel_or_code()
    {
        using var f = new PlayerFixture();
        var set = f.Weapons;
        Assert.Null(set.Current); // nothing owned yet

        f.Own(WeaponId.Mp5, WeaponId.Ak47);
        // The set puts the first owned gun in hand while the world steps, so the frame must come
        // before the check.
        f.Frames(1);
        Assert.Equal(WeaponId.Mp5, set.Current!.Id); // the first owned gun comes to hand

        Assert.False(set.SelectSlot(1)); // pistol, not owned
        Assert.False(set.Select(set.Find(WeaponId.Sniper)));
        f.Tap(Key.Digit4);
        Assert.Equal(WeaponId.Mp5, set.Current!.Id);

        f.Tap(Key.Digit5);
        Assert.Equal(WeaponId.Ak47, set.Current!.Id);
        f.Device.TurnWheel(-1); // next: wraps past the unowned machine gun, grenade and pistol
        f.Frames(1);
        Assert.Equal(WeaponId.Mp5, set.Current!.Id);
        // Slot numbers start at 1; one outside the range is refused and does not throw.
        Assert.False(set.SelectSlot(0));
        Assert.False(set.SelectSlot(99));
    }

    [Fact]
    public void A_switch_stamps_its_time_and_the_weapon_is_ready_after_its_ready_time()
    {
        using var f = new PlayerFixture();
        f.Own(WeaponId.Pistol, WeaponId.MachineGun);
        f.Seconds(1);
        var set = f.Weapons;
        var target = f.Target(new(0f, 1.6f, 10f), new(4f, 4f, 1f));
        Assert.True(set.SelectSlot(6));
        Assert.Equal(f.World.Time.NowF, set.LastSwitchTime);
        Assert.True(set.Switching);
        // The button stays down through the whole wait, so the gun must hold its fire at 0.9 s and
        // have started by 1.1 s without a new press.
        f.Device.SetPointerButton(PointerButton.Left, true);
        f.Seconds(0.9); // the machine gun's ready time is 1 s
        Assert.True(set.Switching);
        Assert.Equal(0, set.Current!.ShotsFired);
        f.Seconds(0.2);
        Assert.False(set.Switching);
        Assert.True(set.Current.ShotsFired > 0);
        Assert.True(target.Total > 0f);
    }

    [Theory]
    [InlineData(WeaponId.Pistol, false)]
    [InlineData(WeaponId.M416, false)]
    [InlineData(WeaponId.Mp5, false)]
    [InlineData(WeaponId.Sniper, true)]
    [InlineData(WeaponId.Ak47, false)]
    [InlineData(WeaponId.MachineGun, false)]
    [InlineData(WeaponId.HandGrenade, false)]
    public void Only_the_scoped_sniper_demands_first_person_while_aiming(WeaponId id, bool scoped)
    {
        using var f = new PlayerFixture();
        Assert.Equal(scoped, f.Weapons.Find(id)!.FirstPersonZoomInThirdPerson);
    }

    [Fact]
    public void Every_weapon_of_the_table_is_in_the_set_once_in_slot_order()
    {
        using var f = new PlayerFixture();
        var ids = new List<WeaponId>();
        foreach (var w in f.Weapons.Weapons) ids.Add(w.Id);
        // GetValues returns the ids in ascending numeric order, so this compares count, order and
        // duplicates at once: a new WeaponId with no weapon in the set fails here.
        Assert.Equal(Enum.GetValues<WeaponId>(), ids);
        Assert.Same(f.Weapons.Find(WeaponId.HandGrenade), f.Weapons.GrenadeWeapon);
    }
}
