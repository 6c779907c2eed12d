/*
 * Checks how kills, hits and throws become the enemy count, the win, the coins, the level score
 * and the HUD texts, along with fail volumes, speed keys and markers. Most tests build a
 * GameFlowFixture, report events through the static KitHooks.Game or call a component, then step
 * frames so that the components can refresh the texts. The hook is shared between worlds, so a
 * report goes to the game that is current there and not to a fixture named by the test. Timing
 * tests check just before and just after a deadline, in steps of 1/60 s.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Play;
using Ridgeline.Game.Profile;
using Ridgeline.Game.Unplaced;
using Ridgeline.Kit.Contract;

namespace Ridgeline.Game.Tests.Game;

public sealed class CounterTests
{
    /// <summary>
    /// Only reports the deaths; no enemy object is needed or removed. The caller has to step a
    /// frame before the HUD text shows the new count.
    /// </summary>
    private static void Kill(int count = 1)
    {
        for (var i = 0; i < count; i++) KitHooks.Game.EnemyKilled();
    }

    [Fact]
    public void Three_deaths_show_zero_of_three_and_win_two_seconds_later_and_a_fourth_is_clamped()
    {
        var f = new GameFlowFixture(enemies: 3);
        Assert.Equal("3/3", f.Ui.finalEnemyShowText.Value);
        Kill();
        f.Frames(1);
        Assert.Equal("2/3", f.Ui.finalEnemyShowText.Value);
        Kill(2); // two in the same frame count twice
        f.Frames(1);
        Assert.Equal("0/3", f.Ui.finalEnemyShowText.Value);

        // 1.9 s is 114 frames. With the single frames around it, 116 frames (about 1.93 s) have
        // passed since the third death when the win is denied, and 128 (about 2.13 s) when it is
        // expected. Had the fourth death restarted the wait, the win would still be far off at
        // that point.
        f.Seconds(1.9);
        Kill(); // a straggler drives the count below zero
        f.Frames(1);
        Assert.Equal((0, "0/3"), (f.Counter!.myenemiesleft, f.Ui.finalEnemyShowText.Value));
        Assert.False(f.Game.IsCompleted);
        f.Seconds(0.2);
        Assert.True(f.Game.IsCompleted);
        Assert.Equal("pnLevelComplete", f.Shown());

        // Stepping on past the win shows that a count resting at zero does not report the win
        // again.
        f.Seconds(3);
        Assert.Single(f.World.Log.Recent, l => l == "Level Complete Fun");
    }

    [Fact]
    public void Pausing_after_the_last_kill_holds_the_two_seconds()
    {
        var f = new GameFlowFixture(enemies: 1);
        Kill();
        f.Seconds(1);
        f.Game.btn_pause();
        // Five paused seconds are far longer than the wait, so a timer that ignored the pause
        // would have won here. After resuming, 1 + 0.9 s is still too short and 1 + 0.9 + 0.2 s is
        // enough.
        f.Seconds(5);
        Assert.False(f.Game.IsCompleted);
        f.Game.btn_resume();
        f.Seconds(0.9);
        Assert.False(f.Game.IsCompleted);
        f.Seconds(0.2);
        Assert.True(f.Game.IsCompleted);
    }

    /// <summary>
    /// Two separate numbers: enemiesLeft is recounted from the active tagged objects, while
    /// myenemiesleft starts at the fixture's enemy total and falls with reported deaths. Switching
    /// an object off therefore lowers only the first.
    /// </summary>
    [Fact]
    public void The_counter_lists_what_is_tagged_flesh_every_frame()
    {
        var f = new GameFlowFixture(enemies: 2);
        var a = new SceneObject(f.World, "a") { Tag = EnemyLeft.EnemyTag };
        new SceneObject(f.World, "b") { Tag = EnemyLeft.EnemyTag };
        f.Frames(1);
        Assert.Equal(2, f.Counter!.enemiesLeft);
        a.SetActive(false);
        f.Frames(1);
        Assert.Equal(1, f.Counter.enemiesLeft);
        Assert.Equal(2, f.Counter.myenemiesleft); // the count itself moves only on deaths
    }

    [Fact]
    public void A_death_in_a_level_without_a_counter_counts_nothing_and_breaks_nothing()
    {
        // Build order matters: the second fixture has no counter and must come last, so that the
        // death is reported in its level. The earlier counter has to keep its 2, and the 3 s
        // outlast the wait for a win.
        var earlier = new GameFlowFixture(enemies: 2); // another world's counter is still the static
        var f = new GameFlowFixture();
        Kill();
        f.Seconds(3);
        Assert.False(f.Game.IsCompleted);
        Assert.Equal(2, earlier.Counter!.myenemiesleft);
    }

    [Fact]
    public void A_kill_of_the_second_kit_counts_reads_the_coins_before_paying_and_scores_the_level()
    {
        var f = new GameFlowFixture();
        f.Store.SetInt(GameKeys.Score, 500);
        // Lets the score component read the 500 from the store before the kill, since the kill's
        // texts show the coins known at that moment.
        f.Frames(1);
        Assert.Equal("500", f.Ui.textScore.Value);

        // The second kit's order: count the kill, then pay its coins.
        KitHooks.Game.KillCounted();
        KitHooks.Game.KillCoinsPaid();
        // The payment is drawn at random, so it is worked out from the store, and the checks below
        // use that amount instead of a fixed one.
        var paid = f.Store.GetInt(GameKeys.Score) - 500;

        Assert.InRange(paid, 100, 199);
        Assert.Equal(1, f.Stats.KillEnemyCount);
        Assert.All(f.Ui.Kills, t => Assert.Equal("1", t.Value));
        Assert.All(f.Ui.Coins, t => Assert.Equal("500", t.Value)); // one payment behind the HUD
        Assert.Equal((500 + paid).ToString(), f.Ui.textScore.Value);
        // The level score is drawn separately from the coins and has a narrower range, so the two
        // amounts need not match.
        Assert.InRange(f.Stats.LevelScore, 100, 149);
        Assert.Equal(f.Stats.LevelScore, f.Store.GetInt(GameKeys.Diamond));
        Assert.All(f.Ui.LevelScore, t => Assert.Equal(f.Stats.LevelScore.ToString(), t.Value));
        Assert.Equal((0, 0), (f.Stats.Levelcurrentscore, f.Coins.currentscore));
    }

    [Fact]
    public void Hits_and_throws_are_counted_in_three_places()
    {
        var f = new GameFlowFixture();
        KitHooks.Game.BulletHit();
        KitHooks.Game.BulletHit();
        KitHooks.Game.GrenadeThrown();
        Assert.All(f.Ui.Bullets, t => Assert.Equal("2", t.Value));
        Assert.All(f.Ui.Grenades, t => Assert.Equal("1", t.Value));
    }

    /// <summary>
    /// Calls both payers 3000 times and keeps the smallest and largest step of each. The equality
    /// checks demand that the end values really occur, so they catch a range that has become too
    /// narrow as well as one too wide.
    /// </summary>
    [Fact]
    public void Kill_scores_stay_within_100_to_149_and_kill_coins_within_100_to_199()
    {
        var f = new GameFlowFixture();
        // The starting values are reversed so that the first step replaces both the minimum and
        // the maximum.
        int minScore = int.MaxValue, maxScore = int.MinValue, minCoins = int.MaxValue, maxCoins = int.MinValue;
        for (var i = 0; i < 3000; i++)
        {
            var before = f.Stats.LevelScore;
            f.Stats.LevelsScore();
            var step = f.Stats.LevelScore - before;
            (minScore, maxScore) = (Math.Min(minScore, step), Math.Max(maxScore, step));
            var coins = f.Coins.score;
            f.Coins.Coinsadd();
            var paid = f.Coins.score - coins;
            (minCoins, maxCoins) = (Math.Min(minCoins, paid), Math.Max(maxCoins, paid));
        }
        Assert.Equal((100, 149), (minScore, maxScore));
        Assert.Equal((100, 199), (minCoins, maxCoins));
    }

    // Each soldier pays through its own damage component, but they share the HUD's pop-ups:
    // kills in quick succession still show one pop-up, the last kill's.
    [Theory]
    [InlineData(2)]
    [InlineData(10)]
    public void Quick_kills_on_a_shipped_level_show_one_coin_popup_the_last_kills(int level)
    {
        var game = new Ridgeline.Game.Tests.Scenes.ShippedGame();
        game.Play(level);
        game.Seconds(1);
        var player = game.The<Ridgeline.Kit.Character.PlayerController>();
        var soldiers = new List<Ridgeline.Kit.Npc.NpcDamage>();
        game.World.FindObjectsOfType(soldiers);
        // With fewer soldiers there would be hardly any succession of kills to test, so a level
        // that lacks them fails here with its count.
        Assert.True(soldiers.Count >= 3, $"level {level} has {soldiers.Count} soldiers");
        var popups = game.The<ScoreScript>().scoreobjects;
        foreach (var soldier in soldiers)
        {
            soldier.ApplyDamage(new DamageInfo(1000f, soldier.Placement.Position, Vector3.UnitX, player.Object, DamageKind.Bullet));
            // A short gap, so that the next soldier dies soon after this pop-up appears; hiding
            // the old one has to come from the new payment.
            game.Frames(12);
            var shown = popups.Where(p => p.Active).ToArray();
            Assert.Single(shown);
            Assert.Equal("+" + soldier.LastPayment, shown[0].GetInChildren<Text>()!.Value);
        }
    }

    [Fact]
    public void One_coin_popup_shows_at_a_time_with_what_the_kill_paid_and_the_display_follows_the_store()
    {
        var f = new GameFlowFixture();
        for (var i = 0; i < 12; i++)
        {
            // No frame is stepped between the twelve calls, so the previous pop-up cannot have
            // faded. The call itself must hide it, set CurrentPopup to the new one and write the
            // text.
            f.Coins.NewRandomObject();
            var shown = f.Ui.scoreobjects.Where(p => p.Active).ToArray();
            Assert.Single(shown);
            Assert.Same(f.Ui.scoreobjects[f.Coins.CurrentPopup], shown[0]);
            Assert.Equal("+" + f.Coins.LastPayment, shown[0].GetInChildren<Text>()!.Value);
        }
        f.Seconds(2);
        Assert.DoesNotContain(f.Ui.scoreobjects, p => p.Active); // a pop-up fades away on its own

        f.Store.SetInt(GameKeys.Score, 77); // a purchase elsewhere
        f.Frames(1);
        Assert.Equal(("77", 77), (f.Ui.textScore.Value, f.Coins.score));
    }

    /// <summary>
    /// The ground's top lies at y = 0 and the trigger fills y = 0 to 2 above it, so a body dropped
    /// from y = 6 enters the trigger and comes to rest inside it. Both rows fall the same way; only
    /// the tag decides.
    /// </summary>
    [Theory]
    [InlineData("Player", true)]
    [InlineData("Crate", false)]
    public void A_fail_volume_loses_the_level_only_for_the_player(string tag, bool lost)
    {
        var f = new GameFlowFixture();
        var ground = new SceneObject(f.World, "Ground");
        ground.Placement.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        var pit = new SceneObject(f.World, "Pit");
        pit.Placement.Position = new Vector3(0f, 1f, 0f);
        var trigger = pit.Add<BoxCollider>();
        trigger.Size = new Vector3(4f, 2f, 4f);
        trigger.IsTrigger = true;
        pit.Add<gameover>();
        var body = new SceneObject(f.World, "Body") { Tag = tag };
        body.Placement.Position = new Vector3(0f, 6f, 0f);
        body.Add<BoxCollider>().Size = new Vector3(0.5f);
        body.Add<RigidBody>();

        f.Seconds(2);
        Assert.Equal(lost, f.Game.IsOver);
        Assert.Equal(lost ? "pnGameOver" : "pnGamePlay", f.Shown());
    }

    [Fact]
    public void Falling_into_a_fail_volume_after_the_win_shows_no_game_over()
    {
        var f = new GameFlowFixture();
        // The win already sets IsOver, so that flag cannot tell the two outcomes apart. The panel
        // and the time scale can: a loss would show pnGameOver and stop time at 0.
        f.Game.LevelComplete();
        var pit = new SceneObject(f.World, "Pit");
        var trigger = pit.Add<BoxCollider>();
        trigger.Size = new Vector3(4f, 4f, 4f);
        trigger.IsTrigger = true;
        pit.Add<gameover>();
        var player = new SceneObject(f.World, "Player") { Tag = "Player" };
        player.Placement.Position = new Vector3(0f, 6f, 0f);
        player.Add<BoxCollider>().Size = new Vector3(0.5f);
        player.Add<RigidBody>();

        f.Seconds(2);
        Assert.True(f.Game.IsOver);
        Assert.Equal("pnLevelComplete", f.Shown());
        Assert.Equal(1f, f.TimeScale);
    }

    /// <summary>
    /// Priority follows the component's own order, not the order of pressing: 7 beats 0, and 8
    /// beats 9 although 9 is listed first.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Digit8 }, 0.05f)]
    [InlineData(new[] { Key.Digit7 }, 0f)]
    [InlineData(new[] { Key.Digit9 }, 0.3f)]
    [InlineData(new[] { Key.Digit7, Key.Digit0 }, 0f)] // the first key in order wins
    [InlineData(new[] { Key.Digit9, Key.Digit8 }, 0.05f)]
    public void Speed_keys_set_the_time_scale(Key[] pressed, float scale)
    {
        var f = new GameFlowFixture();
        f.Game.Object.Add<KeyPressPaused>();
        // 0.5 matches none of the expected scales, so a key that did nothing would fail the test.
        f.World.Time.TimeScale = 0.5f;
        foreach (var k in pressed) f.Device.SetKey(k, true);
        f.Frames(1);
        Assert.Equal(scale, f.TimeScale);

        // The keys are let go for a frame first, so that the 0 tapped next counts as a new press
        // even in the row that already held it.
        foreach (var k in pressed) f.Device.SetKey(k, false);
        f.Frames(1);
        f.Tap(Key.Digit0); // keys still work while the game stands still
        Assert.Equal(1f, f.TimeScale);
    }

    [Fact]
    public void A_marker_starts_unassigned()
    {
        var world = new World(new WorldOptions { RethrowErrors = true });
        // Assigned is set to true beforehand, so only a reset during the first step can make the
        // check pass.
        var marker = new SceneObject(world, "Point").Add(new Ponit { Assigned = true });
        world.Step(1.0 / 60);
        Assert.False(marker.Assigned);
    }
}
