/*
 * Runs the way from the splash to the gameplay scene on a stepped world and checks what each start
 * scene leaves behind. Most tests call NewWorld, where the splash and loading scenes are real and
 * the menu and gameplay scenes are empty, so a test sees the transition and nothing of the target.
 * The privacy test boots the shipped game instead, because it needs the real menu. Scenes are
 * entered with LoadNow, and time passes only when a test steps the world.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Menus.Levels;
using Ridgeline.Game.Menus.Main;
using Ridgeline.Game.Menus.Start;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Game.Tests.Menus.Start;

public sealed class StartScreensTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// The splash has to be registered first, because the splash test takes scene 0 as the one the
    /// game opens with. RethrowErrors makes an error inside a scene fail the test.
    /// </summary>
    private static World NewWorld()
    {
        var world = new World(new WorldOptions { RethrowErrors = true });
        SplashScene.Register(world.Scenes);
        world.Scenes.Register(GameScenes.MainMenu, _ => { });
        LoadingScene.Register(world.Scenes);
        world.Scenes.Register(GameScenes.GamePlay, _ => { });
        return world;
    }

    /// <summary>
    /// Rounds to whole frames, so 2.9 s is 174 steps and 0.2 s is 12.
    /// </summary>
    private static void Run(World world, double seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds / Frame); i++) world.Step(Frame);
    }

    [Fact]
    public void The_splash_is_first_starts_the_busy_indicator_and_the_ads_and_opens_the_menu_after_three_seconds_not_before()
    {
        var world = NewWorld();
        Assert.Equal(SplashScene.Name, world.Scenes.NameAt(0));
        world.Scenes.LoadNow(world.Scenes.NameAt(0)!);
        world.Step(Frame);

        Assert.True(world.Platform.Busy.Running);
        Assert.Equal(BusyStyle.Large, world.Platform.Busy.Style);
        Assert.True(AdNetwork.For(world).IsInitialized);
        var ads = AdsManagers.Instance;
        Assert.NotNull(ads);

        // One frame has already run, so this ends at 175 frames, about 2.92 s. The next 12 frames
        // end at about 3.12 s, which puts the three-second mark between the two checks.
        Run(world, 2.9);
        Assert.Equal(SplashScene.Name, world.Scenes.ActiveName);
        Run(world, 0.2);
        Assert.Equal(GameScenes.MainMenu, world.Scenes.ActiveName);
        // The ads manager has to outlive the scene that started it and remain the one instance.
        Assert.True(ads!.IsAlive);
        Assert.Same(ads, AdsManagers.Instance);
    }

    [Fact]
    public void The_loading_scene_runs_a_stopped_clock_again_and_goes_on_to_the_gameplay_scene()
    {
        var world = NewWorld();
        world.Store.SetInt(GameKeys.Level, 7);
        // The gameplay scene here builds nothing, so it cannot be what sets the clock running
        // again.
        world.Time.TimeScale = 0f;
        world.Scenes.LoadNow(GameScenes.Loading);
        world.Step(Frame);

        Assert.Equal(GameScenes.GamePlay, world.Scenes.ActiveName);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.False(world.Platform.Busy.Running); // the loading spinner ends with its scene
        Assert.Equal(7, world.Store.GetInt(GameKeys.Level));
    }

    [Fact]
    public void The_loading_card_names_the_level_and_its_mission_from_the_level_file()
    {
        var world = NewWorld();
        world.Store.SetInt(GameKeys.Level, 14);
        world.Scenes.LoadNow(GameScenes.Loading); // built, not yet started: the card is on screen
        var texts = new List<Text>();
        world.FindObjectsOfType(texts);
        var all = string.Join(" | ", texts.ConvertAll(t => t.Value));
        Assert.Contains("LEVEL 14", all);
        Assert.Contains(MissionCardText.For(world, 14).Mission, all);
    }

    [Fact]
    public void A_level_without_a_readable_file_gets_a_card_that_says_so_instead_of_an_error()
    {
        var world = NewWorld();
        var card = MissionCardText.For(world, 31);
        // Errors are rethrown in this world, so a missing file that threw would fail the test
        // before this comparison.
        Assert.Equal(MissionCardText.Unreadable(31), card);
        Assert.Contains(world.Log.Recent, l => l.StartsWith("Mission card:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_privacy_notice_covers_the_menu_until_accepted_and_never_shows_again()
    {
        // The shipped menu, reached from the splash as a new player reaches it.
        var game = new Ridgeline.Game.Tests.Scenes.ShippedGame();
        var world = game.World;
        game.Boot();
        // Both are looked up at each call, because the menu is loaded a second time below and a
        // kept reference would still point into the first load.
        PrivacyPolicy notice() => game.The<PrivacyPolicy>();
        SceneObject view() => game.The<MainMenuUI>().Watch3DoBjectsCamera!;
        Assert.True(notice().PrivacyPolicyPan!.Active);
        Assert.False(view().SwitchedOn);

        var buttons = new List<Button>();
        notice().PrivacyPolicyPan!.GetAllInChildren(buttons);
        Assert.True(buttons.Find(b => b.IsBoundTo(nameof(PrivacyPolicy.btn_Accept), null))!.Click());
        Assert.Equal(1, world.Store.GetInt(GameKeys.Accept));
        Assert.False(notice().PrivacyPolicyPan!.Active);
        Assert.True(view().SwitchedOn);

        // Leaving the menu and loading it again makes the notice decide afresh, now with the
        // stored acceptance of 1.
        world.Scenes.LoadNow(GameScenes.Loading);
        world.Scenes.LoadNow(GameScenes.MainMenu);
        world.Step(Frame);
        Assert.False(notice().PrivacyPolicyPan!.Active);
        Assert.True(view().SwitchedOn);
    }
}
