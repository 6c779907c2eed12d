using Ridgeline.Engine;
using Ridgeline.Kit;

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

    // Reward buttons that request a reward of the ad manager's video: the manager's video
    // starts first, then the button's own request sets its flag (its own video is refused
    // while the manager's plays), so the completed video pays the flag.
    private static readonly string[] RewardOperations =
    {
        nameof(DeductionMoney.WatchAddforCoin), nameof(DeductionMoney.WatchAddforHealth),
        nameof(DeductionMoney.WatchAddforGrendae), nameof(DeductionMoney.RewardAd), nameof(GameManager.LevelSkip),
    };

    /// <summary>Registers every scene: the splash first, then the menu, level selection, loading and gameplay, then the check scenes.</summary>
    public static void Register(Scenes scenes)
    {
        SplashScreen.Register(scenes);
        MainMenuScene.Register(scenes, MainMenuStartUp);
        LevelSelectionScreen.Register(scenes);
        LoadingScreen.Register(scenes);
        scenes.Register(GamePlay, world =>
        {
            GamePlayScene.Build(world);
            PayRewardsThroughAdManager(world);
        });

        // Check scenes: each shows one subsystem on its own, for scripts, pictures and a quick look.
        GameFlowCheckScene.Register(scenes);
        CameraCheckScene.Register(scenes);
        LevelPreviewScene.Register(scenes);
        SoldierCheckScene.Register(scenes);
        MissionCheckScene.Register(scenes);
    }

    // The menu's start-up parts: the privacy notice on the menu's own panel, the ad manager and the advert card.
    private static void MainMenuStartUp(World world, MainMenuRefs refs)
    {
        var policy = new SceneObject(world, "Privacy Policy").Add<PrivacyPolicy>();
        policy.PrivacyPolicyPan = refs.PrivacyPolicyPan;
        refs.AcceptButton.Bind(policy, nameof(PrivacyPolicy.btn_Accept));
        refs.PolicyButton.Bind(policy, nameof(PrivacyPolicy.btn_Policy));
        PayRewardsThroughAdManager(world);
        AdOverlay.Create(world);
    }

    private static void PayRewardsThroughAdManager(World world)
    {
        var ads = AdsManagers.Ensure(world);
        var buttons = new List<Button>();
        foreach (var root in world.Roots) root.GetAllInChildren(buttons, includeSwitchedOff: true);
        foreach (var button in buttons)
        {
            if (RewardOperationOf(button) == null || !AllNamed(button)) continue;
            var targets = new List<ButtonBinding>(button.Bindings);
            button.Unbind();
            button.Bind(ads, nameof(AdsManagers.ShowRewardedVideo));
            foreach (var b in targets) button.Bind(b.Target!, b.Operation);
        }
    }

    private static bool AllNamed(Button button)
    {
        foreach (var b in button.Bindings)
            if (b.Target == null || b.Argument != null) return false;
        return true;
    }

    private static string? RewardOperationOf(Button button)
    {
        foreach (var op in RewardOperations)
            if (button.IsBoundTo(op, null)) return op;
        return null;
    }
}
