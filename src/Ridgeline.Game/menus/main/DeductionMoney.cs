using Ridgeline.Engine;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Play;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Game.Menus.Main;

/// <summary>
/// The shop of the main menu: one purchase operation that every price button calls with
/// its price, read against the shop page that is showing; the three grants of coins,
/// grenades and health packs; and the buttons that ask for a rewarded video.
/// </summary>
internal sealed class DeductionMoney : Component, IRewardRequester
{
    /// <summary>The shop that started last; its grants still work after its scene has gone.</summary>
    public static DeductionMoney? instance;

    /// <summary>The grenade page.</summary>
    public SceneObject? GrenadesPanel;

    /// <summary>The health pack page.</summary>
    public SceneObject? HealthPanel;

    /// <summary>The gun page.</summary>
    public SceneObject? GunPanel;

    /// <summary>The grenade page was the one showing last.</summary>
    public bool isGrenade;

    /// <summary>The health page was the one showing last.</summary>
    public bool isHealth;

    /// <summary>The gun page was the one showing last.</summary>
    public bool isGunPanel;

    /// <summary>Working balance during one purchase.</summary>
    public int coin;

    /// <summary>Where a purchase refused for too few coins says so.</summary>
    public ShortNotice? Notice;

    /// <summary>The card that asks once before a gun is bought.</summary>
    public SceneObject? BuyCard;

    /// <summary>The card's question: which gun, for how much.</summary>
    public Text? BuyQuestion;

    private int askedPrice;

    /// <summary>Coins paid by <see cref="GiveCoin"/>.</summary>
    public const int CoinGrant = 1000;

    // The shipped buttons start the ad manager's video after the request (AdsManagers.PaysThrough).
    private bool paidByAdManager;

    bool IRewardRequester.PaidByAdManager
    {
        get => paidByAdManager;
        set => paidByAdManager = value;
    }

    // Grants reach the store of the running world, not of the shop's scene.
    private KeyStore Store => World.Current?.Store ?? World.Store;

    /// <inheritdoc />
    protected override void OnStart() => instance = this;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        // Only the page showing keeps its flag: a flag left over from the page before
        // would make one price button buy, and charge, on two pages at once.
        isGrenade = Showing(GrenadesPanel);
        isHealth = !isGrenade && Showing(HealthPanel);
        isGunPanel = !isGrenade && !isHealth && Showing(GunPanel);

