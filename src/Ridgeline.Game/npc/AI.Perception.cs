using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Npc;

// Sight and hearing: whether the target is visible, hearing the player's shots and a target
// soldier's, the player's lean, and the unaware soldier with the player behind it.
public sealed partial class AI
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

    internal void CanSeeTarget()
    {
        var now = Now;
        // A soldier that has just started looks at nothing for a second.
        if (now < spawnTime + 1f) return;
        if (DropGoneTarget()) return;

        var eye = Placement.Position + upVec * eyeHeight;
        if (NoticePlayer(now, eye)) return;

        var targetIsPlayer = TargetIsPlayer;
        var targetIsLean = TargetIsLean;
        if (!HasTargetToLookAt(targetIsPlayer, targetIsLean))
        {
            targetVisible = false;
            return;
        }

        MeasureLineToTarget(eye);
        if (targetDistance > attackRangeAmt)
        {
            LoseSight();
            return;
        }

        World.Physics.RaycastAll(eye, targetDirection, targetDistance, hits, searchMask);
        sightBlocked = false;

        if (PlayerUnnoticedBehind(now, targetIsPlayer))
        {
            playerIsBehind = true;
            LoseSight();
            return;
        }

        if (LineToTargetBlocked())
        {
            ListenForTargetShots(now);
            return;
        }
        pursueTarget = targetIsLean;
        targetVisible = true;
    }

    // A target switched off or taken out of the scene is forgotten, with what was heard of it.
    private bool DropGoneTarget()
    {
        var gone = (TargetAIComponent != null && !TargetAIComponent.IsLive) || (target != null && !target.Object.Active);
        if (!gone) return false;
        target = null;
        TargetAIComponent = null;
        targetVisible = false;
        heardTarget = false;
        return true;
    }

    // Hears the player's shots, turns on the player in hunt mode and follows the player's lean.
    // A friend the player has not hurt pays the player no heed. True when a shot was heard: the
    // soldier then turns to the sound without a look this tick.
    private bool NoticePlayer(float now, Vector3 eye)
    {
        if (factionNum == 1 && !playerAttacked) return false;
        var w = walker;
        if (w?.Capsule == null || playerTransform == null) return false;

        var chestHeight = PlayerChestHeight;
        var d = Vector3.Distance(eye, playerTransform.Position + upVec * chestHeight);
        if (HearPlayerShot(now, d, chestHeight, w)) return true;

        if (huntPlayer)
        {
            targetEyeHeight = chestHeight;
            target = playerTransform;
        }
        FollowPlayerLean(now, d, chestHeight, w);
        return false;
    }

    // An unsilenced shot of the player's current weapon, heard within listening range while the
    // soldier is not already after the player.
    private bool HearPlayerShot(float now, float d, float chestHeight, Walker w)
    {
        var isLean = TargetIsLean;
        var canHear = !heardPlayer && !huntPlayer && now > w.DropTime + DropDeafSeconds && d < listenRange &&
            (TargetIsPlayer || isLean || target == null);
        if (!canHear || weaponSet?.Current == null) return false;

        currentWeapon = weaponSet.Current;
        var shotHeard = now < currentWeapon.ShotStartTime + ShotHeardSeconds && !currentWeapon.Silent;
        if (!shotHeard) return false;

        if (isLean)
        {
            targetEyeHeight = 0f;
            pursueTarget = true;
        }
        else
        {
            targetEyeHeight = chestHeight;
            target = playerTransform;
        }
        timeout = now + EngageSeconds;
        heardPlayer = true;
        return true;
    }

    // A leaning player is watched by the head that leans out, once the soldier is alert to him;
    // close by, or once he stands straight again, by his body.
    private void FollowPlayerLean(float now, float d, float chestHeight, Walker w)
    {
        var lean = w.LeanObject?.Placement;
        if (d < attackRangeAmt && lean != null)
        {
            var leaning = MathF.Abs(w.LeanAmount);
            if (d > 2f && leaning > 0.1f && TargetIsPlayer && (now < attackedTime + AlertWindowSeconds || heardPlayer))
            {
                targetEyeHeight = 0f;
                target = lean;
            }
            if ((d < 2f || leaning < 0.1f) && TargetIsLean)
            {
                targetEyeHeight = chestHeight;
                target = playerTransform;
            }
        }
    }

    private bool HasTargetToLookAt(bool targetIsPlayer, bool targetIsLean) =>
        targetIsPlayer || targetIsLean || (TargetAIComponent != null && TargetAIComponent.IsLive && target != null);

    private void MeasureLineToTarget(Vector3 eye)
    {
        var aim = target!.Position + target.Up * targetEyeHeight;
        var toAim = aim - eye;
        targetDistance = toAim.Length();
        targetDirection = targetDistance > 0f ? toAim / targetDistance : Vector3.Zero;
    }

    private void LoseSight()
    {
        sightBlocked = true;
        targetVisible = false;
    }

    // An unaware soldier does not see a walking player behind its back; one alerted by a hit, a
    // sound or a recent sight does.
    private bool PlayerUnnoticedBehind(float now, bool targetIsPlayer) =>
        !huntPlayer && timeout < now && now > attackedTime + AlertWindowSeconds && targetIsPlayer && !heardPlayer &&
        walker is { Sprinting: false } && Vector3.Dot(targetDirection, Placement.Forward) < -0.45f;

    // Walks the sight ray's hits in the order they came: anything but the target or the soldier
    // itself blocks, and so does the player's body for a friend; the target's own hit ends the
    // walk, so what lies behind the target does not count.
    private bool LineToTargetBlocked()
    {
        playerIsBehind = false;
        comradeInTheWay = null;
        var targetObject = target!.Object;
        var ownFriend = factionNum == 1 && !playerAttacked;
        for (var i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            var o = hit.Object;
            // A car's body is its driver's cover, not a wall: the driver is seen through it.
            var onTarget = targetObject.Contains(o) || o.Contains(targetObject);
            if (!onTarget && !Object.Contains(o))
            {
                if (o.GetInParents<AI>() is { } other && other != this && other.factionNum == factionNum) comradeInTheWay = other;
                return true;
            }
            // A friend never shoots through the player.
            if (ownFriend && walker != null && (hit.Collider == walker.Capsule || hit.Collider == walker.LeanCollider))
                return true;
            if (onTarget)
            {
                attackHit = hit;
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
        if (TargetAIComponent != null && !huntPlayer && TargetAIComponent.attackTime > now &&
            Vector3.Distance(Placement.Position, target!.Position) < listenRange)
        {
            timeout = now + EngageSeconds;
            heardTarget = true;
        }
        targetVisible = false;
    }

    // A comrade stands on the line to the target: a point a step to the side away from him, from
    // which the line clears him; null when neither side is walkable.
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
        if (!attackFinished) return;
        if (TargetIsPlayer || TargetIsLean || (TargetAIComponent != null && TargetAIComponent.IsLive))
        {
            if (!huntPlayer && target != null)
            {
                speedAmt = runSpeed;
                if (comradeInTheWay != null && SideStep(target.Position, comradeInTheWay.Placement.Position) is { } aside)
                    TravelToPoint(aside);
                else
                    Chase(target);
            }
        }
        else
        {
            timeout = 0f;
            damaged = false;
        }
    }
}
