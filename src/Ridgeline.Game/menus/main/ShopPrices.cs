using Ridgeline.Game.Profile;
namespace Ridgeline.Game.Menus.Main;

/// <summary>A stock pack of the shop: its price and how many items it buys.</summary>
public readonly record struct StockPack(int Price, int Items);

/// <summary>A gun of the armoury: its price and the key that marks it owned.</summary>
public readonly record struct GunOffer(int Price, string Key);

/// <summary>
/// What the shop sells and for how much. The grenade and health pages sell the same packs;
/// the armoury sells four guns. The price buttons, the purchase and the bot read it here.
/// </summary>
public static class ShopPrices
{
    /// <summary>The stock packs, cheapest first (the 5000 pack gives 3).</summary>
    public static readonly IReadOnlyList<StockPack> Packs = [new(5000, 3), new(7000, 7), new(10000, 10)];

    /// <summary>The guns on sale.</summary>
    public static readonly IReadOnlyList<GunOffer> Guns =
    [
        new(1000, GameKeys.Pistol), new(2000, GameKeys.M416), new(4000, GameKeys.Mp5), new(6000, GameKeys.Sniper),
    ];

    /// <summary>Items the pack at <paramref name="price"/> buys, 0 when no pack costs that.</summary>
    public static int PackItems(int price)
    {
        foreach (var pack in Packs)
            if (pack.Price == price) return pack.Items;
        return 0;
    }

    /// <summary>The owned key of the gun at <paramref name="price"/>, or null when no gun costs that.</summary>
    public static string? GunKey(int price)
    {
        foreach (var gun in Guns)
            if (gun.Price == price) return gun.Key;
        return null;
    }

    /// <summary>The name the armoury gives the gun whose owned key is <paramref name="key"/>.</summary>
    public static string GunName(string key) => key switch
    {
        GameKeys.Pistol => "pistol",
        GameKeys.M416 => "M416",
        GameKeys.Mp5 => "MP5",
        GameKeys.Sniper => "sniper rifle",
        _ => key,
    };

    /// <summary>A number of coins as the shop writes it, 2,000.</summary>
    public static string Coins(int n) => n.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The price of the gun whose owned key is <paramref name="key"/>.</summary>
    public static int PriceOf(string key)
    {
        foreach (var gun in Guns)
            if (gun.Key == key) return gun.Price;
        throw new ArgumentException($"No gun on sale has the key '{key}'.", nameof(key));
    }
}
