/*
 * Tests what soldiers see and hear. Apart from the start-up test, each builds soldiers with
 * StillSoldier, which stops their routines, then sets targets, alert times or the player's state
 * by hand and calls CanSeeTarget. That one call updates the visibility, hearing, target and
 * timeout fields which the assertions read. World time stands still between those calls, so times
 * written relative to yard.Now are exact, but they must be written after the last soldier is
 * built, because building one runs the world for about a second.
 */
using System.Numerics;
using Ridgeline.Game.Npc;

namespace Ridgeline.Game.Tests.Npc;

public sealed class PerceptionTests
{
    [Fact]
    public void The_first_second_after_the_start_changes_nothing_even_with_the_player_in_view()
    {
        using var yard = new SoldierYard(new Vector3(0f, 0f, 6f));
        var rifle = yard.Rifle();
        // A soldier with its routines running is needed here, as the quiet first second belongs to
        // its own start. The player stands 6 m straight ahead and has just fired, so both senses
        // have something to notice.
        var ai = yard.Soldier(new SoldierSettings { Position = new Vector3(0f, 0f, 0f), StandWatch = true });
        rifle.ShotStartTime = yard.Now;

        yard.Run(0.9);
        Assert.False(ai.heardPlayer);
        Assert.False(ai.targetVisible);

        // The search covers 0.9 to 1.4 s after the start. Either sense will do, since which of
        // them reacts first is not the point.
        Assert.True(yard.RunUntil(() => ai.heardPlayer || ai.targetVisible, 0.5));
    }

