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

    /// <inheritdoc />
    public override string ToString() => Name;
}
