using System.Globalization;
using Ridgeline.Engine;

namespace Ridgeline.Kit.Adverts;

/// <summary>Where a banner sits.</summary>
public enum BannerPosition
{
    /// <summary>Along the top edge.</summary>
    Top,

    /// <summary>Along the bottom edge.</summary>
    Bottom,
}

/// <summary>The kinds of banner the network knows.</summary>
public enum BannerType
{
    /// <summary>A fixed-size strip.</summary>
    Banner,

    /// <summary>A strip as wide as the screen.</summary>
    SmartBanner,

    /// <summary>A strip that picks its own height.</summary>
    Adaptive,
}

/// <summary>What fills the screen now.</summary>
public enum AdCard
{
    /// <summary>No full-screen advert.</summary>
    None,

    /// <summary>An interstitial card.</summary>
    Interstitial,

    /// <summary>A rewarded video (a countdown card).</summary>
    RewardedVideo,
}

/// <summary>
/// The local advertising network: a banner strip, an interstitial card and a rewarded
/// "video" (a countdown card with a close button), all drawn by the desktop program.
/// No network traffic, but it behaves as a served network does: without internet
/// reachability it has no advert of any kind to show, and it paces interstitials as a
/// publisher sets a network to (see <see cref="InterstitialGapSeconds"/>). Adverts run on
/// real time, so they work while the game is paused. Every callback runs once, on the main
/// thread, in the frame after the advert closes.
/// </summary>
public sealed class AdNetwork : IEngineSystem
{
    /// <summary>The name the network reports with form-2 callbacks.</summary>
    public const string Name = "Ridgeline Local Ads";

    /// <summary>Store key: whole seconds the game has run on this device, menus and play together.</summary>
    public const string SecondsInUseKey = "AdNetwork.SecondsInUse";

    /// <summary>Store key: the seconds in use when the last interstitial showed (absent before the first).</summary>
    public const string LastInterstitialKey = "AdNetwork.LastInterstitialAt";

    // Seconds in use between two writes of the clock while nothing else writes it.
    private const double SaveEverySeconds = 60;

    private readonly World world;
    private readonly List<Action> pendingCallbacks = new();
    private Action<bool>? videoDone;
    private Action<bool, string>? videoDoneNamed;
    private Action? interstitialClosed;
    private double shownAt;
    private bool bannerRequested;

    // The pacing clock: seconds in use when this run started counting, and the real time then.
    private readonly double secondsAtStart;
    private readonly double realTimeAtStart;
    private double? lastInterstitialAt;
    private int savedSeconds;
    private int savedLoads;

    private AdNetwork(World world)
    {
        this.world = world;
        // A real network keeps its pacing for the device, not for one run: the clock and the
        // last interstitial come back from the store, so neither a restart nor a scene load
        // brings an advert early.
        secondsAtStart = ReadSeconds(world.Store, world.Log);
        realTimeAtStart = world.Time.RealTime;
        lastInterstitialAt = ReadLastInterstitial(world.Store, world.Log, secondsAtStart);
        savedSeconds = (int)secondsAtStart;
        savedLoads = world.Scenes.LoadCount;
    }

    /// <summary>Whether a rewarded video can be shown (a setting; <c>--ads none</c> clears it).</summary>
    public bool VideoReady { get; set; } = true;

    /// <summary>How long a rewarded video runs, in real seconds.</summary>
    public float VideoSeconds { get; set; } = 5f;

    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public float InterstitialCloseDelay { get; set; } = 1.5f;

    /// <summary>
    /// Seconds of use (menus and play together) that must pass after an interstitial before the
    /// next one shows; the requests in between are declined.
    /// </summary>
    public float InterstitialGapSeconds { get; set; } = 180f;

    /// <summary>Seconds of use on this device before the first interstitial may show: a new player sees none at first.</summary>
    public float InterstitialGraceSeconds { get; set; } = 300f;

    /// <summary>Seconds the game has been in use on this device, this run included.</summary>
    public double SecondsInUse => secondsAtStart + (world.Time.RealTime - realTimeAtStart);

