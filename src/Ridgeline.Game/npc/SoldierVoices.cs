using Ridgeline.Engine;
using Ridgeline.Kit.Media;

namespace Ridgeline.Game.Npc;

/// <summary>
/// The soldiers' voices: spoken calls from the voice folder, one voice for the enemy and one
/// for friends. A call whose clip cannot be read falls back to a shout made here from a
/// buzzing voice source shaped by two vowel resonances, so a soldier is never mute.
/// </summary>
internal static class SoldierVoices
{
    /// <summary>The alert calls of a faction's soldiers (1 is the player's side).</summary>
    public static AudioClip[] AlertsOf(int faction, PlatformLog? log) => Spoken(Side(faction) + ".alert.", 3, Alerts, log);

    /// <summary>The taunts of a faction's soldiers.</summary>
    public static AudioClip[] TauntsOf(int faction, PlatformLog? log) => Spoken(Side(faction) + ".taunt.", 4, Taunts, log);

    /// <summary>A friend's spoken reply (follow.1, stay.2, move.1, joke), else the made one.</summary>
    public static AudioClip Reply(string name, AudioClip fallback, PlatformLog? log) =>
        Named(Missions.VoiceLibrary.Shared.Clip("friend." + name, log), fallback);

    // A spoken call keeps the name of the call it stands for ("Alert 2"), which the play record and scripts count by.
    private static AudioClip Named(AudioClip? spoken, AudioClip fallback)
    {
        if (spoken == null) return fallback;
        lock (Renamed)
        {
            if (!Renamed.TryGetValue(spoken, out var named)) Renamed[spoken] = named = new AudioClip(fallback.Name, spoken.Samples, spoken.SampleRate);
            return named;
        }
    }

    private static readonly Dictionary<AudioClip, AudioClip> Renamed = new();

    private static string Side(int faction) => faction == 1 ? "friend" : "enemy";

    private static AudioClip[] Spoken(string prefix, int count, AudioClip[] fallback, PlatformLog? log)
    {
        var set = new AudioClip[count];
        for (var i = 0; i < count; i++)
            set[i] = Named(Missions.VoiceLibrary.Shared.Clip(prefix + (i + 1), log), fallback[i % fallback.Length]);
        return set;
    }

    // Vowel resonances (first and second formant, Hz): ah, eh, ee, oh, oo.
    private static readonly (float F1, float F2)[] Vowels = [(750f, 1200f), (550f, 1800f), (300f, 2300f), (500f, 900f), (320f, 800f)];

    private static readonly Lazy<AudioClip[]> AlertSet = new(() =>
    [
        Make("Alert 1", 1, [(0, 0.16f), (3, 0.3f)], 150f, rising: false),
        Make("Alert 2", 2, [(1, 0.12f), (0, 0.12f), (2, 0.28f)], 160f, rising: true),
        Make("Alert 3", 3, [(3, 0.22f), (0, 0.34f)], 140f, rising: false),
    ]);

    private static readonly Lazy<AudioClip[]> TauntSet = new(() =>
    [
        Make("Taunt 1", 11, [(0, 0.14f), (1, 0.14f), (3, 0.3f)], 130f, rising: false),
        Make("Taunt 2", 12, [(2, 0.1f), (0, 0.1f), (2, 0.1f), (0, 0.26f)], 145f, rising: false),
        Make("Taunt 3", 13, [(4, 0.2f), (1, 0.3f)], 125f, rising: true),
        Make("Taunt 4", 14, [(0, 0.4f)], 135f, rising: false),
    ]);

    private static readonly Lazy<AudioClip[]> FootstepSet = new(() => [Sounds.Clip(GameSound.Footstep)]);

