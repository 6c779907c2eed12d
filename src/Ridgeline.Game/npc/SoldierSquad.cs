using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Npc;

/// <summary>
/// A soldier's part in its squad: the comrades within <see cref="SquadBoard.SquadRange"/> who
/// fight the same threat. It shares what it sees of the threat, takes the flank when the threat
/// has gone to ground and nobody else is moving round it, keeps to the others' spacing, and
/// throws its grenade when the threat has kept to one covered place too long and it is the
/// nearest with one and a clear arc.
/// </summary>
internal sealed class SoldierSquad : SoldierPart
{
    /// <summary>The squad moves round a threat nobody has seen for this long.</summary>
    public const float FlankAfterHiddenSeconds = 2f;

    /// <summary>A flank that has not got a line to the threat in this long is given up.</summary>
    public const float FlankGiveUpSeconds = 15f;

    /// <summary>After giving up a flank a soldier leaves the next one to others this long.</summary>
    public const float FlankRestSeconds = 8f;

    /// <summary>A threat that keeps to one covered place this long gets a grenade.</summary>
    public const float GrenadeAfterSeconds = 8f;

    /// <summary>Least seconds between two grenades at one threat.</summary>
    public const float GrenadeEverySeconds = 8f;

    /// <summary>A move of the threat of more than this starts its clock in one place again.</summary>
    public const float SamePlaceMetres = 2f;

    /// <summary>Nearest and farthest a soldier throws.</summary>
    public const float ThrowMin = 6f, ThrowMax = 26f;

    /// <summary>Fastest a soldier's throw leaves the hand, metres per second.</summary>
    public const float ThrowSpeedMax = 17f;

    // Where the grenade leaves the hand, in the soldier's own axes.
    private static readonly Vector3 Hand = new(0.25f, 1.55f, 0.45f);
    // Flight times tried for the arc, the highest lob first: it comes down steeply and rolls
    // little, and it is in the air long enough to be seen coming.
    private static readonly float[] FlightTimes = [2.5f, 2.1f, 1.7f, 1.3f];
    // Where it may come down, in metres past the threat's feet (a little short first).
    private static readonly float[] Landings = [-0.4f, 1f, 2f];
    private const int ArcSegments = 12;
    // The share of the flight looked along: all but the last moment, where it comes down by the threat.
    private const float ArcChecked = 0.97f;
    private const float Gravity = 9.81f;

    private float noFlankUntil;
    private float noThrowLineUntil;

    public SoldierSquad(AI ai) : base(ai)
    {
    }

    /// <summary>The file on the threat this soldier fights, when it fights one.</summary>
    internal ThreatFile? File { get; private set; }

    /// <summary>When it last noted its threat.</summary>
    internal float NotedAt { get; private set; } = float.NegativeInfinity;

    /// <summary>True while this soldier is the one moving round the threat.</summary>
    internal bool Flanking => File != null && File.Flanker == ai;

    /// <summary>The flight time and landing point of the arc last found.</summary>
    internal float ThrowTime { get; private set; }

    internal Vector3 ThrowAt { get; private set; }

    /// <summary>Notes the threat on the squad's file: where it is and whether this soldier sees it now.</summary>
    internal void Note(Placement threat, bool seen, float now)
    {
        var board = ai.board;
        if (board == null) return;
        var file = board.FileOn(threat, ai.factionNum, now);
        if (File != file && File?.Flanker == ai) File.Flanker = null;
        File = file;
        NotedAt = now;
        if (!file.Members.Contains(ai))
        {
            Prune(file, now);
            file.Members.Add(ai);
        }
        var at = threat.Position;
        if (seen) file.LastSeen = now;
        if (Mathx.FlatDistance(at, file.Anchor) > SamePlaceMetres)
        {
            file.Anchor = at;
            file.AnchorSince = now;
        }
    }

    /// <summary>Leaves the squad's file: the engagement is over.</summary>
    internal void Leave()
    {
        if (File?.Flanker == ai) File.Flanker = null;
        File = null;
        NotedAt = float.NegativeInfinity;
    }

    /// <summary>Seconds since anyone in the squad saw the threat.</summary>
    internal float UnseenFor(float now) => File == null ? float.PositiveInfinity : now - File.LastSeen;

    /// <summary>Whether a comrade (or this soldier) sees the threat now.</summary>
    internal bool SomeoneSees(float now) => File != null && now - File.LastSeen < AI.TickSeconds * 1.5f;

    /// <summary>
    /// Whether this soldier moves round the threat now: it already is and has not run out of
    /// time, or nobody is, the threat has gone to ground, and comrades are at hand to keep it down.
    /// </summary>
    internal bool TakesFlank(float now, bool ready)
    {
        var file = File;
        if (file == null) return false;
        if (file.Flanker == ai)
        {
            if (now - file.FlankSince < FlankGiveUpSeconds) return true;
            file.Flanker = null;
            noFlankUntil = now + FlankRestSeconds;
            return false;
        }
        if (!ready || now < noFlankUntil || ai.HealthShare < SoldierCover.FallBackShare) return false;
        if (file.Flanker is { } other && SquadBoard.IsMember(file, other, now)) return false;
        if (now - file.Opened < FlankAfterHiddenSeconds || now - file.LastSeen < FlankAfterHiddenSeconds) return false;
        if (Comrades(now, Span<Vector3>.Empty) < 1) return false;
        file.Flanker = ai;
        file.FlankSince = now;
        ai.board?.FlankStarted();
        return true;
    }

