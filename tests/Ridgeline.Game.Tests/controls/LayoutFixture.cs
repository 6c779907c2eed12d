using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Controls;
using Ridgeline.Game.Play;
using Ridgeline.Game.Settings;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Tests.Controls;

/// <summary>
/// A gameplay canvas with its controller and the control buttons, built as a scene that can
/// be loaded again over the same key store. The pointer is driven through a fake device in
/// canvas units, whatever the window size. Frames are 1/60 s.
/// </summary>
internal sealed class LayoutFixture
{
    public const string SceneName = "Layout";
    public const double Frame = 1.0 / 60.0;

    public readonly World World;
    public readonly VirtualDevice Device = new();
    public GameManager Game = null!;
    public GamePlayUiRefs Ui = null!;
    public ControlButtonRefs Buttons = null!;

    public LayoutFixture(Action<KeyStore>? keys = null)
    {
        World = new World(new WorldOptions { RethrowErrors = true, Seed = 3 });
        World.Input.Device = Device;
        KitControls.Bind(World.Input);
        // The HUD's buttons are what these tests press: the player has them shown.
        World.Store.SetInt(SettingsCatalog.Key(SwitchSetting.OnScreenControls), 1);
        keys?.Invoke(World.Store);
        World.Scenes.Register(SceneName, w => w.Build(() =>
        {
            Game = new SceneObject(w, "Game Manager").Add<GameManager>();
            Ui = GamePlayUi.Build(w, Game);
            Ui.WireInto(Game);
            Buttons = ControlButtons.Build(w, Ui.pnGamePlay);
        }));
        Reload();
    }

    public KeyStore Store => World.Store;

    /// <summary>Loads the scene afresh, as a new start of the level does.</summary>
    public void Reload()
    {
        World.Scenes.LoadNow(SceneName);
        Frames(1);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) World.Step(Frame);
    }

    /// <summary>The way a player reaches the editor: pause, settings, customize.</summary>
    public void OpenEditorFromPause()
    {
        Game.btn_pause();
        Game.SettingOn();
        Game.CustomizationOn();
        Frames(1);
    }

    public static Vector2 At(SceneObject o) => new(o.Placement.Position.X, o.Placement.Position.Y);

    public void PointerTo(Vector2 canvasPoint) => Device.MovePointer(World.Canvas.CanvasToScreen(canvasPoint));

    public void PointerDown(bool down) => Device.SetPointerButton(PointerButton.Left, down);

    /// <summary>Presses at <paramref name="from"/> and moves in a few steps to <paramref name="to"/>, holding; <see cref="PointerDown"/>(false) lets go.</summary>
    public void PressAndMove(Vector2 from, Vector2 to, int steps = 4)
    {
        PointerTo(from);
        Frames(1);
        PointerDown(true);
        Frames(1);
        for (var i = 1; i <= steps; i++)
        {
            PointerTo(Vector2.Lerp(from, to, i / (float)steps));
            Frames(1);
        }
    }

    public void Drag(Vector2 from, Vector2 to)
    {
        PressAndMove(from, to);
        PointerDown(false);
        Frames(1);
    }
}