    /// <summary>
    /// Columns: label, seconds since the shot, silenced or not, seconds since the player dropped a
    /// box, and whether the shot is heard. A drop 100 s ago means no recent drop. The rows bracket
    /// two limits: a shot counts at 1.9 s but not at 2 s, and a drop suppresses hearing at 2.4 s
    /// but not at 2.6 s.
    /// </summary>
    public static TheoryData<string, float, bool, float, bool> Shots => new()
    {
        { "rifle shot 1.9 s ago", 1.9f, false, 100f, true },
        { "rifle shot 2 s ago", 2f, false, 100f, false },
        { "silent weapon", 1.9f, true, 100f, false },
        { "dropped a box 2.4 s ago", 1.9f, false, 2.4f, false },
        { "dropped a box 2.6 s ago", 1.9f, false, 2.6f, true },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_hostile_soldier_20_m_away_hears_the_players_unsilenced_shots_for_2_s(string name, float shotAgo, bool silent, float dropAgo, bool heard)
    {
        _ = name;
        using var yard = new SoldierYard(new Vector3(0f, 0f, -20f));
        var rifle = yard.Rifle();
        var ai = yard.StillSoldier(Vector3.Zero, faction: 2);
        // Set after StillSoldier has run the world for 1.05 s; written earlier, the shot would be
        // that much older and the 1.9 s row would fail.
        rifle.ShotStartTime = yard.Now - shotAgo;
        rifle.Silent = silent;
        yard.Walker.DropTime = yard.Now - dropAgo;

        ai.CanSeeTarget();

        Assert.Equal(heard, ai.heardPlayer);
        if (heard)
        {
            Assert.Same(ai.playerTransform, ai.target);
            // Hearing also makes the soldier alert for 6 s from now, compared to three decimals
            // because the times are floats.
            Assert.Equal(yard.Now + 6f, ai.timeout, 3);
        }
        else
        {
            Assert.Null(ai.target);
        }
    }

    [Fact]
    public void A_friend_the_player_has_not_hurt_never_hears_or_targets_the_player()
    {
        using var yard = new SoldierYard(new Vector3(0f, 0f, 5f));
        var rifle = yard.Rifle();
        var friend = yard.StillSoldier(Vector3.Zero, faction: 1);
        rifle.ShotStartTime = yard.Now;

        friend.CanSeeTarget();
        // The registry's search is the second way to gain a target, so it is tried as well as the
        // soldier's own look.
        yard.Registry.FindClosestTarget(friend.Object, friend, friend.Position, friend.attackRangeAmt, friend.factionNum);

        Assert.False(friend.heardPlayer);
        Assert.Null(friend.target);

        // Once hurt by the player it hears the next shot.
        friend.playerAttacked = true;
        friend.CanSeeTarget();
        Assert.True(friend.heardPlayer);
    }

    [Fact]
    public void The_player_between_a_friend_and_its_target_blocks_the_friends_shot()
    {
        using var yard = new SoldierYard(new Vector3(0f, 0f, 4f));
        var friend = yard.StillSoldier(Vector3.Zero, faction: 1);
        var enemy = yard.StillSoldier(new Vector3(0f, 0f, 8f), faction: 2, yaw: 180f);
        // The target, its AI component and its eye height belong together and are set as a group;
        // StillSoldier leaves the first two null.
        friend.target = enemy.Placement;
        friend.TargetAIComponent = enemy;
        friend.targetEyeHeight = enemy.eyeHeight;

        friend.CanSeeTarget();
        Assert.False(friend.targetVisible); // the player's back is in the way
        Assert.True(friend.SightBlocked);

        // The player steps aside: the line is clear again.
        yard.Rig.Player.Placement.Position = new Vector3(3f, 0f, 4f);
        friend.CanSeeTarget();
        Assert.True(friend.targetVisible);
    }

    /// <summary>
    /// The last column says whether the player goes unnoticed. Each alert row sets a single field,
    /// which shows that any one of the three is enough. The actions take the yard because yard.Now
    /// is known only when the test runs.
    /// </summary>
    public static TheoryData<string, Action<AI, SoldierYard>, bool> Behind => new()
    {
        { "unaware", (_, _) => { }, true },
        { "hit 3 s ago", (ai, y) => ai.attackedTime = y.Now - 3f, false },
        { "alert until timeout", (ai, y) => ai.timeout = y.Now + 1f, false },
        { "heard the player", (ai, _) => ai.heardPlayer = true, false },
    };

    [Theory]
    [MemberData(nameof(Behind))]
    public void An_unaware_soldier_does_not_see_the_player_behind_it(string name, Action<AI, SoldierYard> alert, bool behind)
    {
        _ = name;
        using var yard = new SoldierYard(new Vector3(0f, 0f, -8f));
        // Yaw 0 faces +Z and the player stands at z = -8, directly behind. With nothing solid
        // between them, only the soldier's awareness decides the result.
        var ai = yard.StillSoldier(Vector3.Zero, faction: 2, yaw: 0f);
        ai.target = ai.playerTransform;
        ai.targetEyeHeight = yard.Walker.CapsuleHeight * 0.25f;
        alert(ai, yard);

        ai.CanSeeTarget();

        Assert.Equal(behind, ai.playerIsBehind);
        Assert.Equal(behind, ai.SightBlocked);
        Assert.Equal(!behind, ai.targetVisible);
    }

    [Fact]
    public void A_leaning_player_is_looked_at_by_the_head_while_the_soldier_is_alert()
    {
        using var yard = new SoldierYard(new Vector3(10f, 0f, 10f));
        var ai = yard.StillSoldier(new Vector3(10f, 0f, 0f), faction: 2);
        var lean = yard.Walker.LeanObject!.Placement;
        ai.target = ai.playerTransform;
        // A hit 3 s ago makes the soldier alert, the condition for noticing a lean; the next test
        // leaves it out and the body stays the target.
        ai.attackedTime = yard.Now - 3f;
        yard.Walker.LeanAmount = 0.3f;

        ai.CanSeeTarget();
        Assert.Same(lean, ai.target);
        // The head's placement is itself the point to look at, so no height is added. For the body
        // a quarter of the capsule height is added, which the next step checks.
        Assert.Equal(0f, ai.targetEyeHeight);
        Assert.True(ai.PursueTarget);

        // A lean of 0.05 is too small to count and 0.3 is enough, so the target returns to the
        // body although the soldier is still alert.
        yard.Walker.LeanAmount = 0.05f;
        ai.CanSeeTarget();
        Assert.Same(ai.playerTransform, ai.target);
        Assert.Equal(yard.Walker.CapsuleHeight * 0.25f, ai.targetEyeHeight, 4);

        // Within 2 m the body is the target again, lean or not.
        yard.Walker.LeanAmount = 0.3f;
        // The lean is made the target again first, so that the check at 1.2 m shows a switch back
        // to the body and not a target that never changed.
        ai.CanSeeTarget();
        Assert.Same(lean, ai.target);
        yard.Rig.Player.Placement.Position = new Vector3(10f, 0f, 1.2f);
        ai.CanSeeTarget();
        Assert.Same(ai.playerTransform, ai.target);
    }

    [Fact]
    public void A_lean_without_an_alert_is_not_noticed()
    {
        using var yard = new SoldierYard(new Vector3(10f, 0f, 10f));
        var ai = yard.StillSoldier(new Vector3(10f, 0f, 0f), faction: 2);
        ai.target = ai.playerTransform;
        yard.Walker.LeanAmount = 0.3f;

        ai.CanSeeTarget();

        Assert.Same(ai.playerTransform, ai.target);
    }

    [Fact]
    public void A_target_exactly_at_the_range_is_tested_and_a_hair_beyond_is_blocked()
    {
        using var yard = new SoldierYard(new Vector3(12f, 0f, 12f));
        var ai = yard.StillSoldier(new Vector3(6f, 0f, 0f), faction: 2, yaw: 0f);
        ai.target = ai.playerTransform;
        ai.targetEyeHeight = 0.45f;
        ai.CanSeeTarget();
        // The distance is taken from the soldier's own measurement, so the range set next equals
        // it to the last bit; one worked out here could differ by rounding.
        var exact = ai.TargetDistance;

        ai.attackRangeAmt = exact;
        ai.CanSeeTarget();
        Assert.True(ai.targetVisible);

        // The next smaller float, the least step by which the range can fall short of the
        // distance. Together with the case above it fixes the comparison as inclusive.
        ai.attackRangeAmt = MathF.BitDecrement(exact);
        ai.CanSeeTarget();
        Assert.False(ai.targetVisible);
        Assert.True(ai.SightBlocked);
    }

    /// <summary>
    /// The two soldiers stand 10 m apart, at z = 5 and z = 15, with the yard's wall at z = 10
    /// between them. A listening range of 30 m reaches the shooter and one of 9 m does not; sight
    /// is blocked in both rows.
    /// </summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(9f, false)]
    public void A_target_soldier_firing_behind_a_wall_is_heard_within_listening_range(float listenRange, bool heard)
    {
        using var yard = new SoldierYard(new Vector3(15f, 0f, -15f));
        var ai = yard.StillSoldier(new Vector3(0f, 0f, 5f), faction: 2, yaw: 0f);
        var enemy = yard.StillSoldier(new Vector3(0f, 0f, 15f), faction: 1, yaw: 180f);
        ai.listenRange = listenRange;
        ai.target = enemy.Placement;
        ai.TargetAIComponent = enemy;
        ai.targetEyeHeight = enemy.eyeHeight;
        enemy.attackTime = yard.Now + 1f; // fired 1 s ago

        ai.CanSeeTarget();

        Assert.False(ai.targetVisible);
        Assert.True(ai.SightBlocked);
        Assert.Equal(heard, ai.heardTarget);
        // A timeout in the future is the alert that hearing brings; when nothing is heard it must
        // not have been extended.
        Assert.Equal(heard, ai.timeout > yard.Now);
    }

    // A soldier crouched 1 m behind a waist-high box, looked at from 5 m on the other side.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_soldier_crouched_behind_low_cover_is_looked_at_and_aimed_at_lower_and_not_seen(bool crouched, bool seen)
    {
        using var yard = new SoldierYard(new Vector3(15f, 0f, -15f));
        // The box reaches from the ground to y = 1.1 and from z = 3.75 to z = 4.25, high enough to
        // hide a crouched soldier at z = 5 but not a standing one.
        yard.Box("Sandbags", new Vector3(0f, 0.55f, 4f), new Vector3(3f, 1.1f, 0.5f));
        var ai = yard.StillSoldier(Vector3.Zero, faction: 2, yaw: 0f);
        var enemy = yard.StillSoldier(new Vector3(0f, 0f, 5f), faction: 1, yaw: 180f);
        ai.target = enemy.Placement;
        ai.TargetAIComponent = enemy;
        ai.targetEyeHeight = enemy.eyeHeight;

        enemy.Crouch(crouched);
        ai.CanSeeTarget();

        Assert.Equal(seen, ai.targetVisible);
        // The height to aim at is read through INpcAgent and must follow the target's stance, so
        // the aim drops together with the crouch.
        Assert.Equal(crouched ? AI.CrouchedEyeHeight : enemy.eyeHeight, ((Ridgeline.Kit.Contract.INpcAgent)ai).TargetEyeHeight);
        Assert.Equal(crouched, enemy.Crouching);
    }

    [Fact]
    public void A_target_soldier_that_is_switched_off_is_dropped()
    {
        using var yard = new SoldierYard(new Vector3(15f, 0f, -15f));
        var ai = yard.StillSoldier(Vector3.Zero, faction: 2);
        var enemy = yard.StillSoldier(new Vector3(0f, 0f, 6f), faction: 1, yaw: 180f);
        ai.target = enemy.Placement;
        ai.TargetAIComponent = enemy;
        // Set beforehand so that the last assertion proves dropping the target also clears what
        // was heard from it.
        ai.heardTarget = true;

        enemy.Enabled = false;
        ai.CanSeeTarget();

        Assert.Null(ai.target);
        Assert.Null(ai.TargetAIComponent);
        Assert.False(ai.heardTarget);
    }
}
