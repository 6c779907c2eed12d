// The kits' contract with the game: every call the kits make upward, all in this folder.
// The kits never see the game's types; the game implements these and the kits call them:
//   IGameHooks     (this file) events of play: kills, hits, throws, the player's death
//   INpcAgent      the soldier agent the registry, damage, spawner and move trigger drive
//   IPlayerCamera  the camera that follows the player, as the walker and weapons see it
//   ICommandable   what the player orders with the use control while aiming (a soldier)
//   IUsable        what the player uses when close to it (the car)
//   IDamageable    whatever a shot, a blast or a blow hurts (the kits' own parts too)
//   KitKeys        (this file) the store keys the kits read and write themselves
namespace Ridgeline.Kit.Contract;

/// <summary>
/// The game's hooks for events of play. The gameplay scene registers an implementation when
/// it starts (<see cref="KitHooks.Register"/>) and removes it when it ends. With nothing
/// registered (a kit demonstration scene) the calls do nothing.
/// </summary>
public interface IGameHooks
{
    /// <summary>An enemy died: the remaining-enemy count goes down by one. Made by the damage component in its frame step, and by the second kit's NPC.</summary>
    void EnemyKilled();

    /// <summary>An enemy died: the statistics count a kill (and read the coins). Made by the second kit's NPC before its coins are paid, and by the damage component after.</summary>
    void KillCounted();

    /// <summary>The second kit's NPC died: the game's coin display pays kill coins with its own pop-ups.</summary>
    void KillCoinsPaid();

    /// <summary>A shot of a player weapon hit a soldier still standing: once per hit.</summary>
    void BulletHit();

    /// <summary>The player threw a grenade (before the grenade count is lowered).</summary>
    void GrenadeThrown();

    /// <summary>The player's hit points are 1.0 or less: the level is lost. Made by the player controller every frame it holds.</summary>
    void PlayerDied();
}

/// <summary>Where the kits find the game's hooks.</summary>
public static class KitHooks
{
    private static readonly IGameHooks Nothing = new NoHooks();

    /// <summary>The registered hooks, or ones that do nothing.</summary>
    public static IGameHooks Game { get; private set; } = Nothing;

    /// <summary>Registers the game's hooks for the running scene.</summary>
    public static void Register(IGameHooks hooks) => Game = hooks;

    /// <summary>Removes the hooks when their scene ends (only if they are still the registered ones).</summary>
    public static void Unregister(IGameHooks hooks)
    {
        if (ReferenceEquals(Game, hooks)) Game = Nothing;
    }

    private sealed class NoHooks : IGameHooks
    {
        public void EnemyKilled() { }
        public void KillCounted() { }
        public void KillCoinsPaid() { }
        public void BulletHit() { }
        public void GrenadeThrown() { }
        public void PlayerDied() { }
    }
}

/// <summary>The keys of the store that the kits read and write themselves; the game's key catalogue names the same ones.</summary>
public static class KitKeys
{
    /// <summary>Coins: kill payments add to it.</summary>
    public const string Score = "score";

    /// <summary>Grenades owned: one less per throw.</summary>
    public const string Grenade = "grenade";

    /// <summary>Health packs owned: one less per pack used.</summary>
    public const string GiveHealth = "GiveHealth";

    /// <summary>Read by the player controller when it starts; nothing writes it.</summary>
    public const string GameType = "Game Type";
}
