using Ridgeline.Engine;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Kit.Tests.Adnetwork;

public sealed class AdNetworkTests
{
    private const double Frame = 1.0 / 60.0;
    private readonly World world = new(new WorldOptions { RethrowErrors = true });

    private void Run(double seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds / Frame); i++) world.Step(Frame);
    }

    public enum Outcome { WatchedToTheEnd, ClosedEarly, Unavailable }

    [Theory]
    [InlineData(Outcome.WatchedToTheEnd, true)]
    [InlineData(Outcome.ClosedEarly, false)]
    [InlineData(Outcome.Unavailable, false)]
    public void A_rewarded_video_calls_back_once_with_the_right_flag(Outcome outcome, bool completed)
    {
        var ads = AdNetwork.For(world);
        ads.VideoReady = outcome != Outcome.Unavailable;
        Assert.Equal(ads.VideoReady, ads.IsRewardedVideoAvailable());
        var results = new List<bool>();
        ads.ShowRewardedVideo(results.Add);
        if (outcome != Outcome.Unavailable)
        {
            Assert.Equal(AdCard.RewardedVideo, ads.Showing);
            Assert.False(ads.IsRewardedVideoAvailable()); // one advert at a time
            Run(outcome == Outcome.WatchedToTheEnd ? ads.VideoSeconds + 0.1 : 1.0);
            ads.Close();
        }
        Assert.Empty(results); // callbacks come in the next frame, on the main loop
        Run(0.5);
        Assert.Equal(new[] { completed }, results);
        Assert.Equal(AdCard.None, ads.Showing);
        ads.Close(); // closing again changes nothing
        Run(0.5);
        Assert.Single(results);
    }

    [Fact]
    public void The_second_callback_form_carries_the_network_name_and_videos_run_while_the_game_is_paused()
    {
        var ads = AdNetwork.For(world);
        world.Time.TimeScale = 0f;
        var named = new List<(bool, string)>();
        ads.ShowRewardedVideo((c, n) => named.Add((c, n)));
        Run(ads.VideoSeconds + 0.2);
        Assert.Equal(0f, ads.VideoSecondsLeft);
        ads.Close();
        Run(Frame);
        Assert.Equal(new[] { (true, AdNetwork.Name) }, named);
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_delay_and_banners_keep_their_place()
    {
        var ads = AdNetwork.For(world);
        var closed = 0;
        ads.ShowInterstitial(() => closed++);
        ads.Close();
        Assert.Equal(AdCard.Interstitial, ads.Showing);
        Run(ads.InterstitialCloseDelay + 0.1);
        ads.Close();
        Run(Frame);
        Assert.Equal(AdCard.None, ads.Showing);
        Assert.Equal(1, closed);

        ads.ShowBanner(BannerPosition.Top, BannerType.SmartBanner);
        Assert.True(ads.BannerVisible);
        Assert.Equal(BannerPosition.Top, ads.BannerPosition);
        ads.HideBanner();
        Assert.False(ads.BannerVisible);
    }

    [Fact]
    public void Without_internet_no_advert_of_any_kind_shows_and_a_video_request_hears_back_not_watched()
    {
        var ads = AdNetwork.For(world);
        ads.ShowBanner(BannerPosition.Top, BannerType.SmartBanner);
        world.Platform.InternetReachable = false;
        Assert.False(ads.BannerVisible);
        Assert.False(ads.IsRewardedVideoAvailable());

        var results = new List<bool>();
        ads.ShowRewardedVideo(results.Add);
        ads.ShowInterstitial();
        Assert.Equal((AdCard.None, 0, 0), (ads.Showing, ads.VideosShown, ads.InterstitialsShown));
        Run(Frame);
        Assert.Equal(new[] { false }, results);

        // The banner asked for before comes back with the connection.
        world.Platform.InternetReachable = true;
        Assert.True(ads.BannerVisible);
    }
}