    /// <summary>Gives the flank up (it found no way round), leaving it to others for a while.</summary>
    internal void DropFlank(float now)
    {
        if (File?.Flanker == ai) File.Flanker = null;
        noFlankUntil = now + FlankRestSeconds;
    }

    /// <summary>
    /// Counts the comrades within squad range fighting the same threat and writes where they
    /// stand or mean to crouch into <paramref name="places"/> (as many as fit), so cover searches
    /// keep them apart.
    /// </summary>
    internal int Comrades(float now, Span<Vector3> places)
    {
        var file = File;
        if (file == null) return 0;
        var me = ai.Placement.Position;
        var count = 0;
        for (var i = 0; i < file.Members.Count; i++)
        {
            var m = file.Members[i];
            if (m == ai || !SquadBoard.IsMember(file, m, now)) continue;
            var at = m.Placement.Position;
            if (Mathx.FlatDistance(at, me) > SquadBoard.SquadRange) continue;
            if (count < places.Length) places[count] = m.cover.Claim(at);
            count++;
        }
        return count;
    }

    /// <summary>
    /// Whether this soldier throws a grenade now: the threat has kept to one place unseen for
    /// long enough, none was thrown at it lately, and this is the nearest member with a grenade
    /// in throwing range; true when it also has a clear arc (kept in <see cref="ThrowTime"/> and
    /// <see cref="ThrowAt"/>).
    /// </summary>
    internal bool Throws(float now)
    {
        var file = File;
        if (file == null || !ai.HasGrenade || now < noThrowLineUntil) return false;
        if (now - file.AnchorSince < GrenadeAfterSeconds || now - file.LastSeen < 1.5f || now - file.LastGrenade < GrenadeEverySeconds) return false;
        var target = file.Threat.Position;
        var mine = Mathx.FlatDistance(ai.Placement.Position, target);
        if (mine < ThrowMin || mine > ThrowMax) return false;
        for (var i = 0; i < file.Members.Count; i++)
        {
            var m = file.Members[i];
            if (m == ai || !m.HasGrenade || !SquadBoard.IsMember(file, m, now) || now < m.squad.noThrowLineUntil) continue;
            var theirs = Mathx.FlatDistance(m.Placement.Position, target);
            if (theirs >= ThrowMin && theirs <= ThrowMax && theirs < mine) return false;
        }
        if (!FindArc(target))
        {
            noThrowLineUntil = now + 3f;
            return false;
        }
        file.LastGrenade = now;
        return true;
    }

    /// <summary>The velocity that lands a grenade from the hand at <see cref="ThrowAt"/> in <see cref="ThrowTime"/>.</summary>
    internal Vector3 ThrowVelocity(out Vector3 from)
    {
        from = ai.Placement.TransformPoint(Hand);
        return LaunchVelocity(from, ThrowAt, ThrowTime);
    }

    /// <summary>Counts the grenade thrown.</summary>
    internal void Thrown(ThrownGrenade grenade)
    {
        ai.grenades--;
        ai.board?.GrenadeThrown(grenade);
    }

    private static Vector3 LaunchVelocity(Vector3 from, Vector3 to, float t) =>
        new((to.X - from.X) / t, (to.Y - from.Y + 0.5f * Gravity * t * t) / t, (to.Z - from.Z) / t);

    // An arc from the hand to the threat's feet (or, over cover close in front of it, a little
    // past them) that meets nothing on the way: the highest lob first, the nearest landing
    // first. The last moment of the flight, where it comes down by the threat, is not looked at.
    private bool FindArc(Vector3 target)
    {
        var from = ai.Placement.Position + Hand.Y * Vector3.UnitY;
        var away = Mathx.SafeNormalize(new Vector3(target.X - from.X, 0f, target.Z - from.Z));
        foreach (var past in Landings)
        {
            var landing = target + away * past + new Vector3(0f, 0.1f, 0f);
            foreach (var t in FlightTimes)
            {
                var v = LaunchVelocity(from, landing, t);
                if (v.Length() > ThrowSpeedMax || !ArcClear(from, v, t)) continue;
                ThrowTime = t;
                ThrowAt = landing;
                return true;
            }
        }
        return false;
    }

    private bool ArcClear(Vector3 from, Vector3 v, float t)
    {
        var physics = ai.World.Physics;
        var last = from;
        for (var k = 1; k <= ArcSegments; k++)
        {
            var s = t * ArcChecked * k / ArcSegments;
            var p = from + v * s - new Vector3(0f, 0.5f * Gravity * s * s, 0f);
            var d = p - last;
            var length = d.Length();
            if (length > 1e-4f && physics.Raycast(last, d / length, length, KitLayers.ShotMask)) return false;
            last = p;
        }
        return true;
    }

    private void Prune(ThreatFile file, float now)
    {
        for (var i = file.Members.Count - 1; i >= 0; i--)
            if (!SquadBoard.IsMember(file, file.Members[i], now)) file.Members.RemoveAt(i);
    }

    /// <inheritdoc />
    protected override void Copied()
    {
        File = null;
        NotedAt = float.NegativeInfinity;
    }
}
