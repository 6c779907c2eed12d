using Ridgeline.Engine;
using Ridgeline.Kit;

namespace Ridgeline.Game.Tests.Menus.Main;

/// <summary>The MainMenu scene built headless, with helpers to step it and find its buttons.</summary>
internal sealed class MenuFixture
{
    public readonly World World;
    public MainMenuRefs Refs = null!;

    public MenuFixture(Action<KeyStore>? keys = null, int weaponPosition = 1, int characterPosition = 1)
    {
        MainMenuUI.numbers = weaponPosition;
        MainMenuUI.numbers1 = characterPosition;
        World = new World(new WorldOptions { RethrowErrors = true });
        World.MakeCurrent();
        keys?.Invoke(World.Store);
        World.Scenes.Register(GameScenes.MainMenu, w => Refs = MainMenuScene.Build(w));
        World.Scenes.Register(GameScenes.LevelSelection, _ => { });
        Visit();
    }

    public MainMenuUI Menu => Refs.Menu;
    public DeductionMoney Shop => Refs.Shop;
    public KeyStore Store => World.Store;
    public AdNetwork Ads => AdNetwork.For(World);

    /// <summary>Loads the menu again, as after a level, and runs its first frame.</summary>
    public void Visit()
    {
        World.Scenes.LoadNow(GameScenes.MainMenu);
        Frames(1);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) World.Step(1.0 / 60);
    }

    public void Seconds(double s) => Frames((int)Math.Round(s * 60));

    /// <summary>The live button with this label; fails when none or several show.</summary>
    public Button Button(string label)
    {
        Button? found = null;
        foreach (var o in World.Objects)
            if (o.Get<Button>() is { IsLive: true } b && b.Label == label)
            {
                Assert.True(found == null, $"two buttons \"{label}\" show");
                found = b;
            }
        return found ?? throw new Xunit.Sdk.XunitException($"no button \"{label}\" shows");
    }

    public void Click(string label)
    {
        Assert.True(Button(label).Click(), label);
        Frames(1);
    }

    public int Logged(string line)
    {
        var n = 0;
        foreach (var l in World.Log.Recent) if (l == line) n++;
        return n;
    }
}
