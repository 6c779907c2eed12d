using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Npc;

/// <summary>
/// A soldier's sight and hearing: whether the target is visible, hearing the player's shots
/// and a target soldier's, the player's lean, the unaware soldier with the player behind it,
/// and the run toward a target known but not yet in shooting position.
/// </summary>
internal sealed class SoldierPerception : SoldierPart
{
    /// <summary>Hearing a shot lasts this long after it started.</summary>
    public const float ShotHeardSeconds = 2f;

    /// <summary>No hearing for this long after the player dropped a carried object.</summary>
    public const float DropDeafSeconds = 2.5f;

    /// <summary>Seconds an engagement lasts after the last sight or sound.</summary>
    public const float EngageSeconds = 6f;

    /// <summary>Seconds after a hit during which the soldier is alert: it sees far, notices the player's lean and is not surprised from behind.</summary>
    public const float AlertWindowSeconds = 6f;

    /// <summary>How many times its base range the soldier sees and engages within the alert window.</summary>
    public const float AlertRangeFactor = 6f;

    /// <summary>How far a soldier steps to the side when a comrade blocks its view of the target.</summary>
    public const float SideStepDistance = 1.5f;

    internal float targetDistance;
    internal Vector3 targetDirection;
    private List<RaycastHit> hits = new();
    internal bool sightBlocked;
    internal bool pursueTarget;
    private Weapon? currentWeapon;

    // Who blocked the last sight test, if a comrade did, or the player's body a friend's.
    private Placement? inTheWay;

    public SoldierPerception(AI ai) : base(ai)
    {
    }

    private World World => ai.World;
    private Placement Placement => ai.Placement;

    /// <inheritdoc />
    protected override void Copied() => hits = new List<RaycastHit>();

    internal void CanSeeTarget()
    {
        var now = ai.Now;
        // A soldier that has just started looks at nothing for a second.
        if (now < ai.spawnTime + 1f) return;
        if (DropGoneTarget()) return;

        var eye = Placement.Position + ai.upVec * ai.EyeHeightNow;
        if (NoticePlayer(now, eye)) return;

        var targetIsPlayer = ai.TargetIsPlayer;
        var targetIsLean = ai.TargetIsLean;
        if (!HasTargetToLookAt(targetIsPlayer, targetIsLean))
        {
            ai.targetVisible = false;
            return;
        }

        MeasureLineToTarget(eye);
        if (targetDistance > ai.attackRangeAmt)
        {
            LoseSight();
            return;
        }

        World.Physics.RaycastAll(eye, targetDirection, targetDistance, hits, ai.searchMask);
        sightBlocked = false;

        if (PlayerUnnoticedBehind(now, targetIsPlayer))
        {
            ai.playerIsBehind = true;
            LoseSight();
            return;
        }

        if (LineToTargetBlocked())
        {
            ListenForTargetShots(now);
            return;
        }
        pursueTarget = targetIsLean;
        ai.targetVisible = true;
    }

    // A target switched off or taken out of the scene is forgotten, with what was heard of it.
    private bool DropGoneTarget()
    {
        var gone = (ai.TargetAIComponent != null && !ai.TargetAIComponent.IsLive) || (ai.target != null && !ai.target.Object.Active);
        if (!gone) return false;
        ai.target = null;
        ai.TargetAIComponent = null;
        ai.targetVisible = false;
        ai.heardTarget = false;
        return true;
    }

    // Hears the player's shots, turns on the player in hunt mode and follows the player's lean.
    // A friend the player has not hurt pays the player no heed. True when a shot was heard: the
    // soldier then turns to the sound without a look this tick.
    private bool NoticePlayer(float now, Vector3 eye)
    {
        if (ai.factionNum == 1 && !ai.playerAttacked) return false;
        var w = ai.walker;
        if (w?.Capsule == null || ai.playerTransform == null) return false;

        var chestHeight = ai.PlayerChestHeight;
        var d = Vector3.Distance(eye, ai.playerTransform.Position + ai.upVec * chestHeight);
        if (HearPlayerShot(now, d, chestHeight, w)) return true;

        if (ai.huntPlayer)
        {
            ai.targetEyeHeight = chestHeight;
            ai.target = ai.playerTransform;
        }
        FollowPlayerLean(now, d, chestHeight, w);
        return false;
    }

