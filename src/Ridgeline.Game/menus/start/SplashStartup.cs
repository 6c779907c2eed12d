using System.Collections;
using Ridgeline.Engine;
using Ridgeline.Game.Menus.Levels;
using Ridgeline.Game.Music;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Game.Menus.Start;

/// <summary>The splash screen: starts the busy indicator and the advert network, makes the menu's music, and opens the main menu after 3 s.</summary>
internal sealed class SplashStartup : Component
{
    /// <summary>Seconds the splash stays before the main menu loads.</summary>
    public const float Seconds = 3f;

    /// <inheritdoc />
    protected override void OnStart()
    {
        LevelSelection.startDialog();
        StartRoutine(lateStart());
        // The game's only initialisation of the network, before any other advert call.
        AdNetwork.For(World).Initialize();
        MusicLoops.Prepare(MusicStyle.Menu);
    }

    private IEnumerator lateStart()
    {
        yield return Wait.Seconds(Seconds);
        World.Scenes.Load(GameScenes.MainMenu);
    }
}
