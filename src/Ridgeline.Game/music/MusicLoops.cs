using Ridgeline.Engine;
using Ridgeline.Kit.Media;

namespace Ridgeline.Game.Music;

/// <summary>The moods of the game's music: the menu's, and the three a level file's <c>music:</c> line names.</summary>
public enum MusicStyle
{
    /// <summary>The main menu.</summary>
    Menu,

    /// <summary>A quiet level ("calm").</summary>
    Calm,

    /// <summary>A level of stealth and waiting ("tense").</summary>
    Tense,

    /// <summary>A level of open fighting ("battle").</summary>
    Battle,
}

/// <summary>
/// The music loops, made in code like the other sounds: a few bars of chords, bass, melody
/// and drums for each style, rendered once into a clip whose end runs straight into its
/// start, so a looping source never clicks. No music file is read.
/// </summary>
internal static class MusicLoops
{
    private const int Rate = Sounds.Rate;

    // One per style; a loop takes tens of milliseconds to make, so the splash starts the menu's early.
    private static readonly Lazy<AudioClip>[] Cache = Array.ConvertAll(Enum.GetValues<MusicStyle>(),
        style => new Lazy<AudioClip>(() => new AudioClip(Name(style), Make(style), Rate), LazyThreadSafetyMode.ExecutionAndPublication));

    // Semitones above the root of a chord: minor and major triads.
    private static readonly int[] Minor = [0, 3, 7];
    private static readonly int[] Major = [0, 4, 7];

    /// <summary>The loop of a style (made on first use, then shared).</summary>
    public static AudioClip Clip(MusicStyle style) => Cache[(int)style].Value;

    /// <summary>Starts making a style's loop off the main thread, so the scene that plays it does not wait.</summary>
    public static void Prepare(MusicStyle style)
    {
        if (!Cache[(int)style].IsValueCreated) _ = Task.Run(() => Clip(style));
    }

    /// <summary>The clip's name, as the play record knows it.</summary>
    public static string Name(MusicStyle style) => style + " music";

    /// <summary>The style a level file's <c>music:</c> word names; an unknown word plays as tense.</summary>
    public static MusicStyle OfLevel(string mood) => mood switch
    {
        "calm" => MusicStyle.Calm,
        "battle" => MusicStyle.Battle,
        _ => MusicStyle.Tense,
    };

    private static float[] Make(MusicStyle style) => style switch
    {
        MusicStyle.Menu => Menu(),
        MusicStyle.Calm => Calm(),
        MusicStyle.Battle => Battle(),
        _ => Tense(),
    };

    // A steady minor march: A minor, F, C, G; pad, arpeggio, bass on the beat, a soft kick.
    private static float[] Menu()
    {
        var song = new Song(bpm: 96, bars: 8);
        (int Root, int[] Chord)[] chords = [(57, Minor), (53, Major), (48, Major), (55, Major)];
        for (var bar = 0; bar < song.Bars; bar++)
        {
            var (root, chord) = chords[bar % chords.Length];
            foreach (var step in chord) song.Note(bar * 4, 4, root + step, 0.10f, Wave.Triangle, attack: 0.4f, release: 0.6f);
            for (var e = 0; e < 8; e++)
                song.Note(bar * 4 + e * 0.5, 0.45, root + 12 + chord[e % 3] + (e >= 4 ? 12 : 0), 0.06f, Wave.Sine, attack: 0.005f, release: 0.25f);
            for (var q = 0; q < 4; q++) song.Note(bar * 4 + q, 0.9, root - 24, 0.16f, Wave.Soft, attack: 0.01f, release: 0.15f);
            song.Kick(bar * 4, 0.35f);
            song.Kick(bar * 4 + 2, 0.3f);
            for (var q = 0; q < 4; q++) song.Hat(bar * 4 + q + 0.5, 0.05f);
        }
        return song.Finish();
    }

    // Open major sevenths at a slow pace, with bell notes and no drums.
    private static float[] Calm()
    {
        var song = new Song(bpm: 70, bars: 4);
        (int Root, int[] Chord)[] chords = [(48, [0, 4, 7, 11]), (45, [0, 3, 7, 10]), (41, [0, 4, 7, 11]), (43, [0, 4, 7, 10])];
        int[] bells = [76, 74, 72, 71];
        for (var bar = 0; bar < song.Bars; bar++)
        {
            var (root, chord) = chords[bar];
            foreach (var step in chord) song.Note(bar * 4, 4, root + 12 + step, 0.07f, Wave.Triangle, attack: 0.8f, release: 1.2f);
            song.Note(bar * 4, 4, root, 0.12f, Wave.Sine, attack: 0.3f, release: 1f);
            song.Note(bar * 4 + 1, 1.5, bells[bar], 0.07f, Wave.Sine, attack: 0.003f, release: 1.2f);
            song.Note(bar * 4 + 2.5, 1, bells[bar] - 5, 0.05f, Wave.Sine, attack: 0.003f, release: 1f);
        }
        return song.Finish();
    }

