/*
 * Drives the advert network through requests, closes and frames, and checks what it shows, counts
 * and calls back. Each test takes the network of its world from AdNetwork.For, asks for a card,
 * steps frames with Run and ends the card with Close or Finish. Video results arrive in a later
 * frame, so a test must step at least once before it reads them. xUnit creates the class anew for
 * each test case, so no two cases share a world.
 */
using Ridgeline.Engine;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Kit.Tests.Adnetwork;

public sealed class AdNetworkTests
{
    private const double Frame = 1.0 / 60.0;
    private readonly World world = new(new WorldOptions { RethrowErrors = true });

    private void Run(double seconds)
    {
        // Rounds to whole frames: Run(Frame) is exactly one step, and less than half a frame would
        // be none.
        for (var i = 0; i < (int)Math.Round(seconds / Frame); i++) world.Step(Frame);
    }

    /// <summary>
    /// The first two differ only in how long the video runs before Close: a little past
    /// VideoSeconds, or 1 second. Unavailable switches VideoReady off before the request.
    /// </summary>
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
        // Called in the unavailable case too: the request must still be answered, with false,
        // although no card ever opens.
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
        // Comparing the whole list checks the flag and the count together.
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
        // With scaled time stopped, the video can reach its end only on a clock that ignores
        // TimeScale.
        world.Time.TimeScale = 0f;
        var named = new List<(bool, string)>();
        ads.ShowRewardedVideo((c, n) => named.Add((c, n)));
        Run(ads.VideoSeconds + 0.2);
        // The run overshoots the video by 0.2 s, so an exact 0 also shows that the time left does
        // not go negative.
        Assert.Equal(0f, ads.VideoSecondsLeft);
        ads.Close();
        Run(Frame);
        Assert.Equal(new[] { (true, AdNetwork.Name) }, named);
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_delay_and_banners_keep_their_place()
    {
        var ads = AdNetwork.For(world);
        // Without this the quiet time at the start would hold back the first interstitial.
        ads.InterstitialGraceSeconds = 0f;
        var closed = 0;
        ads.ShowInterstitial(() => closed++);
        // Too early: the close is ignored, the card stays up and no callback is queued, which is
        // why the count further down is 1 after two calls.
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
        // The banner goes at once, with no frame stepped between the loss of the connection and
        // the check.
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

    [Fact]
    public void A_blocker_holds_interstitials_off_only_while_it_lives_and_videos_are_not_held()
    {
        var ads = AdNetwork.For(world);
        ads.InterstitialGraceSeconds = 0f;
        var blocker = InterstitialBlocker.Create(world);
        ads.ShowInterstitial();
        // A blocked interstitial still counts as a request, but not as shown.
        Assert.Equal((1, 0), (ads.InterstitialRequests, ads.InterstitialsShown));
        ads.ShowRewardedVideo(_ => { });
        Assert.Equal(AdCard.RewardedVideo, ads.Showing);
        // Ends the video straight away; a card still open would keep the interstitial below from
        // showing, as one advert shows at a time.
        ads.Finish(false);

        blocker.Object.Destroy();
        // Gives the destroyed blocker a frame to go before the next request.
        Run(Frame);
        ads.ShowInterstitial();
        Assert.Equal(AdCard.Interstitial, ads.Showing);
    }

    // Stored pacing the game cannot use is said once and read the player's way: a clock that is no
    // count starts the new player's quiet minutes again, a last advert that cannot be counts as just
    // shown. Nothing else in the store is touched.
    [Theory]
    [InlineData("int", "-5", null, "the stored time in use (-5) is not a count of seconds", 0)]
    [InlineData("string", "lots", null, "the stored time in use (lots) is not a count of seconds", 0)]
    [InlineData("float", "900.5", null, "the stored time in use (900.5) is not a count of seconds", 0)]
    [InlineData("int", "900", "5000", "the stored time of the last interstitial (5000) does not fit the time in use (900 s)", 900)]
    [InlineData("int", "900", "-1", "the stored time of the last interstitial (-1) does not fit the time in use (900 s)", 900)]
    public void Stored_pacing_that_cannot_be_used_is_said_and_holds_the_next_advert_back(string kind, string seconds, string? last, string said, int clock)
    {
        var store = world.Store;
        // An unrelated key, read again at the end to show that repairing the pacing leaves other
        // entries alone.
        store.SetInt("score", 1234);
        // The kind picks the type the value is stored under, since a wrong type is one of the
        // cases: text and a float both put the clock back to 0. The invariant culture makes 900.5
        // parse alike on any machine.
        switch (kind)
        {
            case "int": store.SetInt(AdNetwork.SecondsInUseKey, int.Parse(seconds)); break;
            case "float": store.SetFloat(AdNetwork.SecondsInUseKey, float.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: store.SetString(AdNetwork.SecondsInUseKey, seconds); break;
        }
        // Null leaves the key unset, so those rows test the clock alone.
        if (last != null) store.SetInt(AdNetwork.LastInterstitialKey, int.Parse(last));

        // The store must be filled before this call: the message is expected right after it, with
        // no frame in between.
        var ads = AdNetwork.For(world);
        Assert.Contains(world.Log.Recent, l => l.Contains(said, StringComparison.Ordinal));
        Assert.InRange(ads.SecondsInUse, clock, clock + 0.1);
        ads.ShowInterstitial();
        Assert.Equal(AdCard.None, ads.Showing);
        // The sum covers both kinds of row: a clock put back to 0 has the grace to wait out, and a
        // last advert counted as just shown has the gap.
        Run(ads.InterstitialGraceSeconds + ads.InterstitialGapSeconds);
        ads.ShowInterstitial();
        Assert.Equal(AdCard.Interstitial, ads.Showing);
        Assert.Equal(1234, store.GetInt("score"));
    }
}
