using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Desktop.Autoplay;

/// <summary>
/// The bot's mouse hand and its memory of what it saw: it turns the view no faster than the
/// profile's turn rate, aims at where a soldier was seen a moment ago (the profile's lag, part
/// of it made up by leading him), wanders round that point, and keeps when each soldier first
/// came into sight, so the hand waits out the reaction.
/// </summary>
internal sealed class AimHand
{
    /// <summary>A soldier out of sight longer than this is a new sight when he shows again.</summary>
    public const double ForgetSeconds = 1.5;

    // Share of the angle left that the hand closes each frame (quicker overshoots).
    private const float Gain = 0.45f;

    // Seconds over which the bot judges how a soldier moves, from what it saw.
    private const double MotionSeconds = 0.25;

    // Sights kept per soldier: past the longest lag and the motion window at 60 frames a second.
    private const int HistoryLength = 64;

    private sealed class Seen
    {
        public double First, Last;
        public readonly double[] Times = new double[HistoryLength];
        public readonly Vector3[] Points = new Vector3[HistoryLength];
        public int Count, Next;
    }

    private readonly World world;
    private readonly Hands hands;
    private readonly SkillProfile skill;
    private readonly LookCalibration look;
    private readonly Random random;
    private readonly Dictionary<AI, Seen> seen = new();
    private readonly List<AI> stale = new();
    private Vector3 wanderFrom, wanderTo;
    private double wanderSince;

    public AimHand(World world, Hands hands, SkillProfile skill, LookCalibration look, Random random)
    {
        this.world = world;
        this.hands = hands;
        this.skill = skill;
        this.look = look;
        this.random = random;
    }

    /// <summary>Notes this frame's sightings.</summary>
    public void Saw(List<Eyes.Sighting> sightings, double now)
    {
        foreach (var s in sightings)
        {
            if (!seen.TryGetValue(s.Soldier, out var memory))
            {
                memory = new Seen();
                seen[s.Soldier] = memory;
            }
            if (memory.Count == 0 || now - memory.Last > ForgetSeconds)
            {
                memory.First = now;
                memory.Count = 0;
            }
            memory.Last = now;
            memory.Times[memory.Next] = now;
            memory.Points[memory.Next] = s.Point;
            memory.Next = (memory.Next + 1) % HistoryLength;
            if (memory.Count < HistoryLength) memory.Count++;
        }
        stale.Clear();
        foreach (var (soldier, memory) in seen)
            if (now - memory.Last > ForgetSeconds * 4) stale.Add(soldier);
        foreach (var soldier in stale) seen.Remove(soldier);
    }

    /// <summary>When the soldier came into sight this time (now when he is not in memory).</summary>
    public double FirstSeen(AI soldier, double now) => seen.TryGetValue(soldier, out var m) && m.Count > 0 ? m.First : now;

    /// <summary>When the soldier was last in sight (never: minus infinity).</summary>
    public double LastSeen(AI soldier) => seen.TryGetValue(soldier, out var m) && m.Count > 0 ? m.Last : double.NegativeInfinity;

    /// <summary>The body point where the soldier was last seen, or null.</summary>
    public Vector3? LastPoint(AI soldier) =>
        seen.TryGetValue(soldier, out var m) && m.Count > 0 ? m.Points[(m.Next - 1 + HistoryLength) % HistoryLength] : null;

    /// <summary>Where the bot puts the crosshair for a soldier: his sight of the profile's lag ago, led by part of his seen motion, plus the hand's wander.</summary>
    public Vector3 AimPoint(AI soldier, double now)
    {
        if (!seen.TryGetValue(soldier, out var m) || m.Count == 0) return soldier.Placement.Position;
        var lagged = PointAt(m, now - skill.AimLagSeconds);
        var earlier = PointAt(m, now - MotionSeconds);
        var latest = PointAt(m, now);
        var motion = (latest - earlier) / (float)MotionSeconds;
        return lagged + motion * (float)skill.AimLagSeconds * skill.LeadShare + Wander(now);
    }

    // The sight nearest a past time (the oldest kept when the time is older).
    private static Vector3 PointAt(Seen m, double time)
    {
        var best = m.Points[(m.Next - 1 + HistoryLength) % HistoryLength];
        for (var i = 1; i <= m.Count; i++)
        {
            var k = (m.Next - i + HistoryLength) % HistoryLength;
            best = m.Points[k];
            if (m.Times[k] <= time) break;
        }
        return best;
    }

    // The hand drifts from one random offset to the next.
    private Vector3 Wander(double now)
    {
        var t = (float)((now - wanderSince) / skill.WanderSeconds);
        if (t >= 1f)
        {
            wanderFrom = wanderTo;
            wanderTo = new Vector3(Next(), Next(), Next()) * skill.WanderMetres;
            wanderSince = now;
            t = 0f;
        }
        return Vector3.Lerp(wanderFrom, wanderTo, t);
    }

    private float Next() => (float)random.NextDouble() * 2f - 1f;

    /// <summary>Turns the view towards a point; returns the angle left between the crosshair and it, degrees.</summary>
    public float TurnTo(Camera camera, Vector3 point, WeaponId? sights)
    {
        var forward = camera.Placement.Forward;
        var wanted = point - camera.Placement.Position;
        var yaw = Angles.Delta(Angles.Yaw(forward), Angles.Yaw(wanted));
        var pitch = Eyes.Elevation(wanted) - Eyes.Elevation(forward);
        Turn(yaw, pitch, sights);
        return Angles.Between(forward, wanted);
    }

    /// <summary>Turns the view towards a heading and pitch (degrees); returns the angle left.</summary>
    public float TurnAlong(Camera camera, float heading, float pitch, WeaponId? sights)
    {
        var forward = camera.Placement.Forward;
        var yaw = Angles.Delta(Angles.Yaw(forward), heading);
        var up = pitch - Eyes.Elevation(forward);
        Turn(yaw, up, sights);
        return MathF.Sqrt(yaw * yaw + up * up);
    }

    /// <summary>Sweeps the view round at the profile's scan rate, holding a pitch.</summary>
    public void Sweep(Camera camera, float pitch, int side)
    {
        var step = skill.ScanDegreesPerSecond * world.Time.UnscaledFrameTime * side;
        var up = (pitch - Eyes.Elevation(camera.Placement.Forward)) * Gain;
        Move(step, up, null);
    }

    private void Turn(float yaw, float pitch, WeaponId? sights)
    {
        var most = skill.TurnDegreesPerSecond * world.Time.UnscaledFrameTime;
        var step = new Vector2(yaw, pitch) * Gain;
        if (step.Length() > most) step *= most / step.Length();
        Move(step.X, step.Y, sights);
    }

    private void Move(float yaw, float pitch, WeaponId? sights)
    {
        var scale = look.Scale(sights);
        hands.Turn(new Vector2(yaw / scale.X, pitch / scale.Y));
    }
}
