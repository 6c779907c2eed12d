using Ridgeline.Engine;

namespace Ridgeline.Game;

/// <summary>
/// The ad manager's calls into the main menu: the shop's grants and the menu's message
/// overlays. Overlays show only while a main menu of this world is live; the grants touch
/// only the key store, so they are paid in any scene.
/// </summary>
internal static class MenuBridge
{
    public static void GiveCoin(World world) => Add(world, GameKeys.Score, AdsManagers.RewardCoins);

    public static void TransferHealth(World world, int count) => Add(world, GameKeys.GiveHealth, count);

    public static void GiveGrenade(World world, int count) => Add(world, GameKeys.Grenade, count);

    public static void InternetnotAVAIL(World world) { }

    public static void adnotavailable(World world) { }

    public static void Thousndcoin(World world) { }

    public static void OneHEALTH(World world) { }

    public static void OneGrenade(World world) { }

    /// <summary>Switches the main menu's 3D view, while a main menu of this world is live.</summary>
    public static void Set3DView(World world, bool on) { }

    private static void Add(World world, string key, int amount) => world.Store.SetInt(key, world.Store.GetInt(key) + amount);
}
