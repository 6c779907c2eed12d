using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Media;

namespace Ridgeline.Kit.Weapons;

/// <summary>
/// One of the player's weapons, on its own object under the weapon object. The game sets
/// <see cref="Owned"/> and, for the grenade, <see cref="Ammo"/>; the rest is live state the
/// weapon keeps while it is used. Firing, reloading and melee are started by the weapon set.
/// </summary>
public sealed class Weapon : Component
{
    private readonly List<Collider> meleeHits = new();
    private float bloom;
    private double nextShotAt;
    private double reloadEndsAt;
    private double meleeLandsAt = -1;
    private double nextMeleeAt;
    private bool triggerReleased = true;

    /// <summary>Which weapon this is; set when the scene is built.</summary>
    public WeaponId Id;

    /// <summary>Whether the player owns it. Only owned weapons can be selected; the game sets it, never clears it.</summary>
    public bool Owned;

    /// <summary>The ammunition count: spare rounds for a gun, grenades for the grenade.</summary>
    public int Ammo;

    /// <summary>Rounds in the magazine (guns).</summary>
    public int Loaded;

    /// <summary>Time the last shot started; soldiers hear a shot for 2 s after it unless <see cref="Silent"/>.</summary>
    public float ShotStartTime = -100f;

    /// <summary>Silenced: soldiers do not hear its shots.</summary>
    public bool Silent;

    /// <summary>The last time the weapon was in use (fire held, a shot, a throw or a swing); the camera keeps still for a moment after it.</summary>
    public float ReleaseTime = -100f;

    /// <summary>Seconds until a pending melee blow lands; 0 when no swing is under way.</summary>
    public float MeleeSwingDelay;

    /// <summary>True while a reload runs.</summary>
    public bool Reloading;

    /// <summary>Shots fired since the scene started.</summary>
    public int ShotsFired;

    /// <summary>The model in hand, shown in first person while this is the weapon in use; set when the rig is built.</summary>
    public SceneObject? Model;

    /// <summary>The weapon's data row.</summary>
    public WeaponDefinition Definition => WeaponTable.Get(Id);

    /// <summary>Set for a scope: while the player aims, the camera switches to first person.</summary>
    public bool FirstPersonZoomInThirdPerson => Definition.Scoped;

    /// <summary>Seconds after a switch before the weapon can be used.</summary>
    public float ReadyTime => Definition.ReadyTime;

    /// <summary>Current extra spread from continuous fire, in degrees.</summary>
    public float Bloom => bloom;

    /// <summary>Fills the magazine and the spare rounds from the data row (a fresh weapon).</summary>
    public void Equip(WeaponId id)
    {
        Id = id;
        var d = Definition;
        Silent = d.Silent;
        Loaded = d.MagazineSize;
        Ammo = d.StartingAmmo;
    }

    /// <summary>Starts a reload when the magazine is not full and there are spare rounds.</summary>
    public bool StartReload()
    {
        var d = Definition;
        if (d.Kind != WeaponKind.Gun || Reloading || Loaded >= d.MagazineSize || Ammo <= 0) return false;
        Reloading = true;
        reloadEndsAt = Time.Now + d.ReloadTime;
        Get<AudioSource>()?.PlayOneShot(Sounds.Clip(d.ReloadSound), 0.7f);
        return true;
    }

    /// <summary>Stops a reload without loading (a weapon switch).</summary>
    public void CancelReload() => Reloading = false;

    /// <summary>
    /// The trigger this frame. Fires when the weapon is ready, loaded and off cooldown; a
    /// semi-automatic weapon needs a fresh press for each shot. Returns the number of shots.
    /// </summary>
    public int PullTrigger(WeaponSet set, bool held)
    {
        var now = Time.Now;
        if (!held)
        {
            triggerReleased = true;
            return 0;
        }
        ReleaseTime = Time.NowF;
        var d = Definition;
        if (d.Kind != WeaponKind.Gun || Reloading || now < nextShotAt || MeleeSwingDelay > 0f) return 0;
        if (!d.Automatic && !triggerReleased) return 0;
        triggerReleased = false;
        if (Loaded <= 0)
        {
            Get<AudioSource>()?.PlayOneShot(Sounds.Clip(d.EmptySound), 0.6f);
            nextShotAt = now + 0.25;
            StartReload();
            return 0;
        }
        // Keep the rhythm even when frames are uneven, but never bank shots across a pause.
        nextShotAt = Math.Max(nextShotAt + d.FireInterval, now + d.FireInterval * 0.5);
        if (nextShotAt < now) nextShotAt = now + d.FireInterval;
        Loaded--;
        ShotsFired++;
        ShotStartTime = Time.NowF;
        set.FireShot(this, bloom);
        bloom = MathF.Min(bloom + d.SpreadPerShot, d.HipSpread * 2f + 1f);
        var audio = Get<AudioSource>();
        if (audio != null)
        {
            audio.Pitch = d.SoundPitch * (0.96f + 0.08f * World.Random.Value);
            audio.PlayOneShot(Sounds.Clip(d.Sound), d.SoundVolume);
        }
        if (Loaded == 0 && Ammo > 0) StartReload();
        return 1;
    }

    /// <summary>Starts a melee swing; the blow lands after the weapon's melee delay.</summary>
    public bool StartMelee()
    {
        var now = Time.Now;
        if (Reloading || now < nextMeleeAt || meleeLandsAt >= 0) return false;
        var d = Definition;
        meleeLandsAt = now + d.MeleeDelay;
        nextMeleeAt = now + d.MeleeCooldown;
        MeleeSwingDelay = d.MeleeDelay;
        ReleaseTime = Time.NowF;
        return true;
    }

    /// <summary>Advances reload, bloom and a pending swing; the weapon set calls it every frame for the current weapon.</summary>
    public void Tick(WeaponSet set)
    {
        var now = Time.Now;
        var d = Definition;
        bloom = MathF.Max(0f, bloom - Time.FrameTime * (d.SpreadPerShot * 8f + 2f));
        if (Reloading && now >= reloadEndsAt)
        {
            Reloading = false;
            var take = Math.Min(d.MagazineSize - Loaded, Ammo);
            Loaded += take;
            Ammo -= take;
        }
        if (meleeLandsAt >= 0)
        {
            MeleeSwingDelay = (float)Math.Max(0, meleeLandsAt - now);
            if (now >= meleeLandsAt)
            {
                meleeLandsAt = -1;
                MeleeSwingDelay = 0f;
                LandMelee(set);
            }
        }
    }

    private void LandMelee(WeaponSet set)
    {
        var player = set.Player;
        if (player == null) return;
        player.GetAimRay(out _, out var dir);
        var body = player.Placement.Position + Vector3.UnitY * player.Walker.EyeHeight * 0.8f;
        var centre = body + Mathx.SafeNormalize(Mathx.Flat(dir)) * 1.1f;
        World.Physics.OverlapSphere(centre, 0.8f, meleeHits, KitLayers.ShotMask);
        IDamageable? last = null;
        foreach (var c in meleeHits)
        {
            var target = c.Object.GetInParents<IDamageable>();
            if (target == null || ReferenceEquals(target, last)) continue;
            last = target;
            target.ApplyDamage(new DamageInfo(Definition.MeleeDamage, c.Bounds.Center, dir, player.Object, DamageKind.Melee));
            Get<AudioSource>()?.PlayOneShot(Sounds.Clip(GameSound.Hit), 0.9f);
            break;
        }
    }
}
