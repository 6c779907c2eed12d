/*
 * Checks what a purchase takes and gives: coins, packs and weapon keys in the store, the balance
 * on screen and the notice for too few coins. Most tests seed the score, open a page by clicks and
 * press a price, or call DeductCoin directly where the page has no such button. The open page and
 * the price together pick the goods, so 5,000 buys grenades on one page and health on another. The
 * last two tests use the shop component itself, once after its scene has gone and once in a bare
 * world without the menu.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Menus.Main;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Game.Tests.Menus.Main;

public sealed class ShopTests
{
    /// <summary>
    /// A null weapon key means that no gun may be owned afterwards. A refused purchase is written
    /// as an unchanged balance, 4999 to 4999 for example, and the test relies on that to know when
    /// to expect the notice.
    /// </summary>
    public static TheoryData<string, int, int, int, int, string?, string[]> Purchases => new()
    {
        // name, balance, balance after, grenades after, health after, weapon key owned, the clicks
        { "grenades 3 at exactly the price", 5000, 0, 3, 0, null, ["Shop", "Grenades", "5,000"] },
        { "grenades one coin short", 4999, 4999, 0, 0, null, ["Shop", "Grenades", "5,000"] },
        { "grenades 10", 12000, 2000, 10, 0, null, ["Shop", "Grenades", "10,000"] },
        { "health 7", 7000, 0, 0, 7, null, ["Shop", "Health", "7,000"] },
        { "health with no coins", 0, 0, 0, 0, null, ["Shop", "Health", "10,000"] },
        // A gun's Buy asks once: the second "Buy" is the card's.
        { "rifle in the armoury", 2500, 500, 0, 0, GameKeys.M416, ["Inventory", ">", ">", ">", "Buy", "Buy"] },
        { "rifle one coin short", 1999, 1999, 0, 0, null, ["Inventory", ">", ">", ">", "Buy"] },
        { "sniper at exactly the price", 6000, 0, 0, 0, GameKeys.Sniper, ["Inventory", ">", ">", ">", ">", ">", "Buy", "Buy"] },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_price_button_buys_what_its_row_says_on_the_open_page_with_the_balance_in_sight(string name, int balance, int after, int grenades, int health, string? weapon, string[] clicks)
    {
        var f = new MenuFixture(s => s.SetInt(GameKeys.Score, balance));
        foreach (var label in clicks) f.Click(label);
        Assert.True((after, grenades, health) == (f.Store.GetInt(GameKeys.Score), f.Store.GetInt(GameKeys.Grenade), f.Store.GetInt(GameKeys.GiveHealth)), name);
        // Every gun key is read, so a purchase that also unlocked a second gun would fail.
        foreach (var key in new[] { GameKeys.Pistol, GameKeys.M416, GameKeys.Mp5, GameKeys.Sniper })
            Assert.Equal(key == weapon ? 1 : 0, f.Store.GetInt(key));
        // The shop shows the top bar's count, the armoury its own: one of them is always in sight.
        var balanceShown = Array.FindAll([f.Menu.TotalCoins!, f.Menu.InventoryCoins!], t => t.IsLive);
        // Only counts that are live are collected, so a list of one value also proves that the two
        // balances never show together.
        Assert.Equal([after.ToString()], Array.ConvertAll(balanceShown, t => t.Value));
        // Every successful row costs something, so an unchanged balance can only mean a refusal.
        var refused = after == balance;
        Assert.Equal(refused, f.Game.Shows(ShortNotice.NotEnoughCoins));
        if (!refused) return;
        f.Seconds(ShortNotice.ShowSeconds + 0.1);
        Assert.False(f.Game.Shows(ShortNotice.NotEnoughCoins));
    }

    // Prices the scene has no button for on that page: the purchase table alone decides.
    [Theory]
    [InlineData("health page has no 1000 row", "Health", 1000)]
    [InlineData("gun page has no 3000 row", null, 3000)]
    [InlineData("gun page does not sell packs", null, 5000)]
    public void A_price_with_no_row_on_the_open_page_buys_nothing(string name, string? shopPage, int price)
    {
        // 9000 coins cover each price tried, so a lack of money cannot be what stops the purchase.
        var f = new MenuFixture(s => s.SetInt(GameKeys.Score, 9000));
        if (shopPage == null)
        {
            // A null page stands for the armoury, which opens from Inventory and not from the
            // shop.
            f.Click("Inventory");
        }
        else
        {
            f.Click("Shop");
            f.Click(shopPage);
        }
        f.Shop.DeductCoin(price);
        Assert.True((9000, 0, 0) == (f.Store.GetInt(GameKeys.Score), f.Store.GetInt(GameKeys.Grenade), f.Store.GetInt(GameKeys.GiveHealth)), name);
        Assert.False(f.Game.Shows(ShortNotice.NotEnoughCoins)); // nothing was for sale at that price
        foreach (var key in new[] { GameKeys.Pistol, GameKeys.M416, GameKeys.Mp5, GameKeys.Sniper })
            Assert.Equal(0, f.Store.GetInt(key));
    }

    // A purchase finds its row by price alone: two rows of one page at one price would sell only the first.
    [Fact]
    public void Every_row_of_a_page_has_a_price_of_its_own()
    {
        // Two rows at one price would make the distinct count smaller than the row count: three
        // rows at 5000, 5000 and 7000 give 2 against 3.
        Assert.Equal(ShopPrices.Packs.Count, ShopPrices.Packs.Select(p => p.Price).Distinct().Count());
        Assert.Equal(ShopPrices.Guns.Count, ShopPrices.Guns.Select(g => g.Price).Distinct().Count());
        // Asking the price of a key that is not for sale must throw, not return a number that a
        // caller could charge.
        Assert.Throws<ArgumentException>(() => ShopPrices.PriceOf(GameKeys.Diamond));
    }

    [Fact]
    public void A_price_pressed_with_no_page_showing_buys_nothing()
    {
        // The balance is well above the price, so only the missing page can stop the sale.
        var f = new MenuFixture(s => s.SetInt(GameKeys.Score, 20000));
        f.Shop.DeductCoin(5000);
        Assert.Equal((20000, 0, 0), (f.Store.GetInt(GameKeys.Score), f.Store.GetInt(GameKeys.Grenade), f.Store.GetInt(GameKeys.GiveHealth)));
    }

    [Fact]
    public void Going_straight_from_the_grenade_page_to_the_health_page_buys_and_charges_once()
    {
        var f = new MenuFixture(s => s.SetInt(GameKeys.Score, 5000));
        f.Click("Shop");
        f.Click("Grenades");
        f.Click("Health");
        f.Click("5,000");
        Assert.Equal((0, 0, 3), (f.Store.GetInt(GameKeys.Score), f.Store.GetInt(GameKeys.Grenade), f.Store.GetInt(GameKeys.GiveHealth)));
        // Just the health flag may be up. A grenade flag left over from the page before could make
        // one press count for both pages.
        Assert.Equal((false, true, false), (f.Shop.isGrenade, f.Shop.isHealth, f.Shop.isGunPanel));
    }

    [Theory]
    [InlineData(-700)]
    [InlineData(0)]
    public void A_balance_at_or_below_zero_reads_zero_after_the_next_frame(int stored)
    {
        var f = new MenuFixture();
        // The score is written after the menu has started, so the correction has to come from a
        // running frame and not from the boot.
        f.Store.SetInt(GameKeys.Score, stored);
        f.Frames(1);
        // A key that was never set also reads 0, so the key's presence is checked too: the balance
        // must be stored as zero, not deleted.
        Assert.True(f.Store.HasKey(GameKeys.Score));
        Assert.Equal(0, f.Store.GetInt(GameKeys.Score));
        // The label is given one more frame, so it need not catch up in the same frame that
        // corrects the store.
        f.Frames(1);
        Assert.Equal("0", f.Menu.TotalCoins!.Value);
    }

    [Fact]
    public void The_grants_add_to_what_is_stored_and_work_after_the_shop_scene_is_gone()
    {
        var f = new MenuFixture(s => s.SetInt(GameKeys.Score, 250));
        // The component is held in a local because the scene it belongs to is replaced before the
        // last grant.
        var shop = DeductionMoney.instance!;
        shop.GiveCoin();
        shop.TransferHealth(1);
        f.World.Scenes.LoadNow(GameScenes.LevelSelection);
        shop.GiveGrenade(2);
        // The coin grant adds 1000 to the stored 250. The two grenades were granted after the
        // scene change, so that grant must reach the store without the old scene.
        Assert.Equal((1250, 1, 2), (f.Store.GetInt(GameKeys.Score), f.Store.GetInt(GameKeys.GiveHealth), f.Store.GetInt(GameKeys.Grenade)));
    }

    // The shop's own video, when no ad manager plays after its request (the shipped buttons
    // have one): the request sets its flag and only logs how its own video ended.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shop_alone_shows_its_own_video_and_leaves_its_flag_set_whatever_the_outcome(bool watched)
    {
        // A bare world has no ad manager to take over the request, which leaves the shop to show
        // the video itself. Rethrown errors make an exception inside a step fail the test.
        var world = new World(new WorldOptions { RethrowErrors = true });
        var shop = new SceneObject(world, "Shop").Add<DeductionMoney>();
        // One frame runs before the shop is used, so the new component has had its first update.
        world.Step(1.0 / 60.0);
        shop.WatchAddforHealth();
        var ads = AdNetwork.For(world);
        Assert.Equal(AdCard.RewardedVideo, ads.Showing);
        ads.Finish(watched);
        world.Step(1.0 / 60.0);
        // Watched or not, the flag stays at 1 and no health is added; only the log line tells the
        // two outcomes apart.
        Assert.Equal(1, world.Store.GetInt(GameKeys.WatchaddHealth));
        Assert.Equal(0, world.Store.GetInt(GameKeys.GiveHealth));
        Assert.True(world.Log.HasLogged("Closed rewarded from: " + AdNetwork.Name + " -> Completed " + (watched ? "True" : "False")));
    }
}
