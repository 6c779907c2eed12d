using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Kit.Tests.Character;

/// <summary>Counts the calls the kit makes into the game.</summary>
internal sealed class RecordingHooks : IGameHooks
{
    public int EnemiesKilled, KillsCounted, KillCoins, BulletHits, GrenadesThrown, PlayerDeaths;
    public int GrenadeCountWhenThrown = int.MinValue;
    public Func<int>? ReadGrenades;

    public void EnemyKilled() => EnemiesKilled++;
    public void KillCounted() => KillsCounted++;
    public void KillCoinsPaid() => KillCoins++;
    public void BulletHit() => BulletHits++;

    public void GrenadeThrown()
    {
        GrenadesThrown++;
        if (ReadGrenades != null) GrenadeCountWhenThrown = ReadGrenades();
    }

    public void PlayerDied() => PlayerDeaths++;
}

/// <summary>Something that keeps the hits it takes.</summary>
internal sealed class DamageLog : Component, IDamageable
{
    public readonly List<DamageInfo> Hits = new();
    public float Total;

    /// <summary>Whether it stands for a soldier (the default) or for something else that takes damage, such as a car.</summary>
    public bool Soldier = true;

    public bool IsLivingSoldier => Soldier;

    public void ApplyDamage(in DamageInfo damage)
    {
        Hits.Add(damage);
        Total += damage.Amount;
    }
}

/// <summary>
/// A headless world with flat ground and the kit's standard player at the origin facing +Z,
/// a scripted input device and recording hooks. Frames are 1/60 s.
/// </summary>
internal sealed class PlayerFixture : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public readonly World World;
    public readonly VirtualDevice Device = new();
    public readonly RecordingHooks Hooks = new();
    public readonly PlayerRig Rig;

    public PlayerFixture(Action<World>? before = null)
    {
        World = new World(new WorldOptions { RethrowErrors = true, Seed = 7 });
        World.Input.Device = Device;
        KitHooks.Register(Hooks);
        Hooks.ReadGrenades = () => World.Store.GetInt(KitKeys.Grenade);
        var ground = new SceneObject(World, "Ground");
        ground.Placement.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        before?.Invoke(World);
        Rig = PlayerRig.Build(World, Vector3.Zero);
        Frames(2);
    }

    public PlayerController Player => Rig.Controller;
    public WeaponSet Weapons => Rig.Weapons;
    public Walker Walker => Rig.Controller.Walker;

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) World.Step(Frame);
    }

    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / Frame));

    /// <summary>Holds a key for one frame and lets go in the next.</summary>
    public void Tap(Key key)
    {
        Device.SetKey(key, true);
        Frames(1);
        Device.SetKey(key, false);
        Frames(1);
    }

    /// <summary>A box at a point that logs the damage it takes.</summary>
    public DamageLog Target(Vector3 at, Vector3 size)
    {
        var obj = new SceneObject(World, "Target");
        obj.Placement.Position = at;
        obj.Add<BoxCollider>().Size = size;
        return obj.Add<DamageLog>();
    }

    public void Own(params WeaponId[] ids)
    {
        foreach (var id in ids) Weapons.Find(id)!.Owned = true;
    }

    public void Dispose() => KitHooks.Unregister(Hooks);
}
