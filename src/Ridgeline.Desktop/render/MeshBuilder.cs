using System.Numerics;
using Raylib_cs;
using Ridgeline.Engine;

namespace Ridgeline.Desktop.Render;

/// <summary>
/// Collects triangles with normals, texture coordinates and vertex colours, then uploads
/// them as one mesh. Used once per model part and for the merged static geometry, never per frame.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Rgba> colors = new();
    private readonly List<ushort> indices = new();
    private readonly List<float> partOf = new();

    /// <summary>The model part the next vertices belong to; a skinned shader picks that part's matrix.</summary>
    public int Part { get; set; }

    public int VertexCount => positions.Count;

    /// <summary>The box round every vertex collected so far (empty before the first).</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = positions[0];
        var max = min;
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        indices.Clear();
        partOf.Clear();
        Part = 0;
    }

    public void Vertex(Vector3 position, Vector3 normal, Vector2 uv, Rgba color)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color);
        partOf.Add(Part);
    }

    public void Triangle(int a, int b, int c)
    {
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>Appends a raylib-made mesh, each vertex through <paramref name="transform"/> (renderer space, row vectors).</summary>
    public unsafe void Append(Mesh source, in Matrix4x4 transform, Rgba color)
    {
        var start = positions.Count;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (var i = 0; i < source.VertexCount; i++)
        {
            var p = new Vector3(source.Vertices[i * 3], source.Vertices[i * 3 + 1], source.Vertices[i * 3 + 2]);
            positions.Add(Vector3.Transform(p, transform));
            var n = source.Normals != null ? new Vector3(source.Normals[i * 3], source.Normals[i * 3 + 1], source.Normals[i * 3 + 2]) : Vector3.UnitY;
            var tn = Vector3.TransformNormal(n, normalMatrix);
            normals.Add(tn.LengthSquared() > 0 ? Vector3.Normalize(tn) : Vector3.UnitY);
            uvs.Add(source.TexCoords != null ? new Vector2(source.TexCoords[i * 2], source.TexCoords[i * 2 + 1]) : Vector2.Zero);
            // A source with its own alpha (a soft shadow) keeps it, times the colour's.
            colors.Add(source.Colors != null ? color.WithAlpha((byte)(color.A * source.Colors[i * 4 + 3] / 255)) : color);
            partOf.Add(Part);
        }
        if (source.Indices != null)
            for (var i = 0; i < source.TriangleCount * 3; i++) indices.Add((ushort)(start + source.Indices[i]));
        else
            for (var i = 0; i < source.VertexCount; i++) indices.Add((ushort)(start + i));
    }

    /// <summary>Uploads what was collected as a new mesh; <paramref name="withParts"/> keeps the part of each vertex.</summary>
    public unsafe Mesh Build(bool withParts = false)
    {
        var mesh = new Mesh(positions.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        if (withParts) mesh.AllocTexCoords2();
        for (var i = 0; i < positions.Count; i++)
        {
            mesh.Vertices[i * 3] = positions[i].X;
            mesh.Vertices[i * 3 + 1] = positions[i].Y;
            mesh.Vertices[i * 3 + 2] = positions[i].Z;
            mesh.Normals[i * 3] = normals[i].X;
            mesh.Normals[i * 3 + 1] = normals[i].Y;
            mesh.Normals[i * 3 + 2] = normals[i].Z;
            mesh.TexCoords[i * 2] = uvs[i].X;
            mesh.TexCoords[i * 2 + 1] = uvs[i].Y;
            mesh.Colors[i * 4] = colors[i].R;
            mesh.Colors[i * 4 + 1] = colors[i].G;
            mesh.Colors[i * 4 + 2] = colors[i].B;
            mesh.Colors[i * 4 + 3] = colors[i].A;
            if (withParts)
            {
                mesh.TexCoords2[i * 2] = partOf[i];
                mesh.TexCoords2[i * 2 + 1] = 0f;
            }
        }
        for (var i = 0; i < indices.Count; i++) mesh.Indices[i] = indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
