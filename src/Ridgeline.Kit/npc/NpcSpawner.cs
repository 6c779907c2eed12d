using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;

namespace Ridgeline.Kit.Npc;

/// <summary>
/// Makes soldiers during play from a switched-off template: a copy at one of the spawn
/// points, configured before its behaviour starts, then sent running to the player (when
/// the spawner hunts) or to its waypoint. Keeps at most <see cref="MaxAlive"/> alive.
/// </summary>
public sealed class NpcSpawner : Component
{
    private readonly List<INpcAgent> alive = new();
    private int made;

    /// <summary>The soldier to copy; keep it switched off in the scene.</summary>
    public SceneObject? Template;

    /// <summary>Where copies appear, taken in turn; the spawner's own placement when empty.</summary>
    public List<Placement> SpawnPoints = new();

    /// <summary>Seconds before the first soldier.</summary>
    public float FirstDelay = 1f;

    /// <summary>Seconds between soldiers.</summary>
    public float Interval = 6f;

    /// <summary>Most soldiers of this spawner alive at once.</summary>
    public int MaxAlive = 3;

    /// <summary>Soldiers made in all; 0 for no limit.</summary>
    public int Total;

    /// <summary>Spawned soldiers hunt the player.</summary>
    public bool HuntPlayer;

    /// <summary>The waypoints spawned soldiers patrol.</summary>
    public WaypointGroup? Waypoints;

    /// <summary>The waypoint they run to first, counted from 1.</summary>
    public int FirstWaypoint = 1;

    /// <summary>Soldiers of this spawner alive now.</summary>
    public IReadOnlyList<INpcAgent> Alive => alive;

    /// <summary>Soldiers made so far.</summary>
    public int Made => made;

    /// <inheritdoc />
    protected override void OnStart() => Repeat(SpawnIfRoom, FirstDelay, MathF.Max(0.1f, Interval), "spawn");

    /// <summary>Takes a soldier off the alive list (its death does this).</summary>
    public void Remove(INpcAgent agent) => alive.Remove(agent);

    /// <summary>Makes one soldier now, if the template is usable; returns its agent or null.</summary>
    public INpcAgent? Spawn()
    {
        if (Template == null || !Template.IsAlive) return null;
        var at = SpawnPoints.Count > 0 ? SpawnPoints[made % SpawnPoints.Count] : Placement;
        var copy = Template.Copy(at.Position, at.Rotation);
        var agent = copy.GetInChildren<INpcAgent>(includeSwitchedOff: true);
        if (agent == null)
        {
            Log("NPC spawner: the template " + Template.Name + " has no soldier agent");
            copy.Destroy();
            return null;
        }
        made++;
        agent.Spawner = this;
        if (HuntPlayer) agent.HuntPlayer = true;
        agent.Spawned = true;
        agent.WaypointGroup = Waypoints;
        agent.FirstWaypoint = FirstWaypoint;
        agent.WalkOnPatrol = false;
        agent.StandWatch = false;
        copy.SetActive(true);
        alive.Add(agent);
        agent.SpawnNPC();
        var player = NpcRegistry.Find(World)?.Player ?? World.FindWithTag("Player")?.Get<Walker>();
        var waypoint = Waypoints?.At(FirstWaypoint - 1);
        if (HuntPlayer && player != null) agent.GoToPosition(player.Placement.Position, true);
        else if (waypoint != null) agent.GoToPosition(waypoint.Position, true);
        else if (player != null) agent.GoToPosition(player.Placement.Position, true);
        return agent;
    }

    private void SpawnIfRoom()
    {
        for (var i = alive.Count - 1; i >= 0; i--)
            if (!alive[i].Object.IsAlive) alive.RemoveAt(i);
        if (alive.Count >= MaxAlive || (Total > 0 && made >= Total)) return;
        Spawn();
    }
}
