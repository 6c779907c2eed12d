using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Desktop.Autoplay;

/// <summary>
/// Where a grenade thrown along a view pitch comes down, learnt from the bot's own throws as a
/// player learns it: a first guess at the throw, then what its own grenades were seen to do
/// (how far over the crosshair they left the hand, how fast, and where they first came down).
/// Kept from level to level.
/// </summary>
internal sealed class GrenadeArc
{
    /// <summary>The first guess at the throw's speed, metres a second (a hand throw).</summary>
    public const float GuessSpeed = 12f;

    /// <summary>The first guess at how far over the crosshair the throw leaves, degrees.</summary>
    public const float GuessLift = 8f;

    // Things fall at this, as anything dropped shows.
    private const float Gravity = 9.81f;

    // How long after the key the bot looks for its grenade leaving the hand, and how near the hand.
    private const double LeavesWithin = 1.0;
    private const float NearHand = 2.5f;

    // Rising this fast (metres a second) after a fall, it has bounced.
    private const float BouncedUp = 0.5f;

    private readonly List<(float Speed, float Lift)> throws = new();
    private readonly List<ThrownGrenade> inFlight = new();
    private ThrownGrenade? watched;
    private double thrownAt = double.NaN;
    private float thrownPitch;
    private Vector3 leftAt, lastAt;
    private int framesSeen;
    private float liftSeen;
    private bool falling;

    /// <summary>The bot's own grenade it is following, if any.</summary>
    public ThrownGrenade? Watched => watched;

    /// <summary>Throws seen to their landing so far.</summary>
    public int Learnt => throws.Count;

    /// <summary>The throw speed the bot believes in, metres a second.</summary>
    public float Speed => throws.Count == 0 ? GuessSpeed : Mean(static t => t.Speed);

    /// <summary>How far over the crosshair the bot believes the throw leaves, degrees.</summary>
    public float Lift => throws.Count == 0 ? GuessLift : Mean(static t => t.Lift);

    /// <summary>The view pitch (degrees) whose throw comes down <paramref name="distance"/> metres away, <paramref name="drop"/> metres below the hand.</summary>
    public float PitchFor(float drop, float distance) => PitchFor(drop, distance, Speed, Lift);

    /// <summary>The view pitch whose throw at a speed and lift comes down at that distance and drop.</summary>
    public static float PitchFor(float drop, float distance, float speed, float lift)
    {
        var best = 0f;
        var bestMiss = float.MaxValue;
        for (var p = -15f; p <= 40f; p += 0.5f)
        {
            var miss = MathF.Abs(Reach(p + lift, speed, drop) - distance);
            if (miss < bestMiss) { bestMiss = miss; best = p; }
        }
        return best;
    }

    /// <summary>How far a throw at an elevation (degrees) and speed comes down, <paramref name="drop"/> metres below the hand.</summary>
    public static float Reach(float elevation, float speed, float drop)
    {
        var r = elevation * Angles.Deg2Rad;
        var up = MathF.Sin(r) * speed;
        // Time to come down: drop + up t - g t^2 / 2 = 0.
        var t = (up + MathF.Sqrt(up * up + 2f * Gravity * MathF.Max(0f, drop))) / Gravity;
        return MathF.Cos(r) * speed * t;
    }

    /// <summary>The bot pressed the throw with the view at this pitch: watch for the grenade.</summary>
    public void Thrown(float viewPitch, double now)
    {
        thrownAt = now;
        thrownPitch = viewPitch;
        watched = null;
    }

    /// <summary>Follows the grenade the bot threw, frame by frame, until it first comes down.</summary>
    public void Watch(World world, Vector3 hand, double now, float frameSeconds)
    {
        if (double.IsNaN(thrownAt)) return;
        if (watched == null)
        {
            if (now - thrownAt > LeavesWithin)
            {
                thrownAt = double.NaN;
                return;
            }
            inFlight.Clear();
            world.FindObjectsOfType(inFlight);
            foreach (var g in inFlight)
            {
                if (g.Exploded || Vector3.Distance(g.Placement.Position, hand) > NearHand) continue;
                watched = g;
                leftAt = lastAt = g.Placement.Position;
                framesSeen = 0;
                falling = false;
                break;
            }
            return;
        }
        if (!watched.IsAlive || watched.Exploded || frameSeconds <= 0f)
        {
            thrownAt = double.NaN;
            watched = null;
            return;
        }
        var at = watched.Placement.Position;
        var step = at - lastAt;
        // A frame without a physics step shows it where it was: nothing to learn from.
        if (step.LengthSquared() < 1e-8f) return;
        var fall = step.Y / frameSeconds;
        framesSeen++;
        // The first step out of the hand shows the throw's lift over the crosshair.
        if (framesSeen == 1) liftSeen = Eyes.Elevation(step) - thrownPitch;
        // Coming down: it was falling and has bounced up off something.
        else if (falling && fall > BouncedUp)
        {
            Landed(leftAt, lastAt);
            thrownAt = double.NaN;
            watched = null;
            return;
        }
        if (fall < -1f) falling = true;
        lastAt = at;
    }

    // The speed that brings a throw at the seen lift down where it came down.
    private void Landed(Vector3 from, Vector3 landing)
    {
        var drop = from.Y - landing.Y;
        var distance = Mathx.FlatDistance(from, landing);
        if (distance < 2f) return;
        var elevation = thrownPitch + liftSeen;
        var best = 0f;
        var bestMiss = float.MaxValue;
        for (var v = 4f; v <= 40f; v += 0.1f)
        {
            var miss = MathF.Abs(Reach(elevation, v, drop) - distance);
            if (miss < bestMiss) { bestMiss = miss; best = v; }
        }
        throws.Add((best, liftSeen));
    }

    private float Mean(Func<(float Speed, float Lift), float> of)
    {
        var sum = 0f;
        foreach (var t in throws) sum += of(t);
        return sum / throws.Count;
    }
}
