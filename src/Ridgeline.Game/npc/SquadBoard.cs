using System.Diagnostics;
using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Npc;

/// <summary>
/// What soldiers of one faction know together of one threat (the player or a soldier): who is
/// fighting it, when any of them last saw it, who is moving round it, how long it has kept to
/// one place, and when a grenade last went its way. Kept on the <see cref="SquadBoard"/>.
/// </summary>
internal sealed class ThreatFile
{
    /// <summary>The threat.</summary>
    public Placement Threat = null!;

    /// <summary>The faction of the soldiers fighting it.</summary>
    public int Faction;

    /// <summary>Soldiers who noted it lately (some may have moved on: ask <see cref="SquadBoard.IsMember"/>).</summary>
    public readonly List<AI> Members = new(8);

    /// <summary>When one of them last saw it, and where.</summary>
    public float LastSeen = float.NegativeInfinity;

    /// <summary>Where it was when last seen.</summary>
    public Vector3 LastSeenAt;

    /// <summary>The soldier moving round it, if one is.</summary>
    public AI? Flanker;

    /// <summary>When the flank started.</summary>
    public float FlankSince;

    /// <summary>Where it has kept to, and since when (a move of a couple of metres starts the clock again).</summary>
    public Vector3 Anchor;

    /// <summary>When it came to <see cref="Anchor"/>.</summary>
    public float AnchorSince;

    /// <summary>When a grenade was last thrown at it.</summary>
    public float LastGrenade = float.NegativeInfinity;

    /// <summary>When the first soldier noted it.</summary>
    public float Opened;

    /// <summary>When any soldier last noted it.</summary>
    public float Touched;

    public void Reset(Placement threat, int faction, float now)
    {
        Threat = threat;
        Faction = faction;
        Members.Clear();
        LastSeen = float.NegativeInfinity;
        LastSeenAt = threat.Position;
        Flanker = null;
        FlankSince = 0f;
        Anchor = threat.Position;
        AnchorSince = now;
        LastGrenade = float.NegativeInfinity;
        Opened = now;
        Touched = now;
    }
}

/// <summary>
/// On the "NPC Manager": the threat files that make soldiers fighting the same threat a squad,
/// the frame's budget of cover searches, and counts of what the squads did. Files nobody has
/// noted for a while are put back for reuse.
/// </summary>
public sealed class SquadBoard : Component
{
    /// <summary>Soldiers of a faction within this distance of one another who fight the same threat act together.</summary>
    public const float SquadRange = 15f;

    /// <summary>A member who has not noted its threat for this long is no longer counted.</summary>
    public const float MemberSeconds = 1.5f;

    /// <summary>Cover searches all soldiers may make in one frame; the rest ask again on a later tick.</summary>
    public int SearchesPerFrame = 6;

    private const float SweepSeconds = 2f;
    private const int QueryTimeSlots = 4096;

    private readonly Dictionary<(Placement Threat, int Faction), ThreatFile> files = new();
    private readonly Stack<ThreatFile> spare = new();
    private readonly List<(Placement, int)> stale = new();
    private readonly float[] queryMicros = new float[QueryTimeSlots];
    private int searchesThisFrame;
    private float nextSweep;

    /// <summary>Cover searches made.</summary>
    public int Searches { get; private set; }

    /// <summary>Flanks started.</summary>
    public int Flanks { get; private set; }

    /// <summary>Grenades thrown.</summary>
    public int Grenades { get; private set; }

    /// <summary>Soldiers that fell back hurt.</summary>
    public int FallBacks { get; private set; }

    /// <summary>The board of the "NPC Manager" object, made there on first use.</summary>
    internal static SquadBoard? For(SceneObject? manager) => manager == null ? null : manager.Get<SquadBoard>() ?? manager.Add<SquadBoard>();

    /// <summary>Copies the times (in microseconds) of the last cover searches, up to 4096, into <paramref name="into"/>; returns how many.</summary>
    public int SearchTimes(Span<float> into)
    {
        var n = Math.Min(Math.Min(Searches, QueryTimeSlots), into.Length);
        queryMicros.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        searchesThisFrame = 0;
        var now = Time.NowF;
        if (now < nextSweep) return;
        nextSweep = now + SweepSeconds;
        stale.Clear();
        foreach (var (key, file) in files)
            if (now - file.Touched > SweepSeconds || !file.Threat.Object.IsAlive) stale.Add(key);
        foreach (var key in stale)
        {
            spare.Push(files[key]);
            files.Remove(key);
        }
    }

    /// <summary>The file a soldier of <paramref name="faction"/> keeps on <paramref name="threat"/>, opened if need be.</summary>
    internal ThreatFile FileOn(Placement threat, int faction, float now)
    {
        if (!files.TryGetValue((threat, faction), out var file))
        {
            file = spare.Count > 0 ? spare.Pop() : new ThreatFile();
            file.Reset(threat, faction, now);
            files[(threat, faction)] = file;
        }
        file.Touched = now;
        return file;
    }

    /// <summary>Whether <paramref name="ai"/> still counts in the file's squad.</summary>
    internal static bool IsMember(ThreatFile file, AI ai, float now) =>
        ai.IsLive && ai.squad.File == file && now - ai.squad.NotedAt < MemberSeconds;

    /// <summary>Takes one cover search from this frame's budget; false when it is spent.</summary>
    internal bool TakeSearch()
    {
        if (searchesThisFrame >= SearchesPerFrame) return false;
        searchesThisFrame++;
        return true;
    }

    /// <summary>Counts a search and keeps its time.</summary>
    internal void SearchMade(long startTicks)
    {
        var micros = (Stopwatch.GetTimestamp() - startTicks) * 1_000_000.0 / Stopwatch.Frequency;
        queryMicros[Searches % QueryTimeSlots] = (float)micros;
        Searches++;
    }

    internal void FlankStarted() => Flanks++;

    internal void GrenadeThrown() => Grenades++;

    internal void FellBack() => FallBacks++;
}
