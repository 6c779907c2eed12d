using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Cameras;

/// <summary>Puts the game's camera on the main camera of a player built by <see cref="PlayerRig.Build"/>.</summary>
internal static class CameraRig
{
    /// <summary>
    /// Over the right shoulder: the camera hangs a metre right of the player and half a metre above the
    /// helmet, so the body stands lower left of the crosshair and never covers it, and further
    /// aside still at the short aiming distance.
    /// </summary>
    public static readonly Vector2 ShoulderOffset = new(-1f, 2.3f);

    /// <summary>
    /// What the wall test hits: the level and tree crowns; not the player's own capsule, grenades in
    /// flight or soldiers' bodies (a friend stepping behind the player must not pull the view into his back).
    /// </summary>
    public const int WallMask = (KitLayers.ShotMask | (1 << KitLayers.Foliage)) & ~(1 << Npc.Soldiers.Layer);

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
