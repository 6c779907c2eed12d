using System.Collections;
using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Npc;

// The engagement: call-outs and taunts, chasing, turning, the shot with its wind-up and
// pause, footsteps and the separate model's yaw.
public sealed partial class AI
{
    /// <summary>After a shot the soldier holds still this long.</summary>
    public const float ShotHoldSeconds = 2f;

    /// <summary>Fire requests in one shot sequence; the level's strength sets it (1: a single round).</summary>
    public int burstLength = 1;

    /// <summary>Seconds between the fire requests of a burst.</summary>
    public float burstInterval = 0.12f;

    // Reused for every footstep; the scheduler reads the length when yielded.
    private readonly WaitSeconds stepWait = new(0f);
    private ShootSteps? shootSteps;
    private Routine? shootRoutine, rotateRoutine;

    private IEnumerator AttackTarget()
    {
        var afterLevelWait = false;
        while (true)
        {
            if (!afterLevelWait && Time.SinceSceneLoad < LevelStartSeconds)
            {
                afterLevelWait = true;
                yield return LevelStartWait;
                continue;
            }
            afterLevelWait = false;

            if (EndIfTargetGone()) yield break;
            TauntAndCallAlert();
            var d = Vector3.Distance(Placement.Position, target!.Position);

            if (huntPlayer)
            {
                if (!RunAtHuntedPlayer())
                {
                    yield return Tick;
                    continue;
                }
            }
            else if (!ChaseWhatWasHeard(d))
            {
                yield break;
            }

            AimAtTarget();
            CanSeeTarget();

            if (targetVisible && target != null)
            {
                CloseInOrTurnToTarget(d);
                if (InLineOfFire(d))
                {
                    if (attackFinished) yield return StartRoutine(ref shootRoutine, Shoot(), nameof(Shoot));
                    else HoldStill();
                }
            }
            else if (!huntPlayer && attackFinished)
            {
                if (timeout <= Now)
                {
                    GiveUp();
                    yield break;
                }
                RunToHiddenTarget();
            }

            yield return animInit ? Wait.Frame : Tick;
        }
    }

    // With its target gone the soldier forgets what it heard and felt, so the next engagement
    // starts afresh; a hunter keeps at it while its target agent is switched off.
    private bool EndIfTargetGone()
    {
        var gone = target == null || (TargetAIComponent != null && !TargetAIComponent.IsLive && !huntPlayer);
        if (!gone) return false;
        damaged = false;
        heardPlayer = false;
        heardTarget = false;
        timeout = 0f;
        TargetAIComponent = null;
        return true;
    }

    // The engagement's first call is its alert; taunts follow it, each after the taunt delay and
    // only by chance.
    private void TauntAndCallAlert()
    {
        var now = Now;
        if (now > lastTauntTime + tauntDelay)
        {
            if (World.Random.Value < tauntChance && (alertTaunt || alertSnds.Length == 0) && tauntSnds.Length > 0)
            {
                SpeakAt(tauntSnds[World.Random.Below(tauntSnds.Length)], tauntVol);
                lastTauntTime = now;
            }
        }
        if (!alertTaunt && alertSnds.Length > 0)
        {
            SpeakAt(alertSnds[World.Random.Below(alertSnds.Length)], alertVol);
            lastTauntTime = now;
            alertTaunt = true;
        }
    }

    // A hunter runs at the player from any distance; false while there is no player to run at.
    private bool RunAtHuntedPlayer()
    {
        InitializeAnim();
        if (playerTransform == null) return false;
        target = playerTransform;
        speedAmt = runSpeed;
        Chase(playerTransform);
        return true;
    }

    // Runs toward a heard player or a heard target soldier; false when the target is beyond range
    // and dropped, which ends the engagement (what was heard is kept).
    private bool ChaseWhatWasHeard(float d)
    {
        if ((heardPlayer && (TargetIsPlayer || TargetIsLean)) || heardTarget)
        {
            InitializeAnim();
            speedAmt = runSpeed;
            SearchTarget();
        }
        if (d > attackRangeAmt)
        {
            target = null;
            speedAmt = walkSpeed;
            return false;
        }
        return true;
    }

    // A pursuing soldier aims at the player's leaning head, any other at the target's eyes.
    private void AimAtTarget()
    {
        var leanObject = walker?.LeanObject;
        lastVisibleTargetPosition = pursueTarget && leanObject != null
            ? leanObject.Placement.Position
            : target!.Position + target.Up * targetEyeHeight;
    }

    // In sight: beyond shooting range the soldier runs closer; within it, it stops and turns to
    // the target. Either way the sight renews the engagement.
    private void CloseInOrTurnToTarget(float d)
    {
        timeout = Now + EngageSeconds;
        if (d > shootRange)
        {
            if (!huntPlayer) SearchTarget();
        }
        else
        {
            if (!turning)
            {
                StopRoutine(nameof(RotateTowards));
                StartRoutine(ref rotateRoutine, RotateTowards(lastVisibleTargetPosition, 20f, 2f, true), nameof(RotateTowards));
            }
            speedAmt = 0f;
            SetSpeed(0f);
            if (agent != null) agent.Speed = 0f;
        }
        InitializeAnim();
        // The speed of the next travel order; the soldier stays where it stands until one comes.
        speedAmt = runSpeed;
    }

