using Ridgeline.Engine;
using Ridgeline.Game.Ui;
using static Ridgeline.Game.Ui.UiStyle;
using static Ridgeline.Game.Ui.Widgets;

namespace Ridgeline.Game.Settings;

/// <summary>
/// The key page: every play action with its two keys. Click one of an action's keys, then
/// press the new key (Esc keeps the old one); the other key stays. A key another action
/// already works asks first: swap the two, or cancel. "Reset to defaults" puts every key
/// back. The mouse buttons and the gamepad keep their places.
/// </summary>
internal static class KeyBindingsPage
{
    private const int RowsPerColumn = 15;
    private const float FirstRow = 172f;
    private const float RowStep = 30f;

    /// <summary>Builds the page on <paramref name="panel"/> (a modal panel); Done runs <paramref name="done"/>.</summary>
    public static KeyBindingsView Build(SceneObject panel, Action done, string doneOperation = "KeysDone")
    {
        var world = panel.World;
        KeyBindingsView view = null!;
        world.Build(() =>
        {
            view = panel.Add<KeyBindingsView>();
            // Below the main menu's top bar, which stays in sight over the dim.
            Framed(panel, "Keys Card", 640, 399, 1080, 626, MenuCard);
            Label(panel, 640, 112, 600, 44, "KEYS", 34f, TextAlign.Center, Gold);
            Label(panel, 640, 142, 900, 22, "Click a key, then press its new one (Esc keeps the old one). The mouse and the gamepad stay as they are.", 15f, TextAlign.Center, Muted);
            for (var i = 0; i < BindableAction.All.Length; i++)
            {
                var action = BindableAction.All[i];
                var x = i < RowsPerColumn ? 120f : 650f;
                var y = FirstRow + (i % RowsPerColumn) * RowStep;
                Label(panel, x + 130, y, 250, 28, action.Label, 17f, TextAlign.Start, Light);
                var first = KeyButton(panel, x + 315, y, action.Name + " Key Button");
                first.Bind("Rebind." + action.Name, () => view.Listen(action, 0));
                var second = KeyButton(panel, x + 430, y, action.Name + " Second Key Button");
                second.Bind("RebindSecond." + action.Name, () => view.Listen(action, 1));
                view.Rows.Add((action, first, second));
            }
            Btn(panel, "Reset to defaults", 500, 660, 260, 50, ButtonStyle.Neutral).Bind("ResetKeys", () =>
            {
                view.Listen(null, 0);
                GameSettings.For(world).ResetKeys();
            });
            Cancel(Btn(panel, "Done", 780, 660, 260, 50, ButtonStyle.Primary)).Bind(doneOperation, () =>
            {
                view.Listen(null, 0);
                done();
            });

            // Asked over the page when the key pressed is another action's.
            var ask = Modal(panel, "Key In Use", MenuDim);
            Framed(ask, "Card", 640, 380, 620, 260, MenuCard);
            Label(ask, 640, 290, 560, 40, "KEY IN USE", 28f, TextAlign.Center, Gold);
            view.Question = Label(ask, 640, 355, 560, 70, "", 19f, TextAlign.Center, Light, wrap: true);
            view.SwapButton = Btn(ask, "Swap", 520, 450, 200, 54, ButtonStyle.Primary);
            view.SwapButton.Bind("SwapKeys", () => view.Answer(true));
            Cancel(Btn(ask, "Cancel", 760, 450, 200, 54, ButtonStyle.Quiet)).Bind("KeepKeys", () => view.Answer(false));
            view.Ask = ask;
        });
        return view;
    }

    private static Button KeyButton(SceneObject panel, float x, float y, string name)
    {
        var b = Btn(panel, "", x, y, 110, 26, ButtonStyle.Quiet, name);
        b.LabelSize = 15f;
        return b;
    }
}

/// <summary>Shows each action's keys and, after a click on one, takes the next key pressed for it.</summary>
internal sealed class KeyBindingsView : Component
{
    private static readonly Key[] Everything = Enum.GetValues<Key>();
    internal readonly List<(BindableAction Action, Button First, Button Second)> Rows = new();
    private int shownVersion = -1;

    private long tookKeyIn = -1;
    private long listenedIn = -1;
    private int listenPlace;
    private (BindableAction Action, int Place, Key Key)? asked;
    private Button? askedFrom;

