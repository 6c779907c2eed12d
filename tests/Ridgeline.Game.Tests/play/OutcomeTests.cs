/*
 * Checks what follows a win, a loss, a pause, a skip or leaving the level. Each test builds a
 * GameFlowFixture, reports an outcome through GameManager or presses a shown button, then reads
 * the visible panel, the time scale, the store and the pending scene. The first outcome reported
 * is binding: a later one is logged but changes neither the panel nor the unlock. A win lets time
 * run on, while a loss or a pause stops it at 0.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Menus.Levels;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Game.Tests.Game;

public sealed class OutcomeTests
{
    private static readonly string[] ModeKeys = [GameKeys.EliteMissionPanel, GameKeys.RoyaleBattlePanel, GameKeys.CombatFieldPanel];

    /// <summary>
    /// Collects the per-level flags that are set to 1. Level and LevelUnlock are left out because
    /// there a 1 is an ordinary level number, which would look like a flag. The prefix match is
    /// ordinal, so upper and lower case differ.
    /// </summary>
    private static string[] SetFlags(KeyStore store)
    {
        var set = new List<string>();
        foreach (var key in GameKeys.All())
            if (key.StartsWith("level", StringComparison.Ordinal) && key != GameKeys.Level && key != GameKeys.LevelUnlock && store.GetInt(key) == 1)
                set.Add(key);
        return set.ToArray();
    }

    /// <summary>
    /// The unlock rises only when the level won is the highest open one: winning 12 with 15 open
    /// keeps 15, yet next still goes to 13 and sets level13. No flag is expected for levels 2, 10,
    /// 11 and 21.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, 2, null)]
    [InlineData(9, 9, 10, 10, null)]
    [InlineData(10, 10, 11, 11, null)]
    [InlineData(12, 15, 15, 13, "level13")]
    [InlineData(19, 19, 20, 20, "level20")]
    [InlineData(20, 20, 21, 21, null)]
    [InlineData(21, 22, 22, 22, "level22")]
    [InlineData(29, 29, 30, 30, "level30")]
    public void Winning_opens_the_next_level_only_from_the_highest_and_next_sets_the_level_flag_and_picks_it_on_level_selection(
        int level, int unlock, int unlockAfter, int nextLevel, string? levelFlag)
    {
        var f = new GameFlowFixture(level, unlock);
        f.Game.LevelComplete();

        Assert.Equal(unlockAfter, f.Store.GetInt(GameKeys.LevelUnlock));
        Assert.Equal("pnLevelComplete", f.Shown());
        Assert.True(f.Ui.nextButton.Active);
        Assert.Equal(1f, f.TimeScale); // the level runs on behind the panel

        // Goes through the button instead of calling the method, so the binding and its visibility
        // are tested as well.
        f.Press("btn_Next");
        Assert.Equal(nextLevel, f.Store.GetInt(GameKeys.Level));
        // The main menu is not on the way: no mode page request is left for a later visit.
        foreach (var key in ModeKeys) Assert.Equal(0, f.Store.GetInt(key));
        Assert.Equal(levelFlag == null ? [] : new[] { levelFlag }, SetFlags(f.Store));
        Assert.Equal(GameScenes.LevelSelection, f.World.Scenes.Pending); // at once
        Assert.Equal(nextLevel, LevelPick.Take(f.World));
    }

    [Fact]
    public void Winning_the_last_level_hides_next_shows_the_all_levels_heading_and_never_runs_past_it()
    {
        var f = new GameFlowFixture(30, 30);
        f.Game.LevelComplete();

        Assert.Equal(30, f.Store.GetInt(GameKeys.LevelUnlock));
        Assert.False(f.Ui.nextButton.Active);
        Assert.True(f.Ui.GameComp.Active);
        Assert.False(f.Ui.levelComp.Active);

        // Calls the method directly because the hidden button cannot be pressed; the level must
        // stay at 30 instead of becoming 31.
        f.Game.btn_Next(); // only a script could still press it
        Assert.Equal(30, f.Store.GetInt(GameKeys.Level));
        Assert.Equal(30, LevelPick.Take(f.World));
    }

    [Fact]
    public void The_audio_pauses_two_seconds_of_game_time_after_the_win()
    {
        // The scene start lifts a pause left over from the last level.
        var f = new GameFlowFixture(3, 3, before: w => w.Audio.Paused = true);
        Assert.False(f.World.Audio.Paused);

        f.Game.LevelComplete();
        // The two checks fall at 1.9 s and 2.1 s, on either side of the two seconds.
        f.Seconds(1.9);
        Assert.False(f.World.Audio.Paused);
        f.Seconds(0.2);
        Assert.True(f.World.Audio.Paused);
    }

    [Fact]
    public void The_first_report_decides_a_death_behind_the_won_panel_changes_nothing()
    {
        var f = new GameFlowFixture(4, 4);
        f.Game.LevelComplete();
        // The late loss must still reach the log, but a loss that took effect would replace the
        // panel and stop time.
        f.Game.GameOver();
        f.Game.LevelComplete();
        f.Frames(5);

        Assert.Equal("pnLevelComplete", f.Shown());
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal(5, f.Store.GetInt(GameKeys.LevelUnlock)); // one unlock for one win
        Assert.True(f.World.Log.HasLogged("Game Over Fun"));
    }

    [Fact]
    public void The_first_report_decides_a_win_after_the_loss_unlocks_nothing_and_shows_no_won_panel()
    {
        var f = new GameFlowFixture(4, 4);
        f.Game.GameOver();
        f.Frames(1);
        f.Game.LevelComplete();
        f.Frames(5);

        Assert.Equal("pnGameOver", f.Shown());
        Assert.Equal(0f, f.TimeScale);
        Assert.Equal(4, f.Store.GetInt(GameKeys.LevelUnlock));
        Assert.True(f.World.Log.HasLogged("Level Complete Fun"));
        // The first message marks any report of a win, the second only one that took effect. As
        // the longer text contains the shorter, this check depends on HasLogged not matching parts
        // of a message.
        Assert.False(f.World.Log.HasLogged("Level Complete"));
    }

    [Fact]
    public void Pause_settings_and_the_layout_panel_hold_the_game_until_resumed()
    {
        var f = new GameFlowFixture();
        Assert.Equal("pnGamePlay", f.Shown());

        f.Press("btn_pause");
        Assert.Equal(("pnPause", 0f), (f.Shown(), f.TimeScale));
        // Each panel replaces the one before it, and Press finds only buttons that are shown, so
        // the order of these steps is fixed.
        f.Press("SettingOn");
        Assert.Equal(("settingPanel", 0f), (f.Shown(), f.TimeScale));
        f.Press("CustomizationOn");
        Assert.Equal(("customizationPanel", 0f), (f.Shown(), f.TimeScale));
        f.Press("CustomizationSave");
        Assert.Equal(("settingPanel", 0f), (f.Shown(), f.TimeScale));
        f.Press("SetingBack"); // back to the pause card, still paused
        Assert.Equal(("pnPause", 0f), (f.Shown(), f.TimeScale));
        f.Press("btn_resume");
        Assert.Equal(("pnGamePlay", 1f), (f.Shown(), f.TimeScale));

        // Settings opened straight from play, without the pause card: going back must let the game
        // run again.
        f.Game.SettingOn();
        f.Game.SetingBack();
        Assert.Equal(1f, f.TimeScale);
    }

    [Fact]
    public void Esc_pauses_while_playing_and_resumes_and_does_nothing_on_an_end_panel()
    {
        var f = new GameFlowFixture();
        // Tap also releases the key and steps a frame, so the second Escape is a new press. It has
        // to work at a time scale of 0, or the game could not be resumed.
        f.Tap(Key.Escape);
        Assert.Equal(("pnPause", 0f), (f.Shown(), f.TimeScale));
        f.Tap(Key.Escape);
        Assert.Equal(("pnGamePlay", 1f), (f.Shown(), f.TimeScale));

        f.Game.LevelComplete();
        f.Tap(Key.Escape);
        Assert.Equal(("pnLevelComplete", 1f), (f.Shown(), f.TimeScale));
    }

    [Fact]
    public void Sound_buttons_switch_the_music_object()
    {
        var f = new GameFlowFixture();
        // The fixture sets no music object, so the test supplies one before the sound buttons
        // switch it.
        f.Game.Music = new SceneObject(f.World, "Music");
        f.Press("btn_pause");
        f.Press("SettingOn");
        f.Press("SoundOff");
        Assert.False(f.Game.Music.Active);
        f.Press("SoundOn");
        Assert.True(f.Game.Music.Active);
    }

    [Fact]
    public void Main_menu_restores_the_speed_and_leaves_half_a_second_later_replay_leaves_at_once()
    {
        var f = new GameFlowFixture();
        f.Game.GameOver();
        f.Frames(1);
        f.Press("btn_MainMenu");
        // Read before any frame is stepped: the loss had stopped time at 0, and the press itself
        // must restore it.
        Assert.Equal(1f, f.TimeScale);
        f.Seconds(0.4);
        Assert.NotEqual(GameScenes.MainMenu, f.World.Scenes.ActiveName);
        f.Seconds(0.2);
        Assert.Equal(GameScenes.MainMenu, f.World.Scenes.ActiveName);

        // A fresh fixture, because the first world has already left for the menu. Here the scene
        // is still pending, as no frame follows the press.
        var g = new GameFlowFixture();
        g.Game.GameOver();
        g.Frames(1);
        g.Press("btn_Replay");
        Assert.Equal(GameScenes.Loading, g.World.Scenes.Pending);
    }

    [Theory]
    [InlineData(true, "True")]
    [InlineData(false, "False")]
    public void The_skip_requests_a_video_whose_outcome_is_only_logged(bool watched, string logged)
    {
        var f = new GameFlowFixture(6, 6);
        f.Game.GameOver();
        f.Frames(1);
        f.Press("LevelSkip");
        var ads = AdNetwork.For(f.World);
        // The skip request is stored as soon as the video opens, before its outcome is known.
        Assert.Equal((1, 1, AdCard.RewardedVideo), (f.Store.GetInt(GameKeys.SkipLevel), ads.VideosShown, ads.Showing));

        // Closes the video as watched or not. Both rows must leave the request at 1 and the
        // game-over panel up; only the logged word differs.
        ads.Finish(watched);
        f.Frames(1);
        Assert.True(f.World.Log.HasLogged("Closed rewarded from: " + AdNetwork.Name + " -> Completed " + logged));
        Assert.Equal(1, f.Store.GetInt(GameKeys.SkipLevel)); // the ad manager's reward handler acts on it
        Assert.Equal("pnGameOver", f.Shown());
    }
}
