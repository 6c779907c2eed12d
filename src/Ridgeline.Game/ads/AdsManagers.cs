using Ridgeline.Engine;
using Ridgeline.Game.Play;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Game.Ads;

/// <summary>
/// The ad manager: shows banners, interstitials and the rewarded videos that pay the reward
/// flags. It lives on an object that survives scene loads; a later copy removes itself. It
/// keeps no state of its own: the requests are the four flags in the key store, so a request
/// made in the shop and a video watched later, even in another scene, meet through them.
/// </summary>
internal sealed class AdsManagers : Component
{
    /// <summary>Name of the object that carries the ad manager.</summary>
    public const string ObjectName = "AdsManagers";

    /// <summary>Coins a completed video pays for the coin request.</summary>
    public const int RewardCoins = 1000;

    /// <summary>The single ad manager.</summary>
    public static AdsManagers? Instance;

    /// <summary>
    /// The ad manager of <paramref name="world"/>: the live one, or a new one on its own
    /// surviving object. Scene builders call it to bind buttons to the ad manager.
    /// </summary>
    public static AdsManagers Ensure(World world)
    {
        if (IsLiveIn(Instance, world)) return Instance!;
        var holder = new SceneObject(world, ObjectName) { SurvivesLoads = true };
        return holder.Add<AdsManagers>();
    }

    /// <summary>
    /// Makes a reward button start the ad manager's video after its own request. The request
    /// sets its reward flag (none without a connection) and leaves the video to the manager,
    /// which plays it and pays the flag, or clears every flag when it has no video and says
    /// why; without a connection it says so and the flags wait.
    /// </summary>
    public static void PaysThrough(Button button, World world)
    {
        foreach (var b in button.Bindings)
            if (b.Target is IRewardRequester requester) requester.PaidByAdManager = true;
        button.Bind(Ensure(world), nameof(ShowRewardedVideo));
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (Instance != this && IsLiveIn(Instance, World))
        {
            Object.Destroy();
            return;
        }
        Instance = this;
        Object.SurvivesLoads = true;
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows a smart banner along the top of the screen.</summary>
    public void ShowBanner() => AdNetwork.For(World).ShowBanner(BannerPosition.Top, BannerType.SmartBanner);

    /// <summary>Hides the banner.</summary>
    public void HideBanner() => AdNetwork.For(World).HideBanner();

    /// <summary>Shows an interstitial; nothing waits for it to close.</summary>
    public void ShowInterstitial() => AdNetwork.For(World).ShowInterstitial();

    /// <summary>Shows a rewarded video that pays the reward flags when it completes.</summary>
    public void ShowRewardedVideo()
    {
        var inGame = World.Scenes.ActiveName == GameScenes.GamePlay;
        if (!World.Platform.InternetReachable)
        {
            // The requests wait for a later video: nothing is cleared without a connection.
            if (inGame)
            {
                Log("InternetNotConnected");
                return;
            }
            Log("InternetNotConnected1");
            MenuBridge.InternetnotAVAIL(World);
            return;
        }
        var network = AdNetwork.For(World);
        if (!network.IsRewardedVideoAvailable())
        {
            ClearFlags(World.Store);
            if (inGame)
            {
                Log("AdsNotAvailable");
                // The player sees why the skip did nothing, as in the menus.
                LiveMatch()?.ShowNoVideo();
            }
            else
            {
                MenuBridge.adnotavailable(World);
            }
            return;
        }
        network.ShowRewardedVideo(CompleteMethod);
    }

    /// <summary>The video closed: pays every requested reward when it was watched to the end, else clears them all.</summary>
    public void CompleteMethod(bool completed)
    {
        var store = World.Store;
        if (!completed)
        {
            ClearFlags(store);
            return;
        }
        Log("PlayerRewarded");
        var paid = Paid.None;
        // Every reward and the clearing of its flag are one save: a crash never pays a flag twice or clears it unpaid.
        store.SaveTogether(() => paid = Pay(store));
        if ((paid & Paid.Coin) != 0) MenuBridge.Thousndcoin(World);
        if ((paid & Paid.Health) != 0) MenuBridge.OneHEALTH(World);
        if ((paid & Paid.Grenade) != 0) MenuBridge.OneGrenade(World);
    }

    private Paid Pay(KeyStore store)
    {
        var paid = Paid.None;
        if (store.GetInt(GameKeys.WatchaddCoin) == 1)
        {
            MenuBridge.GiveCoin(World);
            store.SetInt(GameKeys.WatchaddCoin, 0);
            paid |= Paid.Coin;
        }
        if (store.GetInt(GameKeys.WatchaddHealth) == 1)
        {
            MenuBridge.TransferHealth(World, 1);
            store.SetInt(GameKeys.WatchaddHealth, 0);
            paid |= Paid.Health;
        }
        if (store.GetInt(GameKeys.WatchaddGrenade) == 1)
        {
            MenuBridge.GiveGrenade(World, 1);
            store.SetInt(GameKeys.WatchaddGrenade, 0);
            paid |= Paid.Grenade;
        }
        if (store.GetInt(GameKeys.SkipLevel) == 1)
        {
            Log("SkipLevel");
            MenuBridge.GiveGrenade(World, 1);
            store.SetInt(GameKeys.SkipLevel, 0);
            // The completion opens the next level in the same save as the skip's grenade.
            if (LiveMatch() is { } match)
            {
                match.SkipWatched();
                Time.TimeScale = 0f;
            }
        }
        return paid;
    }

    private static void ClearFlags(KeyStore store) => store.SaveTogether(() =>
    {
        store.SetInt(GameKeys.WatchaddCoin, 0);
        store.SetInt(GameKeys.WatchaddHealth, 0);
        store.SetInt(GameKeys.WatchaddGrenade, 0);
        store.SetInt(GameKeys.SkipLevel, 0);
    });

    // The messages owed for what one video paid.
    [Flags]
    private enum Paid
    {
        None = 0,
        Coin = 1,
        Health = 2,
        Grenade = 4,
    }

    // The match of the scene now on screen, or null outside a match.
    private GameManager? LiveMatch()
    {
        var match = GameManager.instance;
        return match != null && match.IsAlive && match.World == World ? match : null;
    }

    // A manager left in another world (tests hold several) or already destroyed does not count.
    private static bool IsLiveIn(AdsManagers? manager, World world) =>
        manager != null && manager.IsAlive && manager.World == world;
}