    /// <summary>The card that asks before a key in use changes hands.</summary>
    public SceneObject? Ask;

    /// <summary>The card's question.</summary>
    public Text? Question;

    /// <summary>The card's Swap button, hidden when a swap would leave an action without a key.</summary>
    public Button? SwapButton;

    /// <summary>The action waiting for its new key, or null.</summary>
    public BindableAction? Listening { get; private set; }

    /// <summary>Whether the page is waiting for a key or an answer, or took one this frame (so Esc is not also "back").</summary>
    public bool OwnsKeys => Listening != null || asked != null || tookKeyIn == Time.FrameCount;

    /// <summary>Waits for a key for one of <paramref name="action"/>'s places (0 or 1); null stops waiting.</summary>
    public void Listen(BindableAction? action, int place)
    {
        Listening = action;
        listenPlace = place;
        listenedIn = Time.FrameCount;
        shownVersion = -1;
        // The key pressed next is the new binding, not a move among the buttons.
        World.Canvas.KeysTaken = action != null;
    }

    /// <summary>The player's answer to the card: swap the keys, or keep them as they were.</summary>
    public void Answer(bool swap)
    {
        if (asked is { } a && swap && GameSettings.For(World).CanSwap(a.Action, a.Place, a.Key)) GameSettings.For(World).PutKey(a.Action, a.Place, a.Key);
        asked = null;
        tookKeyIn = Time.FrameCount;
        shownVersion = -1;
        Ask?.SetActive(false);
        // The keys go on from the key that was being changed.
        if (askedFrom != null) World.Canvas.FocusIfKeys(askedFrom);
    }

    /// <inheritdoc />
    protected override void OnEnabled() => Close();

    /// <inheritdoc />
    protected override void OnDisabled() => Close();

    private void Close()
    {
        Listen(null, 0);
        asked = null;
        Ask?.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var settings = GameSettings.For(World);
        var input = World.Input;
        // In play the menus' Esc is the game's, so the card answers it here.
        if (asked != null && World.Canvas.NavigateOnlyInModals && input.GetButtonDown(Input.CancelButton)) Answer(false);
        // Not the frame it started listening: Enter on the row started it and is no binding.
        if (Listening is { } action && listenedIn != Time.FrameCount)
        {
            foreach (var key in Everything)
            {
                // F11 is full screen's, whatever else is bound.
                if (key is Key.None or Key.F11 || !input.GetKeyDown(key)) continue;
                var place = listenPlace;
                Listen(null, 0);
                tookKeyIn = Time.FrameCount;
                if (key != Key.Escape) Take(settings, action, place, key);
                break;
            }
        }
        if (shownVersion == World.Store.Version) return;
        shownVersion = World.Store.Version;
        foreach (var (a, first, second) in Rows)
        {
            first.Label = a == Listening && listenPlace == 0 ? "Press a key..." : Name(settings.KeyAt(a, 0));
            second.Label = a == Listening && listenPlace == 1 ? "Press a key..." : Name(settings.KeyAt(a, 1));
        }
    }

    private static string Name(Key? key) => key is { } k ? GameSettings.KeyName(k) : "-";

    // A free key is taken at once; one that works another action asks first.
    private void Take(GameSettings settings, BindableAction action, int place, Key key)
    {
        var holders = settings.HoldersOf(key, action);
        if (holders.Count == 0 || Ask == null)
        {
            settings.PutKey(action, place, key);
            return;
        }
        var holder = holders[0];
        var name = GameSettings.KeyName(key);
        var canSwap = settings.CanSwap(action, place, key);
        if (Question != null)
            Question.Value = !canSwap
                ? $"{name} is the only key of \"{holder.Label}\", which would be left with none. Pick another key."
                : settings.KeyAt(action, place) is { } old
                    ? $"{name} is a key of \"{holder.Label}\". Swap, and \"{holder.Label}\" takes {GameSettings.KeyName(old)}?"
                    : $"{name} is a key of \"{holder.Label}\". Move it to \"{action.Label}\"? \"{holder.Label}\" keeps its other key.";
        SwapButton?.Object.SetActive(canSwap);
        asked = (action, place, key);
        askedFrom = null;
        foreach (var (a, first, second) in Rows)
            if (a == action) askedFrom = place == 0 ? first : second;
        Ask.SetActive(true);
        if (SwapButton != null && canSwap) World.Canvas.FocusIfKeys(SwapButton);
    }
}
