/*
 * Checks that the advert card and banner in the scene mirror the state of the advert network.
 * AdOverlay.Create sets up the overlay, the tests drive the network directly, and a stepped frame
 * lets the overlay catch up before its objects are read. Control also runs the other way: clicking
 * the card's button ends the video and brings the callback.
 */
using Ridgeline.Engine;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Kit.Tests.Adnetwork;

public sealed class AdOverlayTests
{
    private const double Frame = 1.0 / 60.0;
    private readonly World world = new(new WorldOptions { RethrowErrors = true });

    private void Run(double seconds)
    {
        // Steps at least one frame, however short the time asked for.
        for (var i = 0; i < Math.Max(1, (int)Math.Round(seconds / Frame)); i++) world.Step(Frame);
    }

    [Theory]
    [InlineData(1.0, false)]
    [InlineData(6.0, true)]
    public void The_video_card_shows_while_a_video_plays_and_its_button_ends_it(double watchSeconds, bool watched)
    {
        AdOverlay.Create(world);
        var ads = AdNetwork.For(world);
        Run(Frame);
        var card = world.Objects.First(o => o.Name == "Ad Card");
        Assert.False(card.Active);

        var results = new List<bool>();
        ads.ShowRewardedVideo(results.Add);
        Run(watchSeconds);
        Assert.True(card.Active);
        var close = world.Find("Ad Card Close")!.Get<Button>()!;
        // After 1 s the video is still running and the button gives up the reward; after 6 s it
        // has ended and the same button claims it.
        Assert.Equal(watched ? "CLAIM" : "SKIP", close.Label);

        Assert.True(close.Click());
        Run(0.1);
        Assert.False(card.Active);
        Assert.Equal(new[] { watched }, results);
    }

    [Fact]
    public void The_banner_strip_follows_the_network()
    {
        AdOverlay.Create(world);
        var ads = AdNetwork.For(world);
        Run(Frame);
        var banner = world.Objects.First(o => o.Name == "Ad Banner");
        Assert.False(banner.Active);
        ads.ShowBanner(BannerPosition.Top, BannerType.SmartBanner);
        Run(Frame);
        Assert.True(banner.Active);
        ads.HideBanner();
        Run(Frame);
        Assert.False(banner.Active);
    }
}
