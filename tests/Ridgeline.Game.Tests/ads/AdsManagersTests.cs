/*
 * Drives the ad manager in a small simulated world and checks what a rewarded video pays. Most
 * tests set flags in the key store, ask for a video, end it on the ad network and then read back
 * the balances, flags, menu overlays and log. The flags say which rewards are due, so they must be
 * set before the video ends. Payment comes one frame after that, which is why the fixture steps
 * the world before anything is checked. The last two tests cover the manager's lifetime and the
 * banner and interstitial calls.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Menus.Main;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Game.Tests.Ads;

public sealed class AdsManagersTests
{
    private const double Frame = 1.0 / 60.0;
    /// <summary>
    /// The order matters: SetFlags joins the names in this sequence and tests compare the joined
    /// string exactly.
    /// </summary>
    private static readonly string[] Flags = [GameKeys.WatchaddCoin, GameKeys.WatchaddHealth, GameKeys.WatchaddGrenade, GameKeys.SkipLevel];

    // The ad manager on its surviving object, a main menu with its overlays and 3D view, and a bare gameplay scene.
    private sealed class Fixture
    {
        public readonly World World = new(new WorldOptions { RethrowErrors = true });
        public readonly AdsManagers Ads;
        /// <summary>
        /// Null until the main menu scene is first loaded, so a fixture started in another scene
        /// has no overlays to check.
        /// </summary>
        public MainMenuUI? Menu;

        public Fixture(string scene = GameScenes.MainMenu)
        {
            World.Scenes.Register(GameScenes.MainMenu, BuildMenu);
            World.Scenes.Register(GameScenes.GamePlay, _ => { });
            World.Scenes.Register(GameScenes.LevelSelection, _ => { });
            // The manager is created before the first scene loads, so it has already lived through
            // one load when a test begins.
            Ads = AdsManagers.Ensure(World);
            World.Scenes.LoadNow(scene);
            World.Step(Frame);
        }

        public AdNetwork Network => AdNetwork.For(World);

        public KeyStore Store => World.Store;

        private void BuildMenu(World world)
        {
            var o = new SceneObject(world, "Main Menu");
            Menu = o.Add<MainMenuUI>();
            SceneObject Part(string name) => new(world, name, o);
            Menu.Watch3DoBjectsCamera = Part("3D view");
            Menu.ADSNotAvailable = Part("ADSNotAvailable");
            Menu.InternetNotConnected = Part("InternetNotConnected");
            Menu.ThousandCoinsGets = Part("ThousandCoinsGets");
            Menu.OneHealthGets = Part("OneHealthGets");
            Menu.OneGrenadeGets = Part("OneGrenadeGets");
            Menu.Backbt = Part("Backbt");
            // Everything starts switched off, so an overlay that Overlays reports later was
            // switched on during the test.
            foreach (var overlay in new[] { Menu.ADSNotAvailable, Menu.InternetNotConnected, Menu.ThousandCoinsGets, Menu.OneHealthGets, Menu.OneGrenadeGets, Menu.Backbt })
                overlay.SetActive(false);
        }

        public void Set(params string[] flags)
        {
            foreach (var f in flags) Store.SetInt(f, 1);
        }

        /// <summary>
        /// A flag counts as set only at exactly 1. An empty result means all four are clear; coin
        /// and health together give "WatchaddCoin WatchaddHealth".
        /// </summary>
        public string SetFlags() => string.Join(" ", Array.FindAll(Flags, f => Store.GetInt(f) == 1));

        /// <summary>The ad manager's video, ended watched or closed; its callback comes the next frame.</summary>
        public void Video(bool watched)
        {
            Ads.ShowRewardedVideo();
            // Fails here if the request was refused, so a missing reward later cannot be mistaken
            // for a payment error.
            Assert.Equal(AdCard.RewardedVideo, Network.Showing);
            Network.Finish(watched);
            World.Step(Frame);
        }

        /// <summary>
        /// Needs a built main menu, since Menu is read without a null check. Backbt is not among
        /// the overlays reported.
        /// </summary>
        public string Overlays()
        {
            var shown = new List<string>();
            foreach (var o in new[] { Menu!.ADSNotAvailable!, Menu.InternetNotConnected!, Menu.ThousandCoinsGets!, Menu.OneHealthGets!, Menu.OneGrenadeGets! })
                if (o.SwitchedOn) shown.Add(o.Name);
            return string.Join(" ", shown);
        }
    }

    /// <summary>
    /// Rewards are paid in the order coin, health, grenade, and the overlay of the last one paid is
    /// the only one left showing. In the fourth row the score goes from 250 to 1250, one grenade is
    /// added and just OneGrenadeGets remains. The last row has no flags: nothing is paid, yet
    /// PlayerRewarded is still logged.
    /// </summary>
    [Theory]
    [InlineData(new[] { GameKeys.WatchaddCoin }, 1000, 0, 0, "ThousandCoinsGets")]
    [InlineData(new[] { GameKeys.WatchaddHealth }, 0, 1, 0, "OneHealthGets")]
    [InlineData(new[] { GameKeys.WatchaddGrenade }, 0, 0, 1, "OneGrenadeGets")]
    [InlineData(new[] { GameKeys.WatchaddCoin, GameKeys.WatchaddGrenade }, 1000, 0, 1, "OneGrenadeGets")]
    [InlineData(new[] { GameKeys.WatchaddCoin, GameKeys.WatchaddHealth, GameKeys.WatchaddGrenade }, 1000, 1, 1, "OneGrenadeGets")]
    [InlineData(new string[0], 0, 0, 0, "")]
    public void One_completed_video_pays_every_set_flag_in_order_and_clears_it(string[] flags, int coins, int health, int grenades, string overlayLeft)
    {
        var f = new Fixture();
        // A balance other than zero shows that the coins are added to the score and do not replace
        // it.
        f.Store.SetInt(GameKeys.Score, 250);
        f.Set(flags);

        f.Video(watched: true);

        Assert.Equal(250 + coins, f.Store.GetInt(GameKeys.Score));
        Assert.Equal(health, f.Store.GetInt(GameKeys.GiveHealth));
        Assert.Equal(grenades, f.Store.GetInt(GameKeys.Grenade));
        Assert.Equal("", f.SetFlags());
        Assert.Equal(overlayLeft, f.Overlays());
        Assert.True(f.World.Log.HasLogged("PlayerRewarded"));
    }

    /// <summary>
    /// The skip flag is set during gameplay and the other three in the menu. Flags live in the
    /// store, so the first outlasts the scene load and the early close has to clear it too.
    /// </summary>
    [Fact]
    public void A_video_closed_early_pays_nothing_and_clears_all_four_flags_even_one_set_in_another_scene()
    {
        var f = new Fixture(GameScenes.GamePlay);
        f.Set(GameKeys.SkipLevel);
        f.World.Scenes.LoadNow(GameScenes.MainMenu);
        f.World.Step(Frame);
        f.Set(GameKeys.WatchaddCoin, GameKeys.WatchaddHealth, GameKeys.WatchaddGrenade);

        f.Video(watched: false);

        Assert.Equal("", f.SetFlags());
        Assert.Equal(0, f.Store.GetInt(GameKeys.Score));
        Assert.Equal(0, f.Store.GetInt(GameKeys.Grenade));
        Assert.Equal("", f.Overlays());
        Assert.False(f.World.Log.HasLogged("PlayerRewarded"));
    }

    /// <summary>
    /// The log line depends on the scene: gameplay has its own, the other two share one. The
    /// overlay is compared only in the main menu row, because the other rows never build a menu.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.GamePlay, "InternetNotConnected", "")]
    [InlineData(GameScenes.MainMenu, "InternetNotConnected1", "InternetNotConnected")]
    [InlineData(GameScenes.LevelSelection, "InternetNotConnected1", null)]
    public void Without_internet_the_flags_wait_and_a_later_completed_video_pays_them(string scene, string line, string? overlay)
    {
        var f = new Fixture(scene);
        f.Set(GameKeys.WatchaddCoin, GameKeys.WatchaddHealth);
        f.World.Platform.InternetReachable = false;

        f.Ads.ShowRewardedVideo();

        // Being offline opens no card and keeps the flags, unlike having no video ready, which
        // clears them.
        Assert.Equal(AdCard.None, f.Network.Showing);
        Assert.True(f.World.Log.HasLogged(line));
        Assert.Equal("WatchaddCoin WatchaddHealth", f.SetFlags());
        if (overlay != null && f.Menu is { IsAlive: true }) Assert.Equal(overlay, f.Overlays());

        // No flag is set again here, so the 1000 coins and one health can only come from the flags
        // that waited.
        f.World.Platform.InternetReachable = true;
        f.Video(watched: true);
        Assert.Equal(1000, f.Store.GetInt(GameKeys.Score));
        Assert.Equal(1, f.Store.GetInt(GameKeys.GiveHealth));
        Assert.Equal("", f.SetFlags());
    }

    /// <summary>
    /// Gameplay reports the missing video in the log; the main menu shows its overlay and logs
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.GamePlay, true)]
    [InlineData(GameScenes.MainMenu, false)]
    public void No_video_available_clears_all_four_flags_and_says_so(string scene, bool logged)
    {
        var f = new Fixture(scene);
        f.Set(GameKeys.WatchaddCoin, GameKeys.WatchaddHealth, GameKeys.WatchaddGrenade, GameKeys.SkipLevel);
        f.Network.VideoReady = false;

        f.Ads.ShowRewardedVideo();

        Assert.Equal("", f.SetFlags());
        Assert.Equal(0, f.Network.VideosShown);
        Assert.Equal(logged, f.World.Log.HasLogged("AdsNotAvailable"));
        if (!logged) Assert.Equal("ADSNotAvailable", f.Overlays());
    }

    [Fact]
    public void A_skip_paid_outside_a_match_still_grants_the_grenade_and_clears_the_flag_but_leaves_time_running()
    {
        var f = new Fixture(GameScenes.LevelSelection);
        f.Set(GameKeys.SkipLevel);
        f.Video(watched: true);
        Assert.Equal(1, f.Store.GetInt(GameKeys.Grenade));
        Assert.Equal("", f.SetFlags());
        // Still at normal speed: paying a skip here must not stop the clock.
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void The_manager_survives_scene_loads_and_a_second_one_removes_itself()
    {
        var f = new Fixture();
        var first = f.Ads;
        Assert.Same(first, AdsManagers.Instance);

        // The duplicate is added by hand because Ensure would return the existing manager. It gets
        // one frame to remove itself before the check.
        var second = new SceneObject(f.World, "Another AdsManagers");
        second.Add<AdsManagers>();
        f.World.Step(Frame);
        Assert.False(second.IsAlive);

        f.World.Scenes.LoadNow(GameScenes.GamePlay);
        f.World.Step(Frame);
        Assert.True(first.IsAlive);
        Assert.Same(first, AdsManagers.Instance);
        Assert.Same(first, AdsManagers.Ensure(f.World));
    }

    [Fact]
    public void Banner_and_interstitial_go_to_the_network_as_a_top_smart_banner_and_a_plain_interstitial()
    {
        var f = new Fixture();
        f.Ads.ShowBanner();
        Assert.True(f.Network.BannerVisible);
        Assert.Equal(BannerPosition.Top, f.Network.BannerPosition);
        Assert.Equal(BannerType.SmartBanner, f.Network.BannerType);
        f.Ads.HideBanner();
        Assert.False(f.Network.BannerVisible);
        // The fixture has run for only a frame, well inside a new player's advert-free minutes, so
        // the wait is set to zero to let the interstitial through.
        f.Network.InterstitialGraceSeconds = 0f;
        f.Ads.ShowInterstitial();
        Assert.Equal(AdCard.Interstitial, f.Network.Showing);
    }
}
