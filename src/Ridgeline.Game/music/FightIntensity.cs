namespace Ridgeline.Game.Music;

/// <summary>
/// How hot the fight is, for the music: calm while no soldier knows of the player, tense once
/// one has seen him, battle while he is fired on. Each level holds for a quiet spell after its
/// last sign, then falls back a step; it never drops below the level's own mood.
/// </summary>
internal sealed class FightIntensity
{
    /// <summary>Seconds without a shot at the player before battle eases to tense.</summary>
    public const float BattleHoldSeconds = 10f;

    /// <summary>Seconds with no soldier on the player before tense eases to calm.</summary>
    public const float TenseHoldSeconds = 15f;

    private double lastSeen = double.NegativeInfinity;
    private double lastFiredOn = double.NegativeInfinity;

    /// <summary>Makes the intensity of a level whose music rests at <paramref name="floor"/>.</summary>
    public FightIntensity(MusicStyle floor) => Floor = floor == MusicStyle.Menu ? MusicStyle.Calm : floor;

    /// <summary>The mood the music rests at when all is quiet.</summary>
    public MusicStyle Floor { get; }

    /// <summary>The music's mood now.</summary>
    public MusicStyle Now { get; private set; } = MusicStyle.Calm;

    /// <summary>Takes what happened since the last call at time <paramref name="now"/> and returns the mood.</summary>
    public MusicStyle Update(double now, bool seen, bool firedOn)
    {
        if (firedOn) lastFiredOn = lastSeen = now;
        else if (seen) lastSeen = now;
        var heat = now - lastFiredOn < BattleHoldSeconds ? MusicStyle.Battle
            : now - lastSeen < TenseHoldSeconds ? MusicStyle.Tense
            : MusicStyle.Calm;
        Now = heat > Floor ? heat : Floor;
        return Now;
    }
}
