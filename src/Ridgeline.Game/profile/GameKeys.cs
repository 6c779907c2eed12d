using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Music;
using Ridgeline.Kit.Contract;

namespace Ridgeline.Game.Profile;

/// <summary>
/// Every key the game keeps in the key store: its saved format. No other file of the
/// game spells a key by hand (the four keys the kits touch themselves come from the
/// kits' own list); the comments say who writes each one.
/// </summary>
public static class GameKeys
{
    // The profile's eight keys, written only through Preferences.

    /// <summary>The level being played or about to be played, 1 to 30 (default 1).</summary>
    public const string Level = "level";

    /// <summary>The highest level opened (default 1).</summary>
    public const string LevelUnlock = "levelUnlock";

    /// <summary>The coins (default 0); also bought with, paid by kills and rewards directly.</summary>
    public const string Score = KitKeys.Score;

    /// <summary>Count of main-menu starts; only logged (default 1).</summary>
    public const string RateUs = "rateUs";

    /// <summary>Carried by the profile, not used (default 1).</summary>
    public const string Control = "control";

    /// <summary>Carried by the profile, not used (default 1).</summary>
    public const string SwordSelected = "swordSelected";

    /// <summary>Carried by the profile, not used (default 0).</summary>
    public const string Sword1Unlock = "sword1Unlock";

    /// <summary>Carried by the profile, not used (default 0).</summary>
    public const string Sword2Unlock = "sword2Unlock";

    // Coins and stock.

    /// <summary>Grenades owned; also the grenade weapon's ammunition in play.</summary>
    public const string Grenade = KitKeys.Grenade;

    /// <summary>Health packs owned.</summary>
    public const string GiveHealth = KitKeys.GiveHealth;

    /// <summary>1 = the pistol is owned.</summary>
    public const string Pistol = "Pistol";

    /// <summary>1 = the M416 rifle is owned (the key is spelled this way).</summary>
    public const string M416 = "M146";

    /// <summary>1 = the MP5 is owned.</summary>
    public const string Mp5 = "Mp5";

    /// <summary>1 = the sniper rifle is owned.</summary>
    public const string Sniper = "Sniper";

    /// <summary>Level score shown on the end-of-level statistics.</summary>
    public const string Diamond = "diamond";

    // Progression flags: one-shot requests for the main menu's mode pages.

    /// <summary>The main menu opens the first mode's page (levels 1 to 10).</summary>
    public const string EliteMissionPanel = "EliteMissionPanel";

    /// <summary>The main menu opens the second mode's page (levels 11 to 20).</summary>
    public const string RoyaleBattlePanel = "RoyaleBattlePanel";

    /// <summary>The main menu opens the third mode's page (levels 21 to 30).</summary>
    public const string CombatFieldPanel = "CombatFieldPanel";

    /// <summary>Levels whose "reached" flag exists: 12 to 20 and 22 to 30 (none for 11 or 21).</summary>
    public static bool HasReachedFlag(int level) => GameModes.IsLevel(level) && GameModes.Of(level) > 0 && GameModes.PlaceInMode(level) > 0;

    /// <summary>The "level reached" flag of level 12 to 20 or 22 to 30, for example "level12".</summary>
    public static string LevelReached(int level) =>
        HasReachedFlag(level) ? "level" + level : throw new ArgumentOutOfRangeException(nameof(level), level, "No reached flag for this level.");

    // Reward, consent and timer keys.

    /// <summary>A completed rewarded video pays 1000 coins.</summary>
    public const string WatchaddCoin = "WatchaddCoin";

    /// <summary>A completed rewarded video grants a health pack.</summary>
    public const string WatchaddHealth = "WatchaddHealth";

    /// <summary>A completed rewarded video grants a grenade.</summary>
    public const string WatchaddGrenade = "WatchaddGrenade";

    /// <summary>A completed rewarded video completes the current level.</summary>
    public const string SkipLevel = "SkipLevel";

    /// <summary>1 = the privacy notice was accepted.</summary>
    public const string Accept = "accept";

