using Ridgeline.Engine;
using Ridgeline.Game.Menus.Levels;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Adverts;
using static Ridgeline.Game.Ui.UiStyle;
using static Ridgeline.Game.Ui.Widgets;

namespace Ridgeline.Game.Menus.Start;

/// <summary>Builds "LoadingScene": a card with the level about to start and its mission, then the gameplay scene.</summary>
internal static class LoadingScene
{
    /// <summary>Registers the scene.</summary>
    public static void Register(Scenes scenes) => scenes.Register(GameScenes.Loading, Build);

    /// <summary>Builds the scene into <paramref name="world"/>.</summary>
    public static void Build(World world)
    {
        var level = Preferences.Instance.Level;
        var card = MissionCardText.For(world, level);

        var root = Screen(world, "Loading Screen", new Rgba(12, 16, 22));
        Img(root, 640, 200, 1280, 400, Sprite.Gradient, MissionCardText.ModeColor(level).WithAlpha(90), "Glow");
        // The card sits above the centre, where the busy ring turns.
        Framed(root, "Card", 640, 210, 760, 250, Card, roundness: 0.12f);
        Label(root, 640, 118, 700, 34, MissionCardText.ModeName(level), 22f, TextAlign.Center, MissionCardText.ModeColor(level));
        Label(root, 640, 170, 700, 60, "LEVEL " + MissionCardText.Number(level), 52f, TextAlign.Center, Gold);
        Label(root, 640, 230, 700, 40, card.Title, 28f, TextAlign.Center, Light);
        Label(root, 640, 280, 700, 34, card.Mission, 22f, TextAlign.Center, Muted);
        Label(root, 640, 432, 600, 30, "Loading the mission...", 20f, TextAlign.Center, Muted);

        root.Add<GamePlayLoader>();
        AdOverlay.Create(world);
    }
}
