/*
 * Checks the LevelSelection component on a scene built by hand: which levels open, which lock
 * pictures show, and what picking a level, play and back do. Fixture writes the store, builds the
 * objects and steps one frame, so a test starts after set-up and then calls the component's
 * methods directly or reads its buttons. Levels are numbered from 1 in the store and in
 * btnSelectLevel, but from 0 in the lists, so level 14 is index 13. The expected openings are
 * written as index ranges, which OpenIndices produces from the buttons.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Menus.Levels;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Game.Tests.Menus.Levels;

public sealed class LevelSelectionTests
{
    private const double Frame = 1.0 / 60.0;

    // Thirty bare level buttons, each with its "lock" image, thirty cards and a start panel:
    // the scene content the component needs, with a lock picture of its own per button.
    private sealed class Fixture
    {
        public readonly World World = new(new WorldOptions { RethrowErrors = true });
        public LevelSelection Selection = null!;
        public readonly LockPicture Single = new(Sprite.Circle, new Rgba(1, 2, 3));

        /// <summary>
        /// The values in reachedFlags are level numbers from 1, while those in missingPictures are
        /// list indices from 0: flag 25 concerns index 24, but missing picture 10 concerns level
        /// 11.
        /// </summary>
        public Fixture(int unlock, int level, bool multiple, int[]? reachedFlags = null, int[]? missingPictures = null, int buttons = 30)
        {
            World.Scenes.Register(GameScenes.MainMenu, _ => { });
            World.Scenes.Register(GameScenes.Loading, _ => { });
            World.Store.SetInt(GameKeys.LevelUnlock, unlock);
            World.Store.SetInt(GameKeys.Level, level);
            foreach (var n in reachedFlags ?? []) World.Store.SetInt(GameKeys.LevelReached(n), 1);
            // LevelSelection is added before its lists are filled, so the whole scene is put
            // together inside one Build call and the first frame is stepped only afterwards.
            // Stepping earlier would run the component against half-filled lists.
            World.Build(() =>
            {
                var root = new SceneObject(World, "Level Selection");
                Selection = root.Add<LevelSelection>();
                Selection.multipleLocks = multiple;
                Selection.lockSprite = Single;
                for (var i = 0; i < buttons; i++)
                {
                    var button = new SceneObject(World, "Level " + (i + 1), root).Add<Button>();
                    new SceneObject(World, LevelSelection.LockChildName, button.Object).Add<Image>();
                    Selection.levels.Add(button);
                    var missing = Array.IndexOf(missingPictures ?? [], i) >= 0;
                    // A missing picture is added as null rather than left out, so index i still
                    // means the same button in levels, multipleLockSprite and MissionsSelection.
                    Selection.multipleLockSprite.Add(missing ? null : PictureOf(i));
                    Selection.MissionsSelection.Add(new SceneObject(World, "Card " + (i + 1), root));
                }
                Selection.startmission = new SceneObject(World, "startmission", root);
                Selection.startmission.Add<StartMissionAnimator>();
                Selection.startmission.SetActive(false);
            });
            World.Step(Frame);
        }

        /// <summary>
        /// The index goes into the red channel, so no two buttons share a tint and a picture put on
        /// the wrong lock shows up. Green is 100 here and 2 in Single, so the shared picture cannot
        /// match one of these either.
        /// </summary>
        public static LockPicture PictureOf(int index) => new(Sprite.Rounded, new Rgba((byte)index, 100, 200));

        public SceneObject LockOf(int index) => Selection.levels[index].Object.FindChild(LevelSelection.LockChildName)!;

        public string OpenIndices()
        {
            var open = new List<int>();
            for (var i = 0; i < Selection.levels.Count; i++)
                if (Selection.levels[i].Interactable) open.Add(i);
            return Ranges(open);
        }
    }

    // "0-4 10-13 20": runs of open indices, so a table row reads like the rule it checks.
    private static string Ranges(List<int> indices)
    {
        var parts = new List<string>();
        // The loop header has no step because the body moves k: the inner loop leaves it on the
        // last index of a run, and k++ then goes to the next run. For 0, 10, 11, 20 the runs are
        // 0, 10-11 and 20, giving "0 10-11 20". An empty list gives an empty string.
        for (var k = 0; k < indices.Count;)
        {
            var start = indices[k];
            var end = start;
            while (k + 1 < indices.Count && indices[k + 1] == end + 1) end = indices[++k];
            k++;
            parts.Add(start == end ? $"{start}" : $"{start}-{end}");
        }
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Columns are the case name, unlock, current level, multiple locks, reached flags and the
    /// expected open indices. The openings add up: unlock 5 gives 0-4, current level 14 gives 10-13
    /// with multiple locks only, and a flag opens its mode from the first level up to its own, so
    /// flag 25 gives 20-24. Unlock 14 with level 19 joins 0-13 and 10-18 into 0-18, and index 20
    /// opens as the start of the third mode. In the int.MinValue row, subtracting 1 in unchecked
    /// arithmetic would wrap to the largest int.
    /// </summary>
    public static TheoryData<string, int, int, bool, int[], string> UnlockCases() => new()
    {
        { "fresh profile, multiple locks: first level of each mode", 1, 1, true, [], "0 10 20" },
        { "fresh profile, one lock picture: only level 1", 1, 1, false, [], "0" },
        { "linear rule plus current level 14", 5, 14, true, [], "0-4 10-13 20" },
        { "current level ignored with one lock picture", 5, 14, false, [], "0-4" },
        { "current level 12 opens levels 11 and 12", 1, 12, true, [], "0 10-11 20" },
        { "current level 30 opens the whole third mode", 1, 30, true, [], "0 10 20-29" },
        { "current level 11 adds nothing", 1, 11, true, [], "0 10 20" },
        { "current level 21 adds nothing", 1, 21, true, [], "0 10 20" },
        { "reached flag 25, one lock picture", 1, 1, false, [25], "0 20-24" },
        { "reached flag 30, one lock picture", 1, 1, false, [30], "0 20-29" },
        { "reached flag 30, multiple locks", 1, 1, true, [30], "0 10 20-29" },
        { "reached flag 20", 1, 1, false, [20], "0 10-19" },
        { "reached flags of both modes", 3, 1, false, [13, 22], "0-2 10-12 20-21" },
        { "current level and a flag add up", 1, 15, true, [18], "0 10-17 20" },
        { "everything opened in order, one picture", 30, 1, false, [], "0-29" },
        { "unlock beyond the last level, multiple locks", 45, 1, true, [], "0-29" },
        { "unlock 0 still opens level 1", 0, 1, false, [], "0" },
        { "unlock 0 with a flag: level 1 and the flag's levels", 0, 1, false, [12], "0 10-11" },
        { "unlock 0 in multiple-lock mode: the first level of each mode", 0, 1, true, [], "0 10 20" },
        { "the lowest unlock does not wrap round to open everything", int.MinValue, 1, true, [], "0 10 20" },
        { "level 19 reached with unlock inside the second mode", 14, 19, true, [], "0-18 20" },
    };

    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void Level_buttons_open_by_the_linear_rule_the_current_level_and_the_reached_flags(
        string name, int unlock, int level, bool multiple, int[] flags, string open)
    {
        var f = new Fixture(unlock, level, multiple, flags);
        // Both sides are compared as text so that a failure names the case and prints the two
        // range lists side by side.
        Assert.True(open == f.OpenIndices(), $"{name}: expected \"{open}\", got \"{f.OpenIndices()}\"");
        // The lock image must be the exact opposite of the button's state, including on buttons
        // that a later rule opens.
        for (var i = 0; i < 30; i++)
            Assert.Equal(!f.Selection.levels[i].Interactable, f.LockOf(i).SwitchedOn);
    }

    [Fact]
    public void Without_pictures_at_10_and_20_the_first_levels_of_the_later_modes_stay_locked()
    {
        // These are the first buttons of the second and third modes. In multiple-lock mode they
        // open on a new profile only if they have a picture, so with null there just index 0 is
        // left, opened by unlock 1.
        var f = new Fixture(1, 1, multiple: true, missingPictures: [10, 20]);
        Assert.Equal("0", f.OpenIndices());
    }

    [Fact]
    public void Locked_buttons_carry_their_own_picture_in_multiple_lock_mode_and_the_one_picture_otherwise()
    {
        var multi = new Fixture(1, 1, multiple: true);
        var single = new Fixture(1, 1, multiple: false);
        for (var i = 1; i < 30; i++)
        {
            // Levels 11 and 21 are open in multiple-lock mode, so their locks are hidden and the
            // pictures are not compared here.
            if (i is 10 or 20) continue;
            var own = Fixture.PictureOf(i);
            Assert.Equal(own.Tint, multi.LockOf(i).Get<Image>()!.Color);
            Assert.Equal(single.Single.Tint, single.LockOf(i).Get<Image>()!.Color);
            Assert.Equal(single.Single.Shape, single.LockOf(i).Get<Image>()!.Sprite);
        }
        // Level 11 is locked on its own turn and opened again by the current-level rule: its lock hides.
        Assert.False(multi.LockOf(10).SwitchedOn);
        Assert.True(multi.LockOf(11).SwitchedOn);
    }

    [Fact]
    public void Set_up_runs_time_again_and_shows_a_smart_banner_at_the_top()
    {
        var world = new World(new WorldOptions { RethrowErrors = true });
        // Time starts stopped, so the scale of 1 read below can only come from the component's
        // set-up.
        world.Time.TimeScale = 0f;
        world.Build(() =>
        {
            var s = new SceneObject(world, "Level Selection").Add<LevelSelection>();
            s.levels.Add(new SceneObject(world, "Level 1").Add<Button>());
        });
        world.Step(Frame);
        var ads = AdNetwork.For(world);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.True(ads.BannerVisible);
        Assert.Equal(BannerPosition.Top, ads.BannerPosition);
        Assert.Equal(BannerType.SmartBanner, ads.BannerType);
    }

    /// <summary>
    /// Levels 2 and 29 must add one interstitial request, and 1, 4, 11 and 30 must add none.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(4, false)]
    [InlineData(1, false)]
    [InlineData(11, false)]
    [InlineData(29, true)]
    [InlineData(30, false)]
    public void Picking_a_level_stores_it_shows_only_its_card_and_may_ask_for_an_interstitial(int level, bool interstitial)
    {
        var f = new Fixture(30, 1, multiple: false);
        // Level 7 is picked first so that a card is already showing. It is not among the tested
        // levels, so the loop below also proves that the earlier card was switched off.
        f.Selection.btnSelectLevel(7);
        // Read after the first pick, so a request made for level 7 does not count towards the
        // result.
        var before = AdNetwork.For(f.World).InterstitialRequests;
        AdNetwork.For(f.World).Finish(false);

        f.Selection.btnSelectLevel(level);

        Assert.Equal(level, Preferences.Instance.Level);
        Assert.Equal(level, f.Selection.mylevelselect);
        // The field j holds the list index of the picked level: picking level 30 leaves 29.
        Assert.Equal(level - 1, f.Selection.j);
        Assert.True(f.Selection.startmission!.Active);
        for (var i = 0; i < 30; i++) Assert.Equal(i == level - 1, f.Selection.MissionsSelection[i].SwitchedOn);
        Assert.Equal(before + (interstitial ? 1 : 0), AdNetwork.For(f.World).InterstitialRequests);
    }

    [Fact]
    public void Play_freezes_the_panel_starts_the_busy_indicator_and_loads_the_loading_scene()
    {
        var f = new Fixture(30, 1, multiple: false);
        f.Selection.btnSelectLevel(3);
        // No frame is stepped after this call, so the load is still waiting and is read from
        // Pending rather than from the active scene.
        f.Selection.playbutton();

        Assert.False(f.Selection.startmission!.Get<StartMissionAnimator>()!.Enabled);
        Assert.True(f.World.Platform.Busy.Running);
        Assert.Equal(BusyStyle.Large, f.World.Platform.Busy.Style);
        Assert.Equal(GameScenes.Loading, f.World.Scenes.Pending);
    }

    [Fact]
    public void Back_loads_the_main_menu_one_second_after_the_press_with_the_busy_indicator_meanwhile()
    {
        var f = new Fixture(1, 1, multiple: false);
        // The style is set to Small first, so finding Large afterwards shows that btn_back changed
        // it.
        f.World.Platform.Busy.Style = BusyStyle.Small;
        f.Selection.btn_back();
        Assert.True(f.World.Platform.Busy.Running);
        Assert.Equal(BusyStyle.Large, f.World.Platform.Busy.Style);

        // At 60 frames a second, 55 frames are about 0.92 seconds, just short of the wait. The 10
        // that follow bring it to 65 frames, about 1.08 seconds, which leaves room for the load
        // itself to happen.
        for (var i = 0; i < 55; i++) f.World.Step(Frame);
        Assert.Null(f.World.Scenes.Pending);
        Assert.NotEqual(GameScenes.MainMenu, f.World.Scenes.ActiveName);
        for (var i = 0; i < 10; i++) f.World.Step(Frame);
        Assert.Equal(GameScenes.MainMenu, f.World.Scenes.ActiveName);
        Assert.False(f.World.Platform.Busy.Running); // the new screen starts without the spinner
    }
}
