/*
 * Checks how each kind of mission is won or lost: by enough MissionDone calls, by a countdown, or
 * by the player's distance from a bomb. Each test builds a MissionFixture, switches the level on
 * with Start, reports objectives through MissionDone and reads the outcome from the game manager.
 * Times are compared with a clock reading taken before the event, because building the fixture has
 * already used a frame. A loss sets the time scale to 0, and RunTo stops there.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Missions;

namespace Ridgeline.Game.Tests.Missions;

public sealed class MissionAITests
{
    // Kind, soldiers present at the start, MissionDone calls that leave the level running.
    public static TheoryData<Mission, int, int> WinAfter => new()
    {
        { Mission.Mission1, 0, 0 },
        { Mission.Mission2, 0, 0 },
        { Mission.Mission4, 0, 0 },
        { Mission.Mission3, 4, 3 },
        { Mission.Mission6, 2, 1 },
        { Mission.Mission3, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(WinAfter))]
    public void The_objective_event_wins_after_the_calls_its_kind_needs(Mission kind, int soldiers, int harmless)
    {
        var f = new MissionFixture(kind, soldiers);
        f.Start();
        // With 4 soldiers three calls must not win and the fourth must. With none at the start, a
        // single call is enough.
        for (var i = 0; i < harmless; i++) f.Ai.MissionDone();
        Assert.False(f.Game.IsCompleted);
        f.Ai.MissionDone();
        Assert.True(f.Game.IsCompleted);
        Assert.False(f.Game.IsOver);
        // The log line belongs to kinds 2, 3 and 6, and the other kinds tested here must win
        // without it.
        Assert.Equal(kind is Mission.Mission2 or Mission.Mission3 or Mission.Mission6, f.LogHas("Mission DOne"));
    }

    [Theory]
    [InlineData(Mission.Mission2, 30)]
    [InlineData(Mission.Mission4, 120)]
    public void The_countdown_shows_its_first_tick_at_2_s_and_loses_one_second_after_its_length(Mission kind, int length)
    {
        var f = new MissionFixture(kind);
        var startedAt = f.World.Time.Now;
        f.Start();
        Assert.True(f.Timer.Object.Parent!.Active);
        Assert.Equal(length.ToString(), f.Timer.Value); // the full length shows before the first tick
        // RunTo lands within half a frame of its target, so 1.95 and 2.01 fall on either side of
        // the tick at 2 s.
        f.RunTo(startedAt + 1.95);
        Assert.Equal(length.ToString(), f.Timer.Value);
        f.RunTo(startedAt + 2.01);
        Assert.Equal((length - 1).ToString(), f.Timer.Value);
        // The first tick at 2 s shows length - 1, so zero comes at length + 1: a clock of 30 shows
        // 29 at 2 s and 0 at 31 s.
        f.RunTo(startedAt + length + 0.95);
        Assert.False(f.Game.IsOver);
        f.RunTo(startedAt + length + 1.01);
        Assert.Equal("0", f.Timer.Value);
        Assert.True(f.Game.IsOver);
        Assert.Equal(0f, f.World.Time.TimeScale);
    }

    [Fact]
    public void A_car_run_won_at_30_s_is_not_lost_when_the_clock_reaches_zero()
    {
        var f = new MissionFixture(Mission.Mission2);
        var startedAt = f.World.Time.Now;
        f.Start();
        f.RunTo(startedAt + 30);
        f.Ai.MissionDone();
        // The clock reads 0 at 31 s, -1 at 32 s and -2 at 33 s, so stopping halfway to the next
        // tick gives a steady -2.
        f.RunTo(startedAt + 33.5);
        Assert.True(f.Game.IsCompleted);
        Assert.Equal(1f, f.World.Time.TimeScale); // no game-over freeze
        Assert.Equal("-2", f.Timer.Value); // the clock counts on below zero
        Assert.True(f.LogHas("car special assigning"));
    }

    [Fact]
    public void Sniper_kinds_count_only_the_soldiers_present_when_the_level_started()
    {
        var f = new MissionFixture(Mission.Mission3, soldiers: 2);
        f.Start();
        Assert.False(f.Joystick.SwitchedOn);
        // Added after Start, so it must not raise the number needed. If it were counted, the two
        // calls below would leave one to go.
        new SceneObject(f.World, "Late Soldier", f.Root) { Tag = MissionAI.SoldierTag };
        f.Ai.MissionDone();
        f.Ai.MissionDone();
        Assert.True(f.Game.IsCompleted);
    }

    /// <summary>
    /// Builds the bomb mission with its spot at x = 10 and starts it. Out parameters cannot be used
    /// inside a lambda, so the objects are built into locals and copied out afterwards.
    /// </summary>
    private static MissionFixture BombLevel(out SceneObject player, out SceneObject waiting, out SceneObject pieces)
    {
        var f = new MissionFixture(Mission.Mission5);
        SceneObject p = null!, w = null!, debris = null!;
        f.World.Build(() =>
        {
            var spot = new SceneObject(f.World, MissionAI.BombSpotName, f.Root);
            spot.Placement.Position = new Vector3(10f, 0f, 0f);
            w = new SceneObject(f.World, MissionAI.WaitingBombName, f.Root);
            p = new SceneObject(f.World, "Player") { Tag = MissionAI.PlayerTag };
            var holder = new SceneObject(f.World, "Props", f.Root);
            // The armed bomb and the blast are templates under a switched-off holder, so neither
            // is active in the level until the mission makes use of it.
            holder.SetActive(false);
            f.Ai.timeBomb = new SceneObject(f.World, "Armed", holder);
            f.Ai.explosion = new SceneObject(f.World, "Blast", holder);
            debris = new SceneObject(f.World, "Pieces", f.Root);
            new SceneObject(f.World, "Piece", debris);
            f.Ai.explosionObjects = debris;
        });
        (player, waiting, pieces) = (p, w, debris);
        // Started only once the spot, the bombs and the player exist, so the mission finds them
        // all in place.
        f.Start();
        return f;
    }

    [Theory]
    [InlineData(7.9f, false)]
    [InlineData(8.0f, true)]
    public void The_bomb_judges_the_players_distance_19_s_after_it_was_planted(float distance, bool wins)
    {
        var f = BombLevel(out var player, out var waiting, out var pieces);
        // Measured along x from the spot at 10, so 7.9 puts the player at 17.9 and loses, while
        // exactly 8 already wins.
        player.Placement.Position = new Vector3(10f + distance, 0f, 0f);
        var plantedAt = f.World.Time.Now;
        f.Ai.MissionDone();
        Assert.False(waiting.SwitchedOn);
        Assert.Equal(BombState.Armed, f.Ai.Bomb);
        f.RunTo(plantedAt + 10);
        f.Ai.MissionDone(); // a second plant during the fuse starts nothing
        // The blast comes 15 s after planting and the verdict 4 s later, so at 18.95 s the level
        // must still be undecided.
        f.RunTo(plantedAt + 15.05);
        Assert.Equal(BombState.Exploded, f.Ai.Bomb);
        // The blast gives a rigid body to the holder of the pieces and to the piece inside it.
        Assert.NotNull(pieces.Get<RigidBody>());
        Assert.Equal(1f, pieces.Children[0].Get<RigidBody>()!.Drag);
        f.RunTo(plantedAt + 18.95);
        Assert.False(f.Game.IsCompleted || f.Game.IsOver);
        f.RunTo(plantedAt + 19.05);
        Assert.Equal(wins, f.Game.IsCompleted);
        Assert.Equal(!wins, f.Game.IsOver);
        Assert.Equal(!wins, f.Blood.SwitchedOn);

        var copies = 0;
        // The parent tells a planted copy from the template, which has the same name but sits
        // under the holder. A second plant that took effect would make this 2.
        foreach (var o in f.World.Objects)
            if (o.Name == "Armed" && o.Parent == f.Root) copies++;
        Assert.Equal(1, copies); // the planted copy stays; only the template goes
        Assert.False(World.IsAlive(f.Ai.timeBomb));
    }
}
