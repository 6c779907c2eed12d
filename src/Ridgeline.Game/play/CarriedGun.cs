using Ridgeline.Engine;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Play;

/// <summary>
/// Starts a level with the gun the player last carried, when it is still owned; else the
/// standard rifle stays in hand. The gun is kept under a key of its own whenever the player
/// changes guns. A sniper mission starts with its issued rifle and leaves the key alone.
/// </summary>
internal sealed class CarriedGun : Component
{
    /// <summary>The stored key: the name of the gun last carried.</summary>
    public const string Key = "carriedGun";

    /// <summary>The player's weapons.</summary>
    public WeaponSet? Weapons;

    /// <summary>The guns the armoury sells, each with the key that marks it bought; the AK-47 is always owned.</summary>
    public static readonly IReadOnlyList<(WeaponId Gun, string Key)> Bought =
    [
        (WeaponId.Pistol, GameKeys.Pistol), (WeaponId.M416, GameKeys.M416), (WeaponId.Mp5, GameKeys.Mp5), (WeaponId.Sniper, GameKeys.Sniper),
    ];

    /// <summary>The gun a level starts with outside a sniper mission: the one last carried while it is owned, else the AK-47.</summary>
    public static WeaponId Equipped(KeyStore store) =>
        Enum.TryParse<WeaponId>(store.GetString(Key), out var id) && Enum.IsDefined(id) && Owns(store, id) ? id : WeaponId.Ak47;

    /// <summary>Whether the player owns <paramref name="gun"/> outside a sniper mission.</summary>
    public static bool Owns(KeyStore store, WeaponId gun)
    {
        if (gun == WeaponId.Ak47) return true;
        foreach (var (g, key) in Bought)
            if (g == gun) return store.GetInt(key) == 1;
        return false;
    }

    /// <summary>Makes <paramref name="gun"/> the one the next level starts with.</summary>
    public static void Equip(KeyStore store, WeaponId gun) => store.SetString(Key, gun.ToString());

    private bool started;
    private bool issuedRifle;
    private WeaponId? shown;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var set = Weapons;
        if (set == null) return;
        if (!started)
        {
            // The first frame runs after the game manager has handed over the bought guns.
            started = true;
            issuedRifle = World.FindObjectOfType<MissionAI>() is { } objective && MissionKinds.IsSniper(objective.mission);
            var wanted = issuedRifle ? WeaponId.Sniper.ToString() : World.Store.GetString(Key);
            if (Enum.TryParse<WeaponId>(wanted, out var id) && Enum.IsDefined(id) && set.Find(id) is { Owned: true } gun &&
                gun.Definition.Kind == WeaponKind.Gun)
                set.Select(gun);
            shown = set.Current?.Id;
            return;
        }
        var now = set.Current;
        if (now == null || now.Id == shown) return;
        shown = now.Id;
        if (!issuedRifle && now.Definition.Kind == WeaponKind.Gun) World.Store.SetString(Key, now.Id.ToString());
    }
}
