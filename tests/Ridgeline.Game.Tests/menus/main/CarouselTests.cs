/*
 * Drives the menu's weapon and character browsers by clicking their buttons, and compares the
 * position counters with the models and info panels on show. The counters, MainMenuUI.numbers and
 * numbers1, are static and count from 1, so they keep their values when the menu scene loads
 * again, while the models go back to the first. AssertWeapon turns a position into the one gun and
 * the one panel that must be switched on.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Menus.Main;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Tests.Menus.Main;

public sealed class CarouselTests
{
    /// <summary>
    /// The array order is the browsing order, and Infos must follow it: position 1 is the AK-47, 4
    /// the M416 and 6 the sniper.
    /// </summary>
    private static SceneObject[] Guns(MainMenuUI m) => [m.Ak47Gun!, m.MachineGun!, m.PistolGun!, m.M416Gun!, m.Mp5Gun!, m.SniperGun!];
    private static SceneObject[] Infos(MainMenuUI m) => [m.Ak47InfoPanel!, m.MachineGunInfoPanel!, m.PistolInfoPanel!, m.M416InfoPanel!, m.Mp5InfoPanel!, m.SniperInfoPanel!];

    private static void AssertWeapon(MainMenuUI m, int position)
    {
        for (var i = 0; i < 6; i++)
        {
            Assert.Equal(i + 1 == position, Guns(m)[i].SwitchedOn);
            Assert.Equal(i + 1 == position, Infos(m)[i].SwitchedOn);
        }
    }

    [Fact]
    public void The_weapon_browser_stops_at_both_ends_and_logs_the_step_back_before_the_stop()
    {
        var f = new MenuFixture();
        var m = f.Menu;
        f.Click("Inventory");
        for (var i = 0; i < 5; i++) f.Click(">");
        AssertWeapon(m, 6);
        f.Click(">");
        Assert.Equal(6, MainMenuUI.numbers);
        AssertWeapon(m, 6);
        f.Click("<");
        AssertWeapon(m, 5);

        // Only the counter is moved; the fifth gun is still on show. The click steps to 0, which
        // is logged, and is then held at 1, with the models brought into line.
        MainMenuUI.numbers = 1;
        // Clears earlier log lines, so the count of "0" covers this click alone.
        f.World.Log.ClearRecord();
        f.Click("<");
        Assert.Equal(1, MainMenuUI.numbers);
        Assert.Equal(1, f.Logged("0"));
        AssertWeapon(m, 1);
    }

    [Fact]
    public void The_character_browser_stops_at_both_ends_and_select_puts_the_shown_one_on_the_main_panel()
    {
        var f = new MenuFixture(characterPosition: 3);
        var m = f.Menu;
        f.Click("Team");
        f.Click(">");
        Assert.Equal(3, MainMenuUI.numbers1);
        // Three steps back from 3 go to 2, then 1, and the third is held at 1. The next step
        // forward therefore shows the second character.
        f.Click("<");
        f.Click("<");
        f.Click("<");
        Assert.Equal(1, MainMenuUI.numbers1);
        f.Click(">");
        Assert.Equal((false, true, false), (m.Character1!.SwitchedOn, m.Character2!.SwitchedOn, m.GreenHole3!.SwitchedOn));
        Assert.True(m.InfoPanel2!.SwitchedOn);

        f.Click("Select");
        Assert.Equal((false, true, false), (m.MainMenuCharacter1!.SwitchedOn, m.MainMenuCharacter2!.SwitchedOn, m.MainMenuCharacter3!.SwitchedOn));
        Assert.True(m.MainmenuPanel!.Active);
        Assert.False(m.SelectTeamPanel!.SwitchedOn);
    }

    [Fact]
    public void The_positions_outlive_the_scene_while_the_models_start_over_and_the_pick_stays()
    {
        var f = new MenuFixture();
        f.Click("Inventory");
        f.Click(">");
        f.Click(">");
        f.Click("Back");
        f.Click("Team");
        f.Click(">");
        f.Click("Select");
        f.Visit();
        // Two steps on from 1 give weapon position 3, and one step gives character 2.
        Assert.Equal((3, 2), (MainMenuUI.numbers, MainMenuUI.numbers1));
        AssertWeapon(f.Menu, 1);
        // The soldier picked is kept: he still stands beside the menu.
        Assert.Equal(2, f.Store.GetInt(GameKeys.Team));
        Assert.Equal((false, true, false), (f.Menu.MainMenuCharacter1!.SwitchedOn, f.Menu.MainMenuCharacter2!.SwitchedOn, f.Menu.MainMenuCharacter3!.SwitchedOn));
        f.Click("Inventory");
        // The counter was still 3 although the first gun was showing, so one step forward lands on
        // 4, not 2.
        f.Click(">");
        AssertWeapon(f.Menu, 4);
    }
}
