using Ridgeline.Engine;

namespace Ridgeline.Game.Tests.Menus.Main;

public sealed class ShopTests
{
    public static TheoryData<string, string, int, int, int, int, int, string?> Purchases => new()
    {
        // name, page, balance, price, balance after, grenades after, health after, weapon key owned
        { "grenades 3 at exactly the price", "grenade", 5000, 5000, 0, 3, 0, null },
        { "grenades one coin short", "grenade", 4999, 5000, 4999, 0, 0, null },
        { "grenades 10", "grenade", 12000, 10000, 2000, 10, 0, null },
        { "health 7", "health", 7000, 7000, 0, 0, 7, null },
        { "health page has no 1000 row", "health", 9000, 1000, 9000, 0, 0, null },
        { "rifle on the gun page", "gun", 2500, 2000, 500, 0, 0, GameKeys.M416 },
        { "sniper at exactly the price", "gun", 6000, 6000, 0, 0, 0, GameKeys.Sniper },
        { "gun page has no 3000 row", "gun", 9000, 3000, 9000, 0, 0, null },
        { "gun page does not sell packs", "gun", 9000, 5000, 9000, 0, 0, null },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_price_buys_what_its_row_says_on_the_open_page(string name, string page, int balance, int price, int after, int grenades, int health, string? weapon)
    {
        var f = new MenuFixture(s => s.SetInt(GameKeys.Score, balance));
        Open(f, page);
        f.Shop.DeductCoin(price);
        Assert.True((after, grenades, health) == (f.Store.GetInt(GameKeys.Score), f.Store.GetInt(GameKeys.Grenade), f.Store.GetInt(GameKeys.GiveHealth)), name);
        foreach (var key in new[] { GameKeys.Pistol, GameKeys.M416, GameKeys.Mp5, GameKeys.Sniper })
            Assert.Equal(key == weapon ? 1 : 0, f.Store.GetInt(key));
    }

    [Fact]
    public void A_price_pressed_with_no_page_showing_buys_nothing()
    {
        var f = new MenuFixture(s => s.SetInt(GameKeys.Score, 20000));
        f.Shop.DeductCoin(5000);
        Assert.Equal((20000, 0, 0), (f.Store.GetInt(GameKeys.Score), f.Store.GetInt(GameKeys.Grenade), f.Store.GetInt(GameKeys.GiveHealth)));
    }

    [Fact]
    public void Going_straight_from_the_grenade_page_to_the_health_page_buys_and_charges_once()
    {
        var f = new MenuFixture(s => s.SetInt(GameKeys.Score, 5000));
        Open(f, "grenade");
        Open(f, "health");
        f.Shop.DeductCoin(5000);
        Assert.Equal((0, 0, 3), (f.Store.GetInt(GameKeys.Score), f.Store.GetInt(GameKeys.Grenade), f.Store.GetInt(GameKeys.GiveHealth)));
        Assert.Equal((false, true, false), (f.Shop.isGrenade, f.Shop.isHealth, f.Shop.isGunPanel));
    }

    [Theory]
    [InlineData(-700)]
    [InlineData(0)]
    public void A_balance_at_or_below_zero_reads_zero_after_the_next_frame(int stored)
    {
        var f = new MenuFixture();
        f.Store.SetInt(GameKeys.Score, stored);
        f.Frames(1);
        Assert.True(f.Store.HasKey(GameKeys.Score));
        Assert.Equal(0, f.Store.GetInt(GameKeys.Score));
        f.Frames(1);
        Assert.Equal("0", f.Menu.TotalCoins!.Value);
    }

    [Fact]
    public void The_grants_add_to_what_is_stored_and_work_after_the_shop_scene_is_gone()
    {
        var f = new MenuFixture(s => s.SetInt(GameKeys.Score, 250));
        var shop = DeductionMoney.instance!;
        shop.GiveCoin();
        shop.TransferHealth(1);
        f.World.Scenes.LoadNow(GameScenes.LevelSelection);
        shop.GiveGrenade(2);
        Assert.Equal((1250, 1, 2), (f.Store.GetInt(GameKeys.Score), f.Store.GetInt(GameKeys.GiveHealth), f.Store.GetInt(GameKeys.Grenade)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shop_video_sets_its_flag_and_leaves_it_set_whatever_its_outcome(bool watched)
    {
        var f = new MenuFixture();
        f.Shop.WatchAddforHealth();
        f.Ads.Finish(watched);
        f.Frames(2);
        Assert.Equal(1, f.Store.GetInt(GameKeys.WatchaddHealth));
        Assert.Equal(0, f.Store.GetInt(GameKeys.GiveHealth));
        Assert.Equal(1, f.Logged("Closed rewarded from: " + Ridgeline.Kit.AdNetwork.Name + " -> Completed " + (watched ? "True" : "False")));
    }

    [Fact]
    public void The_watch_buttons_of_the_shop_pages_request_their_own_reward()
    {
        var f = new MenuFixture();
        f.Menu.ShopPan();
        f.Frames(1);
        (string Page, string Flag)[] pages = [("Coins", GameKeys.WatchaddCoin), ("Health", GameKeys.WatchaddHealth), ("Grenades", GameKeys.WatchaddGrenade)];
        foreach (var (page, flag) in pages)
        {
            f.Click(page);
            f.Click("Watch video");
            Assert.Equal(1, f.Store.GetInt(flag));
            f.Ads.Finish(false);
            f.Frames(1);
        }
    }

    private static void Open(MenuFixture f, string page)
    {
        switch (page)
        {
            case "grenade": f.Menu.GrenadePan(); break;
            case "health": f.Menu.HealthPan(); break;
            default: f.Menu.InventoryPan(); break;
        }
        f.Frames(1);
    }
}