    // An unsilenced shot of the player's current weapon, heard within listening range while the
    // soldier is not already after the player.
    private bool HearPlayerShot(float now, float d, float chestHeight, Walker w)
    {
        var isLean = ai.TargetIsLean;
        var canHear = !ai.heardPlayer && !ai.huntPlayer && now > w.DropTime + DropDeafSeconds && d < ai.listenRange &&
            (ai.TargetIsPlayer || isLean || ai.target == null);
        if (!canHear || ai.weaponSet?.Current == null) return false;

        currentWeapon = ai.weaponSet.Current;
        var shotHeard = now < currentWeapon.ShotStartTime + ShotHeardSeconds && !currentWeapon.Silent;
        if (!shotHeard) return false;

        if (isLean)
        {
            ai.targetEyeHeight = 0f;
            pursueTarget = true;
        }
        else
        {
            ai.targetEyeHeight = chestHeight;
            ai.target = ai.playerTransform;
        }
        ai.timeout = now + EngageSeconds;
        ai.heardPlayer = true;
        return true;
    }

    // A leaning player is watched by the head that leans out, once the soldier is alert to him;
    // close by, or once he stands straight again, by his body.
    private void FollowPlayerLean(float now, float d, float chestHeight, Walker w)
    {
        var lean = w.LeanObject?.Placement;
        if (d < ai.attackRangeAmt && lean != null)
        {
            var leaning = MathF.Abs(w.LeanAmount);
            if (d > 2f && leaning > 0.1f && ai.TargetIsPlayer && (now < ai.attackedTime + AlertWindowSeconds || ai.heardPlayer))
            {
                ai.targetEyeHeight = 0f;
                ai.target = lean;
            }
            if ((d < 2f || leaning < 0.1f) && ai.TargetIsLean)
            {
                ai.targetEyeHeight = chestHeight;
                ai.target = ai.playerTransform;
            }
        }
    }

    // The player's gun is heard firing now: a soldier fighting from cover stays in the fight
    // while the shots go on, though it heard the first of them long ago.
    internal bool HearsPlayerFiring(float now)
    {
        var w = ai.walker;
        var gun = ai.weaponSet?.Current;
        if (w == null || gun == null || ai.playerTransform == null || gun.Silent) return false;
        return now < gun.ShotStartTime + ShotHeardSeconds && now > w.DropTime + DropDeafSeconds &&
               Vector3.Distance(Placement.Position, ai.playerTransform.Position) < ai.listenRange;
    }

    private bool HasTargetToLookAt(bool targetIsPlayer, bool targetIsLean) =>
        targetIsPlayer || targetIsLean || (ai.TargetAIComponent != null && ai.TargetAIComponent.IsLive && ai.target != null);

    private void MeasureLineToTarget(Vector3 eye)
    {
        var aim = ai.target!.Position + ai.target.Up * ai.AimHeight;
        var toAim = aim - eye;
        targetDistance = toAim.Length();
        targetDirection = targetDistance > 0f ? toAim / targetDistance : Vector3.Zero;
    }

    private void LoseSight()
    {
        sightBlocked = true;
        ai.targetVisible = false;
    }

    // An unaware soldier does not see a walking player behind its back; one alerted by a hit, a
    // sound or a recent sight does.
    private bool PlayerUnnoticedBehind(float now, bool targetIsPlayer) =>
        !ai.huntPlayer && ai.timeout < now && now > ai.attackedTime + AlertWindowSeconds && targetIsPlayer && !ai.heardPlayer &&
        ai.walker is { Sprinting: false } && Vector3.Dot(targetDirection, Placement.Forward) < -0.45f;

