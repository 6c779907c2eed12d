using System.Collections;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Kit.Contract;

/// <summary>
/// The soldier agent as the kit sees it: exactly what the registry, the damage component,
/// the spawner and the move trigger read and write on it. The game's soldier component
/// implements it; being a <see cref="Component"/>, it gets <see cref="Object"/>,
/// <see cref="Placement"/>, <see cref="Enabled"/>, <see cref="IsLive"/> and the routine
/// calls for free.
/// </summary>
public interface INpcAgent
{
    /// <summary>The agent's object.</summary>
    SceneObject Object { get; }

    /// <summary>The agent's placement; a target that is this agent points here.</summary>
    Placement Placement { get; }

    /// <summary>Switched on; death switches it off, and others then treat it as gone.</summary>
    bool Enabled { get; set; }

    /// <summary>Switched on and on an active object.</summary>
    bool IsLive { get; }

    /// <summary>Faction number: 1 the player's side, 2 and 3 hostile.</summary>
    int FactionNum { get; set; }

    /// <summary>Height of the eye point above the position; others aim here.</summary>
    float EyeHeight { get; }

    /// <summary>The agent heard the player's shot: the player counts at full range.</summary>
    bool HeardPlayer { get; }

    /// <summary>Hunt mode: chases the player wherever the player is.</summary>
    bool HuntPlayer { get; set; }

    /// <summary>Range factor for a crouching player (times 0.75 more when prone).</summary>
    float SneakRangeMod { get; }

    /// <summary>The current target: the player's placement, the lean object, or another agent's placement.</summary>
    Placement? Target { get; set; }

    /// <summary>The target agent when the target is another agent, else null.</summary>
    INpcAgent? TargetAIComponent { get; set; }

    /// <summary>Height above the target's position at which the agent aims.</summary>
    float TargetEyeHeight { get; set; }

    /// <summary>Where the agent last placed its target.</summary>
    Vector3 LastVisibleTargetPosition { get; set; }

    /// <summary>Time of the last hit the agent took.</summary>
    float AttackedTime { get; set; }

    /// <summary>The player's hit turned the agent against the player.</summary>
    bool PlayerAttacked { get; set; }

    /// <summary>A hit already turned the agent against an attacker.</summary>
    bool Damaged { get; set; }

    /// <summary>The unaware agent has the player behind it: a melee blow then takes 32 times the damage.</summary>
    bool PlayerIsBehind { get; }

    /// <summary>The player's hits never turn this agent against the player.</summary>
    bool IgnoreFriendlyFire { get; }

    /// <summary>The agent follows the player.</summary>
    bool FollowPlayer { get; set; }

    /// <summary>The agent leads the player; group move orders leave it out.</summary>
    bool LeadPlayer { get; }

    /// <summary>The agent's voice.</summary>
    AudioSource? VocalFx { get; }

    /// <summary>First spoken reply to a group move order.</summary>
    AudioClip? MoveToFx1 { get; }

    /// <summary>Second spoken reply to a group move order.</summary>
    AudioClip? MoveToFx2 { get; }

    /// <summary>Set by the spawner before the behaviour starts.</summary>
    bool Spawned { get; set; }

    /// <summary>The spawner that made the agent, if any.</summary>
    NpcSpawner? Spawner { get; set; }

    /// <summary>The waypoints the agent patrols, if any.</summary>
    WaypointGroup? WaypointGroup { get; set; }

    /// <summary>The waypoint the patrol starts at, counted from 1.</summary>
    int FirstWaypoint { get; set; }

    /// <summary>Walk (rather than run) between waypoints.</summary>
    bool WalkOnPatrol { get; set; }

    /// <summary>Stand watch at the start position even with waypoints.</summary>
    bool StandWatch { get; set; }

    /// <summary>Starts the agent's behaviour.</summary>
    void SpawnNPC();

    /// <summary>Ordered move: makes the position the post, running there when asked.</summary>
    void GoToPosition(Vector3 position, bool runToPos);

    /// <summary>The turning routine (start it with <see cref="StartRoutine"/>).</summary>
    IEnumerator RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking);

    /// <summary>Starts a timed routine of the agent.</summary>
    Routine StartRoutine(IEnumerator steps, string? name);

    /// <summary>Stops the agent's routines of that name.</summary>
    void StopRoutine(string name);

    /// <summary>Stops every routine of the agent.</summary>
    void StopAllRoutines();
}
