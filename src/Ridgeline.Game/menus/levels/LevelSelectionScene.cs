using Ridgeline.Engine;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Profile;
using Ridgeline.Game.Ui;
using Ridgeline.Kit.Adverts;
using static Ridgeline.Game.Ui.UiStyle;
using static Ridgeline.Game.Ui.Widgets;

namespace Ridgeline.Game.Menus.Levels;

/// <summary>
/// Builds "LevelSelection": the banner strip at the top, three rows of ten level buttons
/// (one row per mode) each with its padlock, the mission card of the picked level on the
/// start-mission panel with Play, and Back.
/// </summary>
internal static class LevelSelectionScene
{
    private const float RowTop = 200f;
    private const float RowStep = 96f;
    private const float FirstColumn = 404f;
    private const float ColumnStep = 82f;
    private const float CardY = 568f;

    // Each level button gets its own lock picture, so the first levels of the second and third modes open too.
    private const bool MultipleLocks = true;

    /// <summary>Registers the scene.</summary>
    public static void Register(Scenes scenes) => scenes.Register(GameScenes.LevelSelection, Build);

    /// <summary>Builds the scene into <paramref name="world"/>.</summary>
    public static void Build(World world)
    {
        // A screen of buttons: drawn less often while nobody touches it.
        world.Platform.Display.MayIdle = true;
        var ads = AdsManagers.Ensure(world);
        var root = Screen(world, "Level Selection", Backdrop);
        Img(root, 640, 180, 1280, 360, Sprite.Gradient, new Rgba(40, 70, 110, 120), "Glow");
        var selection = root.Add<LevelSelection>();
        selection.multipleLocks = MultipleLocks;

        Label(root, 640, 102, 600, 50, "SELECT LEVEL", 38f, TextAlign.Center, Gold);
        var back = Cancel(Btn(root, "Back", 100, 102, 150, 52, ButtonStyle.Quiet, text: ButtonText.Screen));
        back.Bind(ads, nameof(AdsManagers.HideBanner));
        back.Bind(selection, nameof(LevelSelection.btn_back));

        for (var mode = 0; mode < GameModes.Count; mode++)
        {
            var y = RowTop + mode * RowStep;
            var first = GameModes.FirstLevel(mode);
            var color = MissionCardText.ModeColor(first);
            Box(root, "Row", 640, y, 1210, 84, Tile, roundness: 0.2f);
            Img(root, 50, y, 8, 60, Sprite.Rounded, color, "Row Mark");
            Label(root, 180, y - 13, 230, 30, GameModes.All[mode].Title, 22f, TextAlign.Start, color);
            Label(root, 180, y + 15, 230, 24, $"Levels {first} to {GameModes.LastLevel(mode)}", 16f, TextAlign.Start, Muted);
            for (var k = 0; k < GameModes.LevelsPerMode; k++)
            {
                var level = first + k;
                var button = LevelButton(root, level, FirstColumn + k * ColumnStep, y, color);
                button.Bind(selection, nameof(LevelSelection.btnSelectLevel), level);
                selection.levels.Add(button);
                selection.multipleLockSprite.Add(new LockPicture(Sprite.Rounded, color.Shade(0.8f)));
            }
        }
        selection.lockSprite = new LockPicture(Sprite.Rounded, new Rgba(200, 206, 214));

        Label(root, 640, CardY, 900, 40, "Pick an open level to see its mission.", 22f, TextAlign.Center, Muted);
        selection.startmission = StartMission(root, world, selection, ads);

        AdOverlay.Create(world);
    }

    /// <summary>Which levels this screen opens for the profile and keys in <paramref name="store"/> (index i = level i + 1).</summary>
    public static bool[] OpenLevels(KeyStore store)
    {
        var profile = Preferences.Instance;
        return LevelSelection.OpenLevels(store, profile.LevelUnlock, profile.Level, GameModes.LevelCount, MultipleLocks, _ => true);
    }

    /// <summary>
    /// Puts a padlock over a level button: a cover that hides the number and the lock's body,
    /// shackle and keyhole, on a child named <see cref="LevelSelection.LockChildName"/> that
    /// opening the level switches off.
    /// </summary>
    public static SceneObject Padlock(Button button)
    {
        var (x, y) = (button.Center.X, button.Center.Y);
        var padlock = Node(button.Object, button.World, LevelSelection.LockChildName, x, y);
        padlock.Add(new Panel { Size = button.Size, Color = new Rgba(52, 58, 68), Roundness = button.Roundness, BlocksPointer = false });
        padlock.Add(new Image { Size = new(32, 24), Sprite = Sprite.Rounded, Color = Rgba.White });
        Img(padlock, x, y - 13, 22, 24, Sprite.Ring, new Rgba(190, 196, 204), "Shackle");
        Img(padlock, x, y + 1, 6, 10, Sprite.Rounded, new Rgba(20, 24, 30), "Keyhole");
        return padlock;
    }

    private static Button LevelButton(SceneObject parent, int level, float x, float y, Rgba color)
    {
        var button = Btn(parent, MissionCardText.Number(level), x, y, 66, 66, ButtonStyle.Neutral, text: ButtonText.Screen);
        button.Object.Name = "Level " + MissionCardText.Number(level);
        button.NormalColor = color.Shade(0.62f);
        button.HoverColor = color.Shade(0.8f);
        button.PressedColor = color.Shade(0.45f);
        button.LabelSize = 28f;
        button.Roundness = 0.3f;

        // The padlock's body takes the lock picture. Its cover hides the number, so a locked
        // level reads as a lock, not as a dim number.
        Padlock(button);
        return button;
    }

    private static SceneObject StartMission(SceneObject root, World world, LevelSelection selection, AdsManagers ads)
    {
        var panel = Node(root, world, "startmission", 640, CardY);
        Framed(panel, "Card", 640, CardY, 1210, 220, Card.WithAlpha(255), roundness: 0.1f);
        for (var level = 1; level <= GameModes.LevelCount; level++)
        {
            var text = MissionCardText.For(world, level);
            var card = Node(panel, world, "Mission " + MissionCardText.Number(level), 640, CardY);
            Label(card, 470, CardY - 74, 820, 28, text.Heading, 20f, TextAlign.Start, MissionCardText.ModeColor(level));
            Label(card, 470, CardY - 40, 820, 36, text.Title, 30f, TextAlign.Start, Gold);
            Label(card, 470, CardY - 6, 820, 28, text.Mission, 20f, TextAlign.Start, Light);
            var briefing = Label(card, 470, CardY + 54, 820, 84, text.Briefing, 18f, TextAlign.Start, Muted);
            briefing.Wrap = true;
            briefing.VerticalAlign = TextAlign.Start;
            card.SetActive(false);
            selection.MissionsSelection.Add(card);
        }
        var play = Btn(panel, "PLAY", 1095, CardY, 240, 96, ButtonStyle.Primary, text: ButtonText.Screen);
        play.LabelSize = 36f;
        play.Bind(ads, nameof(AdsManagers.HideBanner));
        play.Bind(selection, nameof(LevelSelection.playbutton));
        panel.Add<StartMissionAnimator>();
        panel.SetActive(false);
        return panel;
    }
}
