/*
 * Moves one soldier through two endless routines, Patrol and StandWatch, which on each pass look
 * for a target first, hand over to AttackTarget when one is seen or heard, and otherwise choose
 * where to walk. Patrol can end by starting StandWatch, which keeps the soldier at startPosition.
 * Travel goes through TravelToPoint, which uses speedAmt, so a caller sets the speed before
 * calling it. GoToPosition and CommandNPC steer by changing startPosition and flags on the
 * soldier, which the running routine reads on a later pass. PlayFootSteps and UpdateModelYaw are
 * loops of their own, driven by the soldier's stepInterval.
 */
using System.Collections;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Play;

namespace Ridgeline.Game.Npc;

/// <summary>
/// A soldier's movement: patrol and watch, the one travel order, the chase, following the
/// player, ordered moves, the player's follow and stay command with its joke, footsteps and
/// the separate model's yaw.
/// </summary>
internal sealed class SoldierMovement : SoldierPart
{
    /// <summary>
    /// Serves two ends in CommandNPC: the least time between two accepted commands, and the longest
    /// gap between uses that still count towards the joke.
    /// </summary>
    private const float CommandGuardSeconds = 0.5f;
    private const float KeepRunningSeconds = 2f;

    /// <summary>How far short of its target a chasing soldier stops, rather than on the target's spot.</summary>
    public const float ChaseStandoff = 2f;

    /// <summary>How far beyond the nearest reachable place a soldier looks for a clear line to a target out of reach (within its sight range).</summary>
    public const float VantageReach = 40f;

    /// <summary>
    /// Speed for the next TravelToPoint; SoldierPerception sets it too before it starts a chase.
    /// </summary>
    internal float speedAmt = 1f;
    private float lastRunTime;
    internal float yawAmt;
    internal Placement? curWayPoint;
    private float commandedTime;
    private float talkedTime;
    private bool countBackwards;
    /// <summary>
    /// The post StandWatch returns to. The end of a route, an ordered move and the stay command
    /// each rewrite it.
    /// </summary>
    internal Vector3 startPosition;
    /// <summary>
    /// The time the last joke began, not a flag; JokePlaying compares it with the clock.
    /// </summary>
    internal float jokePlaying;
    internal int jokeCount;

    // Reused for every footstep; the scheduler reads the length when yielded.
    private WaitSeconds stepWait = new(0f);

    // How far the point aimed at may rise or drop before a place to see it from is looked for again.
    private const float VantageAimMoved = 0.1f;

    // Where the target stood, and the point aimed at, when a place to see it from was last looked
    // for, and what was found.
    private Vector3 vantageFor, vantageAim;
    private Vector3? vantage;
    /// <summary>
    /// Also true when the search found no place, with vantage null, so a failed search is not
    /// repeated while the target stays put.
    /// </summary>
    private bool vantageKnown;

    public SoldierMovement(AI ai) : base(ai)
    {
    }

    private World World => ai.World;
    private Placement Placement => ai.Placement;
    private GameTime Time => ai.Time;

    /// <inheritdoc />
    protected override void Copied() => stepWait = new WaitSeconds(0f);

    /// <summary>
    /// Does nothing while an attack is unfinished or without an agent, so callers repeat the order
    /// on later passes rather than count on one call.
    /// </summary>
    internal void TravelToPoint(Vector3 position, float standoff = 0f)
    {
        if (!ai.attackFinished || ai.agent == null) return;
        ai.agent.StoppingDistance = standoff;
        ai.agent.SetDestination(position);
        // A target out of reach: go all the way to the nearest place that can be reached.
        if (ai.agent.PathStatus == PathStatus.Partial) ai.agent.StoppingDistance = 0f;
        // StopStep halts the agent, so a new order has to set it going again.
        ai.agent.Resume();
        ai.agent.Speed = speedAmt;
        ai.SetSpeed(speedAmt);
    }

