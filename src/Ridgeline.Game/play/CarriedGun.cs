using Ridgeline.Engine;
using Ridgeline.Game.Missions;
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
