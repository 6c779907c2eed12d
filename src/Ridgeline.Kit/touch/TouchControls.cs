using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;

namespace Ridgeline.Kit.Touch;

/// <summary>The standard on-screen controls of a gameplay screen: the stick bottom left, the action buttons bottom right.</summary>
public static class TouchControls
{
    /// <summary>Builds the stick and the player's action buttons under a new object "Touch Controls", and makes sure the scroll axis exists.</summary>
    public static SceneObject Build(World world, SceneObject? parent = null)
    {
        TouchInput.For(world);
        var root = new SceneObject(world, "Touch Controls", parent);
        world.Build(() =>
        {
            new SceneObject(world, "Joystick", root).Add(new TouchJoystick { Centre = new Vector2(165f, 565f) });
            Button(world, root, KitControls.Fire, "FIRE", new Vector2(1150f, 560f), 124f, new Rgba(120, 30, 26, 150));
            Button(world, root, KitControls.Aim, "AIM", new Vector2(1025f, 625f), 84f);
            Button(world, root, KitControls.Jump, "JUMP", new Vector2(1190f, 420f), 78f);
            Button(world, root, KitControls.Crouch, "CROUCH", new Vector2(1085f, 470f), 74f);
            Button(world, root, KitControls.Reload, "RELOAD", new Vector2(985f, 520f), 70f);
            Button(world, root, KitControls.Grenade, "GRENADE", new Vector2(1190f, 300f), 70f, new Rgba(44, 70, 36, 150));
        });
        return root;
    }

    private static void Button(World world, SceneObject root, string name, string label, Vector2 at, float size, Rgba? color = null)
    {
        var b = new TouchButton { ButtonName = name, Label = label, Centre = at, Diameter = size };
        if (color is { } c) b.Color = c;
        new SceneObject(world, name + " Button", root).Add(b);
    }
}
