using Ridgeline.Engine;
using Ridgeline.Kit.Media;

namespace Ridgeline.Kit.Weapons;

/// <summary>What a weapon is: a gun that shoots, or a grenade that is thrown.</summary>
public enum WeaponKind
{
    /// <summary>Fires bullets from a magazine.</summary>
    Gun,

    /// <summary>Thrown; each one taken from the grenade count.</summary>
    Grenade,
}

/// <summary>The weapons of the kit, in slot order.</summary>
public enum WeaponId
{
    /// <summary>The sidearm, slot 1.</summary>
    Pistol,
    /// <summary>Assault rifle, slot 2.</summary>
    M416,
    /// <summary>Submachine gun, slot 3.</summary>
    Mp5,
    /// <summary>Scoped rifle, slot 4: aiming goes to first person.</summary>
    Sniper,
    /// <summary>Assault rifle, slot 5; the starting gun.</summary>
    Ak47,
    /// <summary>Belt-fed machine gun, slot 6.</summary>
    MachineGun,
    /// <summary>Hand grenades, slot 7.</summary>
    HandGrenade,
}

/// <summary>
/// What a weapon is, read-only and shared: the live state (owned, rounds, cooldowns) sits on
/// the <see cref="Weapon"/> component. One row per weapon in <see cref="WeaponTable"/>.
/// </summary>
public sealed class WeaponDefinition
{
    /// <summary>Which weapon.</summary>
    public required WeaponId Id { get; init; }

    /// <summary>Name shown on the HUD.</summary>
    public required string Name { get; init; }

    /// <summary>Gun or grenade.</summary>
    public WeaponKind Kind { get; init; } = WeaponKind.Gun;

    /// <summary>Rounds a full magazine holds.</summary>
    public int MagazineSize { get; init; }

    /// <summary>Spare rounds a new weapon comes with.</summary>
    public int StartingAmmo { get; init; }

    /// <summary>Shortest time between two shots, in seconds.</summary>
    public float FireInterval { get; init; } = 0.1f;

    /// <summary>True: holding fire keeps shooting. False: one shot per press.</summary>
    public bool Automatic { get; init; }

    /// <summary>Hit points a bullet takes at short range.</summary>
    public float Damage { get; init; }

    /// <summary>Furthest a bullet reaches, in metres; damage falls to 60 % toward it.</summary>
    public float Range { get; init; } = 100f;

    /// <summary>Cone half-angle of a shot from the hip, in degrees.</summary>
    public float HipSpread { get; init; }

    /// <summary>Cone half-angle of a shot down the sights, in degrees.</summary>
    public float AimSpread { get; init; }

    /// <summary>Extra spread each shot adds while firing continuously, in degrees.</summary>
    public float SpreadPerShot { get; init; }

    /// <summary>Upward view kick of one shot, in degrees.</summary>
    public float RecoilPitch { get; init; }

    /// <summary>Largest sideways view kick of one shot, in degrees.</summary>
    public float RecoilYaw { get; init; }

    /// <summary>Seconds a reload takes.</summary>
    public float ReloadTime { get; init; } = 2f;

    /// <summary>Seconds after a switch before it can be used.</summary>
    public float ReadyTime { get; init; } = 0.5f;

    /// <summary>True for a scope: aiming in third person cuts to first person.</summary>
    public bool Scoped { get; init; }

    /// <summary>Silenced shots are not heard by soldiers.</summary>
    public bool Silent { get; init; }

    /// <summary>Field of view while aiming down the sights, in degrees.</summary>
    public float AimFieldOfView { get; init; } = 50f;

    /// <summary>Look speed while aiming, as a factor of the normal speed.</summary>
    public float AimLookFactor { get; init; } = 0.6f;

    /// <summary>Walking speed factor while this weapon is held.</summary>
    public float MoveFactor { get; init; } = 1f;

    /// <summary>Shot sound.</summary>
    public GameSound Sound { get; init; } = GameSound.RifleShot;

    /// <summary>Reload sound of the gun's class (a pistol's magazine, a rifle's, a bolt, a belt).</summary>
    public GameSound ReloadSound { get; init; } = GameSound.Reload;

    /// <summary>The click of the trigger on an empty gun of this class.</summary>
    public GameSound EmptySound { get; init; } = GameSound.RifleEmpty;

    /// <summary>Pitch of the shot sound; lower sounds heavier.</summary>
    public float SoundPitch { get; init; } = 1f;

    /// <summary>Volume of the shot sound.</summary>
    public float SoundVolume { get; init; } = 1f;

    /// <summary>Seconds from the melee press to the blow landing.</summary>
    public float MeleeDelay { get; init; } = 0.2f;

    /// <summary>Hit points a melee blow takes.</summary>
    public float MeleeDamage { get; init; } = 45f;

    /// <summary>Seconds before the next melee swing.</summary>
    public float MeleeCooldown { get; init; } = 0.8f;

    /// <summary>Grenade: seconds from the throw to the blast.</summary>
    public float Fuse { get; init; }

    /// <summary>Grenade: blast radius in metres.</summary>
    public float BlastRadius { get; init; }

    /// <summary>Grenade: launch speed in metres per second.</summary>
    public float ThrowSpeed { get; init; }

    /// <summary>Colour of the first-person model.</summary>
    public Rgba Color { get; init; } = new(50, 52, 56);

