using System.Collections;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Npc;

/// <summary>
/// A soldier's engagement: call-outs and taunts, the chase, turning to the target, and the
/// shot (or burst) with its wind-up and pause.
/// </summary>
internal sealed class SoldierCombat : SoldierPart
{
    /// <summary>After a shot the soldier holds still this long.</summary>
    public const float ShotHoldSeconds = 2f;

    private static readonly WaitSeconds ThrowWindUp = new(0.55f);
    private static readonly WaitSeconds ThrowFollowThrough = new(0.45f);

    internal bool turning;
    internal bool alertTaunt;
    internal float lastTauntTime;
    private readonly float shootAngle = 3f;
    private ShootSteps? shootSteps;
    private Routine? shootRoutine, rotateRoutine;

    public SoldierCombat(AI ai) : base(ai)
    {
    }

    private World World => ai.World;
    private Placement Placement => ai.Placement;
    private GameTime Time => ai.Time;

    /// <inheritdoc />
    protected override void Copied()
    {
        // The copy's own shot steps and routines, not the template's.
        shootSteps = null;
        shootRoutine = null;
        rotateRoutine = null;
    }

    internal IEnumerator AttackTarget()
    {
        var afterLevelWait = false;
        while (true)
        {
            if (!afterLevelWait && Time.SinceSceneLoad < AI.LevelStartSeconds)
            {
                afterLevelWait = true;
                yield return AI.LevelStartWait;
                continue;
            }
            afterLevelWait = false;

            if (EndIfTargetGone())
            {
                ai.cover.Forget();
                yield break;
            }
            TauntAndCallAlert();
            var d = Vector3.Distance(Placement.Position, ai.target!.Position);
            var fromCover = ai.cover.Wanted(ai.Now);

            if (ai.huntPlayer)
            {
                if (!RunAtHuntedPlayer())
                {
                    yield return AI.Tick;
                    continue;
                }
            }
            else if (fromCover ? !InRange(d) : !ChaseWhatWasHeard(d))
            {
                ai.cover.Forget();
                yield break;
            }

            AimAtTarget();
            ai.CanSeeTarget();

            if (fromCover)
            {
                var step = ai.cover.Pass(d);
                if (step == TacticalStep.GiveUp)
                {
                    GiveUp();
                    ai.cover.Forget();
                    yield break;
                }
                if (step != TacticalStep.Open)
                {
                    if (step == TacticalStep.Fire) yield return ai.StartRoutine(ref shootRoutine, Shoot(), nameof(Shoot));
                    else if (step == TacticalStep.Throw) yield return ai.StartRoutine(ThrowGrenade(), nameof(ThrowGrenade));
                    if (step is TacticalStep.Fire or TacticalStep.Throw) ai.cover.AfterBurst();
                    yield return ai.animInit ? Wait.Frame : AI.Tick;
                    continue;
                }
                // No cover at hand: this pass fights in the open, as below.
            }

            if (ai.targetVisible && ai.target != null)
            {
                CloseInOrTurnToTarget(d);
                if (InLineOfFire(d))
                {
                    if (ai.attackFinished) yield return ai.StartRoutine(ref shootRoutine, Shoot(), nameof(Shoot));
                    else HoldStill();
                }
            }
            else if (!ai.huntPlayer && ai.attackFinished)
            {
                if (ai.timeout <= ai.Now)
                {
                    GiveUp();
                    yield break;
                }
                RunToHiddenTarget();
            }

            yield return ai.animInit ? Wait.Frame : AI.Tick;
        }
    }

    // With its target gone the soldier forgets what it heard and felt, so the next engagement
    // starts afresh; a hunter keeps at it while its target agent is switched off.
    private bool EndIfTargetGone()
    {
        var gone = ai.target == null || (ai.TargetAIComponent != null && !ai.TargetAIComponent.IsLive && !ai.huntPlayer);
        if (!gone) return false;
        ai.damaged = false;
        ai.heardPlayer = false;
        ai.heardTarget = false;
        ai.timeout = 0f;
        ai.TargetAIComponent = null;
        return true;
    }

