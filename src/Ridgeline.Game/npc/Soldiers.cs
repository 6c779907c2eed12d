using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Levels;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Minimap;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Game.Npc;

/// <summary>One soldier's settings, as a level file gives them; <see cref="Soldiers.Build"/> makes the soldier.</summary>
public sealed class SoldierSettings
{
    /// <summary>Object name.</summary>
    public string Name { get; init; } = "Soldier";

    /// <summary>Faction: 1 the player's side, 2 and 3 hostile.</summary>
    public int Faction { get; init; } = 2;

    /// <summary>Where the soldier stands (its post when it stands watch).</summary>
    public Vector3 Position { get; init; }

    /// <summary>Which way it faces, degrees.</summary>
    public float Yaw { get; init; }

    /// <summary>The waypoints it patrols; null to stand watch.</summary>
    public WaypointGroup? Waypoints { get; init; }

    /// <summary>The waypoint the patrol starts at, counted from 1.</summary>
    public int FirstWaypoint { get; init; } = 1;

    /// <summary>Stand watch even with waypoints.</summary>
    public bool StandWatch { get; init; }

    /// <summary>Walk the waypoints once, then keep the last as the post.</summary>
    public bool PatrolOnce { get; init; }

    /// <summary>Hunt the player wherever the player is.</summary>
    public bool Hunt { get; init; }

    /// <summary>The player may tell it to follow or stay (faction 1 only).</summary>
    public bool FollowOnUse { get; init; }

    /// <summary>Walk (rather than run) between waypoints.</summary>
    public bool WalkOnPatrol { get; init; } = true;

    /// <summary>Distance within which it stops and shoots.</summary>
    public float ShootRange { get; init; } = 15f;

    /// <summary>Sight and engagement range.</summary>
    public float AttackRange { get; init; } = 30f;

    /// <summary>Range within which it hears the player's shots.</summary>
    public float ListenRange { get; init; } = 30f;

    /// <summary>Walking speed.</summary>
    public float WalkSpeed { get; init; } = 1.6f;

    /// <summary>Running speed.</summary>
    public float RunSpeed { get; init; } = 4.6f;

    /// <summary>Base of the random pause after each shot sequence.</summary>
    public float ShotDuration { get; init; } = 0.3f;

    /// <summary>Rounds in one shot sequence.</summary>
    public int BurstLength { get; init; } = 1;

    /// <summary>Height of its eyes.</summary>
    public float EyeHeight { get; init; } = 1.6f;

    /// <summary>Hit points.</summary>
    public float HitPoints { get; init; } = 100f;

    /// <summary>Damage of one of its rounds at close range (a level sets it from its place on the difficulty curve).</summary>
    public float Damage { get; init; } = 3.5f;

    /// <summary>Factor on the gun's chances to hit, 0 to 1 (1: the gun's own chances).</summary>
    public float Accuracy { get; init; } = 1f;

    /// <summary>Chance, 0 to 1, that it is in the level at all.</summary>
    public float SpawnChance { get; init; } = 1f;

    /// <summary>Hand grenades it carries (0 on a level that should have none).</summary>
    public int Grenades { get; init; } = 1;

    /// <summary>Seconds of firing at one target before its aim has settled.</summary>
    public float AimSettle { get; init; } = 2.5f;

    /// <summary>Its place on the difficulty curve: setting it sets damage, aim, burst, pause, grenades and aim settling at once (reading it gives back those, with the sight and hearing ranges).</summary>
    public SoldierStrength Strength
    {
        get => new(Damage, Accuracy, BurstLength, ShotDuration, Grenades, AttackRange, ListenRange, AimSettle, HitPoints);
        init
        {
            Damage = value.Damage;
            Accuracy = value.Accuracy;
            BurstLength = value.Burst;
            ShotDuration = value.Pause;
            Grenades = value.Grenades;
            AimSettle = value.Settle;
            HitPoints = value.HitPoints;
        }
    }

    /// <summary>Fights from cover and with its squad where the level has a cover map.</summary>
    public bool TakeCover { get; init; } = true;

    /// <summary>Keeps its post through the fight instead of searching for a target it lost.</summary>
    public bool HoldPost { get; init; }
}

/// <summary>Makes complete soldiers: body, model, walking, hit points, gun, radar mark and the agent.</summary>
public static class Soldiers
{
    /// <summary>The physics layer soldiers' bodies are on; the sight ray sees it.</summary>
    public const int Layer = 11;

    /// <summary>The tag soldiers carry.</summary>
    public const string Tag = "Soldier";

