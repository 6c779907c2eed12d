namespace Ridgeline.Engine;

/// <summary>A sound: mono samples from -1 to 1 at a sample rate, with a name for the play record.</summary>
public sealed class AudioClip
{
    /// <summary>Makes a clip from samples the caller owns from now on.</summary>
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The name tests and the play record know it by.</summary>
    public string Name { get; }

    /// <summary>The samples, -1 to 1.</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>The cutoffs (Hz) a muffled copy is made at; a cutoff between two takes the higher.</summary>
    public static readonly float[] LowPassSteps = [8000f, 4000f, 2000f];

    private AudioClip?[]? lowPassed;

    /// <summary>
    /// The clip heard through a low-pass at about <paramref name="cutoffHz"/>: this clip above
    /// the first step, else a copy made once for the nearest step at or above the cutoff.
    /// </summary>
    public AudioClip LowPassed(float cutoffHz)
    {
        var step = -1;
        for (var i = 0; i < LowPassSteps.Length; i++)
            if (cutoffHz <= LowPassSteps[i] * 1.2f) step = i;
        if (step < 0 || cutoffHz >= SampleRate * 0.5f) return this;
        lowPassed ??= new AudioClip?[LowPassSteps.Length];
        return lowPassed[step] ??= new AudioClip(Name, Filter(Samples, SampleRate, LowPassSteps[step]), SampleRate);
    }

    // Two one-pole sections: a gentle 12 dB an octave, as air and distance take the highs.
    private static float[] Filter(float[] samples, int rate, float cutoffHz)
    {
        var a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / rate);
        var output = new float[samples.Length];
        float y1 = 0f, y2 = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            y1 += a * (samples[i] - y1);
            y2 += a * (y1 - y2);
            output[i] = y2;
        }
        return output;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
