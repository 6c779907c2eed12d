namespace Ridgeline.Engine.Tests;

/// <summary>A world for tests: errors in hooks are rethrown, frames are 1/60 s.</summary>
internal static class TestWorld
{
    public const double Frame = 1.0 / 60.0;

    public static World Create(int seed = 1) => new(new WorldOptions { RethrowErrors = true, Seed = seed });

    public static void Frames(this World world, int count)
    {
        for (var i = 0; i < count; i++) world.Step(Frame);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public static void Seconds(this World world, double seconds) => world.Frames((int)Math.Round(seconds / Frame));
}
