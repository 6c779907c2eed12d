using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;

namespace Ridgeline.Kit.Npc;

/// <summary>
/// The soldiers' registry, on the scene object named "NPC Manager": the list of every
/// agent, the closest-target search each agent asks for on its quiet ticks, and the
/// player's group move order for the friends who follow.
/// </summary>
public sealed class NpcRegistry : Component
{
    /// <summary>The name of the object the registry sits on; agents find it by this name.</summary>
    public const string ObjectName = "NPC Manager";

    private readonly List<INpcAgent> agents = new();
    private readonly AgentGrid grid = new();
    private readonly List<RaycastHit> sightHits = new();
    private Walker? player;
    private long gridFrame = -1;
    private bool gridStale = true;

    /// <summary>Every agent that joined, in the order they joined (dead ones leave).</summary>
    public IReadOnlyList<INpcAgent> Agents => agents;

    /// <summary>How many closest-target searches were asked for since the registry started (the bench reports the rate).</summary>
    public long Searches { get; private set; }

    /// <summary>The player's walker (its placement, capsule and stance); found on the object tagged "Player" when not set.</summary>
    public Walker? Player
    {
        get
        {
            if (player is { IsAlive: false }) player = null;
            if (player == null && IsAlive) player = World.FindWithTag("Player")?.GetInChildren<Walker>();
            return player;
        }
        set => player = value;
    }

    /// <summary>The registry of the running scene, or null.</summary>
    public static NpcRegistry? Find(World world) => world.Find(ObjectName)?.Get<NpcRegistry>();

    /// <summary>Adds an agent (agents add themselves when they start); a second add is ignored.</summary>
    public void Add(INpcAgent agent)
    {
        if (agents.Contains(agent)) return;
        agents.Add(agent);
        gridStale = true;
    }

    /// <summary>Takes an agent out of the list (its death does this).</summary>
    public void Remove(INpcAgent agent)
    {
        if (agents.Remove(agent)) gridStale = true;
    }

    /// <summary>
    /// Gives <paramref name="agent"/> its nearest hostile target within <paramref name="range"/>:
    /// another agent or the player, ignoring walls. A crouching or prone player counts only
    /// within a shorter range unless the agent heard the player. When nothing qualifies
    /// the agent keeps the target it has.
    /// </summary>
    public void FindClosestTarget(SceneObject agentObject, INpcAgent agent, Vector3 position, float range, int faction)
    {
        var nearest = range;
        var thePlayer = Player;
        var playerDistance = float.PositiveInfinity;
        var playerRange = range;
        if (thePlayer != null)
        {
            playerDistance = Vector3.Distance(position, thePlayer.Placement.Position);
            if (agent.HeardPlayer) playerRange = range;
            else if (thePlayer.Crouched) playerRange = range * agent.SneakRangeMod;
            else if (thePlayer.Prone) playerRange = range * agent.SneakRangeMod * 0.75f;
        }

        Searches++;
        // Placed once a frame: agents move between frames, and only a step within one.
        if (gridStale || gridFrame != Time.FrameCount)
        {
            grid.Build(agents);
            gridFrame = Time.FrameCount;
            gridStale = false;
        }
        var candidate = grid.Nearest(agents, agent, agentObject, position, range, faction, ref nearest);

        // The player in plain view comes before a nearer enemy behind a wall: a soldier does not
        // stare at a wall while the player walks past in the open.
        var playerInReach = thePlayer != null && faction != 1 && playerDistance < playerRange;
        var seenFirst = playerInReach && candidate != null && playerDistance >= nearest &&
                        !LineIsClear(agent, agentObject, position, candidate.Placement.Position + Vector3.UnitY * candidate.EyeHeight, candidate.Object) &&
                        LineIsClear(agent, agentObject, position, thePlayer!.Placement.Position + Vector3.UnitY * (thePlayer.CapsuleHeight * 0.5f), thePlayer.Object);

        if (thePlayer != null && ((playerInReach && (playerDistance < nearest || seenFirst)) || agent.HuntPlayer))
        {
            agent.Target = thePlayer.Placement;
            agent.TargetAIComponent = null;
            agent.TargetEyeHeight = thePlayer.CapsuleHeight * 0.25f;
        }
        else if (candidate != null)
        {
            var at = candidate.Placement;
            agent.TargetAIComponent = candidate;
            agent.TargetEyeHeight = candidate.EyeHeight;
            agent.Target = at;
            agent.LastVisibleTargetPosition = at.Position + at.Up * candidate.EyeHeight;
        }
    }

    // Leaves and walls hide; the first thing the line meets must be the one looked at.
    private const int SightMask = ~((1 << KitLayers.Player) | (1 << KitLayers.Projectile));

    private bool LineIsClear(INpcAgent agent, SceneObject agentObject, Vector3 position, Vector3 to, SceneObject looked)
    {
        var from = position + Vector3.UnitY * agent.EyeHeight;
        var d = to - from;
        var length = d.Length();
        if (length < 0.01f) return true;
        sightHits.Clear();
        World.Physics.RaycastAll(from, d / length, length, sightHits, SightMask);
        for (var i = 0; i < sightHits.Count; i++)
        {
            var o = sightHits[i].Object;
            if (agentObject.Contains(o)) continue;
            return looked.Contains(o) || o.Contains(looked);
        }
        return true;
    }

    /// <summary>Whether an agent of <paramref name="asking"/> faction fights one of <paramref name="other"/> faction.</summary>
    public static bool IsHostile(int asking, int other) => asking switch
    {
        1 => other is 2 or 3,
        2 => other is 1 or 3,
        3 => other != 3,
        _ => false,
    };

    /// <summary>
    /// The player's group move order: every faction-1 agent that follows the player and
    /// does not lead it is sent to <paramref name="position"/>, stops following, and
    /// answers with one of its two move replies.
    /// </summary>
    public void OrderGroupMove(Vector3 position, bool run = true)
    {
        for (var i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.IsLive || a.FactionNum != 1 || !a.FollowPlayer || a.LeadPlayer) continue;
            a.GoToPosition(position, run);
            a.FollowPlayer = false;
            SpeakReply(a.VocalFx, a.MoveToFx1, a.MoveToFx2);
        }
    }

    /// <summary>Speaks one of two replies: the first above an even draw, else the second; an empty pick says nothing.</summary>
    internal void SpeakReply(AudioSource? voice, AudioClip? first, AudioClip? second)
    {
        if (voice == null || (first == null && second == null)) return;
        var clip = World.Random.Value > 0.5f ? first : second;
        if (clip == null) return;
        voice.Clip = clip;
        voice.Pitch = World.Random.Range(0.94f, 1f);
        voice.SpatialBlend = 1f;
        voice.PlayOneShot(clip);
    }
}
