using System.Collections;
using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Npc;

// Patrol and watch, the one travel order, following the player, ordered moves and the
// player's follow and stay command with its joke.
public sealed partial class AI
{
    private const float CommandGuardSeconds = 0.5f;
    private const float KeepRunningSeconds = 2f;

    /// <summary>How far short of its target a chasing soldier stops, rather than on the target's spot.</summary>
    public const float ChaseStandoff = 2f;

    /// <summary>How far a soldier steps to the side when a comrade blocks its view of the target.</summary>
    public const float SideStepDistance = 1.5f;

    /// <summary>How far beyond the nearest reachable place a soldier looks for a clear line to a target out of reach (within its sight range).</summary>
    public const float VantageReach = 30f;

    // The comrade that blocked the last sight test, if one did.
    private AI? comradeInTheWay;

    // Where the target stood when a place to see it from was last looked for, and what was found.
    private Vector3 vantageFor;
    private Vector3? vantage;
    private bool vantageKnown;

    internal void TravelToPoint(Vector3 position, float standoff = 0f)
    {
        if (!attackFinished || agent == null) return;
        agent.StoppingDistance = standoff;
        agent.SetDestination(position);
        // A target out of reach: go all the way to the nearest place that can be reached.
        if (agent.PathStatus == PathStatus.Partial) agent.StoppingDistance = 0f;
        agent.Resume();
        agent.Speed = speedAmt;
        SetSpeed(speedAmt);
    }

    // Chases the target to a standoff short of it; a target out of reach is watched instead from
    // the nearest reachable place with a clear line to it, looked for again only once it has moved.
    private void Chase(Placement chased)
    {
        var position = chased.Position;
        if (vantageKnown && Vector3.DistanceSquared(position, vantageFor) < 1f)
        {
            if (vantage is { } known) TravelToPoint(known);
            else TravelToPoint(position, ChaseStandoff);
            return;
        }
        vantageKnown = false;
        TravelToPoint(position, ChaseStandoff);
        if (agent == null || agent.PathStatus != PathStatus.Partial || agent.PathPending) return;
        vantageKnown = true;
        vantageFor = position;
        vantage = World.Navigation.TryFindVantage(Placement.Position, position + chased.Up * targetEyeHeight,
            agent.BaseOffset + eyeHeight, searchMask, MathF.Min(VantageReach, attackRangeAmt), out var place) ? place : null;
        if (vantage is { } found) TravelToPoint(found);
    }

    private void StopStep()
    {
        speedAmt = 0f;
        agent?.Stop();
        SetSpeed(0f);
        if (attackFinished && attackTime < Now) SetAnimState(0);
    }

    // Runs after the player when far, walks when near (after 2 s of no running), stops within reach.
    private void FollowStep(bool initializeAnim)
    {
        if (playerTransform == null) return;
        var dp = Vector3.Distance(playerTransform.Position, Placement.Position);
        if (dp > pickNextDestDist)
        {
            if (dp > 2f * pickNextDestDist)
            {
                speedAmt = runSpeed;
                lastRunTime = Now;
            }
            else if (Now > lastRunTime + KeepRunningSeconds)
            {
                speedAmt = walkSpeed;
            }
            if (initializeAnim) InitializeAnim();
            TravelToPoint(playerTransform.Position);
        }
        else
        {
            StopStep();
        }
    }

