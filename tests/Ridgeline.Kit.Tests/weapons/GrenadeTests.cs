/*
 * Follows grenades from the key press or a direct spawn to the burst. Throwing tests set the
 * supply through WithGrenades, tap G and wait for the hand to let go, then compare the hook's
 * record with the stored count. The burst test spawns a grenade itself and checks the world just
 * before and just after the fuse ends.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Tests.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Kit.Tests.Weapons;

public sealed class GrenadeTests
{
    private static PlayerFixture WithGrenades(int count)
    {
        var f = new PlayerFixture();
        // The count lives in two places, the world's store and the weapon's Ammo, and both start
        // equal here because the tests read it from the store and from the weapon set.
        f.World.Store.SetInt(KitKeys.Grenade, count);
        f.Weapons.GrenadeWeapon!.Ammo = count; // what the game hands over every frame
        return f;
    }

    [Fact]
    public void A_throw_calls_the_hook_then_takes_one_from_the_stored_count()
    {
        using var f = WithGrenades(3);
        f.Tap(Key.G);
        f.Seconds(0.3); // the off-hand throw leaves the hand a moment after the press
        Assert.Equal(1, f.Hooks.GrenadesThrown);
        Assert.Equal(3, f.Hooks.GrenadeCountWhenThrown); // the hook comes before the count goes down
        Assert.Equal(2, f.World.Store.GetInt(KitKeys.Grenade));
        Assert.Equal(2, f.Weapons.Grenades);
        Assert.NotNull(f.World.FindObjectOfType<ThrownGrenade>());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Without_grenades_nothing_is_thrown_and_nothing_called(int count)
    {
        using var f = WithGrenades(count);
        f.Tap(Key.G);
        f.Seconds(0.3);
        Assert.False(f.Weapons.ThrowGrenade());
        Assert.Equal(0, f.Hooks.GrenadesThrown);
        // A negative count must stay as it is, neither lowered further nor raised to zero.
        Assert.Equal(count, f.World.Store.GetInt(KitKeys.Grenade));
        Assert.Null(f.World.FindObjectOfType<ThrownGrenade>());
    }

    [Fact]
    public void A_grenade_bounces_and_bursts_after_its_fuse_hurting_only_what_is_within_the_radius()
    {
        using var f = WithGrenades(1);
        var near = f.Target(new Vector3(2f, 0.5f, 4f), Vector3.One);
        var far = f.Target(new Vector3(0f, 0.5f, 30f), Vector3.One);
        var grenade = ThrownGrenade.Spawn(f.World, new Vector3(0f, 1.5f, 3f), new Vector3(0f, 2f, 0.5f),
            WeaponTable.Get(WeaponId.HandGrenade), f.Player.Object);
        // The burst must fall between 2.8 and 3.1 s: nothing has gone off here, and 0.3 s later it
        // has.
        f.Seconds(2.8);
        Assert.False(grenade.Exploded);
        Assert.True(grenade.Bounces >= 1);
        Assert.True(grenade.Placement.Position.Y > -0.01f); // rests on the ground, not in it
        Assert.Empty(near.Hits);
        f.Seconds(0.3);
        Assert.True(grenade.Exploded);
        var hit = Assert.Single(near.Hits);
        Assert.Equal(DamageKind.Explosion, hit.Kind);
        Assert.InRange(hit.Amount, 1f, 140f);
        Assert.Empty(far.Hits);
        Assert.True(f.Player.HitPoints < 100f); // standing 3 m from a burst hurts
        // A blast is no bullet hit, even when it hurts a target.
        Assert.Equal(0, f.Hooks.BulletHits);
    }
}
