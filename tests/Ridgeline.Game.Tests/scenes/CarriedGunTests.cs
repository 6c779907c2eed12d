using Ridgeline.Engine;
using Ridgeline.Game.Play;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>The gun in hand when a shipped level starts.</summary>
public sealed class CarriedGunTests
{
    public static TheoryData<int, string?, bool, WeaponId> Starts => new()
    {
        // level, the gun last carried, the M416 bought, the gun in hand
        { 2, null, true, WeaponId.Ak47 },      // nothing carried yet: the standard rifle
        { 2, "M416", true, WeaponId.M416 },    // the bought gun carried last time
        { 2, "M416", false, WeaponId.Ak47 },   // no longer owned: the standard rifle
        { 2, "Banana", true, WeaponId.Ak47 },  // a damaged key changes nothing
        { 2, "HandGrenade", true, WeaponId.Ak47 },
        { 6, "M416", true, WeaponId.Sniper },  // a sniper mission starts with its issued rifle
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_level_starts_with_the_gun_last_carried_while_it_is_owned(int level, string? carried, bool bought, WeaponId inHand)
    {
        var game = new ShippedGame(s =>
        {
            if (carried != null) s.SetString(CarriedGun.Key, carried);
            if (bought) s.SetInt(GameKeys.M416, 1);
        }, seed: level);
        game.Play(level);
        game.Frames(2);
        Assert.Equal(inHand, game.The<PlayerController>().Weapons!.Current!.Id);
    }

    [Fact]
    public void Changing_guns_in_play_is_remembered_for_the_next_level()
    {
        var game = new ShippedGame(s => s.SetInt(GameKeys.Mp5, 1), seed: 2);
        game.Play(2);
        var set = game.The<PlayerController>().Weapons!;
        var slot = set.Weapons.ToList().FindIndex(w => w.Id == WeaponId.Mp5) + 1;
        game.Device.SetKey(Key.Digit0 + slot, true);
        game.Frames(1);
        game.Device.SetKey(Key.Digit0 + slot, false);
        game.Frames(2);
        Assert.Equal(WeaponId.Mp5, set.Current!.Id);
        Assert.Equal("Mp5", game.Store.GetString(CarriedGun.Key));

        game.Play(3);
        game.Frames(2);
        Assert.Equal(WeaponId.Mp5, game.The<PlayerController>().Weapons!.Current!.Id);
    }
}
