using Ridgeline.Engine;

namespace Ridgeline.Kit.Npc;

/// <summary>What a kill of an enemy soldier pays: a whole number of coins drawn evenly from <see cref="Min"/> to <see cref="Max"/>.</summary>
public static class KillCoins
{
    /// <summary>Fewest coins a kill pays.</summary>
    public const int Min = 100;

    /// <summary>Most coins a kill pays.</summary>
    public const int Max = 199;

    /// <summary>One kill's payment.</summary>
    public static int Draw(RandomSource random) => random.Range(Min, Max + 1);
}
