using System.Diagnostics;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Npc;

/// <summary>What one pass of a fight from cover asks the engagement to do.</summary>
internal enum TacticalStep
{
    /// <summary>No cover at hand: fight this pass in the open, as a soldier without cover does.</summary>
    Open,

    /// <summary>Moving, crouched or watching: nothing more this pass.</summary>
    Hold,

    /// <summary>Fire a burst from where it stands.</summary>
    Fire,

    /// <summary>Throw its grenade.</summary>
    Throw,

    /// <summary>The threat has been gone too long: give up.</summary>
    GiveUp,
}

/// <summary>
/// Where a soldier fights from. Once it knows of a threat it asks the level's cover map for a
/// place near it that hides it crouched and still gives a line to fire (standing up, or a
/// step to the side), spaced from its comrades; it runs there, crouches, rises or steps out to
/// fire a burst, and drops back, topping up its magazine only while hidden. It asks again only
/// when the threat has moved a few metres or can see it there, and hurt below a third it falls
/// back to cover further off. The squad part may send it round the threat instead.
/// </summary>
internal sealed class SoldierCover : SoldierPart
{
    /// <summary>Below this share of its hit points a soldier falls back to cover further from the threat.</summary>
    public const float FallBackShare = 1f / 3f;

    /// <summary>A threat that has moved this far from where it stood at the last search is searched for again.</summary>
    public const float ThreatMovedMetres = 3f;

    /// <summary>How far from itself a soldier looks for cover.</summary>
    public const float SearchRadius = 12f;

    /// <summary>How far from the player a friend who follows him looks for cover.</summary>
    public const float FollowerRadius = 5f;

    /// <summary>Within this of a threat it sees, a soldier on its way to cover stops and fights where it stands.</summary>
    public const float PointBlankMetres = 8f;

    /// <summary>How far from the threat a flank may end.</summary>
    public const float FlankRadius = 16f;

    /// <summary>Nearest a place may be to the threat.</summary>
    public const float NearestToThreat = 5f;

    /// <summary>A place counts as reached within this distance.</summary>
    public const float ArriveMetres = 0.6f;

    /// <summary>Least seconds between two searches of one soldier.</summary>
    public const float AskAgainSeconds = 1f;

    /// <summary>After a search finds nothing the soldier fights in the open this long before it looks again.</summary>
    public const float NoCoverSeconds = 3f;

    /// <summary>Seconds crouched between two bursts (a draw between the two).</summary>
    public const float DuckMin = 0.6f, DuckMax = 1.4f;

    /// <summary>Seconds it stays up watching for a threat it does not see before ducking again.</summary>
    public const float LookSeconds = 1.4f;

    /// <summary>Longest a step out to fire may take before the soldier gives up and ducks.</summary>
    public const float StepOutSeconds = 2f;

    /// <summary>Least seconds between two bursts at where an unseen threat was last seen.</summary>
    public const float SuppressEverySeconds = 2.5f;

    /// <summary>A threat unseen for longer than this is no longer fired at blind.</summary>
    public const float SuppressForSeconds = 6f;

    /// <summary>How far a soldier runs from a grenade about to burst near it.</summary>
    public const float FleeMetres = 7f;

    private enum Phase
    {
        None,
        Moving,
        Down,
        Up,
    }

    private Phase phase;
    private CoverSpot spot;
    private bool hasSpot;
    private CoverPurpose purpose;
    private Vector3 askedFor;
    private float nextAskAt;
    private float noCoverUntil;
    private float riseAt;
    private float upSince;
    private float lastSuppress = float.NegativeInfinity;
    private bool viaPassed;
    private bool fellBack;
    // The grenade it last ran from, and whether it must look for cover again once clear.
    private ThrownGrenade? fledFrom;
    private bool searchAfterFlight;

    public SoldierCover(AI ai) : base(ai)
    {
    }

    /// <summary>Whether it has a place and is at it (crouched or up to fire), hidden there when down.</summary>
    internal bool InCover => hasSpot && spot.Hidden && phase is Phase.Down or Phase.Up;

    /// <summary>Whether this pass fights from cover: the level has a cover map, the soldier takes cover, and a recent search did not come back empty.</summary>
    internal bool Wanted(float now) =>
        ai.takeCover && !ai.huntPlayer && now >= noCoverUntil && ai.World.Navigation.Grid?.Cover != null;

    /// <summary>Where comrades should keep clear of: its place when it has one, else where it stands.</summary>
    internal Vector3 Claim(Vector3 standing) => hasSpot ? spot.Hide : standing;