    /// <summary>
    /// The UTC moment of the last daily chest opening, in the round-trip form
    /// ("2025-03-14T12:00:00.0000000Z"); a decimal count of local ticks written by older
    /// versions is still read.
    /// </summary>
    public const string LastChestOpen = "LastChestOpen";

    /// <summary>The squad member picked on the Team page, 1 to 3 (default 1): the soldier the player plays.</summary>
    public const string Team = "team";

    /// <summary>Read by the kit's player controller when it starts; nothing writes it.</summary>
    public const string GameType = KitKeys.GameType;

    // Settings: keys of their own, apart from the game's catalogue.

    /// <summary>0 = the player switched the music off (Sound Off); anything else plays it (default 1).</summary>
    public const string MusicOn = "settings.musicOn";

    /// <summary>The music's volume, 0 to 1 (float; default <see cref="MusicPlayer.DefaultVolume"/>).</summary>
    public const string MusicVolume = "settings.musicVolume";

    /// <summary>The value of a layout flag that means "the player has moved this button".</summary>
    public const string CustomizedTrue = "true";

    /// <summary>The eleven movable on-screen buttons, each with a flag and three position keys.</summary>
    public static readonly IReadOnlyList<ButtonLayoutKeys> ButtonLayout = new[]
    {
        new ButtonLayoutKeys("Fire", "Customized1", "Fire"),
        new ButtonLayoutKeys("Zoom", "Customized2", "Zoom"),
        new ButtonLayoutKeys("GunChange", "Customized3", "GunChange"),
        new ButtonLayoutKeys("GunPickup", "Customized4", "GunPickup"),
        new ButtonLayoutKeys("GunDrop", "Customized5", "GunDrop"),
        new ButtonLayoutKeys("Jump", "Customized6", "Jump"),
        new ButtonLayoutKeys("Movement", "Customized7", "Movement"),
        new ButtonLayoutKeys("Reload", "Customized8", "Reload"),
        new ButtonLayoutKeys("Run", "Customized9", "Run"),
        new ButtonLayoutKeys("Crouch", "Customized10", "Crouch"),
        // The grenade's position keys are spelled "Gernade".
        new ButtonLayoutKeys("Grenade", "Customized11", "Gernade"),
    };

    /// <summary>The layout keys of the button with this index (1 to 11, as in "Customized1").</summary>
    public static ButtonLayoutKeys LayoutOf(int buttonNumber) => ButtonLayout[buttonNumber - 1];

    /// <summary>Every key of the catalogue, the per-level and layout keys spelled out.</summary>
    public static IEnumerable<string> All()
    {
        string[] fixedKeys =
        {
            Level, LevelUnlock, Score, RateUs, Control, SwordSelected, Sword1Unlock, Sword2Unlock,
            Grenade, GiveHealth, Pistol, M416, Mp5, Sniper, Diamond,
            EliteMissionPanel, RoyaleBattlePanel, CombatFieldPanel,
            WatchaddCoin, WatchaddHealth, WatchaddGrenade, SkipLevel, Accept, LastChestOpen, GameType,
        };
        foreach (var k in fixedKeys) yield return k;
        for (var level = 1; level <= GameModes.LevelCount; level++)
            if (HasReachedFlag(level)) yield return LevelReached(level);
        foreach (var b in ButtonLayout)
        {
            yield return b.Flag;
            yield return b.X;
            yield return b.Y;
            yield return b.Z;
        }
    }
}

/// <summary>The four keys of one movable button: a flag ("true" once dragged) and its stored position.</summary>
public sealed record ButtonLayoutKeys(string Button, string Flag, string Prefix)
{
    /// <summary>Stored x position.</summary>
    public string X { get; } = Prefix + "X";

    /// <summary>Stored y position.</summary>
    public string Y { get; } = Prefix + "Y";

    /// <summary>Stored z position.</summary>
    public string Z { get; } = Prefix + "Z";

    /// <summary>The stored position, or null unless the flag holds exactly "true".</summary>
    public Vector3? StoredPosition(KeyStore store) =>
        store.GetString(Flag) == GameKeys.CustomizedTrue
            ? new Vector3(store.GetFloat(X), store.GetFloat(Y), store.GetFloat(Z))
            : null;
}
