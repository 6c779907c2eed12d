/*
 * Checks that what the profile store holds reaches the player's weapons while a level runs. Each
 * test builds a GameFlowFixture with a player rig, writes a key, steps one frame and reads the gun
 * or the grenade weapon. The two differ: a gun, once handed over, stays owned, whereas the grenade
 * count follows the store both ways.
 */
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Tests.Game;

public sealed class HandOverTests
{
    [Theory]
    [InlineData(GameKeys.Pistol, WeaponId.Pistol)]
    [InlineData(GameKeys.M416, WeaponId.M416)]
    [InlineData(GameKeys.Mp5, WeaponId.Mp5)]
    [InlineData(GameKeys.Sniper, WeaponId.Sniper)]
    public void Only_a_gun_key_of_exactly_one_hands_the_gun_over_and_it_is_never_taken_back(string key, WeaponId id)
    {
        var f = new GameFlowFixture(withPlayer: true);
        var gun = f.Rig!.Weapons.Find(id)!;

        // These values must come before the 1, because ownership sticks: after a hand-over they
        // would prove nothing.
        foreach (var notBought in new[] { 0, 2, -1 })
        {
            f.Store.SetInt(key, notBought);
            f.Frames(1);
            Assert.False(gun.Owned, $"{key} = {notBought}");
        }
        f.Store.SetInt(key, 1);
        f.Frames(1);
        Assert.True(gun.Owned);
        f.Store.SetInt(key, 0);
        f.Frames(1);
        Assert.True(gun.Owned);

        foreach (var other in f.Rig.Weapons.Weapons)
            if (other != gun) Assert.False(other.Owned, other.Id.ToString());
    }

    /// <summary>
    /// A stock of -3 shows as 0 and is also corrected in the store, so later readers see 0 too.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    public void Grenades_in_stock_go_to_the_grenade_and_the_counter_and_a_negative_stock_is_written_back_as_zero(int stored, int expected)
    {
        var f = new GameFlowFixture(withPlayer: true);
        f.Store.SetInt(GameKeys.Grenade, stored);
        f.Frames(1);

        Assert.Equal(expected, f.Store.GetInt(GameKeys.Grenade));
        Assert.Equal(expected, f.Rig!.Weapons.GrenadeWeapon!.Ammo);
        Assert.Equal(expected.ToString(), f.Ui.TotalGrenadeLeft.Value);

        f.Store.SetInt(GameKeys.Grenade, 2); // a throw or a purchase changes the stock
        f.Frames(1);
        Assert.Equal(("2", 2), (f.Ui.TotalGrenadeLeft.Value, f.Rig.Weapons.GrenadeWeapon.Ammo));
    }
}
