using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Menus.Start;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>
/// The game's scenes as <see cref="GameScenes.Register"/> ships them, played headless
/// through a virtual mouse and keyboard: a click moves the pointer over a button's centre,
/// presses and releases over three frames, and fails when it lands on something else.
/// Frames are 1/60 s unless <see cref="FrameSeconds"/> says otherwise.
/// </summary>
internal sealed class ShippedGame
{
    public const double Frame = 1.0 / 60.0;

    public readonly World World;
    public readonly VirtualDevice Device = new();

    /// <summary>The length of each frame run, 1/60 s unless a test plays at another frame rate.</summary>
    public double FrameSeconds = Frame;

    /// <summary>A new start of the game; <paramref name="store"/> is the key store a start before left, for a restart.</summary>
    public ShippedGame(Action<KeyStore>? keys = null, int seed = 7, KeyStore? store = null)
    {
        World = new World(new WorldOptions { RethrowErrors = true, Seed = seed, Store = store });
        World.MakeCurrent();
        World.Input.Device = Device;
        keys?.Invoke(World.Store);
        GameScenes.Register(World.Scenes);
    }

    public KeyStore Store => World.Store;

    /// <summary>Starts the game as a player does: the splash, then the main menu it opens by itself.</summary>
    public void Boot()
    {
        World.Scenes.LoadNow(SplashScene.Name);
        Seconds(SplashStartup.Seconds + 0.1);
        Assert.Equal(GameScenes.MainMenu, World.Scenes.ActiveName);
        Frames(1);
    }

    /// <summary>Loads the gameplay scene on <paramref name="level"/>, as the loading screen does, and runs its first frames.</summary>
    public void Play(int level)
    {
        Store.SetInt(GameKeys.Level, level);
        World.Scenes.LoadNow(GameScenes.GamePlay);
        Frames(2);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) World.Step(FrameSeconds);
    }

    public void Seconds(double s) => Frames((int)Math.Round(s / FrameSeconds));

    /// <summary>
    /// The button with this label that shows now; when several show, the one the pointer
    /// reaches (the others lie under a modal panel). Fails when none or several are left.
    /// </summary>
    public Button Button(string label)
    {
        var shown = new List<Button>();
        foreach (var o in World.Objects)
            if (o.Get<Button>() is { IsLive: true } b && b.Label == label) shown.Add(b);
        if (shown.Count == 0) throw new Xunit.Sdk.XunitException($"no button \"{label}\" shows");
        var showing = shown.Count;
        if (showing > 1) shown.RemoveAll(b => World.Canvas.HitTest(b.Center) != b);
        if (shown.Count == 1) return shown[0];
        throw new Xunit.Sdk.XunitException($"{showing} buttons \"{label}\" show and {shown.Count} of them can be clicked");
    }

    /// <summary>The one button showing now that is bound to <paramref name="operation"/>, as the pointer reaches it.</summary>
    public Button ButtonBoundTo(string operation)
    {
        var shown = new List<Button>();
        foreach (var o in World.Objects)
            if (o.Get<Button>() is { IsLive: true } b && b.IsBoundTo(operation, null)) shown.Add(b);
        if (shown.Count > 1) shown.RemoveAll(b => World.Canvas.HitTest(b.Center) != b);
        if (shown.Count == 1) return shown[0];
        throw new Xunit.Sdk.XunitException($"{shown.Count} buttons bound to {operation} can be clicked");
    }

    /// <summary>The labels of every button that shows now, in scene order.</summary>
    public List<string> ButtonsShown()
    {
        var labels = new List<string>();
        foreach (var o in World.Objects)
            if (o.Get<Button>() is { IsLive: true } b) labels.Add(b.Label);
        return labels;
    }

    /// <summary>Whether a text with exactly this value shows now.</summary>
    public bool Shows(string text)
    {
        foreach (var o in World.Objects)
            if (o.Get<Text>() is { IsLive: true } t && t.Value == text) return true;
        return false;
    }

    /// <summary>
    /// The value of the other text in the box of the showing text <paramref name="label"/>, as
    /// a player reads a number beside its caption; fails when the caption does not show.
    /// </summary>
    public string Beside(string label)
    {
        foreach (var o in World.Objects)
        {
            if (o.Get<Text>() is not { IsLive: true } caption || caption.Value != label || o.Parent == null) continue;
            foreach (var sibling in o.Parent.Children)
                if (sibling != o && sibling.Get<Text>() is { IsLive: true } value) return value.Value;
        }
        throw new Xunit.Sdk.XunitException($"\"{label}\" does not show");
    }

    /// <summary>The one component of this type in the scene, switched on or off.</summary>
    public T The<T>() where T : Component
    {
        T? found = null;
        foreach (var o in World.Objects)
            if (o.Get<T>() is { } c)
            {
                Assert.True(found == null, $"two {typeof(T).Name} in the scene");
                found = c;
            }
        return found ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} in the scene");
    }

    /// <summary>Clicks the button with this label that shows now.</summary>
    public void Click(string label) => Click(Button(label));

    /// <summary>Clicks a button with the mouse; fails when the click runs nothing or lands on another widget.</summary>
    public void Click(Button button)
    {
        var before = button.ClickCount;
        Device.MovePointer(World.Canvas.CanvasToScreen(button.Center));
        Frames(1);
        Device.SetPointerButton(PointerButton.Left, true);
        Frames(1);
        Device.SetPointerButton(PointerButton.Left, false);
        Frames(1);
        if (button.ClickCount != before) return;
        var over = World.Canvas.HitTest(button.Center);
        throw new Xunit.Sdk.XunitException($"the click on \"{button.Label}\" ({button.Object.Name}) landed on {(over == null ? "nothing" : over.Object.Name)}");
    }

    /// <summary>Presses a key for a frame, then lets go for a frame.</summary>
    public void Tap(Key key)
    {
        Device.SetKey(key, true);
        Frames(1);
        Device.SetKey(key, false);
        Frames(1);
    }

    /// <summary>Holds a key for <paramref name="seconds"/>, then lets go for a frame.</summary>
    public void Hold(Key key, double seconds)
    {
        Device.SetKey(key, true);
        Seconds(seconds);
        Device.SetKey(key, false);
        Frames(1);
    }

    /// <summary>Moves the mouse by some pixels over a few frames, as a hand turning the view.</summary>
    public void Look(Vector2 pixels, int frames = 10)
    {
        for (var i = 0; i < frames; i++)
        {
            Device.MovePointer(Device.State.PointerScreen + pixels / frames);
            Frames(1);
        }
    }

    /// <summary>How many of the log lines kept are exactly <paramref name="line"/>.</summary>
    public int Logged(string line)
    {
        var n = 0;
        foreach (var l in World.Log.Recent) if (l == line) n++;
        return n;
    }
}