    // Chases the target to a standoff short of it; a target out of reach is watched instead from
    // the nearest reachable place with a clear line to where it is aimed at, looked for again once
    // that point has moved: a player crouching on his tower is aimed at lower, and the tower's edge
    // can hide him from the place that saw him standing.
    internal void Chase(Placement chased)
    {
        var position = chased.Position;
        var aim = position + chased.Up * ai.targetEyeHeight;
        // The squared distance is compared, so the limit is one unit: a target that moved 0.6 in X
        // and 0.6 in Z (0.72) keeps the old answer, one that moved 0.8 in both (1.28) does not.
        // The soldier's own movement does not count.
        if (vantageKnown && Vector3.DistanceSquared(position, vantageFor) < 1f && MathF.Abs(aim.Y - vantageAim.Y) < VantageAimMoved)
        {
            if (vantage is { } known) TravelToPoint(known);
            else TravelToPoint(position, ChaseStandoff);
            return;
        }
        // Cleared before the path is tested, so leaving early below cannot keep an answer that
        // belongs to the target's former place.
        vantageKnown = false;
        TravelToPoint(position, ChaseStandoff);
        // The order above comes first because the path status read here is that of the path to the
        // target. While the path is pending nothing is stored, and the next call tries again.
        if (ai.agent == null || ai.agent.PathStatus != PathStatus.Partial || ai.agent.PathPending) return;
        vantageKnown = true;
        vantageFor = position;
        vantageAim = aim;
        // Sight is tested from the soldier's eye height. The search reach is the smaller of the
        // two limits: an attack range of 25 gives 25, one of 100 gives 40.
        vantage = World.Navigation.TryFindVantage(Placement.Position, aim,
            ai.agent.BaseOffset + ai.eyeHeight, ai.searchMask, MathF.Min(VantageReach, ai.attackRangeAmt), out var place) ? place : null;
        // Replaces the order given above; when nothing was found, that order stands.
        if (vantage is { } found) TravelToPoint(found);
    }

    private void StopStep()
    {
        speedAmt = 0f;
        ai.agent?.Stop();
        ai.SetSpeed(0f);
        // The animation state is left alone while an attack runs or attackTime is still ahead.
        if (ai.attackFinished && ai.attackTime < ai.Now) ai.SetAnimState(0);
    }

    // Runs after the player when far, walks when near (after 2 s of no running), stops within reach.
    private void FollowStep(bool initializeAnim)
    {
        if (ai.playerTransform == null) return;
        var dp = Vector3.Distance(ai.playerTransform.Position, Placement.Position);
        if (dp > ai.pickNextDestDist)
        {
            // With pickNextDestDist at 3, the soldier runs beyond 6 and stops at 3 or less. In
            // between it keeps its speed until 2 seconds after the last running pass, so a player
            // near the limit does not make it switch back and forth.
            if (dp > 2f * ai.pickNextDestDist)
            {
                speedAmt = ai.runSpeed;
                lastRunTime = ai.Now;
            }
            else if (ai.Now > lastRunTime + KeepRunningSeconds)
            {
                speedAmt = ai.walkSpeed;
            }
            if (initializeAnim) ai.InitializeAnim();
            TravelToPoint(ai.playerTransform.Position);
        }
        else
        {
            StopStep();
        }
    }

    /// <summary>
    /// Goes up and down the route without repeating an end: three waypoints give 0, 1, 2, 1, 0, 1.
    /// Needs a group of at least two, which Patrol ensures by dealing with a single waypoint
    /// itself.
    /// </summary>
    internal Placement? PickNextWaypoint(int curWaypointNumber)
    {
        var group = ai.waypointGroup!;
        var n = curWaypointNumber;
        if (!countBackwards)
        {
            if (n >= group.Count - 1)
            {
                countBackwards = true;
                return group.At(n - 1);
            }
            return group.At(n + 1);
        }
        if (n == 0)
        {
            countBackwards = false;
            return group.At(1);
        }
        return group.At(n - 1);
    }

