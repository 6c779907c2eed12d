namespace Ridgeline.Engine;

/// <summary>The world's seeded random numbers.</summary>
public sealed class RandomSource
{
    // 2^24 steps make every float of [0, 1] on that grid equally likely, both ends included.
    private const int Steps = 1 << 24;
    private Random random;

    /// <summary>A source that repeats for the same seed.</summary>
    public RandomSource(int seed) => random = new Random(seed);

    /// <summary>Starts the sequence again from a seed.</summary>
    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => random.Next(Steps + 1) / (float)Steps;

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [<paramref name="min"/>, <paramref name="max"/>); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>An integer in [0, <paramref name="n"/>); 0 when <paramref name="n"/> is 0 or less.</summary>
    public int Below(int n) => n <= 0 ? 0 : random.Next(n);

    /// <summary>A point inside the unit sphere.</summary>
    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
