using System.Reflection;
using Ridgeline.Engine;
using Ridgeline.Kit;

namespace Ridgeline.Game;

/// <summary>The player object and its weapon object, as the soldiers find them.</summary>
public readonly record struct PlayerRefs(SceneObject? PlayerObj, SceneObject? WeaponObj);

/// <summary>
/// The one place soldiers find the player: the <c>playerObj</c> and <c>weaponObj</c> of the
/// camera component named CameraControl on the main camera, else the object tagged
/// "Player" and its controller's weapon object. The camera is read by its field names so
/// this folder builds before the camera does; once it has landed this becomes a typed read.
/// </summary>
public static class PlayerLookup
{
    /// <summary>The type name of the game's camera component.</summary>
    public const string CameraComponentName = "CameraControl";

    private static readonly Dictionary<Type, (FieldInfo? Player, FieldInfo? Weapon)> Fields = new();

    /// <summary>Finds the player of <paramref name="world"/>.</summary>
    public static PlayerRefs Find(World world)
    {
        var camera = world.Graphics.MainCamera;
        if (camera != null)
        {
            var components = camera.Object.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.GetType().Name != CameraComponentName) continue;
                var (playerField, weaponField) = FieldsOf(c.GetType());
                if (playerField?.GetValue(c) is SceneObject player)
                    return new PlayerRefs(player, weaponField?.GetValue(c) as SceneObject ?? WeaponObjectOf(player));
            }
        }
        var tagged = world.FindWithTag("Player");
        return new PlayerRefs(tagged, tagged == null ? null : WeaponObjectOf(tagged));
    }

    private static SceneObject? WeaponObjectOf(SceneObject player) => player.Get<PlayerController>()?.WeaponObject;

    private static (FieldInfo?, FieldInfo?) FieldsOf(Type type)
    {
        lock (Fields)
        {
            if (Fields.TryGetValue(type, out var known)) return known;
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            var pair = (type.GetField("playerObj", flags), type.GetField("weaponObj", flags));
            Fields[type] = pair;
            return pair;
        }
    }
}
