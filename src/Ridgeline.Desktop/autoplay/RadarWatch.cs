using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Desktop.Autoplay;

/// <summary>
/// The red dots on the radar as the bot keeps track of them: each dot is followed from frame
/// to frame, read with an error of its own in range and bearing (a glance at a small disc), and
/// taken notice of only once it has shown for the profile's notice time.
/// </summary>
internal sealed class RadarWatch
{
    /// <summary>A dot the bot follows.</summary>
    public sealed class Contact
    {
        /// <summary>Where the dot puts the soldier, as read this frame (matching only: the bot acts on <see cref="Guess"/>).</summary>
        public Vector3 Read;

        /// <summary>Where the bot believes the soldier is, with its misreading.</summary>
        public Vector3 Guess;

        /// <summary>Bearing of the guess from the player, degrees.</summary>
        public float Bearing;

        /// <summary>When the dot first showed.</summary>
        public double Since;

        /// <summary>When it was last on the disc.</summary>
        public double Last;

        internal float RangeError, BearingError;
    }

    // A dot this near where one was a frame ago is the same soldier.
    private const float SameDot = 5f;

    private readonly Eyes eyes;
    private readonly SkillProfile skill;
    private readonly Random random;
    private readonly List<Eyes.RadarDot> dots = new();
    private readonly List<Contact> contacts = new();
    private readonly List<Contact> spare = new();

    public RadarWatch(Eyes eyes, SkillProfile skill, Random random)
    {
        this.eyes = eyes;
        this.skill = skill;
        this.random = random;
    }

    /// <summary>The dots on the disc now, noticed or not.</summary>
    public IReadOnlyList<Contact> Contacts => contacts;

    /// <summary>Whether the bot has taken notice of the dot.</summary>
    public bool Noticed(Contact c, double now) => now - c.Since >= skill.RadarNoticeSeconds;

    /// <summary>Reads the disc and matches its dots to those followed.</summary>
    public void Update(Vector3 me, float viewHeading, double now)
    {
        eyes.RadarDots(viewHeading, dots);
        foreach (var dot in dots)
        {
            var read = me + Heading(dot.Bearing) * dot.Range;
            Contact? same = null;
            var nearest = SameDot;
            foreach (var c in contacts)
            {
                if (c.Last == now) continue;
                var d = Mathx.FlatDistance(c.Read, read);
                if (d < nearest) { nearest = d; same = c; }
            }
            if (same == null)
            {
                same = spare.Count > 0 ? spare[^1] : new Contact();
                if (spare.Count > 0) spare.RemoveAt(spare.Count - 1);
                same.Since = now;
                same.RangeError = ((float)random.NextDouble() * 2f - 1f) * skill.RadarRangeError;
                same.BearingError = ((float)random.NextDouble() * 2f - 1f) * skill.RadarBearingError;
                contacts.Add(same);
            }
            same.Read = read;
            same.Last = now;
            same.Bearing = dot.Bearing + same.BearingError;
            same.Guess = me + Heading(same.Bearing) * dot.Range * (1f + same.RangeError);
        }
        // A dot gone from the disc is forgotten: its soldier fell or walked out of range.
        for (var i = contacts.Count - 1; i >= 0; i--)
        {
            if (contacts[i].Last == now) continue;
            spare.Add(contacts[i]);
            contacts.RemoveAt(i);
        }
    }

    /// <summary>The nearest dot the bot has noticed, or null.</summary>
    public Contact? Nearest(Vector3 me, double now)
    {
        Contact? best = null;
        var bestDistance = float.MaxValue;
        foreach (var c in contacts)
        {
            if (!Noticed(c, now)) continue;
            var d = Mathx.FlatDistance(c.Guess, me);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best;
    }

    private static Vector3 Heading(float degrees)
    {
        var r = degrees * Angles.Deg2Rad;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }
}