    // A low drone, a pulsing bass, a quiet tick and a rising half step: D minor against B flat and A.
    private static float[] Tense()
    {
        var song = new Song(bpm: 84, bars: 8);
        (int Root, int[] Chord)[] chords = [(50, Minor), (50, Minor), (46, Major), (45, Major)];
        for (var bar = 0; bar < song.Bars; bar++)
        {
            var (root, chord) = chords[bar % chords.Length];
            song.Note(bar * 4, 4, 38, 0.12f, Wave.Sine, attack: 0.5f, release: 0.5f);
            foreach (var step in chord) song.Note(bar * 4, 4, root + step, 0.05f, Wave.Triangle, attack: 1f, release: 0.8f);
            for (var e = 0; e < 8; e++) song.Note(bar * 4 + e * 0.5, 0.3, root - 12, e % 4 == 0 ? 0.16f : 0.09f, Wave.Soft, attack: 0.005f, release: 0.12f);
            for (var s = 0; s < 16; s++) song.Hat(bar * 4 + s * 0.25, s % 4 == 2 ? 0.035f : 0.015f);
            if (bar % 4 == 3) song.Note(bar * 4 + 2, 2, 63, 0.05f, Wave.Sine, attack: 0.6f, release: 0.6f);
        }
        return song.Finish();
    }

    // Driving eighths, power chords on every beat's off and a back beat: E minor, C, D, B.
    private static float[] Battle()
    {
        var song = new Song(bpm: 128, bars: 8);
        int[] roots = [40, 36, 38, 35];
        for (var bar = 0; bar < song.Bars; bar++)
        {
            var root = roots[bar % roots.Length];
            for (var e = 0; e < 8; e++) song.Note(bar * 4 + e * 0.5, 0.42, root, 0.15f, Wave.Soft, attack: 0.004f, release: 0.08f);
            for (var q = 0; q < 4; q++)
            {
                song.Kick(bar * 4 + q, 0.45f);
                song.Note(bar * 4 + q + 0.5, 0.4, root + 24, 0.05f, Wave.Soft, attack: 0.005f, release: 0.1f);
                song.Note(bar * 4 + q + 0.5, 0.4, root + 31, 0.04f, Wave.Soft, attack: 0.005f, release: 0.1f);
            }
            song.Snare(bar * 4 + 1, 0.22f);
            song.Snare(bar * 4 + 3, 0.22f);
            for (var e = 0; e < 8; e++) song.Hat(bar * 4 + e * 0.5, 0.04f);
            if (bar % 2 == 1) song.Note(bar * 4 + 2, 2, root + 36 - (bar % 4 == 3 ? 1 : 0), 0.05f, Wave.Triangle, attack: 0.05f, release: 0.4f);
        }
        return song.Finish();
    }

    private enum Wave
    {
        Sine,
        Triangle,
        // A saw with its top cut off: a few harmonics that fall away.
        Soft,
    }

    // A loop being rendered: times are in beats, every sound wraps round the end into the start.
    private sealed class Song
    {
        private readonly float[] samples;
        private readonly double secondsPerBeat;
        private readonly Random noise = new(57);

        public Song(int bpm, int bars)
        {
            Bars = bars;
            secondsPerBeat = 60.0 / bpm;
            samples = new float[(int)Math.Round(bars * 4 * secondsPerBeat * Rate)];
        }

        public int Bars { get; }

        public void Note(double beat, double beats, int midi, float amp, Wave wave, float attack, float release)
        {
            var freq = 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);
            var hold = beats * secondsPerBeat;
            var length = (int)((hold + release) * Rate);
            var start = Start(beat);
            for (var i = 0; i < length; i++)
            {
                var t = i / (double)Rate;
                var envelope = t < attack ? t / attack : t < hold ? 1.0 : Math.Max(0.0, 1.0 - (t - hold) / release);
                var phase = freq * t;
                var v = wave switch
                {
                    Wave.Sine => Math.Sin(2 * Math.PI * phase),
                    Wave.Triangle => 4 * Math.Abs(phase - Math.Floor(phase + 0.5)) - 1,
                    _ => Math.Sin(2 * Math.PI * phase) + 0.5 * Math.Sin(4 * Math.PI * phase) + 0.25 * Math.Sin(6 * Math.PI * phase),
                };
                Add(start + i, (float)(amp * envelope * v));
            }
        }

        public void Kick(double beat, float amp)
        {
            var start = Start(beat);
            var phase = 0.0;
            for (var i = 0; i < Rate / 4; i++)
            {
                var t = i / (double)Rate;
                phase += (45 + 75 * Math.Exp(-t * 30)) / Rate;
                Add(start + i, (float)(amp * Math.Sin(2 * Math.PI * phase) * Math.Exp(-t * 12)));
            }
        }

        public void Snare(double beat, float amp)
        {
            var start = Start(beat);
            for (var i = 0; i < Rate / 5; i++)
            {
                var t = i / (double)Rate;
                var n = noise.NextDouble() * 2 - 1;
                Add(start + i, (float)(amp * (0.8 * n * Math.Exp(-t * 22) + 0.5 * Math.Sin(2 * Math.PI * 185 * t) * Math.Exp(-t * 30))));
            }
        }

        public void Hat(double beat, float amp)
        {
            var start = Start(beat);
            var last = 0.0;
            for (var i = 0; i < Rate / 25; i++)
            {
                var t = i / (double)Rate;
                var n = noise.NextDouble() * 2 - 1;
                // The difference of two noise samples keeps only the hiss.
                Add(start + i, (float)(amp * (n - last) * Math.Exp(-t * 90)));
                last = n;
            }
        }

        public float[] Finish()
        {
            var peak = 0f;
            foreach (var v in samples) peak = MathF.Max(peak, MathF.Abs(v));
            if (peak > 0f)
            {
                var k = 0.8f / peak;
                for (var i = 0; i < samples.Length; i++) samples[i] *= k;
            }
            return samples;
        }

        private int Start(double beat) => (int)Math.Round(beat * secondsPerBeat * Rate);

        private void Add(int index, float value) => samples[index % samples.Length] += value;
    }
}