    internal IEnumerator Patrol()
    {
        while (true)
        {
            if (ai.huntPlayer)
            {
                ai.SpawnNPC();
                yield break;
            }
            if (curWayPoint == null || ai.waypointGroup == null || !curWayPoint.Object.IsAlive)
            {
                // Started without being waited for, so this routine ends and StandWatch runs in
                // its place.
                ai.StartRoutine(StandWatch(), nameof(StandWatch));
                yield break;
            }

            var w = curWayPoint.Position;
            var dist = Vector3.Distance(w, Placement.Position);
            var i = ai.waypointGroup.IndexOf(curWayPoint);
            var count = ai.waypointGroup.Count;

            // The last waypoint of a single round has its own branch, so that PickNextWaypoint is
            // not reached and cannot turn the soldier back.
            if (ai.patrolOnce && i == count - 1)
            {
                if (dist < ai.pickNextDestDist)
                {
                    speedAmt = 0f;
                    // Makes this waypoint the post; otherwise StandWatch would walk back to the
                    // earlier startPosition.
                    startPosition = w;
                    ai.StartRoutine(StandWatch(), nameof(StandWatch));
                    yield break;
                }
            }
            else if (dist < ai.pickNextDestDist)
            {
                if (count == 1)
                {
                    speedAmt = 0f;
                    startPosition = w;
                    ai.StartRoutine(StandWatch(), nameof(StandWatch));
                    yield break;
                }
                // The position read above is still the old waypoint's, so the soldier heads for
                // the new one from the next pass on.
                curWayPoint = PickNextWaypoint(i);
                if (ai.spawned) ai.walkOnPatrol = true;
            }

            ai.AlertWindowAndCollisions();
            // Must run before the test below, since it updates the target's visibility and what
            // was heard.
            ai.CanSeeTarget();

            if ((ai.target != null && ai.targetVisible) || ai.heardPlayer || ai.heardTarget)
            {
                // Patrol waits here until the attack routine ends, then starts over from the top,
                // because flags and waypoint may have changed meanwhile.
                yield return ai.StartRoutine(ai.combat.AttackTarget(), nameof(SoldierCombat.AttackTarget));
                yield return AI.Tick;
                continue;
            }
            if (ai.registry != null) ai.registry.FindClosestTarget(ai.Object, ai, Placement.Position, ai.attackRangeAmt, ai.factionNum);

            if (ai.attackTime < ai.Now)
            {
                // An ordered move alone runs to startPosition and then stands watch; following
                // alone goes after the player; both flags or neither continue the route.
                if (ai.orderedMove && !ai.followPlayer)
                {
                    if (Vector3.Distance(startPosition, Placement.Position) > ai.pickNextDestDist)
                    {
                        speedAmt = ai.runSpeed;
                        TravelToPoint(startPosition);
                    }
                    else
                    {
                        StopStep();
                        ai.StartRoutine(StandWatch(), nameof(StandWatch));
                        yield break;
                    }
                }
                else if (ai.followPlayer && !ai.orderedMove)
                {
                    FollowStep(initializeAnim: false);
                }
                else
                {
                    speedAmt = ai.walkOnPatrol ? ai.walkSpeed : ai.runSpeed;
                    TravelToPoint(w);
                }
            }
            yield return AI.Tick;
        }
    }

    /// <summary>
    /// Does not return to Patrol: the loop ends only when the soldier is set to hunt the player.
    /// </summary>
    internal IEnumerator StandWatch()
    {
        while (true)
        {
            if (ai.huntPlayer)
            {
                ai.SpawnNPC();
                yield break;
            }
            ai.AlertWindowAndCollisions();
            ai.CanSeeTarget();

            if ((ai.target != null && ai.targetVisible) || ai.heardPlayer || ai.heardTarget)
                yield return ai.StartRoutine(ai.combat.AttackTarget(), nameof(SoldierCombat.AttackTarget));
            else if (ai.registry != null)
                ai.registry.FindClosestTarget(ai.Object, ai, Placement.Position, ai.attackRangeAmt, ai.factionNum);

            if (ai.attackTime < ai.Now)
            {
                // An ordered move wins over following here, whereas Patrol keeps to its route when
                // both flags are set.
                if (!ai.followPlayer || ai.orderedMove)
                {
                    if (Vector3.Distance(startPosition, Placement.Position) > ai.pickNextDestDist)
                    {
                        speedAmt = ai.orderedMove ? ai.runSpeed : ai.walkSpeed;
                        ai.InitializeAnim();
                        TravelToPoint(startPosition);
                    }
                    else
                    {
                        StopStep();
                    }
                }
                else
                {
                    FollowStep(initializeAnim: true);
                }
            }
            yield return ai.animInit ? Wait.Frame : AI.Tick;
        }
    }