    // Near enough, and the target within the narrow angle of the soldier's facing, measured flat.
    private bool InLineOfFire(float d)
    {
        var eye = Placement.Position + Placement.Up * eyeHeight;
        var flat = lastVisibleTargetPosition - eye;
        flat.Y = 0f;
        var a = Angles.Between(Placement.Forward, flat);
        return d < shootRange && a < shootAngle;
    }

    private void HoldStill()
    {
        speedAmt = 0f;
        SetSpeed(0f);
        agent?.Stop();
    }

    // Unseen and unheard for too long: the soldier stands, forgets the target, and calls its
    // alert again at the next engagement.
    private void GiveUp()
    {
        heardPlayer = false;
        heardTarget = false;
        alertTaunt = false;
        HoldStill();
        target = null;
    }

    // Out of sight but not yet given up: run to where the target is now.
    private void RunToHiddenTarget()
    {
        InitializeAnim();
        speedAmt = runSpeed;
        SetSpeed(runSpeed);
        if (target != null) SearchTarget();
    }

    // One shot, kept as a reusable step object so that a shot costs no new iterator.
    private IEnumerator Shoot() => (shootSteps ??= new ShootSteps(this)).Begin();

    private sealed class ShootSteps(AI ai) : IEnumerator
    {
        private readonly WaitSeconds wait = new(0f);
        private int state;
        private int roundsLeft;

        public object? Current { get; private set; }

        public ShootSteps Begin()
        {
            state = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    ai.attackFinished = false;
                    ai.speedAmt = 0f;
                    ai.SetSpeed(0f);
                    ai.agent?.Stop();
                    ai.SetAnimState(3);
                    ai.animator?.SetTrigger(SoldierAnimator.Attack);
                    state = 1;
                    Current = wait.Again(ai.delayShootTime);
                    return true;
                case 1:
                    roundsLeft = Math.Max(1, ai.burstLength);
                    state = 4;
                    goto case 4;
                case 4:
                    // A burst is several fire requests in a row; the pause comes after the last.
                    ai.attack?.Fire();
                    if (ai.cancelAttackTaunt) ai.vocalFx?.Stop();
                    ai.attackTime = ai.Now + ShotHoldSeconds;
                    if (--roundsLeft > 0)
                    {
                        Current = wait.Again(ai.burstInterval);
                        return true;
                    }
                    state = 2;
                    Current = wait.Again(ai.delayShootTime + ai.World.Random.Range(ai.shotDuration, ai.shotDuration + 0.75f));
                    return true;
                case 2:
                    ai.attackFinished = true;
                    ai.SetAnimState(0);
                    state = 3;
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Begin();
    }

    /// <summary>Turns the soldier toward a point (or its target while attacking) for up to <paramref name="turnTimer"/> seconds.</summary>
    public IEnumerator RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        var started = Now;
        SetSpeed(0f);
        agent?.Stop();
        var aimAt = position;
        while (Now < started + turnTimer && !cancelRotate)
        {
            turning = true;
            var lean = walker?.LeanObject;
            if (pursueTarget && lean != null)
            {
                aimAt = lean.Placement.Position;
            }
            else if (target != null && attacking && (TargetIsPlayer || (TargetAIComponent != null && TargetAIComponent.IsLive)))
            {
                lastVisibleTargetPosition = target.Position + target.Up * targetEyeHeight;
            }
            else
            {
                lastVisibleTargetPosition = aimAt;
            }

            // The lean object's point is where a pursuing soldier looks; otherwise its last placing of the target.
            var look = pursueTarget && lean != null ? aimAt : lastVisibleTargetPosition;
            var dx = look.X - Placement.Position.X;
            var dz = look.Z - Placement.Position.Z;
            // Only a point straight above or below has no way to face; one due north or east does.
            if (dx == 0f && dz == 0f) break;

            var want = Angles.LookRotation(new Vector3(dx, 0f, dz), Vector3.UnitY);
            var turned = Quaternion.Slerp(Placement.Rotation, want, Mathx.Clamp01(rotationSpeed * Time.FrameTime));
            Placement.Rotation = Angles.Euler(0f, Angles.ToEuler(turned).Y, 0f);
            yield return Wait.Frame;
        }
        turning = false;
        cancelRotate = false;
    }

    private IEnumerator PlayFootSteps()
    {
        while (true)
        {
            if (footSteps.Length > 0 && stepInterval > 0f && footstepsFx != null)
            {
                footstepsFx.Pitch = 1f;
                footstepsFx.Volume = footStepVol;
                footstepsFx.PlayOneShot(footSteps[World.Random.Below(footSteps.Length)]);
            }
            if (stepInterval > 0f)
            {
                yield return stepWait.Again(stepInterval);
            }
            else
            {
                yield return Wait.Frame;
            }
        }
    }

    private IEnumerator UpdateModelYaw()
    {
        while (true)
        {
            var wanted = stepInterval > 0f ? movingYaw : idleYaw;
            yawAmt = Mathx.MoveTowards(yawAmt, wanted, 180f * Time.FrameTime);
            if (objectWithAnims != null) objectWithAnims.LocalRotation = Angles.Euler(0f, yawAmt, 0f);
            yield return Wait.Frame;
        }
    }

    private void SpeakAt(AudioClip clip, float volume)
    {
        if (vocalFx == null) return;
        vocalFx.Volume = volume;
        Speak(clip);
    }
}
