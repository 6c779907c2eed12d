using Ridgeline.Engine;
using static Ridgeline.Game.ScreenWidgets;

namespace Ridgeline.Game;

/// <summary>Builds the splash scene, the first of the build: the title card, the ad manager and the splash component.</summary>
public static class SplashScreen
{
    /// <summary>The scene's name.</summary>
    public const string Name = "Splash";

    /// <summary>Registers the scene; call it before every other scene so that the game starts here.</summary>
    public static void Register(Scenes scenes) => scenes.Register(Name, Build);

    /// <summary>Builds the scene into <paramref name="world"/>.</summary>
    public static void Build(World world)
    {
        var root = Screen(world, "Splash Screen", new Rgba(12, 16, 22));
        // A ridge line of hills under the title: the game's name drawn as a place.
        Picture(root, "Sky Glow", 640, 260, 1280, 520, Sprite.Gradient, new Rgba(210, 120, 50, 150));
        float[] hills = [80, 300, 560, 820, 1080, 1260];
        for (var i = 0; i < hills.Length; i++)
            Picture(root, "Hill", hills[i], 560 + (i % 2) * 30, 520, 260, Sprite.Circle, new Rgba(28, 36, 30));
        Box(root, "Ground", 640, 660, 1280, 120, new Rgba(22, 28, 24)).Roundness = 0f;

        Label(root, 640, 250, 1100, 140, "RIDGELINE", 120f, TextAlign.Center, Gold);
        Label(root, 640, 340, 900, 40, "MISSIONS  -  SOLDIERS  -  THIRTY LEVELS", 24f, TextAlign.Center, Light);
        Label(root, 640, 470, 600, 30, "Loading...", 20f, TextAlign.Center, Muted);

        root.Add<SplashScene>();
        AdsManagers.Ensure(world);
    }
}