    /// <summary>
    /// Only records the order. Without runToPos a patrolling soldier stays on its route, and one on
    /// watch walks there unless it is following the player.
    /// </summary>
    internal void GoToPosition(Vector3 position, bool runToPos)
    {
        startPosition = position;
        ai.orderedMove = runToPos;
        ai.cancelRotate = true;
    }

    internal void CommandNPC()
    {
        var now = ai.Now;
        if (ai.factionNum == 1 && ai.followOnUse && now > commandedTime + CommandGuardSeconds)
        {
            // Has to be cleared for the follow command to work, since both routines follow only
            // without an ordered move.
            ai.orderedMove = false;
            ai.cancelRotate = false;
            commandedTime = now;
            if (ai.attackFinished && !ai.combat.turning && ai.playerTransform != null)
            {
                // Ends a turn still in progress, so that two do not rotate the soldier at once.
                ai.StopRoutine(nameof(ai.RotateTowards));
                ai.StartRoutine(ai.RotateTowards(ai.playerTransform.Position, 10f, 2f, false), nameof(ai.RotateTowards));
            }
            if (ai.followPlayer)
            {
                SpeakReply(ai.stayFx1, ai.stayFx2);
                // The present spot becomes the post; otherwise the soldier told to stay would go
                // back to its old one.
                startPosition = Placement.Position;
                ai.followPlayer = false;
            }
            else
            {
                SpeakReply(ai.followFx1, ai.followFx2);
                ai.followPlayer = true;
            }
            World.FindObjectOfType<OrderNotice>()?.Show(ai.followPlayer ? OrderNotice.Follow : OrderNotice.Hold);
        }

        // Counts uses in quick succession. With jokeActivate at 3, uses at 10.0, 10.3, 10.6 and
        // 10.9 count 1 to 4, and the fourth tells the joke. A gap of half a second or more sets
        // the count back to zero.
        if (ai.jokeFx != null && ai.factionNum == 1 && ai.followOnUse)
        {
            var t = talkedTime;
            if (jokeCount == 0)
            {
                talkedTime = now;
                t = now;
            }
            if (now < t + CommandGuardSeconds)
            {
                talkedTime = now;
                jokeCount++;
                if (jokeCount > ai.jokeActivate)
                {
                    var joke = ai.jokeFx2 != null && !(World.Random.Value > 0.5f) ? ai.jokeFx2 : ai.jokeFx;
                    ai.Speak(joke);
                    jokePlaying = now;
                    jokeCount = 0;
                }
            }
            else
            {
                jokeCount = 0;
            }
        }
    }

    private bool JokePlaying => ai.jokeFx != null && !(jokePlaying + ai.jokeFx.Length < ai.Now);

    /// <summary>
    /// Stays silent while a joke is playing, so a reply does not talk over it.
    /// </summary>
    internal void SpeakReply(AudioClip? first, AudioClip? second)
    {
        if ((first == null && second == null) || JokePlaying) return;
        var clip = World.Random.Value > 0.5f ? first : second;
        if (clip != null) ai.Speak(clip);
    }

    internal IEnumerator PlayFootSteps()
    {
        while (true)
        {
            if (ai.footSteps.Length > 0 && ai.stepInterval > 0f && ai.footstepsFx != null)
            {
                ai.footstepsFx.Pitch = 1f;
                ai.footstepsFx.Volume = ai.footStepVol;
                ai.footstepsFx.PlayOneShot(ai.footSteps[World.Random.Below(ai.footSteps.Length)]);
            }
            if (ai.stepInterval > 0f)
            {
                yield return stepWait.Again(ai.stepInterval);
            }
            else
            {
                // A standing soldier is checked each frame, so the first step sounds as soon as
                // the interval rises above zero.
                yield return Wait.Frame;
            }
        }
    }

    internal IEnumerator UpdateModelYaw()
    {
        while (true)
        {
            var wanted = ai.stepInterval > 0f ? ai.movingYaw : ai.idleYaw;
            // Turns at 180 degrees a second whatever the frame rate, so a change from 0 to 90
            // takes half a second.
            yawAmt = Mathx.MoveTowards(yawAmt, wanted, 180f * Time.FrameTime);
            if (ai.objectWithAnims != null) ai.objectWithAnims.LocalRotation = Angles.Euler(0f, yawAmt, 0f);
            yield return Wait.Frame;
        }
    }
}
