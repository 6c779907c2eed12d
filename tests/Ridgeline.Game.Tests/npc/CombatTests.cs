/*
 * Follows a soldier through a fight in simulated time: noticing, turning, the wind-up and the
 * shot, the hold, the chase, giving up, and the sounds made on the way. The tests advance a
 * SoldierYard frame by frame, mostly with RunUntil, which stops at the first frame where a
 * condition holds, and then compare the clock with the AI's own time fields. Animator triggers
 * mark when an attack begins, NpcAttack's shot count marks when it fires, and the world's audio
 * record shows which clips played and when.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Game.Tests.Npc;

public sealed class CombatTests
{
    private static SoldierAnimator Animator(AI ai) => ai.objectWithAnims!.Object.Get<SoldierAnimator>()!;

    /// <summary>
    /// Compares directions on the ground only, since a height difference must not count as bad aim.
    /// A soldier at (10, 0, 0) with yaw 90 looks along X, so a player at (10, 0, 10) gives an error
    /// of 90 degrees.
    /// </summary>
    private static float FacingError(AI ai, Vector3 at)
    {
        var flat = at - ai.Position;
        flat.Y = 0f;
        return Angles.Between(ai.Placement.Forward, flat);
    }

    [Fact]
    public void A_visible_target_in_range_is_turned_to_and_shot_once_nearly_faced()
    {
        using var yard = new SoldierYard(new Vector3(10f, 0f, 10f));
        // Facing sideways, with the player due north (no sideways offset at all): it must turn before the first shot.
        var ai = yard.Soldier(new SoldierSettings { Position = new Vector3(10f, 0f, 0f), Yaw = 90f, StandWatch = true });
        ai.attackedTime = 0.5f; // alert, so the player is not behind an unaware soldier
        var animator = Animator(ai);
        var player = yard.Rig.Player.Placement.Position;

        // RunUntil stops on the frame of the first attack trigger, so the facing and position
        // below are those at the moment the attack begins.
        Assert.True(yard.RunUntil(() => animator.TriggerCount(SoldierAnimator.Attack) > 0, 6.0));

        Assert.True(FacingError(ai, player) < 3.5f, FacingError(ai, player) + " " + ai.Placement.EulerAngles + " " + ai.Position);
        Assert.True(Vector3.Distance(ai.Position, new Vector3(10f, 0f, 0f)) < 0.5f); // it stopped to shoot
        Assert.Equal(3, animator.GetInteger(SoldierAnimator.AnimState));
    }

    [Fact]
    public void A_shot_winds_up_pauses_and_holds_still_for_2_s()
    {
        using var yard = new SoldierYard(new Vector3(10f, 0f, 8f));
        var ai = yard.Soldier(new SoldierSettings { Position = new Vector3(10f, 0f, 0f), StandWatch = true, ShotDuration = 0f });
        var animator = Animator(ai);
        var fired = ai.Get<NpcAttack>()!;

        Assert.True(yard.RunUntil(() => animator.TriggerCount(SoldierAnimator.Attack) > 0, 6.0));
        // The trigger starts the wind-up and the bullet follows about 0.35 s later, so the times
        // below are measured from here.
        var attack = yard.Now;
        Assert.False(ai.attackFinished);
        Assert.Equal(0, fired.ShotsFired);
        Assert.True(yard.RunUntil(() => fired.ShotsFired > 0, 0.5));
        Assert.InRange(yard.Now - attack, 0.33f, 0.37f);
        // The 2 s hold is counted from the shot and not from the trigger.
        Assert.Equal(yard.Now + 2f, ai.attackTime, 1);

        var at = ai.Position;
        Assert.True(yard.RunUntil(() => ai.attackFinished, 2.0));
        // The attack finishes 0.7 to 1.45 s after the trigger, with 0.02 s of slack for frame
        // steps. That is well before the hold ends, at about 2.35 s, so attackFinished alone does
        // not mean the soldier may move.
        Assert.InRange(yard.Now - attack, 0.7f - 0.02f, 1.45f + 0.02f);
        Assert.Equal(0, animator.GetInteger(SoldierAnimator.AnimState));
        Assert.Equal(at, ai.Position);
    }

    [Fact]
    public void A_hidden_target_is_chased_for_6_s_then_given_up_and_the_next_engagement_calls_out_again()
    {
        using var yard = new SoldierYard(new Vector3(10f, 0f, -6f));
        // The box is centred at 7.5 and 1 high, so its top is at 8; the player is later put at
        // 8.05, just above it.
        yard.Box("Platform", new Vector3(10f, 7.5f, -14f), new Vector3(4f, 1f, 4f));
        var ai = yard.Soldier(new SoldierSettings { Position = new Vector3(10f, 0f, 0f), Yaw = 180f, StandWatch = true });
        var alerts = 0;
        Assert.True(yard.RunUntil(() => ai.targetVisible && ai.AlertTaunt, 4.0));
        alerts = AlertPlays(yard);
        Assert.Equal(1, alerts);

        // The player climbs out of sight onto the platform.
        yard.Rig.Player.Placement.Position = new Vector3(10f, 8.05f, -14f);
        var hidAt = yard.Now;
        var gaveUpAt = -1f;
        // Steps by hand to catch the first frame without a target. If the soldier never gives up,
        // gaveUpAt stays at -1 and fails the range check below.
        for (var t = 0.0; t < 10.0 && gaveUpAt < 0f; t += SoldierYard.Frame)
        {
            yard.Step();
            if (ai.target == null) gaveUpAt = yard.Now;
        }
        // The last sighting before the climb opened 6 s; the first pass after them gives up.
        Assert.InRange(ai.timeout - hidAt, 6f - 1.8f, 6f);
        // The timeout is noticed only on an AI pass, so giving up may come as much as one tick
        // late, plus a frame.
        Assert.InRange(gaveUpAt, ai.timeout, ai.timeout + AI.TickSeconds + 0.02f);
        Assert.False(ai.AlertTaunt);
        Assert.False(ai.heardPlayer);

        // Back in view: a new engagement speaks a new alert.
        yard.Rig.Player.Placement.Position = ai.Position + ai.Placement.Forward * 6f;
        // A fresh attackedTime makes the soldier alert again. The alert count runs over the whole
        // test, so the new call shows as 2.
        ai.attackedTime = yard.Now;
        Assert.True(yard.RunUntil(() => AlertPlays(yard) == 2, 4.0));
    }

    [Fact]
    public void The_first_pass_calls_out_and_taunts_then_come_at_most_every_taunt_delay()
    {
        using var yard = new SoldierYard(new Vector3(10f, 0f, 8f));
        var ai = yard.Soldier(new SoldierSettings { Position = new Vector3(10f, 0f, 0f), StandWatch = true });
        // A chance of 1 takes luck out of it, leaving tauntDelay as the limit on how often taunts
        // come.
        ai.tauntChance = 1f;
        yard.Run(12.0);

        var voice = new List<(string Clip, double Time)>();
        var audio = yard.World.Audio;
        for (var i = 0; i < audio.RecordCount; i++)
        {
            var r = audio.Record(i);
            if (r.Clip.StartsWith("Alert", StringComparison.Ordinal) || r.Clip.StartsWith("Taunt", StringComparison.Ordinal)) voice.Add((r.Clip, r.Time));
        }
        // Three entries give at least two gaps to check, the first being from the alert to the
        // first taunt.
        Assert.True(voice.Count >= 3);
        Assert.StartsWith("Alert", voice[0].Clip);
        for (var i = 1; i < voice.Count; i++)
        {
            Assert.StartsWith("Taunt", voice[i].Clip);
            Assert.True(voice[i].Time - voice[i - 1].Time > ai.tauntDelay);
        }
    }

    [Fact]
    public void An_engagement_in_the_first_second_of_the_level_waits_for_it_to_pass()
    {
        using var yard = new SoldierYard(new Vector3(10f, 0f, 8f));
        var ai = yard.Soldier(new SoldierSettings { Position = new Vector3(10f, 0f, 0f), Hunt = true });
        // Guards the test's premise: if setup had used up the first second, the silence checked
        // below would prove nothing.
        Assert.True(yard.World.Time.SinceSceneLoad < 0.1);

        yard.Run(0.9);
        Assert.Equal(0, AlertPlays(yard));
        // Together with the silent 0.9 s, this places the call between 0.9 and 1.3 s.
        Assert.True(yard.RunUntil(() => AlertPlays(yard) == 1, 0.4));
        Assert.True(ai.AlertTaunt);
    }

    [Fact]
    public void A_turn_ends_after_its_time_or_at_once_when_cancelled()
    {
        using var yard = new SoldierYard(new Vector3(17f, 0f, 17f));
        var ai = yard.StillSoldier(new Vector3(-10f, 0f, 0f), faction: 1, yaw: 0f);
        // From (-10, 0, 0) facing along Z this point is about 87 degrees to the right, too far to
        // reach in 2 s at the slow rate passed below.
        var point = new Vector3(0f, 0f, 0.5f); // to the right

        ai.StartRoutine(ai.RotateTowards(point, 0.1f, 2f, false), nameof(AI.RotateTowards));
        yard.Run(1.0);
        Assert.True(ai.Turning);
        yard.Run(1.1);
        Assert.False(ai.Turning);
        Assert.True(FacingError(ai, point) > 20f); // far from faced: the time ran out

        ai.StartRoutine(ai.RotateTowards(point, 0.1f, 2f, false), nameof(AI.RotateTowards));
        yard.Step();
        Assert.True(ai.Turning);
        // The running turn reads this flag on its next step, ends, and clears it itself. A flag
        // left set would cut short the next turn too.
        ai.cancelRotate = true;
        yard.Step();
        Assert.False(ai.Turning);
        Assert.False(ai.cancelRotate);
    }

    [Fact]
    public void A_separate_model_turns_to_its_moving_yaw_while_footsteps_are_due_and_back_when_standing()
    {
        using var yard = new SoldierYard(new Vector3(17f, 0f, 17f));
        var ai = yard.Soldier(new SoldierSettings { Position = new Vector3(-10f, 0f, 0f), Faction = 1 });
        ai.movingYaw = 30f;
        yard.Run(0.5);

        ai.GoToPosition(new Vector3(-10f, 0f, -14f), true);
        Assert.True(yard.RunUntil(() => ai.StepInterval > 0f, 1.0));
        // A sixth of a second and one frame must be enough for the model to swing the full 30
        // degrees, a rate of about 180 degrees a second.
        yard.Run(1.0 / 6.0 + SoldierYard.Frame);
        Assert.Equal(30f, ai.YawAmt, 3);
        // The yaw is local to the model: it is added to the soldier's own heading, which the walk
        // controls.
        Assert.Equal(30f, ai.objectWithAnims!.LocalEulerAngles.Y, 1);

        Assert.True(yard.RunUntil(() => ai.StepInterval < 0f, 8.0));
        yard.Run(0.2);
        Assert.Equal(0f, ai.YawAmt, 3);
    }

    [Fact]
    public void Footsteps_play_at_the_run_cadence_while_moving_and_stop_when_standing()
    {
        using var yard = new SoldierYard(new Vector3(17f, 0f, 17f));
        var ai = yard.Soldier(new SoldierSettings { Position = new Vector3(-10f, 0f, 0f), Faction = 1 });
        yard.Run(0.5);
        var audio = yard.World.Audio;
        // Plays are counted from the start of the world, so the count before the move is taken
        // off.
        var before = audio.CountPlays(SoldierVoices.Footsteps[0].Name);

        ai.GoToPosition(new Vector3(-10f, 0f, -14f), true);
        yard.Run(2.0);
        var running = audio.CountPlays(SoldierVoices.Footsteps[0].Name) - before;
        // The lower bound allows half a second to get moving, the upper one an extra step at the
        // start. With a step time of 0.4 s that accepts 3 to 6 plays.
        Assert.InRange(running, (int)(1.5 / ai.runStepTime), (int)(2.0 / ai.runStepTime) + 1);

        // Waits for arrival, when the interval turns negative; from then on two more seconds must
        // add no footstep.
        Assert.True(yard.RunUntil(() => ai.StepInterval < 0f, 8.0));
        var standing = audio.CountPlays(SoldierVoices.Footsteps[0].Name);
        yard.Run(2.0);
        Assert.Equal(standing, audio.CountPlays(SoldierVoices.Footsteps[0].Name));
    }

    /// <summary>
    /// Adds up the plays of each alert clip, because a call may use any of them.
    /// </summary>
    private static int AlertPlays(SoldierYard yard)
    {
        var n = 0;
        foreach (var clip in SoldierVoices.Alerts) n += yard.World.Audio.CountPlays(clip.Name);
        return n;
    }
}
