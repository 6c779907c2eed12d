using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Desktop.Autoplay;

/// <summary>
/// The bot's keyboard and mouse: what it holds this frame, handed to the engine's input the
/// same way the window's devices hand over theirs. Clicks take three frames, as a mouse's do:
/// move over the button, press, let go.
/// </summary>
internal sealed class Hands
{
    private readonly bool[] keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] taps = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] buttons = new bool[3];
    private Vector2 pointerScreen;
    private Vector2 motion;
    private Vector2 clickAt;
    private int clickStage;

    /// <summary>True while a click is on its way; the bot waits for it before deciding anything else.</summary>
    public bool Busy => clickStage > 0;

    /// <summary>Lets go of every key and button (the pointer stays where it is).</summary>
    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(buttons);
    }

    /// <summary>Holds or lets go of a key.</summary>
    public void Hold(Key key, bool down) => keys[(int)key] = down;

    /// <summary>Presses a key for one frame (not again until it has been up a frame, or the game would not see a new press).</summary>
    public void Tap(Key key)
    {
        if (!keys[(int)key]) taps[(int)key] = true;
    }

    /// <summary>Whether the bot holds the key.</summary>
    public bool Holds(Key key) => keys[(int)key];

    /// <summary>Holds or lets go of a mouse button.</summary>
    public void Hold(PointerButton button, bool down) => buttons[(int)button] = down;

    /// <summary>Whether the bot holds the mouse button.</summary>
    public bool Holds(PointerButton button) => buttons[(int)button];

    /// <summary>Moves the mouse by some pixels this frame (turns the view while the pointer is captured).</summary>
    public void Turn(Vector2 pixels) => motion += pixels;

    /// <summary>Puts the pointer on a window pixel without motion (the captured pointer rests on the crosshair).</summary>
    public void Rest(Vector2 screen) => pointerScreen = screen;

    /// <summary>Starts a click on a window pixel.</summary>
    public void Click(Vector2 screen)
    {
        clickAt = screen;
        clickStage = 1;
        Array.Clear(buttons);
    }

    /// <summary>Writes this frame's state for the engine and moves a click on by one step.</summary>
    public void WriteTo(InputState state)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            state.SetKey((Key)i, keys[i] || taps[i]);
            taps[i] = false;
        }
        switch (clickStage)
        {
            case 1:
                motion += clickAt - pointerScreen;
                pointerScreen = clickAt;
                clickStage = 2;
                break;
            case 2:
                buttons[(int)PointerButton.Left] = true;
                clickStage = 3;
                break;
            case 3:
                buttons[(int)PointerButton.Left] = false;
                clickStage = 0;
                break;
        }
        for (var i = 0; i < buttons.Length; i++) state.SetPointerButton((PointerButton)i, buttons[i]);
        state.PointerScreen = pointerScreen;
        state.PointerMotion = motion;
        motion = Vector2.Zero;
    }
}
