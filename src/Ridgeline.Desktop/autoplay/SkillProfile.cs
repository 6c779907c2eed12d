namespace Ridgeline.Desktop.Autoplay;

/// <summary>
/// How well the bot plays, as the limits of a player's eyes and hands. Every profile sees the
/// same screen; they differ in how quickly and how cleanly they act on it.
/// </summary>
internal sealed record SkillProfile
{
    /// <summary>The name the command line knows it by.</summary>
    public required string Name { get; init; }

    /// <summary>Seconds from first seeing a soldier to the hand starting to turn the view at him.</summary>
    public required double ReactionSeconds { get; init; }

    /// <summary>Seconds from first seeing a soldier to the first pull of the trigger at him (not before the reaction).</summary>
    public required double TriggerSeconds { get; init; }

    /// <summary>How old the sight is that the bot aims at: it puts the crosshair where the soldier was this many seconds ago.</summary>
    public required double AimLagSeconds { get; init; }

    /// <summary>Share of a moving soldier's seen motion over the lag the bot adds back, leading him (0 none, 1 all).</summary>
    public required float LeadShare { get; init; }

    /// <summary>Fastest the hand turns the view, degrees a second.</summary>
    public required float TurnDegreesPerSecond { get; init; }

    /// <summary>How far the aim wanders round the point it wants, metres at the target.</summary>
    public required float WanderMetres { get; init; }

    /// <summary>Seconds the wandering hand takes to drift from one offset to the next.</summary>
    public required double WanderSeconds { get; init; }

    /// <summary>
    /// How far off the body the crosshair may still be when the bot pulls the trigger, as a
    /// multiple of the body's half-width: 1 waits for the crosshair on the body, more fires early.
    /// </summary>
    public required float TriggerSlack { get; init; }

    /// <summary>Seconds an automatic burst lasts at range (close in it runs half as long again); long bursts climb off the target.</summary>
    public required double BurstSeconds { get; init; }

    /// <summary>Seconds between two bursts, for the sights to settle.</summary>
    public required double BurstRestSeconds { get; init; }

    /// <summary>Seconds from a red dot appearing on the radar to the bot taking notice of it.</summary>
    public required double RadarNoticeSeconds { get; init; }

    /// <summary>Error of the range read off the radar, as a share of the range (each dot gets its own error).</summary>
    public required float RadarRangeError { get; init; }

    /// <summary>Error of the bearing read off the radar, degrees either way.</summary>
    public required float RadarBearingError { get; init; }

    /// <summary>Seconds between two looks round while nothing is in sight (0: never looks round unprompted).</summary>
    public required double LookRoundSeconds { get; init; }

    /// <summary>How fast the view sweeps when it looks round or scans from a tower, degrees a second.</summary>
    public required float ScanDegreesPerSecond { get; init; }

    /// <summary>Seconds it holds a cover before it re-engages; 0 for a player who never takes cover.</summary>
    public required double CoverHoldSeconds { get; init; }

    /// <summary>Health, per cent, under which a player under fire goes to cover (any reload under fire does too).</summary>
    public required float CoverHealthPercent { get; init; }

    /// <summary>Health, per cent, under which it uses a health pack.</summary>
    public required float HealPercent { get; init; }

    /// <summary>Throws grenades at knots of soldiers.</summary>
    public required bool ThrowsGrenades { get; init; }
}

/// <summary>The bot's skill profiles, one row each.</summary>
internal static class SkillProfiles
{
    /// <summary>A practised player: today's bot playing by what it sees.</summary>
    public static readonly SkillProfile Expert = new()
    {
        Name = "expert", ReactionSeconds = 0.35, TriggerSeconds = 0.45, AimLagSeconds = 0.05, LeadShare = 0.8f,
        TurnDegreesPerSecond = 300f, WanderMetres = 0.12f, WanderSeconds = 0.3, TriggerSlack = 1f,
        BurstSeconds = 0.2, BurstRestSeconds = 0.18, RadarNoticeSeconds = 0.4, RadarRangeError = 0.1f, RadarBearingError = 4f,
        LookRoundSeconds = 6, ScanDegreesPerSecond = 120f, CoverHoldSeconds = 2.5, CoverHealthPercent = 55f, HealPercent = 45f,
        ThrowsGrenades = true,
    };

    /// <summary>A player who knows shooters but is no sharpshooter.</summary>
    public static readonly SkillProfile Average = new()
    {
        Name = "average", ReactionSeconds = 0.6, TriggerSeconds = 0.75, AimLagSeconds = 0.15, LeadShare = 0.5f,
        TurnDegreesPerSecond = 180f, WanderMetres = 0.35f, WanderSeconds = 0.4, TriggerSlack = 1.5f,
        BurstSeconds = 0.3, BurstRestSeconds = 0.2, RadarNoticeSeconds = 1.0, RadarRangeError = 0.2f, RadarBearingError = 8f,
        LookRoundSeconds = 10, ScanDegreesPerSecond = 90f, CoverHoldSeconds = 2.0, CoverHealthPercent = 45f, HealPercent = 40f,
        ThrowsGrenades = true,
    };

    /// <summary>A player who has played a little: slow, shaky, and seldom thinks of cover.</summary>
    public static readonly SkillProfile Weak = new()
    {
        Name = "weak", ReactionSeconds = 1.0, TriggerSeconds = 1.2, AimLagSeconds = 0.3, LeadShare = 0.2f,
        TurnDegreesPerSecond = 120f, WanderMetres = 0.7f, WanderSeconds = 0.5, TriggerSlack = 2.5f,
        BurstSeconds = 0.5, BurstRestSeconds = 0.25, RadarNoticeSeconds = 2.0, RadarRangeError = 0.3f, RadarBearingError = 12f,
        LookRoundSeconds = 20, ScanDegreesPerSecond = 60f, CoverHoldSeconds = 1.0, CoverHealthPercent = 25f, HealPercent = 30f,
        ThrowsGrenades = false,
    };

    /// <summary>A person who has never played a shooter: slow to see, slow to turn, no cover, no grenades.</summary>
    public static readonly SkillProfile Novice = new()
    {
        Name = "novice", ReactionSeconds = 1.6, TriggerSeconds = 2.0, AimLagSeconds = 0.5, LeadShare = 0f,
        TurnDegreesPerSecond = 70f, WanderMetres = 1.2f, WanderSeconds = 0.6, TriggerSlack = 4f,
        BurstSeconds = 0.8, BurstRestSeconds = 0.3, RadarNoticeSeconds = 4.0, RadarRangeError = 0.4f, RadarBearingError = 20f,
        LookRoundSeconds = 0, ScanDegreesPerSecond = 40f, CoverHoldSeconds = 0, CoverHealthPercent = 0f, HealPercent = 25f,
        ThrowsGrenades = false,
    };

    /// <summary>Every profile, strongest first.</summary>
    public static readonly IReadOnlyList<SkillProfile> All = [Expert, Average, Weak, Novice];

    /// <summary>The profile of that name, or null.</summary>
    public static SkillProfile? Find(string name)
    {
        foreach (var p in All)
            if (p.Name == name) return p;
        return null;
    }

    /// <summary>The names, for the usage and error texts: "expert|average|weak|novice".</summary>
    public static string Names => string.Join('|', All.Select(p => p.Name));
}