    /// <summary>
    /// Whether an interstitial asked for now would show: none is on screen, the internet is
    /// reachable, no <see cref="InterstitialBlocker"/> holds them off (a level in play), the new
    /// player's first minutes are over, and the gap since the last one has passed.
    /// </summary>
    public bool InterstitialAllowed
    {
        get
        {
            if (Showing != AdCard.None || !Online || world.FindObjectOfType<InterstitialBlocker>() != null) return false;
            var now = SecondsInUse;
            if (now < InterstitialGraceSeconds) return false;
            return lastInterstitialAt is not { } last || now - last >= InterstitialGapSeconds;
        }
    }

    /// <summary>True once <see cref="Initialize"/> ran.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Whether the banner strip is shown: asked for, and the internet reachable to serve it.</summary>
    public bool BannerVisible => bannerRequested && Online;

    /// <summary>Where the banner is.</summary>
    public BannerPosition BannerPosition { get; private set; } = BannerPosition.Top;

    /// <summary>The banner's kind.</summary>
    public BannerType BannerType { get; private set; } = BannerType.SmartBanner;

    /// <summary>The full-screen advert showing now.</summary>
    public AdCard Showing { get; private set; }

    /// <summary>Interstitials asked for so far, shown or dropped (scripts and tests read the counts).</summary>
    public int InterstitialRequests { get; private set; }

    /// <summary>Interstitials shown so far.</summary>
    public int InterstitialsShown { get; private set; }

    /// <summary>Rewarded videos asked for so far, shown or not.</summary>
    public int VideoRequests { get; private set; }

    /// <summary>Rewarded videos shown so far.</summary>
    public int VideosShown { get; private set; }

    /// <summary>Rewarded videos watched to their end so far (each pays its reward).</summary>
    public int VideosCompleted { get; private set; }

    /// <summary>Real seconds left of the video now showing (0 when it has run to its end).</summary>
    public float VideoSecondsLeft => Showing == AdCard.RewardedVideo
        ? (float)Math.Max(0, VideoSeconds - (world.Time.RealTime - shownAt))
        : 0f;

    /// <summary>Whether the card's close button can be used now.</summary>
    public bool CanClose => Showing switch
    {
        AdCard.Interstitial => world.Time.RealTime - shownAt >= InterstitialCloseDelay,
        AdCard.RewardedVideo => true,
        _ => false,
    };

    /// <summary>The world's network, made on first use.</summary>
    public static AdNetwork For(World world) => world.GetSystem<AdNetwork>() ?? world.AddSystem(new AdNetwork(world));

