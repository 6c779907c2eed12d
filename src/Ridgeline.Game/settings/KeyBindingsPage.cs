using Ridgeline.Engine;
using Ridgeline.Game.Ui;
using static Ridgeline.Game.Ui.UiStyle;
using static Ridgeline.Game.Ui.Widgets;

namespace Ridgeline.Game.Settings;

/// <summary>
/// The key page: every play action with its keys. Click an action's keys, then press the new
/// key (Esc keeps the old one); "Reset to defaults" puts every key back. The mouse buttons
/// and the gamepad keep their places.
/// </summary>
internal static class KeyBindingsPage
{
    private const int RowsPerColumn = 15;
    private const float FirstRow = 150f;
    private const float RowStep = 31f;

    /// <summary>Builds the page on <paramref name="panel"/> (a modal panel); Done runs <paramref name="done"/>.</summary>
    public static KeyBindingsView Build(SceneObject panel, Action done, string doneOperation = "KeysDone")
    {
        var world = panel.World;
        KeyBindingsView view = null!;
        world.Build(() =>
        {
            view = panel.Add<KeyBindingsView>();
            Framed(panel, "Keys Card", 640, 372, 1080, 640, MenuCard);
            Label(panel, 640, 84, 600, 44, "KEYS", 34f, TextAlign.Center, Gold);
            Label(panel, 640, 118, 900, 22, "Click an action, then press its new key (Esc keeps the old one). The mouse and the gamepad stay as they are.", 15f, TextAlign.Center, Muted);
            for (var i = 0; i < BindableAction.All.Length; i++)
            {
                var action = BindableAction.All[i];
                var x = i < RowsPerColumn ? 140f : 660f;
                var y = FirstRow + (i % RowsPerColumn) * RowStep;
                Label(panel, x + 130, y, 250, 28, action.Label, 17f, TextAlign.Start, Light);
                var keys = Btn(panel, "", x + 380, y, 200, 27, ButtonStyle.Quiet, action.Name + " Key Button");
                keys.LabelSize = 16f;
                keys.Bind("Rebind." + action.Name, () => view.Listen(action));
                view.Rows.Add((action, keys));
            }
            Btn(panel, "Reset to defaults", 500, 650, 260, 50, ButtonStyle.Neutral).Bind("ResetKeys", () =>
            {
                view.Listen(null);
                GameSettings.For(world).ResetKeys();
            });
            Cancel(Btn(panel, "Done", 780, 650, 260, 50, ButtonStyle.Primary)).Bind(doneOperation, () =>
            {
                view.Listen(null);
                done();
            });
        });
        return view;
    }
}

/// <summary>Shows each action's keys and, after a click on one, takes the next key pressed for it.</summary>
internal sealed class KeyBindingsView : Component
{
    private static readonly Key[] Everything = Enum.GetValues<Key>();
    internal readonly List<(BindableAction Action, Button Keys)> Rows = new();
    private int shownVersion = -1;

    private long tookKeyIn = -1;
    private long listenedIn = -1;

    /// <summary>The action waiting for its new key, or null.</summary>
    public BindableAction? Listening { get; private set; }

    /// <summary>Whether the page is waiting for a key or took one this frame (so Esc is not also "back").</summary>
    public bool OwnsKeys => Listening != null || tookKeyIn == Time.FrameCount;

    /// <summary>Waits for a key for <paramref name="action"/>; null stops waiting.</summary>
    public void Listen(BindableAction? action)
    {
        Listening = action;
        listenedIn = Time.FrameCount;
        shownVersion = -1;
        // The key pressed next is the new binding, not a move among the buttons.
        World.Canvas.KeysTaken = action != null;
    }

    /// <inheritdoc />
    protected override void OnEnabled() => Listen(null);

    /// <inheritdoc />
    protected override void OnDisabled() => Listen(null);

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var settings = GameSettings.For(World);
        // Not the frame it started listening: Enter on the row started it and is no binding.
        if (Listening is { } action && listenedIn != Time.FrameCount)
        {
            var input = World.Input;
            foreach (var key in Everything)
            {
                // F11 is full screen's, whatever else is bound.
                if (key is Key.None or Key.F11 || !input.GetKeyDown(key)) continue;
                if (key != Key.Escape) settings.Bind(action, key);
                Listen(null);
                tookKeyIn = Time.FrameCount;
                break;
            }
        }
        if (shownVersion == World.Store.Version) return;
        shownVersion = World.Store.Version;
        foreach (var (a, button) in Rows)
            button.Label = a == Listening ? "Press a key..." : GameSettings.Show(settings.KeysOf(a));
    }
}