    // The engagement's first call is its alert; taunts follow it, each after the taunt delay and
    // only by chance.
    private void TauntAndCallAlert()
    {
        var now = ai.Now;
        if (now > lastTauntTime + ai.tauntDelay)
        {
            if (World.Random.Value < ai.tauntChance && (alertTaunt || ai.alertSnds.Length == 0) && ai.tauntSnds.Length > 0)
            {
                ai.SpeakAt(ai.tauntSnds[World.Random.Below(ai.tauntSnds.Length)], ai.tauntVol);
                lastTauntTime = now;
            }
        }
        if (!alertTaunt && ai.alertSnds.Length > 0)
        {
            ai.SpeakAt(ai.alertSnds[World.Random.Below(ai.alertSnds.Length)], ai.alertVol);
            lastTauntTime = now;
            alertTaunt = true;
        }
    }

    // A hunter runs at the player from any distance; false while there is no player to run at.
    private bool RunAtHuntedPlayer()
    {
        ai.InitializeAnim();
        if (ai.playerTransform == null) return false;
        ai.target = ai.playerTransform;
        ai.movement.speedAmt = ai.runSpeed;
        ai.movement.Chase(ai.playerTransform);
        return true;
    }

    // Runs toward a heard player or a heard target soldier; false when the target is beyond range
    // and dropped, which ends the engagement (what was heard is kept).
    private bool ChaseWhatWasHeard(float d)
    {
        if ((ai.heardPlayer && (ai.TargetIsPlayer || ai.TargetIsLean)) || ai.heardTarget)
        {
            ai.InitializeAnim();
            ai.movement.speedAmt = ai.runSpeed;
            ai.SearchTarget();
        }
        if (d > ai.attackRangeAmt)
        {
            ai.target = null;
            ai.movement.speedAmt = ai.walkSpeed;
            return false;
        }
        return true;
    }

    // A soldier fighting from cover drops a target beyond range as the open fight does, without
    // running at what it heard.
    private bool InRange(float d)
    {
        if (d <= ai.attackRangeAmt) return true;
        ai.target = null;
        ai.movement.speedAmt = ai.walkSpeed;
        return false;
    }

    // A pursuing soldier aims at the player's leaning head, any other at the target's eyes.
    private void AimAtTarget()
    {
        var leanObject = ai.walker?.LeanObject;
        ai.lastVisibleTargetPosition = ai.perception.pursueTarget && leanObject != null
            ? leanObject.Placement.Position
            : ai.target!.Position + ai.target.Up * ai.AimHeight;
    }

    // In sight: beyond shooting range the soldier runs closer; within it, it stops and turns to
    // the target. Either way the sight renews the engagement.
    private void CloseInOrTurnToTarget(float d)
    {
        ai.timeout = ai.Now + SoldierPerception.EngageSeconds;
        if (d > ai.shootRange)
        {
            if (!ai.huntPlayer) ai.SearchTarget();
        }
        else
        {
            if (!turning)
            {
                ai.StopRoutine(nameof(RotateTowards));
                ai.StartRoutine(ref rotateRoutine, RotateTowards(ai.lastVisibleTargetPosition, 20f, 2f, true), nameof(RotateTowards));
            }
            ai.movement.speedAmt = 0f;
            ai.SetSpeed(0f);
            if (ai.agent != null) ai.agent.Speed = 0f;
        }
        ai.InitializeAnim();
        // The speed of the next travel order; the soldier stays where it stands until one comes.
        ai.movement.speedAmt = ai.runSpeed;
    }

