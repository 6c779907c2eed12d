using Ridgeline.Engine;
using Ridgeline.Game.Play;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Tests.Game;

/// <summary>
/// A headless gameplay scene without a level: a level manager with thirty empty roots, the
/// controller, the gameplay canvas wired in, and the counters. The menu and loading scenes
/// are registered empty so loads can be seen. Frames are 1/60 s.
/// </summary>
internal sealed class GameFlowFixture
{
    public const double Frame = 1.0 / 60.0;

    public readonly World World;
    public readonly VirtualDevice Device = new();
    public LevelManager Levels = null!;
    public GameManager Game = null!;
    public GamePlayUiRefs Ui = null!;
    public EnemyLeft? Counter;
    public Statistics Stats = null!;
    public ScoreScript Coins = null!;
    public PlayerRig? Rig;

    public GameFlowFixture(int level = 1, int unlock = 1, int? enemies = null, bool withPlayer = false, Action<World>? before = null)
    {
        World = new World(new WorldOptions { RethrowErrors = true, Seed = 11 });
        World.Input.Device = Device;
        World.Scenes.Register(GameScenes.MainMenu, _ => { });
        World.Scenes.Register(GameScenes.Loading, _ => { });
        World.Scenes.Register(GameScenes.LevelSelection, _ => { });
        World.Store.SetInt(GameKeys.Level, level);
        World.Store.SetInt(GameKeys.LevelUnlock, unlock);
        before?.Invoke(World);
        World.Build(() =>
        {
            Levels = new SceneObject(World, "Level Manager").Add<LevelManager>();
            Levels.Levels = new SceneObject[30];
            for (var i = 0; i < 30; i++)
            {
                Levels.Levels[i] = new SceneObject(World, "Level " + (i + 1));
                Levels.Levels[i].SetActive(false);
            }
            if (withPlayer) Rig = PlayerRig.Build(World, System.Numerics.Vector3.Zero);
            Game = new SceneObject(World, "Game Manager").Add<GameManager>();
            if (Rig != null) Game.UseWeaponsOf(Rig.Weapons);
            Ui = GamePlayUi.Build(World, Game, Rig?.Controller);
            Ui.WireInto(Game);
            if (enemies is { } n)
            {
                Counter = new SceneObject(World, "Enemy Counter").Add(new EnemyLeft { enterTotalEnimes = n });
                Ui.WireInto(Counter);
            }
            Stats = new SceneObject(World, "Statistics").Add<Statistics>();
            Ui.WireInto(Stats);
            Coins = new SceneObject(World, "Coins").Add<ScoreScript>();
            Ui.WireInto(Coins);
        });
        Frames(1);
    }

    public KeyStore Store => World.Store;

    public float TimeScale => World.Time.TimeScale;

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) World.Step(Frame);
    }

    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / Frame));

    /// <summary>Clicks the shown button bound to an operation; fails when none is shown.</summary>
    public void Press(string operation)
    {
        var buttons = new List<Button>();
        Ui.Root.GetAllInChildren(buttons);
        foreach (var b in buttons)
        {
            if (!b.IsBoundTo(operation, null)) continue;
            Assert.True(b.Click(), operation);
            return;
        }
        throw new Xunit.Sdk.XunitException($"No button bound to {operation} is shown");
    }

    /// <summary>Holds a key for one frame and lets go in the next.</summary>
    public void Tap(Key key)
    {
        Device.SetKey(key, true);
        Frames(1);
        Device.SetKey(key, false);
        Frames(1);
    }

    /// <summary>The panels shown now, by name, for one readable assertion.</summary>
    public string Shown()
    {
        var names = new List<string>();
        foreach (var pn in new[] { Ui.pnGamePlay, Ui.pnPause, Ui.settingPanel, Ui.customizationPanel, Ui.pnLevelComplete, Ui.pnGameOver, Ui.AdsNotAvailable })
            if (pn.Active) names.Add(pn.Name);
        return string.Join(" ", names);
    }
}
