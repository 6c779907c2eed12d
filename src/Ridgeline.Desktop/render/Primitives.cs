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

    /// <summary>
    /// A sphere one unit across for small, untextured things: single pole vertices and no
    /// seam, so <c>(4, 2)</c> is an octahedron of six vertices.
    /// </summary>
    public static void SolidSphere(MeshBuilder b, int slices, int stacks)
    {
        var start = b.VertexCount;
        b.Vertex(new Vector3(0f, 0.5f, 0f), Vector3.UnitY, Vector2.Zero, Rgba.White);
        for (var i = 1; i < stacks; i++)
        {
            var phi = MathF.PI * i / stacks;
            SolidRing(b, 0.5f * MathF.Sin(phi), 0.5f * MathF.Cos(phi), MathF.Sin(phi), MathF.Cos(phi), slices);
        }
        b.Vertex(new Vector3(0f, -0.5f, 0f), -Vector3.UnitY, Vector2.Zero, Rgba.White);
        SolidBands(b, start, stacks - 1, slices);
    }

    /// <summary>
    /// A capsule one unit wide and one tall for untextured parts: like <see cref="Capsule"/> but
    /// with single pole vertices and no seam.
    /// </summary>
    public static void SolidCapsule(MeshBuilder b, int slices, int capRings)
    {
        var start = b.VertexCount;
        b.Vertex(new Vector3(0f, 0.5f, 0f), Vector3.UnitY, Vector2.Zero, Rgba.White);
        var rings = 0;
        for (var half = 0; half < 2; half++)
        for (var i = half == 0 ? 1 : 0; i <= (half == 0 ? capRings : capRings - 1); i++)
        {
            var phi = half == 0 ? MathF.PI * 0.5f * i / capRings : MathF.PI * 0.5f * (1f + i / (float)capRings);
            var y = 0.25f * MathF.Cos(phi) + (half == 0 ? 0.25f : -0.25f);
            var n = Vector2.Normalize(new Vector2(MathF.Sin(phi), 2f * MathF.Cos(phi)));
            SolidRing(b, 0.5f * MathF.Sin(phi), y, n.X, n.Y, slices);
            rings++;
        }
        b.Vertex(new Vector3(0f, -0.5f, 0f), -Vector3.UnitY, Vector2.Zero, Rgba.White);
        SolidBands(b, start, rings, slices);
    }

    /// <summary>
    /// A disc one unit across lying flat and facing up, opaque at its centre and fading to
    /// nothing at its rim: a soft shadow from alpha alone, no texture.
    /// </summary>
    public static void ShadowDisc(MeshBuilder b, int slices)
    {
        var start = b.VertexCount;
        b.Vertex(Vector3.Zero, Vector3.UnitY, Vector2.Zero, Rgba.White);
        ReadOnlySpan<(float Radius, byte Alpha)> rings = [(0.3f, 235), (0.5f, 0)];
        foreach (var (radius, alpha) in rings)
            for (var j = 0; j < slices; j++)
            {
                var t = 2f * MathF.PI * j / slices;
                b.Vertex(new Vector3(radius * MathF.Sin(t), 0f, radius * MathF.Cos(t)), Vector3.UnitY, Vector2.Zero, Rgba.White.WithAlpha(alpha));
            }
        for (var j = 0; j < slices; j++)
        {
            var next = (j + 1) % slices;
            b.Triangle(start, start + 1 + j, start + 1 + next);
            var inner = start + 1;
            var outer = start + 1 + slices;
            b.Triangle(inner + j, outer + j, outer + next);
            b.Triangle(inner + j, outer + next, inner + next);
        }
    }

    /// <summary>A unit square facing the renderer's forward (-Z): four vertices, two triangles.</summary>
    public static void FrontQuad(MeshBuilder b)
    {
        var start = b.VertexCount;
        var n = -Vector3.UnitZ;
        b.Vertex(new Vector3(-0.5f, -0.5f, 0f), n, new Vector2(0f, 1f), Rgba.White);
        b.Vertex(new Vector3(0.5f, -0.5f, 0f), n, new Vector2(1f, 1f), Rgba.White);
        b.Vertex(new Vector3(0.5f, 0.5f, 0f), n, new Vector2(1f, 0f), Rgba.White);
        b.Vertex(new Vector3(-0.5f, 0.5f, 0f), n, new Vector2(0f, 0f), Rgba.White);
        b.Triangle(start, start + 2, start + 1);
        b.Triangle(start, start + 3, start + 2);
    }

    private static void SolidRing(MeshBuilder b, float radius, float y, float nr, float ny, int slices)
    {
        for (var j = 0; j < slices; j++)
        {
            var t = 2f * MathF.PI * j / slices;
            var s = MathF.Sin(t);
            var c = MathF.Cos(t);
            b.Vertex(new Vector3(radius * s, y, radius * c), new Vector3(nr * s, ny, nr * c), Vector2.Zero, Rgba.White);
        }
    }

    // A top pole, rings of slices vertices, a bottom pole: fans at the poles, quads between rings.
    private static void SolidBands(MeshBuilder b, int start, int rings, int slices)
    {
        var top = start;
        var bottom = start + 1 + rings * slices;
        for (var j = 0; j < slices; j++)
        {
            var a = start + 1 + j;
            var next = start + 1 + (j + 1) % slices;
            b.Triangle(top, a, next);
            var la = bottom - slices + j;
            var lnext = bottom - slices + (j + 1) % slices;
            b.Triangle(bottom, lnext, la);
        }
        for (var i = 0; i < rings - 1; i++)
        for (var j = 0; j < slices; j++)
        {
            var a = start + 1 + i * slices + j;
            var a1 = start + 1 + i * slices + (j + 1) % slices;
            b.Triangle(a, a + slices, a1 + slices);
            b.Triangle(a, a1 + slices, a1);
        }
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
