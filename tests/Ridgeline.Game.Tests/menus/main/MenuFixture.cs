using Ridgeline.Engine;
using Ridgeline.Game.Menus.Main;
using Ridgeline.Game.Profile;
using Ridgeline.Game.Tests.Scenes;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Game.Tests.Menus.Main;

/// <summary>
/// The main menu as the game ships it: reached from the splash, with its start-up parts (the
/// privacy notice, the surviving ad manager, the advert overlay), clicked with the mouse.
/// The privacy notice is accepted beforehand unless a test asks for it; <c>links</c> is the
/// text of the link settings file, read before the game starts; <c>store</c> is the key store
/// a start before left, for a restart.
/// </summary>
internal sealed class MenuFixture
{
    public readonly ShippedGame Game;

    public MenuFixture(Action<KeyStore>? keys = null, int weaponPosition = 1, int characterPosition = 1, bool accepted = true, string? links = null, KeyStore? store = null)
    {
        MainMenuUI.numbers = weaponPosition;
        MainMenuUI.numbers1 = characterPosition;
        Game = new ShippedGame(s =>
        {
            if (accepted) s.SetInt(GameKeys.Accept, 1);
            keys?.Invoke(s);
        }, store: store);
        if (links != null) LinkSettings.For(Game.World).Read(links, LinkSettings.FileName, Game.World.Log);
        Game.Boot();
    }

    public World World => Game.World;
    public MainMenuUI Menu => Game.The<MainMenuUI>();
    public DeductionMoney Shop => Game.The<DeductionMoney>();
    public MissionLevelsInOutAnimations ModeCards => Game.The<MissionLevelsInOutAnimations>();
    public DailyReward Chest => Game.The<DailyReward>();
    public KeyStore Store => World.Store;
    public AdNetwork Ads => AdNetwork.For(World);

    /// <summary>Loads the menu again, as after a level, and runs its first frame.</summary>
    public void Visit()
    {
        World.Scenes.LoadNow(GameScenes.MainMenu);
        Frames(1);
    }

    public void Frames(int n) => Game.Frames(n);

    public void Seconds(double s) => Game.Seconds(s);

    /// <summary>The button with this label that shows now; fails when none or several show.</summary>
    public Button Button(string label) => Game.Button(label);

    /// <summary>Clicks the button with this label with the mouse.</summary>
    public void Click(string label) => Game.Click(label);

    public int Logged(string line) => Game.Logged(line);
}