    /// <summary>Forgets its place and its squad and stands up: the engagement is over.</summary>
    internal void Forget()
    {
        hasSpot = false;
        phase = Phase.None;
        purpose = CoverPurpose.Fight;
        fellBack = false;
        nextAskAt = 0f;
        ai.Crouch(false);
        ai.squad.Leave();
    }

    /// <summary>One pass of the fight from cover, after the pass's sight test; <paramref name="d"/> is the distance to the target.</summary>
    internal TacticalStep Pass(float d)
    {
        var now = ai.Now;
        var threat = ai.target!;
        var squad = ai.squad;
        squad.Note(threat, ai.targetVisible, now);
        // Seen by itself or a comrade, heard firing, or being sought round its cover: still in the fight.
        if (ai.targetVisible || squad.SomeoneSees(now) || squad.Flanking ||
            ((ai.TargetIsPlayer || ai.TargetIsLean) && ai.perception.HearsPlayerFiring(now)))
            ai.timeout = now + SoldierPerception.EngageSeconds;
        if (!ai.targetVisible && ai.timeout <= now && ai.attackFinished) return TacticalStep.GiveUp;

        if (ai.board != null && ai.board.GrenadeNear(ai.Placement.Position, out var grenade) && grenade != fledFrom && Flee(now, grenade!))
            return TacticalStep.Hold;

        // Up at its place with its eyes on where the threat is, and no sight of it: the threat is in cover.
        var lookingInVain = phase == Phase.Up && !ai.Crouching && !ai.targetVisible;
        var want = WantedPurpose(now, lookingInVain);
        if (lookingInVain && ai.attackFinished && squad.Throws(now)) return TacticalStep.Throw;

        if (NeedsSearch(now, threat.Position, want) && (ai.board == null || ai.board.TakeSearch()))
        {
            var found = Search(now, want, threat, out var place);
            if (found && want == CoverPurpose.Fight && phase is Phase.Down or Phase.Up && SamePlace(place) && d >= ai.shootRange)
            {
                // The best place is where it is and out of range: go closer in the open for a while.
                GoInTheOpen(now);
                return TacticalStep.Open;
            }
            if (found) Take(place, want);
            else if (want == CoverPurpose.Flank) squad.DropFlank(now);
            else if (want == CoverPurpose.FallBack) fellBack = true;
            else if (!hasSpot)
            {
                GoInTheOpen(now);
                return TacticalStep.Open;
            }
        }
        if (!hasSpot) return TacticalStep.Open;
        return Act(now, d);
    }

    /// <summary>Drops back into cover after a burst or a throw (a soldier at an open flank place stays up).</summary>
    internal void AfterBurst()
    {
        if (hasSpot && spot.Hidden) Duck(ai.Now);
    }

    private CoverPurpose WantedPurpose(float now, bool lookingInVain)
    {
        if (!fellBack && ai.HealthShare < FallBackShare) return CoverPurpose.FallBack;
        var ready = lookingInVain && ai.attack is { Reloading: false } gun && gun.Loaded > 2 * Math.Max(1, ai.burstLength);
        if (ai.squad.TakesFlank(now, ready)) return CoverPurpose.Flank;
        return CoverPurpose.Fight;
    }

    private bool NeedsSearch(float now, Vector3 threatAt, CoverPurpose want)
    {
        if (now < nextAskAt) return false;
        if (searchAfterFlight)
        {
            searchAfterFlight = false;
            return true;
        }
        if (!hasSpot || want != purpose) return !(want != CoverPurpose.Fight && ai.attack is { Reloading: true } && phase == Phase.Down);
        // Broken: the threat sees it where it crouches (a flank is there to see the threat).
        if (phase == Phase.Down && ai.targetVisible && purpose != CoverPurpose.Flank) return true;
        // A flank that, up at its place, has not seen the threat for a while looks for a better one.
        if (purpose == CoverPurpose.Flank && phase == Phase.Up && !ai.targetVisible && now > upSince + LookSeconds) return true;
        if (Mathx.FlatDistance(threatAt, askedFor) > ThreatMovedMetres) return true;
        // Fighting from out of range, or a friend left behind by the player it follows: look for a place nearer.
        if (phase is not (Phase.Down or Phase.Up) || want != CoverPurpose.Fight) return false;
        return Mathx.FlatDistance(ai.Placement.Position, threatAt) >= ai.shootRange ||
               (ai.followPlayer && ai.playerTransform != null && Mathx.FlatDistance(spot.Hide, ai.playerTransform.Position) > FollowerRadius);
    }

