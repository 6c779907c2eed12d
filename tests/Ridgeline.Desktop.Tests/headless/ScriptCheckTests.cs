/*
 * Runs short scripts and launch commands through ScriptFolder, which hands back an exit code and
 * the printed text: 0 when everything held, 1 when something failed. A failed script line is
 * reported by its number, counted from 1, so the tests place the line under test at a known
 * position. What one run stores stays in the folder for the next, and a test that wants a clean
 * start makes a second ScriptFolder. Tests that need their own scene or level files plant them in
 * static state, GameHost.ExtraScenes or LevelContent.OverrideDirectory, and must take them out
 * again in a finally.
 */
using System.Text.RegularExpressions;
using Ridgeline.Engine;
using Ridgeline.Game.Levels;

namespace Ridgeline.Desktop.Tests.Headless;

// What a script can check, and that a check never passes by mistake: each case is a script run
// through the headless front-end, judged by its exit code and what it printed.
public sealed class ScriptCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no case sees what another one
    /// stored.
    /// </summary>
    private readonly ScriptFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Most cases expect false on purpose: a check that took a missing object for an inactive one
    /// would pass them by mistake.
    /// </summary>
    [Theory]
    [InlineData("expect active GameManger.pnGameOver false", "nothing is named GameManger.pnGameOver: no type GameManger and no object")]
    [InlineData("expect active NoSuchObjectAnywhere false", "no object is named \"NoSuchObjectAnywhere\"")]
    [InlineData("expect active DriverCheckCounter.exit false", "DriverCheckCounter.exit holds no object")]
    [InlineData("expect active DriverCheckCounter.seconds false", "DriverCheckCounter.seconds holds 0, not an object or component")]
    [InlineData("expect field DriverCheckCounter.doors 1", "has no public field or property doors")]
    public void A_name_that_resolves_to_nothing_fails_the_line(string line, string message)
    {
        var (code, output) = folder.Run($"scene DriverCheck\n{line}\nexpect active Door false\n");
        Assert.True(code == 1, output);
        Assert.Contains("FAIL line 2", output);
        Assert.Contains(message, output);
        Assert.DoesNotContain("FAIL line 3", output);
    }

    [Fact]
    public void An_error_logged_while_a_scene_builds_fails_the_script_unless_it_is_expected()
    {
        const string scene = "MisboundCheck";
        // A button bound to a misspelled operation (the counter's is "Add").
        GameHost.ExtraScenes.Add((scene, Misbound));
        try
        {
            var (code, output) = folder.Run($"scene {scene}\nexpect scene {scene}\n");
            Assert.True(code == 1, output);
            Assert.Contains($"FAIL line 1: scene {scene}", output);
            // The dot stops only at a line feed, so TrimEnd takes off the carriage return that
            // Windows line ends leave behind.
            var logged = Regex.Match(output, "an error was logged: (Error in engine building scene .*)").Groups[1].Value.TrimEnd();
            Assert.Contains("Ad", logged);

            (code, output) = folder.Run($"scene {scene}\nexpect log \"{logged.Replace("\"", "\\\"")}\"\n");
            // This run builds the same faulty scene; naming the logged text in full, its quotes
            // escaped for the script, is what turns the error into a pass.
            Assert.True(code == 0, output);
        }
        finally
        {
            // The list is static, so a scene left in it would show up in later tests.
            GameHost.ExtraScenes.RemoveAll(s => s.Name == scene);
        }
    }

    /// <summary>
    /// Puts the button and the counter on one object. The counter has no operation "Ad", so the
    /// binding is what makes the build log its error.
    /// </summary>
    private static void Misbound(World world)
    {
        var o = new SceneObject(world, "Misbound");
        o.Add<Button>().Bind(o.Add<Ridgeline.Desktop.Checks.DriverCheckCounter>(), "Ad");
    }

    [Fact]
    public void The_bot_sent_to_a_level_whose_file_is_refused_says_so_and_stops()
    {
        var content = Path.Combine(folder.Root, "content");
        var levels = Directory.CreateDirectory(Path.Combine(content, "levels")).FullName;
        // The whole shipped set is copied, so level 3 is the only one that differs.
        foreach (var file in Directory.GetFiles(LevelContent.FindLevelsDirectory()!)) File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
        var three = Path.Combine(levels, LevelContent.FileName(3));
        // A line such as "enemies: 6" turns into "enemies: 99 #6"; the rest of the file stays as
        // shipped.
        File.WriteAllText(three, File.ReadAllText(three).Replace("enemies: ", "enemies: 99 #"));
        LevelContent.OverrideDirectory = content;
        try
        {
            var (code, output) = folder.Launch("--autoplay", "3");
            Assert.True(code == 1, output);
            // The expected text stops before the line number, so the test does not depend on where
            // in the file the refusal falls.
            Assert.Contains("level 3 Mission? not played (its file is refused: level03.txt line ", output);
            Assert.Contains("autoplay: level 3 cannot be played: its file is refused", output);
        }
        finally
        {
            LevelContent.OverrideDirectory = null;
        }
    }

    [Fact]
    public void A_broken_level_file_fails_a_script_a_plain_run_and_the_bot_even_when_every_level_played_is_won()
    {
        var content = Path.Combine(folder.Root, "content");
        var levels = Directory.CreateDirectory(Path.Combine(content, "levels")).FullName;
        foreach (var file in Directory.GetFiles(LevelContent.FindLevelsDirectory()!)) File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
        // A name and nothing else, with no map, is refused. Level 30 is never played here, so it
        // can only fail a run by being read.
        File.WriteAllText(Path.Combine(levels, LevelContent.FileName(30)), "name: Broken\n");
        LevelContent.OverrideDirectory = content;
        try
        {
            // The level choice builds a card for each level, so the broken one is read there.
            var (code, output) = folder.Run("store int accept 1\nscene LevelSelection\nexpect scene LevelSelection\n");
            Assert.True(code == 1, output);
            Assert.Contains("FAIL line 2: scene LevelSelection", output);
            Assert.Contains("an error was logged: Mission card: level30.txt", output);

            (code, output) = folder.Launch("--scene", "LevelSelection", "--frames", "5");
            // No script is given this time: five frames of the scene are enough for the logged
            // error to set the exit code.
            Assert.True(code == 1, output);
            Assert.Contains("Mission card: level30.txt", output);

            // A second folder gives the bot data without the accept flag stored above, while the
            // override still points at the broken content in the first folder.
            using var fresh = new ScriptFolder();
            (code, output) = fresh.Launch("--autoplay", "1");
            Assert.True(code == 1, output);
            Assert.Contains("level 1 Mission1 won", output);
            Assert.Contains("autoplay: an error was logged during the menus: Mission card: level30.txt", output);
            // The tally shows no loss, so the exit code of 1 comes from the logged error alone.
            Assert.EndsWith("1 won, 0 lost" + Environment.NewLine, output);
        }
        finally
        {
            LevelContent.OverrideDirectory = null;
        }
    }

    [Fact]
    public void The_clock_moves_past_the_chests_wait_in_a_run_and_across_a_restart()
    {
        // The chest is checked as locked straight after it is opened, then as ready once the clock
        // has moved. The single frame between lets the game step under the new time before it is
        // read.
        var (code, output) = folder.Run("""
            store int accept 1
            scene MainMenu
            # Read before its panel ever showed: the one chest, switched off.
            expect field DailyReward.lastchestopen 0
            press DailyBonusPan
            press ChestClick
            expect int score 1000
            expect field DailyReward.ChestButton.Interactable false
            clock +100000
            frames 1
            expect field DailyReward.ChestButton.Interactable true
            expect field DailyReward.ChestTimer "Ready!"
            """);
        Assert.True(code == 0, output);

        // The opening was stored with the real time, so a new run finds the chest locked again
        // (its clock is real again) until the clock is moved.
        var restart = """
            scene MainMenu
            press DailyBonusPan
            expect field DailyReward.ChestButton.Interactable false
            clock +100000
            frames 1
            expect field DailyReward.ChestButton.Interactable true
            """;
        (code, output) = folder.Run(restart);
        // The accept flag is not stored again: this run shares the folder, and so the stored data,
        // with the first.
        Assert.True(code == 0, output);
    }

    [Fact]
    public void One_soldier_among_many_is_named_hurt_like_a_bullet_and_its_kill_pays_within_the_range()
    {
        // Soldier 3 has 35 hit points left after 40 of damage, which fits a start of 75, and
        // soldier 2 staying alive shows that only the named one was hurt. The payment is checked
        // as a range from 100 to 199, both for the score and for the soldier's own record of it.
        // The player is hurt last because his death stops the timescale.
        var (code, output) = folder.Run("""
            store int accept 1
            store int level 2
            scene GamePlay
            call AI@Enemy Soldier 2.SpawnNPC
            expect field NpcDamage@Enemy Soldier 3.IsDead false
            damage Enemy Soldier 3 40
            expect field NpcDamage@Enemy Soldier 3.HitPoints 35
            damage Enemy Soldier 3 1000
            expect field NpcDamage@Enemy Soldier 3.IsDead true
            expect field NpcDamage@Enemy Soldier 2.IsDead false
            frames 2
            expect int score between 100 199
            expect field NpcDamage@Enemy Soldier 3.LastPayment between 100 199
            damage Player 1000
            wait 1
            expect timescale 0
            expect active GameManager.instance.pnGameOver true
            """);
        Assert.True(code == 0, output);
    }

    /// <summary>
    /// The expected messages leave out how many trees there are, so replanting a level does not
    /// break them. A score that was never stored is reported as absent and not read as 0.
    /// </summary>
    [Theory]
    [InlineData("call AI@Enemy Soldier.SpawnNPC", "no object is named \"Enemy Soldier\"")]
    [InlineData("expect field BoxCollider@Tree.IsTrigger false", "objects named \"Tree\" have a BoxCollider; the name must pick one")]
    [InlineData("expect field AI@Player.isDead true", "no AI component on an object named \"Player\"")]
    [InlineData("damage Tree 10", "active objects are named \"Tree\"")]
    [InlineData("damage Player Spawn 10", "\"Player Spawn\" cannot take damage")]
    [InlineData("expect int score between 200 300", "found:    score absent")]
    [InlineData("expect field LevelManager.Levels between 1 2", "LevelManager.Levels is SceneObject[30], not a number")]
    public void Naming_hurting_and_ranges_fail_clearly(string line, string message)
    {
        var (code, output) = folder.Run($"store int accept 1\nstore int level 2\nscene GamePlay\n{line}\n");
        Assert.True(code == 1, output);
        Assert.Contains("FAIL line 4", output);
        Assert.Contains(message, output);
    }

    [Fact]
    public void The_advert_networks_counts_tell_one_request_from_two()
    {
        // The shop's button makes one request: the ad manager's video, which pays it.
        var (code, output) = folder.Run("""
            store int accept 1
            scene MainMenu
            press ShopPan
            press CoinPan
            press WatchAddforCoin
            expect field AdNetwork.VideoRequests 1
            expect field AdNetwork.VideosShown 1
            expect field AdNetwork.VideosCompleted 0
            ads finish watched
            frames 2
            expect field AdNetwork.VideosCompleted 1
            expect int score 1000
            """);
        Assert.True(code == 0, output);
    }

    /// <summary>
    /// Indexes start at 0 while the names count from 1, so Levels[1] is "Level 02" and
    /// playerSpawns[29] is "Spawn 30". With 30 levels the last index is 29, which makes [30] the
    /// first one past the end.
    /// </summary>
    [Theory]
    [InlineData("expect field LevelManager.Levels[1].Name \"Level 02\"", true, "")]
    [InlineData("expect field LevelManager.playerSpawns[29].Name \"Spawn 30\"", true, "")]
    [InlineData("expect field World.Current.Objects[0].Name \"NPC Manager\"", true, "")]
    [InlineData("expect field LevelManager.Levels[30].Name x", false, "Levels has 30 element(s); there is no [30]")]
    [InlineData("expect field LevelManager.Levels[0][1] x", false, "Levels[0] is a SceneObject, not a list")]
    [InlineData("expect field World.Current.Objects.Item 0", false, "Item is an indexer, not a field; write Objects[i]")]
    public void A_list_element_is_read_by_its_index(string line, bool holds, string message)
    {
        var (code, output) = folder.Run($"store int accept 1\nstore int level 2\nscene GamePlay\n{line}\n");
        Assert.True(code == (holds ? 0 : 1), output);
        Assert.Contains(message, output);
    }
}
