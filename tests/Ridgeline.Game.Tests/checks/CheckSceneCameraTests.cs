/*
 * Loads the gameplay scene and four check scenes one by one, runs a second of each, and tests by
 * distance and view direction that the main camera stands off the player and faces him.
 */
using System.Numerics;
using Ridgeline.Game.Checks;
using Ridgeline.Game.Tests.Scenes;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Tests.Checks;

/// <summary>Check scenes with a player show him as the game does: from behind the shoulder, not from inside his head.</summary>
public sealed class CheckSceneCameraTests
{
    [Theory]
    [InlineData(GameScenes.GamePlay)]
    [InlineData(GameFlowCheckScene.Name)]
    [InlineData(MissionCheckScene.Name)]
    [InlineData(SoldierCheckScene.Name)]
    [InlineData(TacticsCheckScene.Name)]
    public void The_camera_follows_behind_the_player(string scene)
    {
        var game = new ShippedGame();
        game.World.Scenes.LoadNow(scene);
        game.Seconds(1);
        var player = game.The<PlayerController>().Placement.Position;
        var camera = Ridgeline.Engine.Camera.Main!.Placement;
        // The head is taken as 1.6 m above the player's placement, so a first-person camera
        // measures close to zero and fails the 1.5 m limit.
        var away = Vector3.Distance(camera.Position, player + new Vector3(0f, 1.6f, 0f));
        Assert.True(away > 1.5f, $"{scene}: the camera is {away:0.00} m from the player's head");
        Assert.True(Vector3.Dot(camera.Forward, player - camera.Position) > 0f, $"{scene}: the camera looks away from the player");
    }
}