    private bool Search(float now, CoverPurpose want, Placement threat, out CoverSpot place)
    {
        var request = new CoverRequest
        {
            Purpose = want,
            From = ai.Placement.Position,
            // A friend told to follow fights from beside the player.
            Near = ai.followPlayer && ai.playerTransform != null ? ai.playerTransform.Position : ai.Placement.Position,
            ThreatEye = ThreatEye(threat),
            ThreatAim = threat.Position + threat.Up * ai.AimHeight,
            Radius = want == CoverPurpose.Flank ? MathF.Min(FlankRadius, ai.shootRange - 0.5f) : ai.followPlayer ? FollowerRadius : SearchRadius,
            MinThreatDistance = NearestToThreat,
            MaxThreatDistance = MathF.Max(NearestToThreat + 1f, ai.shootRange - 0.5f),
        };
        Span<Vector3> comrades = stackalloc Vector3[8];
        var n = Math.Min(ai.squad.Comrades(now, comrades), comrades.Length);
        var started = Stopwatch.GetTimestamp();
        var found = ai.World.Navigation.FindCover(in request, comrades[..n], out place);
        ai.board?.SearchMade(started, in request, comrades[..n]);
        nextAskAt = now + AskAgainSeconds;
        askedFor = threat.Position;
        return found;
    }

    // Where the threat sees from: the player's eyes, a soldier's eyes as they are now, a lean's head.
    private Vector3 ThreatEye(Placement threat)
    {
        if (ai.TargetAIComponent is { } other) return threat.Position + threat.Up * other.EyeHeightNow;
        if (ai.TargetIsPlayer && ai.walker != null) return threat.Position + threat.Up * ai.walker.EyeHeight;
        return threat.Position + threat.Up * ai.AimHeight;
    }

    private bool SamePlace(in CoverSpot place) => hasSpot && Mathx.FlatDistance(place.Hide, spot.Hide) < 0.3f;

    private void Take(in CoverSpot place, CoverPurpose want)
    {
        var same = SamePlace(place) && want == purpose;
        spot = place;
        hasSpot = true;
        if (want == CoverPurpose.FallBack && !fellBack)
        {
            fellBack = true;
            ai.board?.FellBack();
            ai.movement.SpeakReply(ai.followFx1, ai.followFx2);
        }
        else if (want == CoverPurpose.Flank && purpose != CoverPurpose.Flank)
        {
            // "Moving!": the squad hears who goes round.
            ai.movement.SpeakReply(ai.moveToFx1, ai.moveToFx2);
        }
        purpose = want;
        if (same) return;
        phase = Phase.Moving;
        viaPassed = place.Via == null;
    }

    // A grenade about to burst close by: run straight away from it, then look for cover again.
    private bool Flee(float now, ThrownGrenade grenade)
    {
        fledFrom = grenade;
        var me = ai.Placement.Position;
        var away = new Vector3(me.X - grenade.Placement.Position.X, 0f, me.Z - grenade.Placement.Position.Z);
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : ai.Placement.Forward * -1f;
        if (ai.World.Navigation.Grid is not { } grid || !grid.TryFindNearest(me + away * FleeMetres, 3f, out var to)) return false;
        spot = new CoverSpot { Hide = to, FireFrom = to };
        hasSpot = true;
        phase = Phase.Moving;
        viaPassed = true;
        purpose = CoverPurpose.Fight;
        // No search until it is clear of the blast.
        nextAskAt = now + grenade.Fuse * 0.5f;
        searchAfterFlight = true;
        ai.Crouch(false);
        Run(to);
        return true;
    }

    private void GoInTheOpen(float now)
    {
        noCoverUntil = now + NoCoverSeconds;
        hasSpot = false;
        phase = Phase.None;
        ai.Crouch(false);
    }

