using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Checks;

/// <summary>What the check and demonstration yards are built of.</summary>
public static class CheckProps
{
    /// <summary>A fixed box that is seen and collided with: a wall, a crate, a block of cover.</summary>
    public static SceneObject Solid(World world, string name, Vector3 at, Vector3 size, Rgba color, SurfacePattern pattern, float scale)
    {
        var o = new SceneObject(world, name);
        o.Placement.Position = at;
        o.Add<BoxCollider>().Size = size;
        o.Add(new MeshView { Shape = MeshShape.Box, Size = size, Color = color, Pattern = pattern, PatternScale = scale, Static = true });
        return o;
    }
}
