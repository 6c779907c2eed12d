using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Media;
using Ridgeline.Kit.Npc;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Checks;

/// <summary>
/// On the player of a check yard: a stand-in for a person that cannot fall and, every second
/// or two, fires back at the nearest hostile soldier it can see (hitting now and then), or
/// blind toward the nearest one when it sees none, so the soldiers are under fire and hear it.
/// </summary>
public sealed class TacticsStandIn : Component
{
    private readonly List<AI> soldiers = new();
    private PlayerController? player;
    private WeaponSet? weapons;
    private float nextShot;

    /// <summary>Least and most seconds between two shots.</summary>
    public float FireEveryMin = 1f, FireEveryMax = 1.8f;

    /// <summary>Chance that a shot at a soldier in sight hits it.</summary>
    public float HitChance = 0.35f;

    /// <summary>Hit points a hit takes.</summary>
    public float Damage = 10f;

    /// <summary>When it last fired.</summary>
    public float LastShot { get; private set; } = float.NegativeInfinity;

    /// <summary>Shots fired, and hits.</summary>
    public int Shots { get; private set; }

    /// <summary>Hits on soldiers.</summary>
    public int Hits { get; private set; }

    /// <inheritdoc />
    protected override void OnStart()
    {
        player = Get<PlayerController>();
        weapons = player?.WeaponObject?.GetInChildren<WeaponSet>(includeSwitchedOff: true);
        World.FindObjectsOfType(soldiers);
        nextShot = Time.NowF + 1f;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (player == null) return;
        player.HitPoints = MathF.Max(player.HitPoints, 100f);
        var now = Time.NowF;
        if (now < nextShot) return;
        nextShot = now + World.Random.Range(FireEveryMin, FireEveryMax);

        var eye = Placement.Position + Vector3.UnitY * player.Walker.EyeHeight;
        AI? seen = null, nearest = null;
        float seenAt = float.MaxValue, nearestAt = float.MaxValue;
        foreach (var s in soldiers)
        {
            if (!s.IsLive || s.factionNum == 1) continue;
            var chest = Chest(s);
            var d = Vector3.Distance(eye, chest);
            if (d < nearestAt)
            {
                nearest = s;
                nearestAt = d;
            }
            if (d < seenAt && World.Physics.Raycast(eye, (chest - eye) / d, out var hit, d + 0.5f, KitLayers.ShotMask) && hit.Object.GetInParents<AI>() == s)
            {
                seen = s;
                seenAt = d;
            }
        }
        var at = seen ?? nearest;
        if (at == null) return;

        // Heard as the player's own gun.
        if (weapons?.Current is { } gun) gun.ShotStartTime = now;
        LastShot = now;
        Shots++;
        var aim = Chest(at);
        var dir = Mathx.SafeNormalize(aim - eye);
        var end = aim;
        if (seen != null && World.Random.Value < HitChance)
        {
            seen.Get<NpcDamage>()?.ApplyDamage(new DamageInfo(Damage, aim, dir, Object, DamageKind.Bullet));
            Hits++;
        }
        else if (World.Physics.Raycast(eye, dir, out var wall, 80f, KitLayers.ShotMask))
        {
            end = wall.Point;
        }
        World.Graphics.Effects.Streak(KitEffects.Tracer, eye + dir * 0.6f, end);
    }

    private static Vector3 Chest(AI s) => s.Placement.Position + Vector3.UnitY * MathF.Max(0.5f, s.EyeHeightNow - 0.3f);
}
