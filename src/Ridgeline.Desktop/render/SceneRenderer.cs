using System.Numerics;
using Raylib_cs;
using Ridgeline.Engine;

namespace Ridgeline.Desktop.Render;

/// <summary>
/// Draws the 3D view of the world each frame: the sky, the merged static geometry, the
/// moving mesh views, the soldiers and the effects, lit by the scene's sun and fogged
/// where the scene asks. It counts its mesh draws for the budget.
/// </summary>
internal sealed class SceneRenderer
{
    private const int MaxBatchVertices = 60000;
    private const float CharacterHeight = 1.8f;
    private const float FarSoldierPixels = 64f;
    private const float SquareMetres = 24f;
    private const float RoundSquareMetres = 8f;
    private const float TierSpacing = 1e6f;
    private const long LevelWide = long.MinValue;
    // A batch of round level pieces gets the coarse shapes once a piece DetailMetres wide in it
    // would stand under CoarsePixels, and the fine ones while it would stand over TreeFinePixels.
    private const float DetailMetres = 4f;
    private const float CoarsePixels = 48f;
    private const float TreeFinePixels = 200f;
    // Round pieces this wide (a parade ground) always get the fine shapes, and a moving round
    // piece does while it stands FinePixels across.
    private const float FineFromMetres = 5f;
    private const float FinePixels = 120f;

    private readonly LitShader lit = new(textured: true);
    private readonly LitShader plain = new(textured: false);
    private readonly LitShader skinned = new(textured: false, skinned: true);
    // The sky samples nothing: the default shader would read a blank texture for every pixel of it.
    private readonly Shader skyShader = Raylib.LoadShaderFromMemory("""
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """, """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """);
    private Material soldierMaterial;
    private readonly Matrix4x4[] partTransforms = new Matrix4x4[PartModel.MaxParts];
    private readonly MeshLibrary meshes = new();
    private readonly Material[] materials;
    private readonly List<StaticBatch> batches = new();
    private readonly MeshBuilder builder = new();
    private readonly Matrix4x4[] pose = new Matrix4x4[PartModel.MaxParts];
    private readonly List<MeshView> staticScratch = new();
    private Mesh? shadows;
    private int builtVersion = -1;
    private World? builtFor;
    private Camera3D camera;
    private Vector3 eye;
    private Vector3 viewDir;
    private Vector3 viewUp;
    private float aspect;
    private float tanHalfV;
    private float farClip;
    private float cullAngle;
    private float farDetailSq;
    private float coarseFrom;
    private float fineFrom;
    // Pixels a metre spans one metre in front of the eye.
    private float pixelsPerMetre;
    private int[] order = [];
    private float[] orderKeys = [];
    // How far each batch's nearest edge is from the eye this frame.
    private float[] nearest = [];

    public SceneRenderer()
    {
        var patterns = Enum.GetValues<SurfacePattern>();
        materials = new Material[patterns.Length];
        foreach (var p in patterns)
        {
            var m = Raylib.LoadMaterialDefault();
            m.Shader = p == SurfacePattern.None ? plain.Shader : lit.Shader;
            Raylib.SetMaterialTexture(ref m, MaterialMapIndex.Albedo, Textures.Make(p));
            materials[(int)p] = m;
        }
        soldierMaterial = Raylib.LoadMaterialDefault();
        soldierMaterial.Shader = skinned.Shader;
    }

    /// <summary>Mesh draws in the last frame.</summary>
    public int Draws { get; private set; }

    public bool ShaderReady => lit.Ready && plain.Ready && skinned.Ready;

    public Camera3D Camera3D => camera;