    // Turns toward the target unless a turn runs already, as a soldier in range does; one
    // crouched in cover that already faces it starts none (a turn works every frame for 2 s).
    internal void TurnToTarget()
    {
        if (turning || FacingTarget()) return;
        ai.StopRoutine(nameof(RotateTowards));
        ai.StartRoutine(ref rotateRoutine, RotateTowards(ai.lastVisibleTargetPosition, 20f, 2f, true), nameof(RotateTowards));
    }

    // Near enough, and the target within the narrow angle of the soldier's facing, measured flat.
    internal bool InLineOfFire(float d) => d < ai.shootRange && FacingTarget();

    private bool FacingTarget()
    {
        var eye = Placement.Position + Placement.Up * ai.EyeHeightNow;
        var flat = ai.lastVisibleTargetPosition - eye;
        flat.Y = 0f;
        return Angles.Between(Placement.Forward, flat) < shootAngle;
    }

    internal void HoldStill()
    {
        ai.movement.speedAmt = 0f;
        ai.SetSpeed(0f);
        ai.agent?.Stop();
    }

    // Unseen and unheard for too long: the soldier stands, forgets the target, and calls its
    // alert again at the next engagement.
    private void GiveUp()
    {
        ai.heardPlayer = false;
        ai.heardTarget = false;
        alertTaunt = false;
        HoldStill();
        ai.target = null;
    }

    // Out of sight but not yet given up: run to where the target is now.
    private void RunToHiddenTarget()
    {
        ai.InitializeAnim();
        ai.movement.speedAmt = ai.runSpeed;
        ai.SetSpeed(ai.runSpeed);
        if (ai.target != null) ai.SearchTarget();
    }

    // The grenade: up on its feet, facing the threat, a call, the throw a moment later. Travel
    // orders wait meanwhile, as they do for a shot.
    private IEnumerator ThrowGrenade()
    {
        ai.attackFinished = false;
        HoldStill();
        ai.Crouch(false);
        ai.SetAnimState(3);
        var target = ai.target;
        if (target != null)
        {
            var flat = target.Position - Placement.Position;
            flat.Y = 0f;
            if (flat.LengthSquared() > 1e-4f) Placement.Rotation = Angles.LookRotation(flat, Vector3.UnitY);
        }
        if (ai.alertSnds.Length > 0) ai.SpeakAt(ai.alertSnds[World.Random.Below(ai.alertSnds.Length)], ai.alertVol);
        yield return ThrowWindUp;
        var velocity = ai.squad.ThrowVelocity(out var from);
        ai.squad.Thrown(ThrownGrenade.Spawn(World, from, velocity, WeaponTable.Get(WeaponId.HandGrenade), ai.Object));
        ai.animator?.SetTrigger(SoldierAnimator.Attack);
        yield return ThrowFollowThrough;
        ai.attackFinished = true;
        ai.SetAnimState(0);
    }

    // One shot, kept as a reusable step object so that a shot costs no new iterator.
    private IEnumerator Shoot() => (shootSteps ??= new ShootSteps(ai)).Begin();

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
                    ai.movement.speedAmt = 0f;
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

    internal IEnumerator RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        var started = ai.Now;
        ai.SetSpeed(0f);
        ai.agent?.Stop();
        var aimAt = position;
        while (ai.Now < started + turnTimer && !ai.cancelRotate)
        {
            turning = true;
            var lean = ai.walker?.LeanObject;
            if (ai.perception.pursueTarget && lean != null)
            {
                aimAt = lean.Placement.Position;
            }
            else if (ai.target != null && attacking && (ai.TargetIsPlayer || (ai.TargetAIComponent != null && ai.TargetAIComponent.IsLive)))
            {
                ai.lastVisibleTargetPosition = ai.target.Position + ai.target.Up * ai.AimHeight;
            }
            else
            {
                ai.lastVisibleTargetPosition = aimAt;
            }

            // The lean object's point is where a pursuing soldier looks; otherwise its last placing of the target.
            var look = ai.perception.pursueTarget && lean != null ? aimAt : ai.lastVisibleTargetPosition;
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
        ai.cancelRotate = false;
    }
}
