/*
 * Builds radio-style speech clips from a length and a seed, and keeps each one for reuse. Chatter
 * looks the clip up and, on a miss, has Make fill one sample buffer: a noise burst at each end,
 * syllables added between them, then a filter pass over the whole. One seeded Random is passed
 * through all the steps, so the order of draws is part of the result: adding or moving one changes
 * the clips that existing seeds give.
 */
using Ridgeline.Engine;
using Ridgeline.Kit.Media;

namespace Ridgeline.Game.Missions;

/// <summary>
/// Voice-over clips made in code: radio chatter, a squelch, then syllables of a voiced tone
/// shaped by two moving formants, band-limited like a handset, under a little static.
/// </summary>
internal static class VoiceClips
{
    private static readonly Dictionary<(int, int), AudioClip> Cache = new();

    /// <summary>A clip of about <paramref name="seconds"/> seconds; the same seed gives the same voice and words.</summary>
    public static AudioClip Chatter(float seconds, int seed)
    {
        // Lengths are keyed in hundredths of a second, so 1.501 and 1.499 share the clip made for
        // whichever came first.
        var key = ((int)MathF.Round(seconds * 100f), seed);
        // Rendering happens inside the lock, so a clip is made once, and other callers wait
        // meanwhile.
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var clip))
                Cache[key] = clip = new AudioClip($"Voice {seed}", Make(Math.Clamp(seconds, 0.3f, 20f), seed), Sounds.Rate);
            return clip;
        }
    }

    private static float[] Make(float seconds, int seed)
    {
        const int rate = Sounds.Rate;
        var random = new Random(seed);
        var n = (int)(seconds * rate);
        var s = new float[n];
        var baseTone = 105f + random.Next(0, 60);

        Squelch(s, 0, random);
        var t = 0.09f;
        while (t < seconds - 0.18f)
        {
            var length = 0.09f + (float)random.NextDouble() * 0.17f;
            // Keeps syllables off the closing squelch: in a 1 second clip none ends after 0.88,
            // and the burst starts near 0.93.
            if (t + length > seconds - 0.12f) break;
            Syllable(s, t, length, baseTone * (0.9f + (float)random.NextDouble() * 0.25f), random);
            t += length + (random.Next(4) == 0 ? 0.12f + (float)random.NextDouble() * 0.1f : 0.02f);
        }
        Squelch(s, n - (int)(0.07f * rate), random);

        // Handset band: high-pass near 300 Hz, low-pass near 3 kHz, then a soft clip.
        float hp = 0f, lastIn = 0f, lp = 0f;
        var a = 1f / (1f + 2f * MathF.PI * 300f / rate);
        var b = 2f * MathF.PI * 3000f / rate / (1f + 2f * MathF.PI * 3000f / rate);
        for (var i = 0; i < n; i++)
        {
            var x = s[i] + ((float)random.NextDouble() * 2f - 1f) * 0.025f;
            hp = a * (hp + x - lastIn);
            lastIn = x;
            lp += b * (hp - lp);
            // Tanh stays within 1 either way, so overlapping sounds cannot push a sample past 0.6.
            s[i] = MathF.Tanh(lp * 2.2f) * 0.6f;
        }
        return s;
    }

    private static void Syllable(float[] s, float start, float length, float tone, Random random)
    {
        const int rate = Sounds.Rate;
        var from = (int)(start * rate);
        var count = Math.Min((int)(length * rate), s.Length - from);
        var f1a = 350f + random.Next(0, 500);
        var f1b = 350f + random.Next(0, 500);
        var f2a = 1000f + random.Next(0, 1300);
        var f2b = 1000f + random.Next(0, 1300);
        var phase = 0f;
        for (var i = 0; i < count; i++)
        {
            var u = i / (float)count;
            var env = MathF.Sin(MathF.PI * u);
            env *= env;
            var f0 = tone * (1.08f - 0.16f * u);
            // Phase is summed per sample because the pitch falls through the syllable; computing
            // it from time times f0 would bend the glide.
            phase += f0 / rate;
            var f1 = f1a + (f1b - f1a) * u;
            var f2 = f2a + (f2b - f2a) * u;
            var v = 0f;
            for (var h = 1; h <= 24; h++)
            {
                var f = f0 * h;
                // Harmonics only rise, so the rest can be skipped: at 200 Hz the 17th, 3400, is
                // the last one kept.
                if (f > 3400f) break;
                var w = Peak(f, f1, 160f) + 0.6f * Peak(f, f2, 260f);
                v += w * MathF.Sin(2f * MathF.PI * phase * h) / MathF.Sqrt(h);
            }
            s[from + i] += v * env * 0.35f;
        }
    }

    /// <summary>
    /// Gives 1 at the centre and 0.5 one width away, as for 660 Hz against a 500 Hz centre and
    /// width 160.
    /// </summary>
    private static float Peak(float f, float centre, float width)
    {
        var d = (f - centre) / width;
        return 1f / (1f + d * d);
    }

    private static void Squelch(float[] s, int from, Random random)
    {
        var count = Math.Min((int)(0.07f * Sounds.Rate), s.Length - from);
        for (var i = 0; i < count; i++)
            s[from + i] += ((float)random.NextDouble() * 2f - 1f) * 0.5f * (1f - i / (float)count);
    }
}
