/*
 * Checks that coins, score, stocks and the start count stop at int.MaxValue when a payment would
 * carry them past it. Most tests seed the key store through ShippedGame, drive the real menu or a
 * level, then read the store back, and where it matters the display. Menu gives the menu tests a
 * booted game, while KillOne pays through a real enemy's damage component. The closing theory
 * calls the saturating addition directly, at both ends of the range and in the middle.
 */
using System.Globalization;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Menus.Main;
using Ridgeline.Game.Play;
using Ridgeline.Game.Profile;
using Ridgeline.Game.Tests.Scenes;
using Ridgeline.Kit.Adverts;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Game.Tests.Game;

/// <summary>
/// A purse or a stock near the 32-bit limit, topped up by every way the shipped game pays:
/// the sum stops at the largest value instead of wrapping round to a negative balance that
/// the menu would floor to nothing.
/// </summary>
public sealed class CoinLimitTests
{
    private const int Full = int.MaxValue;
    /// <summary>
    /// 47 below the limit, so a payment of 48 or more would wrap a plain int sum.
    /// </summary>
    private const int NearlyFull = 2_147_483_600;

    /// <summary>
    /// The caller's keys are written after Accept, so a test can override it.
    /// </summary>
    private static ShippedGame Menu(Action<KeyStore> keys)
    {
        var game = new ShippedGame(s =>
        {
            s.SetInt(GameKeys.Accept, 1);
            keys(s);
        });
        game.Boot();
        return game;
    }

    /// <summary>
    /// Looks the enemies up afresh on every call and hits the first one; the index throws if the
    /// level has none. The two frames let the payment reach the store and the display before the
    /// caller reads them.
    /// </summary>
    private static void KillOne(ShippedGame game)
    {
        var enemies = new List<NpcDamage>();
        game.World.FindObjectsOfType(enemies);
        var e = enemies[0];
        e.ApplyDamage(new DamageInfo(1000f, e.Placement.Position, Vector3.UnitX, null, DamageKind.Bullet));
        game.Frames(2);
    }

    [Fact]
    public void Kill_coins_and_the_level_score_stop_at_the_limit_and_the_hud_shows_it()
    {
        var game = new ShippedGame(s =>
        {
            s.SetInt(GameKeys.Score, NearlyFull);
            s.SetInt(GameKeys.LevelUnlock, 2);
        });
        game.Play(2);
        // Set only after Play, because this running score lives on the Statistics component, which
        // must exist first. The kill writes it to the Diamond key.
        game.The<Statistics>().LevelScore = NearlyFull;

        KillOne(game);
        // A kill pays at least 100 coins, so the first one already uses up the 47 left; the second
        // starts from a full purse and must leave it there.
        KillOne(game);

        Assert.Equal(Full, game.Store.GetInt(GameKeys.Score));
        Assert.Equal(Full, game.Store.GetInt(GameKeys.Diamond));
        Assert.True(game.Shows(Full.ToString(CultureInfo.InvariantCulture)), "the coin display shows the full purse");
    }

    [Fact]
    public void A_watched_coin_video_tops_up_a_nearly_full_purse_to_the_limit_and_the_menu_shows_it()
    {
        var game = Menu(s => s.SetInt(GameKeys.Score, NearlyFull));
        game.Click("Shop");
        game.Click("Coins");
        game.Click("Watch video");
        game.Seconds(AdNetwork.For(game.World).VideoSeconds + 0.1);
        game.Click("CLAIM");
        game.Frames(2);

        Assert.Equal(Full, game.Store.GetInt(GameKeys.Score));
        Assert.Equal("2147483647", game.The<MainMenuUI>().TotalCoins!.Value);
    }

    [Fact]
    public void The_daily_chest_on_full_stocks_keeps_them_full()
    {
        var game = Menu(s =>
        {
            // The purse still has room for 47 coins while both stocks have none, so one chest
            // covers reaching the limit and staying on it.
            s.SetInt(GameKeys.Score, NearlyFull);
            s.SetInt(GameKeys.Grenade, Full);
            s.SetInt(GameKeys.GiveHealth, Full);
        });
        game.Click("Daily Bonus");
        game.Click("Open chest");

        Assert.Equal((Full, Full, Full), (game.Store.GetInt(GameKeys.Score), game.Store.GetInt(GameKeys.Grenade), game.Store.GetInt(GameKeys.GiveHealth)));
    }

    [Fact]
    public void A_pack_bought_on_a_full_grenade_stock_keeps_it_full_and_still_charges()
    {
        var game = Menu(s =>
        {
            s.SetInt(GameKeys.Score, 6000);
            // One grenade fits. The price is taken in full all the same: 6000 - 5000 leaves 1000.
            s.SetInt(GameKeys.Grenade, Full - 1);
        });
        game.Click("Shop");
        game.Click("Grenades");
        game.Click("5,000");

        Assert.Equal((1000, Full), (game.Store.GetInt(GameKeys.Score), game.Store.GetInt(GameKeys.Grenade)));
    }

    [Fact]
    public void The_main_menu_start_count_stops_at_the_limit()
    {
        // Booting the menu is what counts the start, so no click is needed; the full count must
        // also be logged exactly once.
        var game = Menu(s => s.SetInt(GameKeys.RateUs, Full));
        Assert.Equal(Full, game.Store.GetInt(GameKeys.RateUs));
        Assert.Equal(1, game.Logged(Full.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Second case: 2147483600 + 199 is 152 past the limit, and a plain int sum would give
    /// -2147483497. The last two cases show that sums within range, across zero too, are left
    /// exact.
    /// </summary>
    [Theory]
    [InlineData(Full, 1, Full)]
    [InlineData(NearlyFull, 199, Full)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(5, -1, 4)]
    [InlineData(-10, 250, 240)]
    public void A_saturated_sum_holds_at_either_end(int a, int b, int sum) => Assert.Equal(sum, Mathx.AddSaturated(a, b));
}