    /// <summary>Starts the network; called once before any other call.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        world.Log.Write("Ad network initialised: " + Name);
    }

    /// <summary>Shows the banner strip; returns at once.</summary>
    public void ShowBanner(BannerPosition position, BannerType type)
    {
        BannerPosition = position;
        BannerType = type;
        bannerRequested = true;
    }

    /// <summary>Hides the banner strip.</summary>
    public void HideBanner() => bannerRequested = false;

    /// <summary>
    /// Shows an interstitial card; returns at once. The request is declined (and
    /// <paramref name="closed"/> still called) unless <see cref="InterstitialAllowed"/>.
    /// </summary>
    public void ShowInterstitial(Action? closed = null)
    {
        InterstitialRequests++;
        if (!InterstitialAllowed)
        {
            if (closed != null) pendingCallbacks.Add(closed);
            return;
        }
        Showing = AdCard.Interstitial;
        interstitialClosed = closed;
        shownAt = world.Time.RealTime;
        InterstitialsShown++;
        lastInterstitialAt = SecondsInUse;
        world.Store.SetInt(LastInterstitialKey, (int)Math.Floor(lastInterstitialAt.Value));
        SaveClock();
    }

    /// <summary>Whether a rewarded video would play now: one is ready, the internet is reachable and no other advert shows.</summary>
    public bool IsRewardedVideoAvailable() => VideoReady && Online && Showing == AdCard.None;

    /// <summary>Shows a rewarded video; <paramref name="done"/> gets whether it was watched to the end.</summary>
    public void ShowRewardedVideo(Action<bool> done) => StartVideo(done, null);

    /// <summary>Shows a rewarded video; <paramref name="done"/> gets the outcome and the network's name.</summary>
    public void ShowRewardedVideo(Action<bool, string> done) => StartVideo(null, done);

    /// <summary>The player pressed the card's close button; ignored while it cannot close yet.</summary>
    public void Close()
    {
        if (!CanClose) return;
        Finish(Showing == AdCard.RewardedVideo && VideoSecondsLeft <= 0f);
    }

    /// <summary>Ends the advert showing now with an outcome (scripts: "ads finish watched|closed").</summary>
    public void Finish(bool watched)
    {
        switch (Showing)
        {
            case AdCard.Interstitial:
                Showing = AdCard.None;
                if (interstitialClosed != null) pendingCallbacks.Add(interstitialClosed);
                interstitialClosed = null;
                break;
            case AdCard.RewardedVideo:
                Showing = AdCard.None;
                QueueVideoResult(watched);
                break;
        }
    }

    /// <inheritdoc />
    void IEngineSystem.EndFrame()
    {
        // The clock is written on each scene load and once a minute, not every frame: the store
        // is read again by others whenever it changes.
        var loads = world.Scenes.LoadCount;
        if (loads != savedLoads || SecondsInUse - savedSeconds >= SaveEverySeconds)
        {
            savedLoads = loads;
            SaveClock();
        }
    }

    /// <inheritdoc />
    void IEngineSystem.BeginFrame()
    {
        if (pendingCallbacks.Count == 0) return;
        // Callbacks may show the next advert; they run after the list is taken.
        var due = pendingCallbacks.ToArray();
        pendingCallbacks.Clear();
        foreach (var callback in due)
        {
            try
            {
                callback();
            }
            catch (Exception ex)
            {
                world.Log.Write($"Error in an advert callback: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private void StartVideo(Action<bool>? done, Action<bool, string>? doneNamed)
    {
        VideoRequests++;
        if (!IsRewardedVideoAvailable())
        {
            // Nothing to play: the caller still hears back, once, that nothing was watched.
            if (done != null) pendingCallbacks.Add(() => done(false));
            if (doneNamed != null) pendingCallbacks.Add(() => doneNamed(false, Name));
            return;
        }
        Showing = AdCard.RewardedVideo;
        videoDone = done;
        videoDoneNamed = doneNamed;
        shownAt = world.Time.RealTime;
        VideosShown++;
    }

    private bool Online => world.Platform.InternetReachable;

    private void SaveClock()
    {
        var seconds = (int)Math.Min(int.MaxValue, Math.Floor(SecondsInUse));
        if (seconds == savedSeconds) return;
        savedSeconds = seconds;
        world.Store.SetInt(SecondsInUseKey, seconds);
    }

    // A stored clock that is no count of seconds starts again from 0: the player gets the new
    // player's quiet minutes rather than an advert at once.
    private static double ReadSeconds(KeyStore store, PlatformLog log)
    {
        if (!store.HasKey(SecondsInUseKey)) return 0;
        var seconds = store.GetInt(SecondsInUseKey, -1);
        if (seconds >= 0) return seconds;
        log.Write($"Adverts: the stored time in use ({Stored(store, SecondsInUseKey)}) is not a count of seconds; counting again from 0.");
        return 0;
    }

    // A stored last interstitial that cannot be (not a count, or later than the clock) counts as
    // shown just now, so the next one waits its full gap.
    private static double? ReadLastInterstitial(KeyStore store, PlatformLog log, double secondsInUse)
    {
        if (!store.HasKey(LastInterstitialKey)) return null;
        var at = store.GetInt(LastInterstitialKey, -1);
        if (at >= 0 && at <= secondsInUse) return at;
        log.Write($"Adverts: the stored time of the last interstitial ({Stored(store, LastInterstitialKey)}) does not fit the time in use " +
                  $"({secondsInUse.ToString("0", CultureInfo.InvariantCulture)} s); it counts as shown just now.");
        return secondsInUse;
    }

    private static string Stored(KeyStore store, string key)
    {
        foreach (var (k, _, v) in store.Dump())
            if (k == key) return v;
        return "";
    }

    private void QueueVideoResult(bool watched)
    {
        if (watched) VideosCompleted++;
        var done = videoDone;
        var doneNamed = videoDoneNamed;
        videoDone = null;
        videoDoneNamed = null;
        if (done != null) pendingCallbacks.Add(() => done(watched));
        if (doneNamed != null) pendingCallbacks.Add(() => doneNamed(watched, Name));
    }
}
