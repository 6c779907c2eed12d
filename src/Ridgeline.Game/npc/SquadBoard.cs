using System.Diagnostics;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Weapons;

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

    /// <summary>When one of them last saw it.</summary>
    public float LastSeen = float.NegativeInfinity;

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

    /// <summary>Keeps the questions of up to 4096 cover searches, so a bench can ask them again (off in play).</summary>
    public bool RecordSearches
    {
        get => recordedRequests != null;
        set
        {
            recordedRequests = value ? new CoverRequest[QueryTimeSlots] : null;
            recordedKeepClear = value ? new Vector3[QueryTimeSlots * KeepClearSlots] : null;
            recordedKeepCounts = value ? new int[QueryTimeSlots] : null;
            recordedCount = 0;
        }
    }

    private const float SweepSeconds = 2f;
    // A grenade below this height has come down where it will burst.
    private const float LowGrenade = 1.2f;
    private const int QueryTimeSlots = 4096;

    private readonly Dictionary<(Placement Threat, int Faction), ThreatFile> files = new();
    private readonly List<ThrownGrenade> live = new();
    private readonly Stack<ThreatFile> spare = new();
    private readonly List<(Placement, int)> stale = new();
    private readonly float[] queryMicros = new float[QueryTimeSlots];
    private const int KeepClearSlots = 8;
    private CoverRequest[]? recordedRequests;
    private Vector3[]? recordedKeepClear;
    private int[]? recordedKeepCounts;
    private int recordedCount;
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

    /// <summary>Cover searches kept while <see cref="RecordSearches"/> was on.</summary>
    public int RecordedCount => recordedCount;

    /// <summary>One kept cover search: its question, and the places it kept clear of.</summary>
    public CoverRequest Recorded(int index, out ReadOnlySpan<Vector3> keepClearOf)
    {
        keepClearOf = recordedKeepClear.AsSpan(index * KeepClearSlots, recordedKeepCounts![index]);
        return recordedRequests![index];
    }

    /// <summary>The board of the "NPC Manager" object, made there on first use.</summary>
    public static SquadBoard? For(SceneObject? manager) => manager == null ? null : manager.Get<SquadBoard>() ?? manager.Add<SquadBoard>();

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

    /// <summary>Counts a search and keeps its time (and, when recording, its question).</summary>
    internal void SearchMade(long startTicks, in CoverRequest request, ReadOnlySpan<Vector3> keepClearOf)
    {
        var micros = (Stopwatch.GetTimestamp() - startTicks) * 1_000_000.0 / Stopwatch.Frequency;
        if (recordedRequests != null && recordedCount < QueryTimeSlots)
        {
            var n = Math.Min(keepClearOf.Length, KeepClearSlots);
            recordedRequests[recordedCount] = request;
            keepClearOf[..n].CopyTo(recordedKeepClear.AsSpan(recordedCount * KeepClearSlots));
            recordedKeepCounts![recordedCount++] = n;
        }
        queryMicros[Searches % QueryTimeSlots] = (float)micros;
        Searches++;
    }

    internal void FlankStarted() => Flanks++;

    /// <summary>Counts a soldier's grenade and keeps it in sight of the others until it bursts.</summary>
    internal void GrenadeThrown(ThrownGrenade grenade)
    {
        Grenades++;
        live.Add(grenade);
    }

    /// <summary>A soldier's grenade come down (or rolling) within its blast of <paramref name="at"/>, still to burst.</summary>
    internal bool GrenadeNear(Vector3 at, out ThrownGrenade? near)
    {
        near = null;
        for (var i = live.Count - 1; i >= 0; i--)
        {
            var g = live[i];
            if (!g.IsAlive || g.Exploded)
            {
                live.RemoveAt(i);
                continue;
            }
            // One still climbing past overhead is going elsewhere.
            var down = g.Placement.Position.Y < LowGrenade || g.Velocity.LengthSquared() < 9f;
            if (down && Vector3.DistanceSquared(g.Placement.Position, at) < (g.BlastRadius + 1f) * (g.BlastRadius + 1f)) near = g;
        }
        return near != null;
    }

    internal void FellBack() => FallBacks++;
}
