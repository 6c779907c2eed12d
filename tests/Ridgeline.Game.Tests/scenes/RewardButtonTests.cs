using Ridgeline.Engine;
using Ridgeline.Kit;

namespace Ridgeline.Game.Tests.Scenes;

public sealed class RewardButtonTests
{
    [Theory]
    [InlineData(true, 1000)]
    [InlineData(false, 0)]
    public void The_shop_video_button_pays_its_coins_through_the_ad_manager_when_watched(bool watched, int coins)
    {
        var world = new World(new WorldOptions { RethrowErrors = true });
        GameScenes.Register(world.Scenes);
        world.Store.SetInt(GameKeys.Accept, 1);
        world.Scenes.LoadNow(GameScenes.MainMenu);
        world.Step(1.0 / 60);

        var buttons = new List<Button>();
        foreach (var root in world.Roots) root.GetAllInChildren(buttons, includeSwitchedOff: true);
        var watch = buttons.Single(b => b.IsBoundTo(nameof(DeductionMoney.WatchAddforCoin), null));
        Assert.Equal(nameof(AdsManagers.ShowRewardedVideo), watch.Bindings[0].Operation);
        for (var o = watch.Object; o != null; o = o.Parent) o.SetActive(true);
        Assert.True(watch.Click());

        var ads = AdNetwork.For(world);
        Assert.Equal(AdCard.RewardedVideo, ads.Showing);
        Assert.Equal(1, world.Store.GetInt(GameKeys.WatchaddCoin));
        ads.Finish(watched);
        for (var i = 0; i < 5; i++) world.Step(1.0 / 60);

        Assert.Equal(coins, world.Store.GetInt(GameKeys.Score));
        Assert.Equal(0, world.Store.GetInt(GameKeys.WatchaddCoin));
    }
}
