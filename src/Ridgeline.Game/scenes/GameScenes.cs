using Ridgeline.Engine;

namespace Ridgeline.Game;

/// <summary>The scenes of the build, in build order: the first registered is the one the game starts in.</summary>
public static class GameScenes
{
    /// <summary>Name of the main menu scene.</summary>
    public const string MainMenu = "MainMenu";

    /// <summary>Name of the level selection scene.</summary>
    public const string LevelSelection = "LevelSelection";

    /// <summary>Name of the loading scene.</summary>
    public const string LoadingScene = "LoadingScene";

    /// <summary>Name of the gameplay scene.</summary>
    public const string GamePlay = "GamePlay";

    /// <summary>Registers every game scene that exists so far.</summary>
    public static void Register(Scenes scenes)
    {
        scenes.Register(GamePlay, GamePlayScene.Build);

        // Check scenes: each shows one subsystem on its own, for scripts, pictures and a quick look.
        GameFlowCheckScene.Register(scenes);
        CameraCheckScene.Register(scenes);
        LevelPreviewScene.Register(scenes);
        SoldierCheckScene.Register(scenes);
    }
}
