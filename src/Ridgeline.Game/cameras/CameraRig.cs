using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Cameras;

/// <summary>Puts the game's camera on the main camera of a player built by <see cref="PlayerRig.Build"/>.</summary>
internal static class CameraRig
{
    /// <summary>
    /// Over the right shoulder: the camera sits right of the player and above the head, so the
    /// body stands a little left of centre in the lower half of the view, clear of the crosshair.
    /// </summary>
    public static readonly Vector2 ShoulderOffset = new(-0.7f, 1.95f);

    /// <summary>What the wall test hits: the level and tree crowns, not the player's own capsule or grenades in flight.</summary>
    public const int WallMask = KitLayers.ShotMask | (1 << KitLayers.Foliage);

    /// <summary>
    /// Adds the <see cref="CameraControl"/> to the player's main camera, set to follow the player
    /// with the standard shoulder offset and wall mask, starting in third person unless told
    /// otherwise, and makes it the camera the player's kit talks to.
    /// </summary>
    public static CameraControl Attach(World world, PlayerRig player, bool thirdPerson = true)
    {
        CameraControl? control = null;
        world.Build(() =>
        {
            control = player.CameraObject.Add(new CameraControl
            {
                playerObj = player.Player,
                gun = player.WeaponObject,
                offset = ShoulderOffset,
                clipMask = WallMask,
                thirdPersonActive = thirdPerson,
                constantLooking = !thirdPerson,
            });
            player.Controller.Camera = control;
        });
        return control!;
    }
}
