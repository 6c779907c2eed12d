/*
 * Checks what a player hears in the menu and in levels by reading the audio source on the scene's
 * music object, not just the saved setting. The scene tests start a game, press the Settings
 * buttons with the mouse and ask Heard for the looping clip's name, or null for silence. The sound
 * choice lives in the store, so it carries over to later visits and replays, while the music
 * object must be fetched again for each new scene. The remaining tests look at the loops
 * themselves, sample by sample, and at how a stored volume becomes the played one.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Music;
using Ridgeline.Game.Play;
using Ridgeline.Game.Profile;
using Ridgeline.Game.Tests.Menus.Main;
using Ridgeline.Game.Tests.Scenes;

namespace Ridgeline.Game.Tests.Music;

public sealed class MusicTests
{
    // The Settings page's music switch: its On or Off button, clicked with the mouse.
    private static void Music(ShippedGame game, bool on)
    {
        // The Settings page must be open first: Single throws unless exactly one live button
        // carries the binding.
        var buttons = new List<Button>();
        game.World.FindObjectsOfType(buttons);
        game.Click(buttons.Single(b => b.IsLive && b.IsBoundTo(on ? "SoundOn" : "SoundOff", null)));
    }

    // Esc pauses play (the pointer is held by play, so the HUD's pause button takes no click).
    private static void Pause(ShippedGame game)
    {
        // The key is down for one frame and up for the next, so a later call is a fresh press and
        // not a key still held.
        game.Device.SetKey(Key.Escape, true);
        game.Frames(1);
        game.Device.SetKey(Key.Escape, false);
        game.Frames(1);
    }

    // What the player hears: the clip the scene's music object loops now, or null for silence.
    private static string? Heard(SceneObject? music) =>
        music?.Get<AudioSource>() is { IsPlaying: true, Loop: true, Clip: { } clip } ? clip.Name : null;

    [Fact]
    public void The_menu_plays_its_loop_and_sound_off_silences_it_for_every_later_visit_until_sound_on()
    {
        var f = new MenuFixture();
        Assert.Equal(MusicLoops.Name(MusicStyle.Menu), Heard(f.Menu.Music));

        f.Click("Settings");
        Music(f.Game, on: false);
        Assert.Null(Heard(f.Menu.Music));
        f.Click("Back");
        f.Visit();
        Assert.Null(Heard(f.Menu.Music));

        f.Click("Settings");
        Music(f.Game, on: true);
        Assert.Equal(MusicLoops.Name(MusicStyle.Menu), Heard(f.Menu.Music));
        f.Visit();
        Assert.Equal(MusicLoops.Name(MusicStyle.Menu), Heard(f.Menu.Music));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_level_plays_the_loop_its_file_names_and_its_sound_buttons_keep_the_choice(int level)
    {
        var game = new ShippedGame(s => s.SetInt(GameKeys.LevelUnlock, level));
        game.Play(level);
        var music = game.The<GameManager>().Music;
        // The expected style comes from the level's own file, so a level may change its music word
        // without breaking this test.
        var style = MusicLoops.OfLevel(LevelContent.Load(level).Music);
        Assert.Equal(MusicLoops.Name(style), Heard(music));

        Pause(game);
        game.Click("Settings");
        Music(game, on: false);
        Assert.Null(Heard(music));
        Assert.False(MusicPlayer.IsOn(game.Store));

        // The choice outlives the scene: a replay starts silent, and Sound On brings the loop back.
        game.Play(level);
        // The replay has its own GameManager, so the music object from the first play can't tell
        // what is heard now.
        music = game.The<GameManager>().Music;
        Assert.Null(Heard(music));
        Pause(game);
        game.Click("Settings");
        Music(game, on: true);
        Assert.Equal(MusicLoops.Name(style), Heard(music));
    }

    [Fact]
    public void The_level_styles_are_the_three_words_level_files_may_use_and_each_loop_differs()
    {
        Assert.Equal((MusicStyle.Calm, MusicStyle.Tense, MusicStyle.Battle), (MusicLoops.OfLevel("calm"), MusicLoops.OfLevel("tense"), MusicLoops.OfLevel("battle")));
        // The set drops repeated names: two styles sharing a clip name would leave 3 instead of 4.
        var names = new HashSet<string>();
        foreach (var style in Enum.GetValues<MusicStyle>()) names.Add(MusicLoops.Clip(style).Name);
        Assert.Equal(4, names.Count);
    }

    [Theory]
    [InlineData(MusicStyle.Menu)]
    [InlineData(MusicStyle.Calm)]
    [InlineData(MusicStyle.Tense)]
    [InlineData(MusicStyle.Battle)]
    public void A_loop_is_audible_within_full_scale_and_runs_from_its_end_into_its_start_without_a_click(MusicStyle style)
    {
        var s = MusicLoops.Clip(style).Samples;
        Assert.InRange(MusicLoops.Clip(style).Length, 8f, 30f);
        // Collects squares for a root mean square, which measures loudness over the whole loop;
        // one loud peak in a long silence would not pass. A signal swinging between 0.06 and -0.06
        // scores 0.06 and just clears the 0.05 limit.
        double sum = 0;
        var biggestStep = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            Assert.InRange(s[i], -1f, 1f);
            sum += s[i] * s[i];
            // Sample 0 has no sample before it inside the clip. Its jump from the last sample is
            // the seam, which is compared with this maximum below.
            if (i > 0) biggestStep = MathF.Max(biggestStep, MathF.Abs(s[i] - s[i - 1]));
        }
        Assert.True(Math.Sqrt(sum / s.Length) > 0.05, "the loop is near silent");
        // The seam is no rougher than the music itself.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= biggestStep, $"a step of {MathF.Abs(s[0] - s[^1])} at the loop point, {biggestStep} at most inside");
    }

    [Theory]
    [InlineData(null, 0.5f, false)]
    [InlineData(0.3f, 0.3f, false)]
    [InlineData(7f, 1f, true)]
    [InlineData(-2f, 0f, true)]
    public void The_music_plays_at_the_stored_volume_and_a_stored_value_out_of_range_is_said_and_kept(float? stored, float played, bool logged)
    {
        // A null row leaves the key unset, so 0.5 is the default volume. Stored values of 7 and -2
        // play as 1 and 0 and are logged, while 0.3 plays unchanged without a log line.
        var f = new MenuFixture(s => { if (stored is { } v) s.SetFloat(GameKeys.MusicVolume, v); });
        Assert.Equal(played, f.Menu.Music!.Get<AudioSource>()!.Volume);
        Assert.Equal(logged, f.World.Log.Recent.Any(l => l.StartsWith("The stored music volume", StringComparison.Ordinal)));
        // Limiting the volume touches only what is played: a stored 7 must still read 7
        // afterwards.
        if (stored is { } kept) Assert.Equal(kept, f.Store.GetFloat(GameKeys.MusicVolume));

        // A settings page sets it through the player: kept, and heard at once.
        var player = f.Menu.Music.Get<MusicPlayer>()!;
        player.Volume = 0.8f;
        Assert.Equal((0.8f, 0.8f), (f.Store.GetFloat(GameKeys.MusicVolume), f.Menu.Music.Get<AudioSource>()!.Volume));
    }
}
