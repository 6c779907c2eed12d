using Ridgeline.Engine;
using Ridgeline.Game.Ads;
using static Ridgeline.Game.Ui.UiStyle;
using static Ridgeline.Game.Ui.Widgets;

namespace Ridgeline.Game.Menus.Start;

/// <summary>Builds the splash scene, the first of the build: the title card, the ad manager and the splash component.</summary>
internal static class SplashScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "Splash";

    /// <summary>Registers the scene; call it before every other scene so that the game starts here.</summary>
    public static void Register(Scenes scenes) => scenes.Register(Name, Build);

    /// <summary>Builds the scene into <paramref name="world"/>.</summary>
    public static void Build(World world)
    {
        var root = Screen(world, "Splash Screen", new Rgba(12, 16, 22));
        // A ridge line under the title, far hills paler than the near ones; the busy ring sits between.
        Img(root, 640, 300, 1280, 600, Sprite.Gradient, new Rgba(210, 120, 50, 150), "Sky Glow");
        float[] far = [-40, 260, 540, 860, 1160];
        foreach (var x in far) Img(root, x + 80, 590, 560, 220, Sprite.Circle, new Rgba(46, 54, 50), "Far Hill");
        float[] near = [0, 360, 700, 1040, 1320];
        foreach (var x in near) Img(root, x, 650, 620, 200, Sprite.Circle, new Rgba(26, 33, 28), "Near Hill");
        Box(root, "Ground", 640, 690, 1280, 60, new Rgba(22, 28, 24), roundness: 0f);

        Label(root, 640, 190, 1100, 140, "RIDGELINE", 120f, TextAlign.Center, Gold);
        Label(root, 640, 272, 900, 40, "MISSIONS  -  SOLDIERS  -  THIRTY LEVELS", 24f, TextAlign.Center, Light);
        Label(root, 640, 430, 600, 30, "Loading...", 20f, TextAlign.Center, Muted);

        root.Add<SplashStartup>();
        AdsManagers.Ensure(world);
    }
}
