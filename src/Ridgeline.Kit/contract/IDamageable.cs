using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Kit.Contract;

/// <summary>How a hit was dealt, so a receiver can react (blood for bullets, a stagger for blasts).</summary>
public enum DamageKind
{
    /// <summary>A bullet.</summary>
    Bullet,

    /// <summary>A grenade's blast.</summary>
    Explosion,

    /// <summary>A melee swing.</summary>
    Melee,

    /// <summary>A hard landing.</summary>
    Fall,

    /// <summary>Struck by a moving car.</summary>
    Vehicle,
}

/// <summary>One hit: how much, where, which way it travelled and who dealt it.</summary>
public readonly record struct DamageInfo(float Amount, Vector3 Point, Vector3 Direction, SceneObject? Source, DamageKind Kind);

/// <summary>
/// Anything a shot, a blast or a blow can hurt: the player controller, the NPC damage
/// component, the second kit's NPC. Shots and blasts look for it on the hit object or
/// its parents.
/// </summary>
public interface IDamageable
{
    /// <summary>Takes one hit.</summary>
    void ApplyDamage(in DamageInfo damage);

    /// <summary>Whether this is a soldier still standing: only such hits count as the player's hits.</summary>
    bool IsLivingSoldier => false;
}
