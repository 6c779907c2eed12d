using System.Numerics;
using Ridgeline.Engine;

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

    internal void CanSeeTarget()
    {
        var now = Now;
        // A soldier that has just started looks at nothing for a second.
        if (now < spawnTime + 1f) return;

        if ((TargetAIComponent != null && !TargetAIComponent.IsLive) || (target != null && !target.Object.Active))
        {
            target = null;
            TargetAIComponent = null;
            targetVisible = false;
            heardTarget = false;
            return;
        }

        var eye = Placement.Position + upVec * eyeHeight;
        var w = walker;
        if ((factionNum != 1 || playerAttacked) && w?.Capsule != null && playerTransform != null)
        {
            var chestHeight = w.CapsuleHeight * 0.25f;
            var d = Vector3.Distance(eye, playerTransform.Position + upVec * chestHeight);
            var lean = w.LeanObject?.Placement;
            var isPlayer = TargetIsPlayer;
            var isLean = TargetIsLean;

            if (!heardPlayer && !huntPlayer && now > w.DropTime + DropDeafSeconds && d < listenRange &&
                (isPlayer || isLean || target == null) && weaponSet?.Current != null)
            {
                currentWeapon = weaponSet.Current;
                if (now < currentWeapon.ShotStartTime + ShotHeardSeconds && !currentWeapon.Silent)
                {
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
                    return;
                }
            }

            if (huntPlayer)
            {
                targetEyeHeight = chestHeight;
                target = playerTransform;
            }

            if (d < attackRangeAmt && lean != null)
            {
                var leaning = MathF.Abs(w.LeanAmount);
                if (d > 2f && leaning > 0.1f && TargetIsPlayer && (now < attackedTime + 6f || heardPlayer))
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

        var targetIsPlayer = TargetIsPlayer;
        var targetIsLean = TargetIsLean;
        if (!(targetIsPlayer || targetIsLean || (TargetAIComponent != null && TargetAIComponent.IsLive && target != null)))
        {
            targetVisible = false;
            return;
        }

        var aim = target!.Position + target.Up * targetEyeHeight;
        targetPos = aim;
        var toAim = aim - eye;
        targetDistance = toAim.Length();
        targetDirection = targetDistance > 0f ? toAim / targetDistance : Vector3.Zero;

        if (targetDistance > attackRangeAmt)
        {
            sightBlocked = true;
            targetVisible = false;
            return;
        }

        World.Physics.RaycastAll(eye, targetDirection, targetDistance, hits, searchMask);
        sightBlocked = false;

        if (!huntPlayer && timeout < now && now > attackedTime + 6f && targetIsPlayer && !heardPlayer &&
            walker is { Sprinting: false } && Vector3.Dot(targetDirection, Placement.Forward) < -0.45f)
        {
            sightBlocked = true;
            playerIsBehind = true;
            targetVisible = false;
            return;
        }

        playerIsBehind = false;
        comradeInTheWay = null;
        var blocked = false;
        var targetObject = target.Object;
        var ownFriend = factionNum == 1 && !playerAttacked;
        for (var i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            var o = hit.Object;
            var onTarget = targetObject.Contains(o);
            if (!onTarget && !Object.Contains(o))
            {
                blocked = true;
                if (o.GetInParents<AI>() is { } other && other != this && other.factionNum == factionNum) comradeInTheWay = other;
                break;
            }
            // A friend never shoots through the player.
            if (ownFriend && walker != null && (hit.Collider == walker.Capsule || hit.Collider == walker.LeanCollider))
            {
                blocked = true;
                break;
            }
            if (onTarget)
            {
                attackHit = hit;
                break;
            }
        }

        if (!blocked)
        {
            pursueTarget = targetIsLean;
            targetVisible = true;
            return;
        }

        sightBlocked = true;
        if (TargetAIComponent != null && !huntPlayer && TargetAIComponent.attackTime > now &&
            Vector3.Distance(Placement.Position, target.Position) < listenRange)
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

    internal void SearchTarget(Vector3 position)
    {
        _ = position;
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