        // Floor of the balance. A stored 0 is left alone so an idle shop does not dirty the store every frame.
        var store = Store;
        var score = store.GetInt(GameKeys.Score);
        if (score < 0 || (score == 0 && !store.HasKey(GameKeys.Score))) store.SetInt(GameKeys.Score, 0);
    }

    /// <summary>One purchase at the price <paramref name="value"/> on the open page; too few coins buys nothing and says so.</summary>
    public void DeductCoin(int value)
    {
        var store = Store;
        var refused = false;
        // The price and the goods are one save: a crash leaves both or neither.
        store.SaveTogether(() => refused = Buy(store, value));
        if (refused) Notice?.Show(ShortNotice.NotEnoughCoins);
    }

    // The purchase's changes to the store; true when a row the balance cannot pay was refused.
    private bool Buy(KeyStore store, int value)
    {
        coin = store.GetInt(GameKeys.Score);
        var refused = false;
        if (isGrenade)
        {
            var items = ShopPrices.PackItems(value);
            if (items > 0 && Affords(store, value, ref refused))
            {
                coin -= value;
                GiveGrenade(items);
            }
        }
        if (isHealth)
        {
            var items = ShopPrices.PackItems(value);
            if (items > 0 && Affords(store, value, ref refused))
            {
                coin -= value;
                TransferHealth(items);
            }
        }
        if (isGunPanel)
        {
            var key = ShopPrices.GunKey(value);
            if (key != null && Affords(store, value, ref refused))
            {
                coin -= value;
                store.SetInt(key, 1);
            }
        }
        store.SetInt(GameKeys.Score, coin);
        return refused;
    }

    /// <summary>
    /// A gun's Buy: with enough coins it asks once (the card's Buy pays and equips the gun);
    /// without, it says so and asks nothing.
    /// </summary>
    public void AskBuy(int value)
    {
        var key = ShopPrices.GunKey(value);
        if (key == null) return;
        if (Store.GetInt(GameKeys.Score) < value)
        {
            Notice?.Show(ShortNotice.NotEnoughCoins);
            return;
        }
        askedPrice = value;
        if (BuyQuestion != null)
            BuyQuestion.Value = $"Buy the {ShopPrices.GunName(key)} for {ShopPrices.Coins(value)} coins? You have {ShopPrices.Coins(Store.GetInt(GameKeys.Score))}.";
        BuyCard?.SetActive(true);
    }

    /// <summary>The card's Buy: pays for the gun asked about and makes it the one the next level starts with.</summary>
    public void ConfirmBuy()
    {
        BuyCard?.SetActive(false);
        var price = askedPrice;
        askedPrice = 0;
        var key = ShopPrices.GunKey(price);
        if (key == null) return;
        DeductCoin(price);
        foreach (var (gun, owned) in CarriedGun.Bought)
            if (owned == key && Store.GetInt(owned) == 1) CarriedGun.Equip(Store, gun);
        Store.Flush();
    }

    /// <summary>The card's Cancel: nothing is bought.</summary>
    public void CancelBuy()
    {
        askedPrice = 0;
        BuyCard?.SetActive(false);
    }

    // The stored balance decides, as for every row; a row it cannot pay is a refusal the player hears of.
    private static bool Affords(KeyStore store, int price, ref bool refused)
    {
        if (store.GetInt(GameKeys.Score) >= price) return true;
        refused = true;
        return false;
    }

    /// <summary>Adds 1000 coins.</summary>
    public void GiveCoin() => Add(Store, GameKeys.Score, CoinGrant);

    /// <summary>Adds <paramref name="value2"/> grenades.</summary>
    public void GiveGrenade(int value2) => Add(Store, GameKeys.Grenade, value2);

    /// <summary>Adds <paramref name="value"/> health packs.</summary>
    public void TransferHealth(int value) => Add(Store, GameKeys.GiveHealth, value);

    /// <summary>Asks for 1000 coins from a rewarded video.</summary>
    public void WatchAddforCoin() => Request(GameKeys.WatchaddCoin);

    /// <summary>Asks for a health pack from a rewarded video.</summary>
    public void WatchAddforHealth() => Request(GameKeys.WatchaddHealth);

    /// <summary>Asks for a grenade from a rewarded video.</summary>
    public void WatchAddforGrendae() => Request(GameKeys.WatchaddGrenade);

    /// <summary>The same as <see cref="WatchAddforCoin"/>.</summary>
    public void RewardAd() => Request(GameKeys.WatchaddCoin);

    /// <summary>An interstitial, then a rewarded video; no reward is asked for.</summary>
    public void IntersertitalAd()
    {
        var ads = AdNetwork.For(World);
        ads.ShowInterstitial();
        ads.ShowRewardedVideo(CompleteMethod);
    }

    /// <summary>The shop's own video only reports how it ended: the ad manager pays the flags.</summary>
    public void CompleteMethod(bool completed, string advertiser) =>
        World.Log.Write("Closed rewarded from: " + advertiser + " -> Completed " + (completed ? "True" : "False"));

    /// <summary>Adds to an integer key of the store and saves it; any amount is taken.</summary>
    internal static void Add(KeyStore store, string key, int amount)
    {
        store.SetInt(key, Mathx.AddSaturated(store.GetInt(key), amount));
        store.Flush();
    }

    // Nothing is asked without a connection: a flag set then would be paid by a later video for something else.
    private void Request(string flag)
    {
        if (!World.Platform.InternetReachable) return;
        var store = Store;
        store.SetInt(flag, 1);
        store.Flush();
        if (!paidByAdManager) AdNetwork.For(World).ShowRewardedVideo(CompleteMethod);
    }

    private static bool Showing(SceneObject? o) => o is { Active: true };
}
