/*
 * Drives the shipped main menu through its pages, overlays and start-up steps, and checks which
 * panels and buttons show and what the store holds. Each test builds its own MenuFixture, seeding
 * keys first where the start-up state matters, because the menu acts on them while it boots. It
 * then clicks by label, or calls the menu directly, and reads the result from the panels, the log
 * and the ad network.
 */
using Ridgeline.Game.Menus.Main;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Game.Tests.Menus.Main;

public sealed class MenuTests
{
    [Fact]
    public void A_mode_page_request_opens_that_page_once_and_asks_for_one_interstitial()
    {
        // The request is a stored key, set before the boot, so the menu opens the page without a
        // click.
        var f = new MenuFixture(s => s.SetInt(GameKeys.RoyaleBattlePanel, 1));
        var m = f.Menu;
        Assert.Equal((false, true, false, true, false), (m.MainmenuPanel!.Active, m.MissionsPanel!.Active, m.EliteMissionPanel!.SwitchedOn, m.RoyaleBattlePanel!.Active, m.CombatFieldPanel!.SwitchedOn));
        // The menu clears the key once it has acted on it. That is why the second visit below
        // lands on the main panel and the interstitial count stays at 1.
        Assert.Equal(0, f.Store.GetInt(GameKeys.RoyaleBattlePanel));
        Assert.Equal(1, f.Ads.InterstitialRequests);

        f.Ads.Finish(true);
        f.Visit();
        Assert.True(f.Menu.MainmenuPanel!.Active);
        Assert.False(f.Menu.MissionsPanel!.Active);
        Assert.Equal(1, f.Ads.InterstitialRequests);
    }

    [Fact]
    public void An_owned_gun_shows_bought_and_equipped_on_every_visit_and_an_unowned_one_is_left_alone()
    {
        var f = new MenuFixture(s => s.SetInt(GameKeys.M416, 1));
        for (var visit = 0; visit < 2; visit++)
        {
            // Visit loads the menu scene again, so the menu is looked up afresh in each round
            // instead of being kept from the first.
            var m = f.Menu;
            Assert.Equal((false, false, false, true, true), (m.M416Buy!.SwitchedOn, m.M416Buybt!.SwitchedOn, m.M416Locked!.SwitchedOn, m.M416UnLocked!.SwitchedOn, m.M416Equiped!.SwitchedOn));
            Assert.Equal((true, true, true, false, false), (m.Mp5Buy!.SwitchedOn, m.Mp5Buybt!.SwitchedOn, m.Mp5Locked!.SwitchedOn, m.Mp5UnLocked!.SwitchedOn, m.Mp5Equiped!.SwitchedOn));
            f.Visit();
        }
    }

    /// <summary>
    /// Exactly one of the two buttons is expected in each row: PLAY alone gives "&lt; Menu" and no
    /// "i", while PLAY then ROYALE BATTLE gives "i" and no "&lt; Menu".
    /// </summary>
    [Theory]
    [InlineData(false, true, "Shop")]
    [InlineData(true, false, "PLAY")]
    [InlineData(true, false, "PLAY", "COMBAT FIELD")]
    [InlineData(false, true, "PLAY", "ROYALE BATTLE")]
    public void The_back_and_info_buttons_follow_the_page_in_front(bool back, bool info, params string[] clicks)
    {
        var f = new MenuFixture();
        foreach (var label in clicks) f.Click(label);
        var shown = f.Game.ButtonsShown();
        Assert.Equal((back, info), (shown.Contains("< Menu"), shown.Contains("i")));
    }

    // Opened from the main panel by clicks, or by a finished level's request for its mode page.
    [Theory]
    [InlineData(null, "Back", "PLAY")]
    [InlineData(null, "< Menu", "PLAY")]
    [InlineData(null, "Back", "PLAY", "ROYALE BATTLE")]
    [InlineData(null, "< Menu", "PLAY", "COMBAT FIELD")]
    [InlineData(null, "Back", "Shop", "Play")]
    [InlineData(GameKeys.RoyaleBattlePanel, "Back")]
    [InlineData(GameKeys.CombatFieldPanel, "< Menu")]
    public void Back_from_the_missions_panel_leaves_none_of_its_controls_on_the_main_menu(string? request, string back, params string[] clicks)
    {
        // An untouched menu supplies the reference list of buttons, so the comparison after going
        // back catches any leftover control without naming it here.
        var plain = new MenuFixture().Game.ButtonsShown();
        var f = new MenuFixture(s =>
        {
            if (request == null) return;
            s.SetInt(request, 1);
            // A player past the first minutes, whom the network shows the request's interstitial.
            s.SetInt(AdNetwork.SecondsInUseKey, 3600);
        });
        if (request != null)
        {
            // The request's interstitial covers the menu until the player closes it.
            f.Seconds(f.Ads.InterstitialCloseDelay);
            f.Click("CLOSE");
        }
        // The request rows pass no clicks, since their page is already open; only the null rows
        // reach the missions panel through this loop.
        foreach (var label in clicks) f.Click(label);
        Assert.Contains("QUICK PLAY", f.Game.ButtonsShown());
        Assert.True(f.Game.Shows("FIELD BRIEFING"));

        f.Click(back);
        // The check waits two frames, so a control that an update switches back on after the click
        // is caught as well.
        f.Frames(2);
        Assert.Equal(plain, f.Game.ButtonsShown());
        Assert.False(f.Game.Shows("FIELD BRIEFING"));
        Assert.False(f.Menu.MissionsPanel!.SwitchedOn);
    }