    private static readonly Lazy<AudioClip> FollowA = new(() => Make("Follow 1", 21, [(3, 0.14f), (1, 0.24f)], 120f, rising: false));
    private static readonly Lazy<AudioClip> FollowB = new(() => Make("Follow 2", 22, [(2, 0.12f), (0, 0.14f), (3, 0.22f)], 125f, rising: true));
    private static readonly Lazy<AudioClip> StayA = new(() => Make("Stay 1", 23, [(1, 0.3f)], 118f, rising: false));
    private static readonly Lazy<AudioClip> StayB = new(() => Make("Stay 2", 24, [(4, 0.12f), (1, 0.26f)], 122f, rising: false));
    private static readonly Lazy<AudioClip> MoveA = new(() => Make("Move 1", 25, [(4, 0.18f), (0, 0.22f)], 124f, rising: false));
    private static readonly Lazy<AudioClip> MoveB = new(() => Make("Move 2", 26, [(0, 0.12f), (1, 0.12f), (2, 0.2f)], 128f, rising: false));
    private static readonly Lazy<AudioClip> JokeClip = new(() =>
        Make("Joke", 27, [(0, 0.12f), (0, 0.12f), (0, 0.12f), (1, 0.12f), (3, 0.12f), (0, 0.3f)], 170f, rising: true));

    /// <summary>Alert calls, spoken once at the start of an engagement.</summary>
    public static AudioClip[] Alerts => AlertSet.Value;

    /// <summary>Taunts, spoken now and then while fighting.</summary>
    public static AudioClip[] Taunts => TauntSet.Value;

    /// <summary>The footstep set soldiers walk with.</summary>
    public static AudioClip[] Footsteps => FootstepSet.Value;

    /// <summary>Replies to "follow me".</summary>
    public static AudioClip Follow1 => FollowA.Value;

    /// <summary>Replies to "follow me".</summary>
    public static AudioClip Follow2 => FollowB.Value;

    /// <summary>Replies to "stay here".</summary>
    public static AudioClip Stay1 => StayA.Value;

    /// <summary>Replies to "stay here".</summary>
    public static AudioClip Stay2 => StayB.Value;

    /// <summary>Replies to a group move order.</summary>
    public static AudioClip Move1 => MoveA.Value;

    /// <summary>Replies to a group move order.</summary>
    public static AudioClip Move2 => MoveB.Value;

    /// <summary>The joke after many quick uses.</summary>
    public static AudioClip Joke => JokeClip.Value;

    private static AudioClip Make(string name, int seed, (int Vowel, float Seconds)[] syllables, float pitch, bool rising)
    {
        var rate = Sounds.Rate;
        var gap = (int)(0.035f * rate);
        var total = 0;
        foreach (var s in syllables) total += (int)(s.Seconds * rate) + gap;
        var samples = new float[total];
        var rng = new Random(seed);
        var at = 0;
        var phase = 0f;
        for (var si = 0; si < syllables.Length; si++)
        {
            var (vowel, seconds) = syllables[si];
            var n = (int)(seconds * rate);
            var (f1, f2) = Vowels[vowel];
            var r1 = new Resonator(f1, 90f, rate);
            var r2 = new Resonator(f2, 120f, rate);
            var last = si == syllables.Length - 1;
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)n;
                // Shouts fall in pitch; questions and jeers rise at the end.
                var contour = rising && last ? 1f + 0.35f * t : 1.12f - 0.2f * t;
                var f0 = pitch * contour * (1f + 0.02f * MathF.Sin(i * 0.004f));
                phase += f0 / rate;
                if (phase >= 1f) phase -= 1f;
                var source = (1f - 2f * phase) + 0.15f * (float)(rng.NextDouble() * 2 - 1);
                var env = MathF.Min(1f, t * 14f) * MathF.Min(1f, (1f - t) * 6f);
                samples[at + i] = (r1.Next(source) + 0.6f * r2.Next(source)) * env;
            }
            at += n + gap;
        }
        var peak = 1e-6f;
        foreach (var v in samples) peak = MathF.Max(peak, MathF.Abs(v));
        for (var i = 0; i < samples.Length; i++) samples[i] = samples[i] / peak * 0.8f;
        return new AudioClip(name, samples, rate);
    }

    // A two-pole band-pass filter: one vowel resonance.
    private struct Resonator
    {
        private readonly float a1, a2, gain;
        private float y1, y2;

        public Resonator(float frequency, float bandwidth, int rate)
        {
            var r = MathF.Exp(-MathF.PI * bandwidth / rate);
            a1 = 2f * r * MathF.Cos(2f * MathF.PI * frequency / rate);
            a2 = -r * r;
            gain = 1f - r;
            y1 = y2 = 0f;
        }

        public float Next(float x)
        {
            var y = gain * x + a1 * y1 + a2 * y2;
            y2 = y1;
            y1 = y;
            return y;
        }
    }
}
