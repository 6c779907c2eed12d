using Ridgeline.Engine;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Checks;
using Ridgeline.Game.Menus.Levels;
using Ridgeline.Game.Menus.Main;
using Ridgeline.Game.Menus.Start;
using Ridgeline.Game.Play;
using Ridgeline.Game.Settings;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Game;

/// <summary>The scenes of the build, in build order: the first registered is the one the game starts in.</summary>
public static class GameScenes
{
    /// <summary>Name of the main menu scene.</summary>
    public const string MainMenu = "MainMenu";

    /// <summary>Name of the level selection scene.</summary>
    public const string LevelSelection = "LevelSelection";

    /// <summary>Name of the loading scene.</summary>
    public const string Loading = "LoadingScene";

    /// <summary>Name of the gameplay scene.</summary>
    public const string GamePlay = "GamePlay";

    /// <summary>Registers every scene: the splash first, then the menu, level selection, loading and gameplay, then the check scenes.</summary>
    public static void Register(Scenes scenes)
    {
        // The player's settings hold in every scene, from the first frame on.
        GameSettings.For(scenes.World);
        SplashScene.Register(scenes);
        MainMenuScene.Register(scenes, MainMenuStartUp);
        LevelSelectionScene.Register(scenes);
        LoadingScene.Register(scenes);
        scenes.Register(GamePlay, GamePlayScene.Build);

        // Check scenes: each shows one subsystem on its own, for scripts, pictures and a quick look.
        GameFlowCheckScene.Register(scenes);
        CameraCheckScene.Register(scenes);
        LevelPreviewScene.Register(scenes);
        SoldierCheckScene.Register(scenes);
        TacticsCheckScene.Register(scenes);
        MissionCheckScene.Register(scenes);
    }

    // The menu's start-up parts: the privacy notice on the menu's own panel, the ad manager and the advert card.
    private static void MainMenuStartUp(World world, MainMenuRefs refs)
    {
        var policy = new SceneObject(world, "Privacy Policy").Add<PrivacyPolicy>();
        policy.PrivacyPolicyPan = refs.PrivacyPolicyPan;
        policy.PolicyLink = LinkSettings.For(world).Address(LinkSettings.PrivacyPolicy);
        policy.Notice = refs.Notice;
        LinkSettings.Look(refs.PolicyButton, policy.PolicyLink);
        refs.AcceptButton.Bind(policy, nameof(PrivacyPolicy.btn_Accept));
        refs.PolicyButton.Bind(policy, nameof(PrivacyPolicy.btn_Policy));
        foreach (var button in refs.RewardButtons) AdsManagers.PaysThrough(button, world);
        AdOverlay.Create(world);
    }
}
