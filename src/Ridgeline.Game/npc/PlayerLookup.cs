using Ridgeline.Engine;
using Ridgeline.Game.Cameras;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Npc;

/// <summary>The player object and its weapon object, as the soldiers find them.</summary>
internal readonly record struct PlayerRefs(SceneObject? PlayerObj, SceneObject? WeaponObj);

/// <summary>
/// The one place soldiers find the player: the <see cref="CameraControl.playerObj"/> and
/// <see cref="CameraControl.weaponObj"/> of the camera on the main camera, else the object
/// tagged "Player" and its controller's weapon object (scenes without the game's camera).
/// </summary>
internal static class PlayerLookup
{
    /// <summary>Finds the player of <paramref name="world"/>.</summary>
    public static PlayerRefs Find(World world)
    {
        if (world.Graphics.MainCamera?.Object.Get<CameraControl>() is { playerObj: { } player } camera)
            return new PlayerRefs(player, camera.weaponObj ?? WeaponObjectOf(player));
        var tagged = world.FindWithTag("Player");
        return new PlayerRefs(tagged, tagged == null ? null : WeaponObjectOf(tagged));
    }

    private static SceneObject? WeaponObjectOf(SceneObject player) => player.Get<PlayerController>()?.WeaponObject;
}