    /// <summary>Length of the first-person model in metres (also where the muzzle is).</summary>
    public float Length { get; init; } = 0.6f;
}

/// <summary>The weapon data of the kit: one row per weapon, tuned so each one plays differently.</summary>
public static class WeaponTable
{
    /// <summary>Every weapon, in <see cref="WeaponId"/> order.</summary>
    public static readonly IReadOnlyList<WeaponDefinition> All =
    [
        // A light sidearm: accurate single shots, quick to draw, little kick.
        new() { Id = WeaponId.Pistol, Name = "Pistol", MagazineSize = 12, StartingAmmo = 96, FireInterval = 0.16f, Damage = 24f, Range = 60f,
            HipSpread = 1.2f, AimSpread = 0.35f, SpreadPerShot = 0.5f, RecoilPitch = 1.6f, RecoilYaw = 0.5f, ReloadTime = 1.3f, ReadyTime = 0.3f,
            AimFieldOfView = 52f, Sound = GameSound.PistolShot, SoundVolume = 0.8f,
            ReloadSound = GameSound.PistolReload, EmptySound = GameSound.PistolEmpty, Color = new(40, 40, 44), Length = 0.28f },
        // A steady rifle that does everything well.
        new() { Id = WeaponId.M416, Name = "M416", MagazineSize = 30, StartingAmmo = 210, FireInterval = 0.086f, Automatic = true, Damage = 28f, Range = 150f,
            HipSpread = 2.2f, AimSpread = 0.45f, SpreadPerShot = 0.25f, RecoilPitch = 0.9f, RecoilYaw = 0.45f, ReloadTime = 2.1f, ReadyTime = 0.55f,
            AimFieldOfView = 45f, Sound = GameSound.RifleShot, Color = new(48, 50, 46), Length = 0.72f },
        // Fast and quiet, weak at range: the silenced sub-machine gun soldiers do not hear.
        new() { Id = WeaponId.Mp5, Name = "MP5", MagazineSize = 30, StartingAmmo = 240, FireInterval = 0.07f, Automatic = true, Damage = 19f, Range = 70f,
            HipSpread = 1.8f, AimSpread = 0.7f, SpreadPerShot = 0.18f, RecoilPitch = 0.55f, RecoilYaw = 0.35f, ReloadTime = 1.8f, ReadyTime = 0.4f,
            Silent = true, MoveFactor = 1.05f, AimFieldOfView = 50f, Sound = GameSound.SmgShot, SoundVolume = 0.35f, SoundPitch = 1.15f,
            Color = new(34, 36, 40), Length = 0.55f },
        // One careful shot that drops a soldier; a scope, a slow bolt and a heavy kick.
        new() { Id = WeaponId.Sniper, Name = "Sniper", MagazineSize = 5, StartingAmmo = 40, FireInterval = 1.25f, Damage = 150f, Range = 400f,
            HipSpread = 6f, AimSpread = 0.02f, SpreadPerShot = 0f, RecoilPitch = 6f, RecoilYaw = 1.2f, ReloadTime = 3f, ReadyTime = 0.9f,
            Scoped = true, AimFieldOfView = 14f, AimLookFactor = 0.25f, MoveFactor = 0.9f, Sound = GameSound.SniperShot,
            ReloadSound = GameSound.SniperReload, EmptySound = GameSound.SniperEmpty,
            Color = new(70, 60, 44), Length = 1.05f },
        // Hits harder than the M416 and climbs harder too.
        new() { Id = WeaponId.Ak47, Name = "AK-47", MagazineSize = 30, StartingAmmo = 210, FireInterval = 0.1f, Automatic = true, Damage = 34f, Range = 130f,
            HipSpread = 2.8f, AimSpread = 0.7f, SpreadPerShot = 0.4f, RecoilPitch = 1.45f, RecoilYaw = 0.8f, ReloadTime = 2.4f, ReadyTime = 0.6f,
            AimFieldOfView = 47f, Sound = GameSound.AkShot, Color = new(96, 62, 34), Length = 0.75f },
        // A big belt and a fast rate, heavy to carry and hard to hold on target.
        new() { Id = WeaponId.MachineGun, Name = "Machine Gun", MagazineSize = 100, StartingAmmo = 300, FireInterval = 0.075f, Automatic = true, Damage = 30f,
            Range = 140f, HipSpread = 3.6f, AimSpread = 1.1f, SpreadPerShot = 0.12f, RecoilPitch = 0.8f, RecoilYaw = 1f, ReloadTime = 4.5f, ReadyTime = 1f,
            MoveFactor = 0.8f, AimFieldOfView = 50f, Sound = GameSound.MachineGunShot,
            ReloadSound = GameSound.MachineGunReload, EmptySound = GameSound.MachineGunEmpty, Color = new(44, 46, 40), Length = 0.95f },
        // Thrown off-hand or from its own slot; bounces, then bursts after the fuse.
        new() { Id = WeaponId.HandGrenade, Name = "Grenade", Kind = WeaponKind.Grenade, FireInterval = 0.9f, Damage = 140f, Range = 0f,
            ReadyTime = 0.4f, Fuse = 3f, BlastRadius = 7f, ThrowSpeed = 15f, Sound = GameSound.Explosion, Color = new(60, 80, 50), Length = 0.12f },
    ];

    /// <summary>The row of one weapon.</summary>
    public static WeaponDefinition Get(WeaponId id) => All[(int)id];
}