    private TacticalStep Act(float now, float d)
    {
        var pos = ai.Placement.Position;
        switch (phase)
        {
            case Phase.Moving:
            {
                ai.Crouch(false);
                var goal = !viaPassed && spot.Via is { } via ? via : spot.Hide;
                if (Mathx.FlatDistance(pos, goal) > ArriveMetres)
                {
                    // A flank that gets a line on the way fights from there, and so does anyone
                    // who meets the threat face to face: running past it to cover is no way out.
                    if (ai.targetVisible && (purpose == CoverPurpose.Flank ? d < ai.shootRange : d < PointBlankMetres))
                    {
                        spot = new CoverSpot { Hide = pos, FireFrom = pos, Cost = spot.Cost };
                        Arrive(now, up: true);
                        return FireIfAble(now, d);
                    }
                    Run(goal);
                    return TacticalStep.Hold;
                }
                if (!viaPassed)
                {
                    viaPassed = true;
                    Run(spot.Hide);
                    return TacticalStep.Hold;
                }
                Arrive(now, up: !spot.Hidden);
                return phase == Phase.Up ? FireIfAble(now, d) : TacticalStep.Hold;
            }
            case Phase.Down:
            {
                ai.Crouch(true);
                if (Mathx.FlatDistance(pos, spot.Hide) > ArriveMetres)
                {
                    Run(spot.Hide);
                    return TacticalStep.Hold;
                }
                ai.combat.HoldStill();
                ai.combat.TurnToTarget();
                var gun = ai.attack;
                if (gun != null && gun.Reloading)
                {
                    riseAt = MathF.Max(riseAt, now + AI.TickSeconds);
                    return TacticalStep.Hold;
                }
                // Tops up while hidden, so it never runs dry with its head up.
                if (gun != null && gun.Loaded <= Math.Max(1, ai.burstLength))
                {
                    gun.Reload();
                    return TacticalStep.Hold;
                }
                if (now < riseAt) return TacticalStep.Hold;
                phase = Phase.Up;
                upSince = now;
                ai.Crouch(false);
                if (spot.StepOut)
                {
                    Run(spot.FireFrom);
                    return TacticalStep.Hold;
                }
                // Up over low cover: a look from its standing eyes, and the burst at once if the target shows.
                ai.CanSeeTarget();
                return FireIfAble(now, d);
            }
            case Phase.Up:
            {
                ai.Crouch(false);
                var fireFrom = spot.StepOut ? spot.FireFrom : spot.Hide;
                if (Mathx.FlatDistance(pos, fireFrom) > ArriveMetres)
                {
                    if (now > upSince + StepOutSeconds) Duck(now);
                    else Run(fireFrom);
                    return TacticalStep.Hold;
                }
                return FireIfAble(now, d);
            }
            default:
                return TacticalStep.Hold;
        }
    }

    // Up at its firing place: fires when the target is in its sights, keeps an unseen threat's
    // head down now and then, and ducks again when there is nothing to fire at.
    private TacticalStep FireIfAble(float now, float d)
    {
        ai.combat.HoldStill();
        ai.combat.TurnToTarget();
        var gun = ai.attack;
        var burst = Math.Max(1, ai.burstLength);
        if (gun != null && (gun.Reloading || gun.Loaded <= burst))
        {
            if (spot.Hidden) Duck(now);
            return TacticalStep.Hold;
        }
        if (ai.targetVisible && d < ai.shootRange)
        {
            upSince = now;
            return ai.combat.InLineOfFire(d) ? TacticalStep.Fire : TacticalStep.Hold;
        }
        if (now - lastSuppress > SuppressEverySeconds && ai.squad.UnseenFor(now) < SuppressForSeconds &&
            (gun == null || gun.Loaded > 2 * burst) && ai.combat.InLineOfFire(d))
        {
            lastSuppress = now;
            return TacticalStep.Fire;
        }
        if (now > upSince + LookSeconds && spot.Hidden) Duck(now);
        return TacticalStep.Hold;
    }

    private void Arrive(float now, bool up)
    {
        ai.combat.HoldStill();
        upSince = now;
        if (up)
        {
            phase = Phase.Up;
            ai.Crouch(false);
            return;
        }
        phase = Phase.Down;
        ai.Crouch(true);
        // First look over the top soon after getting there.
        riseAt = now + ai.World.Random.Range(DuckMin * 0.4f, DuckMin);
    }

    private void Duck(float now)
    {
        phase = Phase.Down;
        ai.Crouch(true);
        riseAt = now + ai.World.Random.Range(DuckMin, DuckMax);
        if (spot.StepOut) Run(spot.Hide);
    }

    private void Run(Vector3 to)
    {
        ai.movement.speedAmt = ai.runSpeed;
        // Already running there: the order stands, where a new one would search the way again.
        if (ai.agent is { HasPath: true, IsStopped: false } agent && Mathx.FlatDistance(agent.Destination, to) < 0.05f && agent.Speed >= ai.runSpeed) return;
        ai.TravelToPoint(to);
    }
}