    /// <summary>The uniform colour of a faction.</summary>
    public static Rgba UniformOf(int faction) => faction switch
    {
        // Friends wear olive, so they are never taken for the player's own blue.
        1 => new Rgba(92, 118, 60),
        2 => new Rgba(150, 70, 56),
        3 => new Rgba(70, 70, 66),
        _ => new Rgba(150, 136, 96),
    };

    /// <summary>
    /// Builds one soldier under <paramref name="parent"/>. Coin pop-ups and the coin text of
    /// its damage component are left for the scene to set.
    /// </summary>
    public static AI Build(World world, SceneObject? parent, SoldierSettings settings)
    {
        AI ai = null!;
        world.Build(() =>
        {
            var faction = settings.Hunt ? 2 : settings.Faction;
            var o = new SceneObject(world, settings.Name, parent) { Tag = Tag, Layer = Layer };
            o.Placement.Position = settings.Position;
            o.Placement.Rotation = Angles.Euler(0f, settings.Yaw, 0f);
            o.Add(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });

            var model = new SceneObject(world, "Model", o) { Layer = Layer };
            model.Add(new CharacterModel { Uniform = UniformOf(faction) });
            model.Add<SoldierAnimator>();

            o.Add(new NavAgent { Radius = 0.4f, AngularSpeed = 420f });
            var gun = o.Add(new NpcAttack { Damage = settings.Damage, SettleSeconds = settings.AimSettle });
            gun.NearHitChance *= Math.Clamp(settings.Accuracy, 0f, 1f);
            gun.FarHitChance *= Math.Clamp(settings.Accuracy, 0f, 1f);
            o.Add(new NpcDamage { HitPoints = settings.HitPoints });
            o.Add(new RadarItem { Icon = faction == 1 ? RadarIcon.Friend : RadarIcon.Enemy });
            ai = o.Add(new AI
            {
                factionNum = settings.Faction,
                huntPlayer = settings.Hunt,
                waypointGroup = settings.Waypoints,
                firstWaypoint = settings.FirstWaypoint,
                standWatch = settings.StandWatch,
                patrolOnce = settings.PatrolOnce,
                walkOnPatrol = settings.WalkOnPatrol,
                followOnUse = settings.FollowOnUse,
                shootRange = settings.ShootRange,
                attackRange = settings.AttackRange,
                listenRange = settings.ListenRange,
                walkSpeed = settings.WalkSpeed,
                runSpeed = settings.RunSpeed,
                walkStepTime = 0.55f,
                runStepTime = 0.32f,
                shotDuration = settings.ShotDuration,
                burstLength = Math.Max(1, settings.BurstLength),
                eyeHeight = settings.EyeHeight,
                randomSpawnChance = settings.SpawnChance,
                grenades = settings.Grenades,
                takeCover = settings.TakeCover,
                holdPost = settings.HoldPost,
                objectWithAnims = model.Placement,
                footSteps = SoldierVoices.Footsteps,
                alertSnds = SoldierVoices.AlertsOf(settings.Faction, world.Log),
                tauntSnds = SoldierVoices.TauntsOf(settings.Faction, world.Log),
                followFx1 = SoldierVoices.Reply("follow.1", SoldierVoices.Follow1, world.Log),
                followFx2 = SoldierVoices.Reply("follow.2", SoldierVoices.Follow2, world.Log),
                stayFx1 = SoldierVoices.Reply("stay.1", SoldierVoices.Stay1, world.Log),
                stayFx2 = SoldierVoices.Reply("stay.2", SoldierVoices.Stay2, world.Log),
                moveToFx1 = SoldierVoices.Reply("move.1", SoldierVoices.Move1, world.Log),
                moveToFx2 = SoldierVoices.Reply("move.2", SoldierVoices.Move2, world.Log),
                jokeFx = SoldierVoices.Reply("joke", SoldierVoices.Joke, world.Log),
            });
        });
        return ai;
    }

    /// <summary>A waypoint group under <paramref name="parent"/> with one child marker per point, in order.</summary>
    public static WaypointGroup Waypoints(World world, SceneObject? parent, string name, params ReadOnlySpan<Vector3> points)
    {
        var o = new SceneObject(world, name, parent);
        var group = o.Add<WaypointGroup>();
        for (var i = 0; i < points.Length; i++)
        {
            var marker = new SceneObject(world, name + " " + (i + 1), o);
            marker.Placement.Position = points[i];
            group.Waypoints.Add(marker.Placement);
        }
        return group;
    }
}
