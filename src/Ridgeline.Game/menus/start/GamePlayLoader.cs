using Ridgeline.Engine;
using Ridgeline.Game.Menus.Levels;

namespace Ridgeline.Game.Menus.Start;

/// <summary>The loading screen: time runs again, the busy indicator shows, and the gameplay scene loads.</summary>
internal sealed class GamePlayLoader : Component
{
    /// <inheritdoc />
    protected override void OnStart()
    {
        // A replay from the game-over panel comes here with time stopped.
        Time.TimeScale = 1f;
        LevelSelection.startDialog();
        World.Scenes.Load(GameScenes.GamePlay);
    }
}