    internal Placement? PickNextWaypoint(int curWaypointNumber)
    {
        var group = waypointGroup!;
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

    private IEnumerator Patrol()
    {
        while (true)
        {
            if (huntPlayer)
            {
                SpawnNPC();
                yield break;
            }
            if (curWayPoint == null || waypointGroup == null || !curWayPoint.Object.IsAlive)
            {
                StartRoutine(StandWatch(), nameof(StandWatch));
                yield break;
            }

            var w = curWayPoint.Position;
            var dist = Vector3.Distance(w, Placement.Position);
            var i = waypointGroup.IndexOf(curWayPoint);
            var count = waypointGroup.Count;

            if (patrolOnce && i == count - 1)
            {
                if (dist < pickNextDestDist)
                {
                    speedAmt = 0f;
                    startPosition = w;
                    StartRoutine(StandWatch(), nameof(StandWatch));
                    yield break;
                }
            }
            else if (dist < pickNextDestDist)
            {
                if (count == 1)
                {
                    speedAmt = 0f;
                    startPosition = w;
                    StartRoutine(StandWatch(), nameof(StandWatch));
                    yield break;
                }
                curWayPoint = PickNextWaypoint(i);
                if (spawned) walkOnPatrol = true;
            }

            AlertWindowAndCollisions();
            CanSeeTarget();

            if ((target != null && targetVisible) || heardPlayer || heardTarget)
            {
                yield return StartRoutine(AttackTarget(), nameof(AttackTarget));
                yield return Tick;
                continue;
            }
            if (registry != null) registry.FindClosestTarget(Object, this, Placement.Position, attackRangeAmt, factionNum);

            if (attackTime < Now)
            {
                if (orderedMove && !followPlayer)
                {
                    if (Vector3.Distance(startPosition, Placement.Position) > pickNextDestDist)
                    {
                        speedAmt = runSpeed;
                        TravelToPoint(startPosition);
                    }
                    else
                    {
                        StopStep();
                        StartRoutine(StandWatch(), nameof(StandWatch));
                        yield break;
                    }
                }
                else if (followPlayer && !orderedMove)
                {
                    FollowStep(initializeAnim: false);
                }
                else
                {
                    speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                    TravelToPoint(w);
                }
            }
            yield return Tick;
        }
    }

    private IEnumerator StandWatch()
    {
        while (true)
        {
            if (huntPlayer)
            {
                SpawnNPC();
                yield break;
            }
            AlertWindowAndCollisions();
            CanSeeTarget();

            if ((target != null && targetVisible) || heardPlayer || heardTarget)
                yield return StartRoutine(AttackTarget(), nameof(AttackTarget));
            else if (registry != null)
                registry.FindClosestTarget(Object, this, Placement.Position, attackRangeAmt, factionNum);

            if (attackTime < Now)
            {
                if (!followPlayer || orderedMove)
                {
                    if (Vector3.Distance(startPosition, Placement.Position) > pickNextDestDist)
                    {
                        speedAmt = orderedMove ? runSpeed : walkSpeed;
                        InitializeAnim();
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
            yield return animInit ? Wait.Frame : Tick;
        }
    }

    /// <summary>Ordered move: the position becomes the post; with <paramref name="runToPos"/> the soldier runs there.</summary>
    public void GoToPosition(Vector3 position, bool runToPos)
    {
        startPosition = position;
        orderedMove = runToPos;
        cancelRotate = true;
    }

    /// <summary>The player used this soldier: follow or stay, and the joke after many quick uses.</summary>
    public void CommandNPC()
    {
        var now = Now;
        if (factionNum == 1 && followOnUse && now > commandedTime + CommandGuardSeconds)
        {
            orderedMove = false;
            cancelRotate = false;
            commandedTime = now;
            if (attackFinished && !turning && playerTransform != null)
            {
                StopRoutine(nameof(RotateTowards));
                StartRoutine(RotateTowards(playerTransform.Position, 10f, 2f, false), nameof(RotateTowards));
            }
            if (followPlayer)
            {
                SpeakReply(stayFx1, stayFx2);
                startPosition = Placement.Position;
                followPlayer = false;
            }
            else
            {
                SpeakReply(followFx1, followFx2);
                followPlayer = true;
            }
        }

        if (jokeFx != null && factionNum == 1 && followOnUse)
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
                if (jokeCount > jokeActivate)
                {
                    var joke = jokeFx2 != null && !(World.Random.Value > 0.5f) ? jokeFx2 : jokeFx;
                    Speak(joke);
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

    private bool JokePlaying => jokeFx != null && !(jokePlaying + jokeFx.Length < Now);

    private void SpeakReply(AudioClip? first, AudioClip? second)
    {
        if ((first == null && second == null) || JokePlaying) return;
        var clip = World.Random.Value > 0.5f ? first : second;
        if (clip != null) Speak(clip);
    }

    // Speaks on the voice at its current volume; Stop cuts it off.
    private void Speak(AudioClip clip)
    {
        if (vocalFx == null) return;
        vocalFx.Clip = clip;
        vocalFx.Pitch = World.Random.Range(0.94f, 1f);
        vocalFx.SpatialBlend = 1f;
        vocalFx.Play();
    }
}