    [Fact]
    public void Settings_return_to_the_main_panel_only_when_opened_from_it()
    {
        var f = new MenuFixture();
        f.Click("Settings");
        f.Click("Back");
        Assert.True(f.Menu.MainmenuPanel!.Active);

        // Opened over the shop, the settings must close without bringing up the main panel, which
        // the same Back did in the first half.
        f.Click("Shop");
        f.Click("Set");
        f.Click("Back");
        Assert.False(f.Menu.MainmenuPanel.SwitchedOn);
        Assert.False(f.Menu.settingPanel!.SwitchedOn);
    }

    [Theory]
    [InlineData("adnotavailable", false)]
    [InlineData("InternetnotAVAIL", false)]
    [InlineData("Thousndcoin", false)]
    [InlineData("OneHEALTH", false)]
    [InlineData("OneGrenade", true)]
    public void An_overlay_hides_the_3d_view_except_the_grenade_one_and_closing_brings_it_back(string overlay, bool viewStays)
    {
        var f = new MenuFixture();
        // The overlay is opened by method name through reflection, so each name in the rows must
        // match a public method of the menu exactly. A renamed method still compiles and fails
        // only when the test runs.
        typeof(MainMenuUI).GetMethod(overlay)!.Invoke(f.Menu, null);
        Assert.Equal(viewStays, f.Menu.Watch3DoBjectsCamera!.SwitchedOn);
        Assert.True(f.Menu.Backbt!.SwitchedOn);
        f.Click("OK");
        Assert.True(f.Menu.Watch3DoBjectsCamera.SwitchedOn);
        Assert.False(f.Menu.Backbt.SwitchedOn);
        // All five overlays are checked, not just the one opened, so OK must leave none of them
        // on.
        foreach (var o in new[] { f.Menu.ADSNotAvailable, f.Menu.InternetNotConnected, f.Menu.ThousandCoinsGets, f.Menu.OneHealthGets, f.Menu.OneGrenadeGets })
            Assert.False(o!.SwitchedOn);
    }

    /// <summary>
    /// The raised count decides, not the stored one: 7 and 15 become 8 and 16 and log the extra
    /// line, while 4 and 11 become 5 and 12 and do not. The 12 also rules out a rule of every
    /// fourth start.
    /// </summary>
    [Theory]
    [InlineData(7, true)]
    [InlineData(15, true)]
    [InlineData(4, false)]
    [InlineData(11, false)]
    public void Each_start_logs_the_raised_rate_count_and_every_eighth_says_so(int stored, bool eighth)
    {
        var f = new MenuFixture(s => s.SetInt(GameKeys.RateUs, stored));
        Assert.Equal(stored + 1, f.Store.GetInt(GameKeys.RateUs));
        // The count is logged as a line of its own; the invariant culture keeps the expected text
        // the same on every machine.
        Assert.Equal(1, f.Logged((stored + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(eighth ? 1 : 0, f.Logged("in rateus"));
    }

    // The chest shows what it paid, not an advert; its OK goes back to the main panel.
    [Fact]
    public void Opening_the_chest_shows_its_reward_card_and_no_advert()
    {
        var f = new MenuFixture();
        f.Click("Daily Bonus");
        f.Click("Open chest");
        f.Seconds(3);
        Assert.Equal(0, f.Ads.InterstitialRequests);
        Assert.True(f.Chest.RewardCard!.Active);
        Assert.True(f.Game.Shows("CHEST OPENED") && f.Game.Shows("+1,000 coins") && f.Game.Shows("+1 grenade") && f.Game.Shows("+1 health pack"));
        // The fixture seeds none of these keys, so the stored totals equal what the card lists.
        Assert.Equal((1000, 1, 1), (f.Store.GetInt(GameKeys.Score), f.Store.GetInt(GameKeys.Grenade), f.Store.GetInt(GameKeys.GiveHealth)));
        f.Click("OK");
        Assert.False(f.Chest.RewardCard.SwitchedOn);
        Assert.True(f.Menu.MainmenuPanel!.Active);
        Assert.False(f.Menu.DaiyBonusPanel!.SwitchedOn);
    }

    [Fact]
    public void The_info_panel_says_the_version_the_build_carries()
    {
        var f = new MenuFixture();
        var shown = "Version " + GameVersion.Text;
        // The text must be absent first, or the check after the click could be met by a label
        // outside the info panel.
        Assert.False(f.Game.Shows(shown));
        f.Click("i");
        Assert.True(f.Game.Shows(shown));
        // The pattern has no end anchor: 1.4.2 and 1.4.2-beta both pass, 1.4 does not.
        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Text);
    }
}