    public void Draw(World world, int width, int height)
    {
        Draws = 0;
        var graphics = world.Graphics;
        var settings = graphics.Settings;
        var cam = graphics.MainCamera;
        var sky = cam?.ClearColor ?? new Rgba(122, 168, 214);
        if (settings.Fog) sky = settings.FogColor;
        var top = ToColor(sky.Shade(0.78f));
        var horizon = ToColor(Rgba.Lerp(sky, Rgba.White, 0.35f));
        // A clear costs far less than a filled rectangle on the software rasteriser.
        Raylib.ClearBackground(horizon);
        if (cam == null)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height / 2 + 1, top, horizon);
            return;
        }

        SetCamera(cam, width, height);
        var sun = Axes.Point(Vector3.Normalize(settings.SunDirection));
        var fogRgb = Rgb(settings.Fog ? settings.FogColor : sky);
        var density = settings.Fog ? settings.FogDensity : 0f;
        lit.SetFrame(sun, Rgb(settings.SunColor), Rgb(settings.Ambient), eye, fogRgb, density);
        plain.SetFrame(sun, Rgb(settings.SunColor), Rgb(settings.Ambient), eye, fogRgb, density);
        skinned.SetFrame(sun, Rgb(settings.SunColor), Rgb(settings.Ambient), eye, fogRgb, density);
        skinned.SetSurface(0f, 0f);
        for (var i = 0; i < materials.Length; i++) materials[i].Shader = i == (int)SurfacePattern.None ? plain.Shader : lit.Shader;
        soldierMaterial.Shader = skinned.Shader;

        if (builtVersion != graphics.StaticVersion || builtFor != world) RebuildStatic(world);

        Raylib.BeginMode3D(camera);
        DrawStatic();
        // The ground and the level fill most pixels: let the rasteriser start on them now (the
        // soldiers drawn first would hide a few pixels from shading, but start it later).
        GlFlush.Submit();
        DrawViews(graphics);
        DrawCharacters(graphics);
        DrawSkyBehind(top, horizon);
        DrawEffects(graphics);
        Raylib.EndMode3D();
        // No flush here: the canvas goes to the rasteriser with the rest of the frame, which
        // costs less than a pass of its own would gain by starting sooner.
    }

    private void SetCamera(Camera cam, int width, int height)
    {
        var p = cam.Placement;
        eye = Axes.Point(p.Position);
        viewDir = Axes.Point(p.Forward);
        viewUp = Axes.Point(p.Up);
        camera = new Camera3D(eye, eye + viewDir, viewUp, cam.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        farClip = cam.FarClip;
        // Cull against a cone a little wider than the view's diagonal.
        aspect = width / (float)Math.Max(1, height);
        var halfV = cam.FieldOfView * 0.5f * Angles.Deg2Rad;
        tanHalfV = MathF.Tan(halfV);
        var halfDiag = MathF.Atan(tanHalfV * MathF.Sqrt(1f + aspect * aspect));
        cullAngle = MathF.Min(halfDiag + 0.15f, MathF.PI * 0.5f);
        // Beyond this a soldier stands under FarSoldierPixels tall and gets the coarse model.
        var far = CharacterHeight * height / (2f * tanHalfV * FarSoldierPixels);
        farDetailSq = far * far;
        pixelsPerMetre = height / (2f * tanHalfV);
        coarseFrom = DetailMetres * pixelsPerMetre / CoarsePixels;
        fineFrom = DetailMetres * pixelsPerMetre / TreeFinePixels;
    }

    // The sky's gradient runs from the top of the view to its middle, as a quad just inside
    // the far clip drawn after the world: only the pixels nothing covers are shaded, where a
    // rectangle under the world shaded the whole upper half first.
    private void DrawSkyBehind(Color top, Color horizon)
    {
        var d = farClip * 0.995f;
        var right = Vector3.Normalize(Vector3.Cross(viewDir, viewUp));
        var up = Vector3.Cross(right, viewDir);
        var centre = eye + viewDir * d;
        // A little over the view's edges, so rounding leaves no unshaded row.
        var h = up * (d * tanHalfV * 1.02f);
        var w = right * (d * tanHalfV * aspect * 1.02f);
        Raylib.BeginShaderMode(skyShader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Vertex(centre + h - w);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, 255);
        Vertex(centre - w);
        Vertex(centre + w);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Vertex(centre + h + w);
        Rlgl.End();
        Raylib.EndShaderMode();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    // Nearest first, so what stands in front hides the pixels behind it from shading; the
    // pieces that span the level (the ground, the outer walls, long roads) after them, the planes last.
    private void DrawStatic()
    {
        var n = 0;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!Visible(b.Centre, b.Radius)) continue;
            order[n] = i;
            var distance = Vector3.Distance(b.Centre, eye);
            nearest[i] = distance - b.Radius;
            // The pieces spanning the level share a centre, so they go by height instead: the
            // walls, then what lies on the ground, then the ground.
            orderKeys[n] = (int)b.Tier * TierSpacing + (b.Tier == BatchTier.Level ? -b.Top : distance);
            n++;
        }
        Array.Sort(orderKeys, order, 0, n);
        for (var k = 0; k < n; k++)
        {
            var b = batches[order[k]];
            var gap = nearest[order[k]];
            var mesh = b.Far is { } coarse && gap > coarseFrom ? coarse : b.Fine is { } fine && gap < fineFrom ? fine : b.Mesh;
            DrawMesh(mesh, b.Pattern, b.Scale, Rgba.White, Matrix4x4.Identity, 0f);
        }
        if (shadows is { } soft)
        {
            // Overlapping shadows darken a little more, never hide one another.
            Rlgl.DisableDepthMask();
            DrawMesh(soft, SurfacePattern.None, 0f, Rgba.White, Matrix4x4.Identity, 0f);
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawViews(SceneGraphics graphics)
    {
        var views = graphics.Views;
        for (var i = 0; i < views.Count; i++)
        {
            var v = views[i];
            if (v.Static) continue;
            // The unit meshes match the shapes (the capsule is one unit tall), so the view's matrix draws them as they are.
            var m = v.ShapeMatrix;
            var r = v.Size * v.Placement.LossyScale;
            var centre = Axes.Point(m.Translation);
            if (!Visible(centre, MathF.Max(r.X, MathF.Max(r.Y, r.Z)))) continue;
            // A moving piece is drawn fresh each frame, so its sides follow its size on screen.
            var width = MathF.Max(MathF.Abs(r.X), MathF.Abs(r.Z));
            var fine = width * pixelsPerMetre >= FinePixels * MathF.Max(Vector3.Distance(centre, eye), 0.1f);
            DrawMesh(meshes.Shape(v.Shape, fine ? ShapeDetail.Fine : ShapeDetail.Normal), v.Pattern, v.PatternScale, v.Color, m, 0f);
        }
    }

    private void DrawCharacters(SceneGraphics graphics)
    {
        var list = graphics.Models;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var world = c.Placement.WorldMatrix;
            var centre = Axes.Point(world.Translation) + new Vector3(0f, 0.9f, 0f);
            if (!Visible(centre, 1.2f)) continue;
            var definition = c.Definition;
            var soldier = meshes.Model(definition, c.Colors, Vector3.DistanceSquared(centre, eye) > farDetailSq);
            c.ComputePose(pose);
            // One draw a soldier: the shader poses each part from its own matrix.
            for (var p = 0; p < definition.PartCount; p++) partTransforms[p] = Axes.DrawTransform(pose[p]);
            skinned.SetParts(partTransforms);
            Raylib.DrawMesh(soldier, soldierMaterial, Axes.DrawTransform(world));
            Draws++;
        }
    }

    private void DrawEffects(SceneGraphics graphics)
    {
        var fx = graphics.Effects;
        if (fx.Count == 0 && fx.MarkCount == 0) return;
        Rlgl.DisableDepthMask();
        for (var i = 0; i < fx.MarkCount; i++)
        {
            ref readonly var mark = ref fx.MarkAt(i);
            Mark(mark, mark.Style, mark.Progress);
        }
        var sphere = meshes.EffectBall;
        var box = meshes.Shape(MeshShape.Box);
        for (var i = 0; i < fx.Count; i++)
        {
            ref readonly var e = ref fx[i];
            var t = e.Progress;
            var style = e.Style;
            if (style.Streak)
            {
                var from = e.Position;
                var to = e.End;
                var len = Vector3.Distance(from, to);
                if (len < 0.01f) continue;
                var rot = Angles.LookRotation(to - from, Vector3.UnitY);
                var m = Matrix4x4.CreateScale(e.Size, e.Size, len) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((from + to) * 0.5f);
                DrawMesh(box, SurfacePattern.None, 0f, style.ColorAt(t), m, style.Glow);
                continue;
            }
            if (style.Flat)
            {
                Mark(e, style, t);
                continue;
            }
            var at = e.Position + new Vector3(0f, style.Rise * t, 0f);
            Ball(sphere, at, e.Size * style.ScaleAt(t), style.ColorAt(t), style.Glow);
            if (style.Core is { } core) Ball(sphere, at, e.Size * core.ScaleAt(t), core.ColorAt(t), core.Glow);
        }
        Rlgl.EnableDepthMask();
    }

    // A soft disc laid on the surface, lifted off it a hair so the surface does not hide it.
    private void Mark(in Effect e, EffectStyle style, float t)
    {
        var size = e.Size * style.ScaleAt(t);
        var at = Axes.Point(e.Position + e.Normal * 0.02f);
        if (!Visible(at, size)) return;
        var turn = Quaternion.Normalize(FromUp(e.Normal));
        var m = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(e.Position + e.Normal * 0.02f);
        // A mark holds its colour most of its life and fades at the end.
        var fade = style.EaseOut ? t : Math.Clamp((t - 0.7f) / 0.3f, 0f, 1f);
        DrawMesh(meshes.Shadow, SurfacePattern.None, 0f, style.ColorAt(fade), m, style.Glow);
    }

    private static Quaternion FromUp(Vector3 normal)
    {
        var axis = Vector3.Cross(Vector3.UnitY, normal);
        var s = axis.Length();
        var c = Vector3.Dot(Vector3.UnitY, normal);
        if (s < 1e-5f) return c > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(axis / s, MathF.Atan2(s, c));
    }

    private void Ball(Mesh sphere, Vector3 at, float size, Rgba color, float glow)
    {
        if (!Visible(Axes.Point(at), size)) return;
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at);
        DrawMesh(sphere, SurfacePattern.None, 0f, color, m, glow);
    }

    private void DrawMesh(Mesh mesh, SurfacePattern pattern, float scale, Rgba color, in Matrix4x4 engineMatrix, float glow)
    {
        ref var material = ref materials[(int)pattern];
        unsafe
        {
            material.Maps[0].Color = ToColor(color);
        }
        if (pattern == SurfacePattern.None) plain.SetSurface(0f, Math.Clamp(glow, 0f, 1f));
        else lit.SetSurface(scale, Math.Clamp(glow, 0f, 1f));
        Raylib.DrawMesh(mesh, material, Axes.DrawTransform(engineMatrix));
        Draws++;
    }

    private bool Visible(Vector3 centre, float radius)
    {
        var to = centre - eye;
        var d = to.Length();
        if (d <= radius) return true;
        if (d - radius > farClip) return false;
        // Inside the view cone, widened by the object's angular radius.
        var cos = Vector3.Dot(to, viewDir) / d;
        var spread = MathF.Asin(MathF.Min(1f, radius / d));
        return cos >= MathF.Cos(MathF.Min(cullAngle + spread, MathF.PI));
    }

    private void RebuildStatic(World world)
    {
        foreach (var b in batches)
        {
            Raylib.UnloadMesh(b.Mesh);
            if (b.Far is { } far) Raylib.UnloadMesh(far);
            if (b.Fine is { } fine) Raylib.UnloadMesh(fine);
        }
        batches.Clear();
        builtVersion = world.Graphics.StaticVersion;
        builtFor = world;
        staticScratch.Clear();
        var views = world.Graphics.Views;
        if (shadows is { } old) Raylib.UnloadMesh(old);
        shadows = null;
        builder.Clear();
        for (var i = 0; i < views.Count; i++)
        {
            var v = views[i];
            if (!v.Static) continue;
            // The soft shadows go in a mesh of their own, drawn over the ground once it is down.
            if (v.Shape == MeshShape.Shadow) builder.Append(meshes.Shape(MeshShape.Shadow), Axes.Matrix(v.ShapeMatrix), v.Color);
            else staticScratch.Add(v);
        }
        if (builder.VertexCount > 0) shadows = builder.Build();
        // One batch per pattern, scale and square of ground, split when it outgrows 16-bit
        // indices, so what is behind the eye is not drawn. Ground planes come last: what stands
        // on them is drawn first and hides their pixels from shading.
        staticScratch.Sort(static (a, b) =>
        {
            if (a.Shape == MeshShape.Plane != (b.Shape == MeshShape.Plane)) return a.Shape == MeshShape.Plane ? 1 : -1;
            if (a.Pattern != b.Pattern) return a.Pattern.CompareTo(b.Pattern);
            if (a.PatternScale != b.PatternScale) return a.PatternScale.CompareTo(b.PatternScale);
            if (MeshLibrary.IsRound(a.Shape) != MeshLibrary.IsRound(b.Shape)) return MeshLibrary.IsRound(a.Shape) ? 1 : -1;
            return Square(a).CompareTo(Square(b));
        });
        var start = 0;
        while (start < staticScratch.Count)
        {
            var first = staticScratch[start];
            var end = start;
            var round = false;
            builder.Clear();
            while (end < staticScratch.Count && SameBatch(staticScratch[end], first))
            {
                var v = staticScratch[end];
                var mesh = meshes.Shape(v.Shape, Width(v) >= FineFromMetres ? ShapeDetail.Fine : ShapeDetail.Normal);
                if (builder.VertexCount + mesh.VertexCount > MaxBatchVertices) break;
                builder.Append(mesh, Axes.Matrix(v.ShapeMatrix), Varied(v));
                round |= MeshLibrary.IsRound(v.Shape);
                end++;
            }
            if (builder.VertexCount > 0)
            {
                var (min, max) = builder.Bounds();
                var near = builder.Build();
                var tier = first.Shape == MeshShape.Plane ? BatchTier.Plane : Square(first) == LevelWide ? BatchTier.Level : BatchTier.Square;
                var far = round ? BuildAt(start, end, ShapeDetail.Coarse) : (Mesh?)null;
                var fine = round ? BuildAt(start, end, ShapeDetail.Fine) : (Mesh?)null;
                batches.Add(new StaticBatch(near, far, fine, first.Pattern, first.PatternScale,
                    (min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f, max.Y, tier));
            }
            start = end;
        }
        order = new int[batches.Count];
        orderKeys = new float[batches.Count];
        nearest = new float[batches.Count];
    }

    // The same pieces as a batch, with other facets on the round ones.
    private Mesh BuildAt(int start, int end, ShapeDetail detail)
    {
        builder.Clear();
        for (var i = start; i < end; i++)
        {
            var v = staticScratch[i];
            builder.Append(meshes.Shape(v.Shape, detail), Axes.Matrix(v.ShapeMatrix), Varied(v));
        }
        return builder.Build();
    }

    // Each wall, crate and building a shade of its own, so repeats and distance read; the
    // ground and the pieces spanning the level keep their colour.
    private static Rgba Varied(MeshView v)
    {
        if (v.Shape == MeshShape.Plane || Width(v) > SquareMetres) return v.Color;
        var at = v.ShapeMatrix.Translation;
        var h = (uint)((int)MathF.Floor(at.X * 2f) * 73856093 ^ (int)MathF.Floor(at.Z * 2f) * 19349663 ^ (int)MathF.Floor(at.Y * 2f) * 83492791);
        h = (h ^ (h >> 13)) * 1274126177u;
        var shade = 0.93f + 0.12f * ((h >> 8) & 0xff) / 255f;
        return v.Color.Shade(shade);
    }

    // How far a piece spans across the ground.
    private static float Width(MeshView v)
    {
        var size = v.Size * v.Placement.LossyScale;
        return MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z));
    }

    // The square of ground a piece is batched with; pieces wider than a square (the ground,
    // the outer walls) share one batch for the whole level. Round pieces (trees) go by smaller
    // squares, so the few nearest the eye can have more sides without the rest of their square.
    private static long Square(MeshView v)
    {
        var side = MeshLibrary.IsRound(v.Shape) ? RoundSquareMetres : SquareMetres;
        if (Width(v) > side) return LevelWide;
        var at = v.ShapeMatrix.Translation;
        var x = (long)MathF.Floor(at.X / side);
        var z = (long)MathF.Floor(at.Z / side);
        return (x << 32) + z;
    }

    private static bool SameBatch(MeshView a, MeshView b) =>
        a.Pattern == b.Pattern && a.PatternScale == b.PatternScale && (a.Shape == MeshShape.Plane) == (b.Shape == MeshShape.Plane)
        && MeshLibrary.IsRound(a.Shape) == MeshLibrary.IsRound(b.Shape) && Square(a) == Square(b);

    private static Vector3 Rgb(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    internal static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    private readonly record struct StaticBatch(Mesh Mesh, Mesh? Far, Mesh? Fine, SurfacePattern Pattern, float Scale, Vector3 Centre, float Radius, float Top, BatchTier Tier);

    // The order batches draw in: a square's pieces by distance, then those spanning the level, then planes.
    private enum BatchTier { Square, Level, Plane }
}
