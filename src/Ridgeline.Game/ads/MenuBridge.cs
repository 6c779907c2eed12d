using Ridgeline.Engine;
using Ridgeline.Game.Menus.Main;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Ads;

/// <summary>
/// The ad manager's and the privacy notice's calls into the main menu: the shop's grants and
/// the menu's message overlays and 3D view. Overlays show only while a main menu of this
/// world is live; the grants touch only the key store, so they are paid in any scene.
/// </summary>
internal static class MenuBridge
{
    public static void GiveCoin(World world)
    {
        if (DeductionMoney.instance is { } shop) shop.GiveCoin();
        else Add(world, GameKeys.Score, DeductionMoney.CoinGrant);
    }

    public static void TransferHealth(World world, int count)
    {
        if (DeductionMoney.instance is { } shop) shop.TransferHealth(count);
        else Add(world, GameKeys.GiveHealth, count);
    }

    public static void GiveGrenade(World world, int count)
    {
        if (DeductionMoney.instance is { } shop) shop.GiveGrenade(count);
        else Add(world, GameKeys.Grenade, count);
    }

    public static void InternetnotAVAIL(World world) => Menu(world)?.InternetnotAVAIL();

    public static void adnotavailable(World world) => Menu(world)?.adnotavailable();

    public static void Thousndcoin(World world) => Menu(world)?.Thousndcoin();

    public static void OneHEALTH(World world) => Menu(world)?.OneHEALTH();

    public static void OneGrenade(World world) => Menu(world)?.OneGrenade();

    /// <summary>Switches the main menu's 3D view, while a main menu of this world is live.</summary>
    public static void Set3DView(World world, bool on) => Menu(world)?.Watch3DoBjectsCamera?.SetActive(on);

    /// <summary>The main menu of the scene now on screen, or null in any other scene.</summary>
    public static MainMenuUI? Menu(World world)
    {
        var menu = MainMenuUI.instance;
        return menu != null && menu.IsAlive && menu.World == world ? menu : null;
    }

    // A game started straight into a level never met the shop: the grant is the same key-store sum.
    private static void Add(World world, string key, int amount) => world.Store.SetInt(key, Mathx.AddSaturated(world.Store.GetInt(key), amount));
}
