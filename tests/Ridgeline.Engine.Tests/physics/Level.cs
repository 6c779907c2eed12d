/*
 * Gives the physics tests scene objects that each carry one configured collider or controller. The
 * methods create the object in the given world, place it, add the component and return that
 * component, through which a test can get back to the object.
 */
using System.Numerics;

namespace Ridgeline.Engine.Tests.Physics;

// Small scene builders for physics tests: shapes placed in one line each.
internal static class Level
{
    /// <summary>
    /// The size is in full edge lengths and the yaw is in degrees about y. The position is the
    /// box's centre, so a box of height 2 standing on the floor goes at y = 1.
    /// </summary>
    public static BoxCollider Box(World world, Vector3 position, Vector3 size, float yaw = 0f, int layer = 0, bool trigger = false, string name = "box")
    {
        var obj = new SceneObject(world, name) { Layer = layer };
        obj.Placement.SetPositionAndRotation(position, Angles.Euler(0f, yaw, 0f));
        var box = obj.Add<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(World world, Vector3 position, float radius, int layer = 0)
    {
        var obj = new SceneObject(world, "sphere") { Layer = layer };
        obj.Placement.Position = position;
        var s = obj.Add<SphereCollider>();
        s.Radius = radius;
        return s;
    }

    public static CapsuleCollider Capsule(World world, Vector3 position, float radius, float height)
    {
        var obj = new SceneObject(world, "capsule");
        obj.Placement.Position = position;
        var c = obj.Add<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        return c;
    }

    /// <summary>A large floor whose top is at y = 0.</summary>
    public static BoxCollider Ground(World world, float size = 100f) =>
        Box(world, new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size), name: "ground");

    /// <summary>
    /// Takes the position of the feet: a height of 2 centred 1 above the object puts the capsule's
    /// bottom at its origin. Tests depend on the radius of 0.5 when they work out stopping
    /// distances.
    /// </summary>
    public static CharacterController Controller(World world, Vector3 feet, string tag = "Player")
    {
        var obj = new SceneObject(world, "walker") { Tag = tag };
        obj.Placement.Position = feet;
        var c = obj.Add<CharacterController>();
        c.Radius = 0.5f;
        c.Height = 2f;
        c.Center = new Vector3(0f, 1f, 0f);
        return c;
    }
}
