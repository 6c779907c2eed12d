using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Controls;

/// <summary>
/// "Reset layout" in the layout editor: forgets every stored place and puts both copies of
/// each button back where the game placed them, so a layout dragged into a muddle (or read
/// from a damaged store) is one press from the start.
/// </summary>
internal sealed class LayoutReset : Component
{
    /// <summary>The HUD copies, indexed by layout number minus 1.</summary>
    public SceneObject[] Buttons = [];

    /// <summary>The editor copies, indexed the same way.</summary>
    public SceneObject?[] EditorButtons = [];

    /// <summary>Where the game places each button, indexed the same way.</summary>
    public Vector2[] Places = [];

    /// <summary>The reset.</summary>
    public void ResetLayout()
    {
        var store = World.Store;
        for (var i = 0; i < Places.Length; i++)
        {
            var keys = GameKeys.LayoutOf(i + 1);
            store.DeleteKey(keys.Flag);
            store.DeleteKey(keys.X);
            store.DeleteKey(keys.Y);
            store.DeleteKey(keys.Z);
            var at = new Vector3(Places[i].X, Places[i].Y, 0f);
            if (i < Buttons.Length && Buttons[i] != null) Buttons[i].Placement.Position = at;
            if (i < EditorButtons.Length && EditorButtons[i] is { } copy) copy.Placement.Position = at;
        }
        Log("Button layout: every button is back in its first place");
    }
}
