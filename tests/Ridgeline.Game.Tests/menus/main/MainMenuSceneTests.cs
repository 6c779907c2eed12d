/*
 * Two walks through the shipped main menu, driven by button labels clicked through MenuFixture and
 * checked against both the widgets and the key store. Each test seeds the coins before the menu
 * starts. Labels such as Back and PLAY recur on several pages, so the order of the clicks decides
 * which button each one reaches.
 */
using Ridgeline.Game.Menus.Main;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Tests.Menus.Main;

public sealed class MainMenuSceneTests
{
    [Fact]
    public void Play_shop_a_purchase_and_back_by_clicking_the_scene()
    {
        var f = new MenuFixture(s => s.SetInt(GameKeys.Score, 5200));
        Assert.Same(f.Menu, MainMenuUI.instance);
        Assert.Equal("5200", f.Menu.TotalCoins!.Value);

        f.Click("PLAY");
        Assert.True(f.Menu.EliteMissionPanel!.Active);
        f.Click("Back");
        f.Click("Shop");
        Assert.True(f.Menu.CoinPanel!.Active);
        f.Click("Grenades");
        f.Click("5,000");
        // 5200 less the 5,000 pack leaves 200 coins and adds 3 grenades; the labels must match the
        // store with no page change.
        Assert.Equal((200, 3), (f.Store.GetInt(GameKeys.Score), f.Store.GetInt(GameKeys.Grenade)));
        Assert.Equal(("200", "3"), (f.Menu.TotalCoins.Value, f.Menu.TotalGrenades!.Value));
        f.Click("Back");
        Assert.True(f.Menu.MainmenuPanel!.Active);
        Assert.False(f.Menu.ShopPanel!.SwitchedOn);

        f.Click("PLAY");
        // The first PLAY opens the missions panel; this one is the mode page's own and loads level
        // selection.
        f.Click("PLAY");
        Assert.Equal(GameScenes.LevelSelection, f.World.Scenes.ActiveName);
    }

    [Fact]
    public void A_gun_bought_in_the_armoury_shows_as_equipped_and_the_links_open()
    {
        var f = new MenuFixture(s => s.SetInt(GameKeys.Score, 1500), links: "more-games https://games.test/more\nrate https://games.test/rate");
        f.Click("Inventory");
        f.Click(">");
        f.Click(">");
        Assert.True(f.Menu.PistolGun!.Active);
        f.Click("Buy");
        // The first Buy only asks; this one answers, and 1500 less 1000 leaves 500.
        f.Click("Buy");
        Assert.Equal((500, 1), (f.Store.GetInt(GameKeys.Score), f.Store.GetInt(GameKeys.Pistol)));
        Assert.True(f.Menu.PistolEquiped!.Active);
        Assert.False(f.Menu.PistolBuybt!.SwitchedOn);
        f.Click("Back");

        f.Click("More Games");
        f.Click("Rate Us");
        Assert.Equal(["https://games.test/more", "https://games.test/rate"], f.World.Platform.OpenedLinks);
        f.Click("Quit");
        Assert.True(f.World.Platform.QuitRequested);
    }
}
