using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Desktop.Render;

/// <summary>
/// Round shapes with shared, indexed vertices. The software rasteriser shades every vertex
/// it is given, and raylib's own generators repeat each vertex for every triangle that
/// touches it, so these cost a third to a sixth as much per frame. Unit sized and centred;
/// triangles wind counter-clockwise seen from outside.
/// </summary>
internal static class Primitives
{
    /// <summary>A sphere one unit across: <paramref name="stacks"/> bands from pole to pole.</summary>
    public static void Sphere(MeshBuilder b, int slices, int stacks)
    {
        var start = b.VertexCount;
        for (var i = 0; i <= stacks; i++)
        {
            var phi = MathF.PI * i / stacks;
            Ring(b, 0.5f * MathF.Sin(phi), 0.5f * MathF.Cos(phi), MathF.Sin(phi), MathF.Cos(phi), slices, i / (float)stacks);
        }
        Bands(b, start, stacks, slices);
    }

    /// <summary>
    /// A capsule one unit wide and one tall: a straight part half the height between two
    /// flattened domes of <paramref name="capRings"/> bands each.
    /// </summary>
    public static void Capsule(MeshBuilder b, int slices, int capRings)
    {
        var start = b.VertexCount;
        var rows = 0;
        for (var half = 0; half < 2; half++)
        for (var i = 0; i <= capRings; i++)
        {
            // Top dome from the pole down to the rim, then the bottom dome from its rim to the pole.
            var phi = half == 0 ? MathF.PI * 0.5f * i / capRings : MathF.PI * 0.5f * (1f + i / (float)capRings);
            var y = 0.25f * MathF.Cos(phi) + (half == 0 ? 0.25f : -0.25f);
            // The domes are half as tall as they are wide, which doubles the normal's rise.
            var n = Vector2.Normalize(new Vector2(MathF.Sin(phi), 2f * MathF.Cos(phi)));
            Ring(b, 0.5f * MathF.Sin(phi), y, n.X, n.Y, slices, 0.5f - y);
            rows++;
        }
        Bands(b, start, rows - 1, slices);
    }

    /// <summary>A closed cylinder one unit across and one tall.</summary>
    public static void Cylinder(MeshBuilder b, int slices)
    {
        var start = b.VertexCount;
        Ring(b, 0.5f, 0.5f, 1f, 0f, slices, 0f);
        Ring(b, 0.5f, -0.5f, 1f, 0f, slices, 1f);
        Bands(b, start, 1, slices);
        Cap(b, 0.5f, 1f, slices);
        Cap(b, -0.5f, -1f, slices);
    }

    private static void Cap(MeshBuilder b, float y, float ny, int slices)
    {
        var centre = b.VertexCount;
        var n = new Vector3(0f, ny, 0f);
        b.Vertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f), Rgba.White);
        for (var j = 0; j < slices; j++)
        {
            var t = 2f * MathF.PI * j / slices;
            b.Vertex(new Vector3(0.5f * MathF.Sin(t), y, 0.5f * MathF.Cos(t)), n, new Vector2(0.5f + 0.5f * MathF.Sin(t), 0.5f + 0.5f * MathF.Cos(t)), Rgba.White);
        }
        for (var j = 0; j < slices; j++)
        {
            var a = centre + 1 + j;
            var c = centre + 1 + (j + 1) % slices;
            // Angle grows from +Z towards +X, which is clockwise seen from above.
            if (ny > 0f) b.Triangle(centre, a, c);
            else b.Triangle(centre, c, a);
        }
    }

    // One row of slices + 1 vertices (the seam is doubled so texture coordinates wrap).
    private static void Ring(MeshBuilder b, float radius, float y, float nr, float ny, int slices, float v)
    {
        for (var j = 0; j <= slices; j++)
        {
            var t = 2f * MathF.PI * j / slices;
            var s = MathF.Sin(t);
            var c = MathF.Cos(t);
            b.Vertex(new Vector3(radius * s, y, radius * c), new Vector3(nr * s, ny, nr * c), new Vector2(j / (float)slices, v), Rgba.White);
        }
    }

    // Quads between consecutive rows, the upper row first.
    private static void Bands(MeshBuilder b, int start, int bands, int slices)
    {
        var row = slices + 1;
        for (var i = 0; i < bands; i++)
        for (var j = 0; j < slices; j++)
        {
            var a = start + i * row + j;
            var below = a + row;
            b.Triangle(a, below, below + 1);
            b.Triangle(a, below + 1, a + 1);
        }
    }
}