    // Walks the sight ray's hits in the order they came: anything but the target or the soldier
    // itself blocks, and so does the player's body for a friend; the target's own hit ends the
    // walk, so what lies behind the target does not count.
    private bool LineToTargetBlocked()
    {
        ai.playerIsBehind = false;
        inTheWay = null;
        var targetObject = ai.target!.Object;
        var ownFriend = ai.factionNum == 1 && !ai.playerAttacked;
        for (var i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            var o = hit.Object;
            // A car's body is its driver's cover, not a wall: the driver is seen through it.
            var onTarget = targetObject.Contains(o) || o.Contains(targetObject);
            if (!onTarget && !ai.Object.Contains(o))
            {
                if (o.GetInParents<AI>() is { } other && other != ai && other.factionNum == ai.factionNum) inTheWay = other.Placement;
                // The player's body in a friend's way: it steps round him as round a comrade.
                else if (ownFriend && ai.playerObj != null && ai.playerObj.Contains(o)) inTheWay = ai.playerTransform;
                return true;
            }
            // A friend never shoots through the player.
            if (ownFriend && ai.walker != null && (hit.Collider == ai.walker.Capsule || hit.Collider == ai.walker.LeanCollider))
                return true;
            if (onTarget)
            {
                ai.attackHit = hit;
                return false;
            }
        }
        return false;
    }

    // Behind cover a target soldier that has just fired nearby is still heard, which keeps the
    // engagement going.
    private void ListenForTargetShots(float now)
    {
        sightBlocked = true;
        if (ai.TargetAIComponent != null && !ai.huntPlayer && ai.TargetAIComponent.attackTime > now &&
            Vector3.Distance(Placement.Position, ai.target!.Position) < ai.listenRange)
        {
            ai.timeout = now + EngageSeconds;
            ai.heardTarget = true;
        }
        ai.targetVisible = false;
    }

    // A comrade (or, for a friend, the player) stands on the line to the target: a point a step to
    // the side away from him, from which the line clears him; null when neither side is walkable.
    private Vector3? SideStep(Vector3 targetPosition, Vector3 comrade)
    {
        var me = Placement.Position;
        var toTarget = new Vector3(targetPosition.X - me.X, 0f, targetPosition.Z - me.Z);
        if (toTarget.LengthSquared() < 1e-4f) return null;
        toTarget = Vector3.Normalize(toTarget);
        var side = new Vector3(-toTarget.Z, 0f, toTarget.X);
        if (Vector3.Dot(side, comrade - me) > 0f) side = -side;
        var grid = World.Navigation.Grid;
        if (grid == null) return null;
        foreach (var s in (ReadOnlySpan<float>)[1f, -1f])
        {
            var aside = me + side * (s * SideStepDistance);
            if (grid.IsOnGrid(aside) && grid.IsLineWalkable(me, aside)) return aside;
        }
        return null;
    }

    internal void SearchTarget()
    {
        if (!ai.attackFinished) return;
        if (ai.TargetIsPlayer || ai.TargetIsLean || (ai.TargetAIComponent != null && ai.TargetAIComponent.IsLive))
        {
            // A sentry told to hold its post turns to what it heard instead of going after it.
            if (ai.holdPost && !ai.huntPlayer && ai.target != null)
            {
                ai.combat.TurnToTarget();
                return;
            }
            if (!ai.huntPlayer && ai.target != null)
            {
                ai.movement.speedAmt = ai.runSpeed;
                if (inTheWay != null && SideStep(ai.target.Position, inTheWay.Position) is { } aside)
                    ai.TravelToPoint(aside);
                else
                    ai.movement.Chase(ai.target);
            }
        }
        else
        {
            ai.timeout = 0f;
            ai.damaged = false;
        }
    }
}
