using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// A fingerprint of everything the window would draw this frame: the camera, the moving
/// pieces, the soldiers' poses, the effects and every live widget. Two frames with the same
/// fingerprint look the same, so a screen at rest need not be drawn again.
/// </summary>
public static class FrameLook
{
    private const ulong Prime = 1099511628211UL;

    /// <summary>
    /// The fingerprint of what <paramref name="world"/> shows on a screen of the canvas's size.
    /// Without <paramref name="motion"/> the soldiers and effects are left out: a menu at rest
    /// holds its backdrop still rather than drawing a soldier's idle sway.
    /// </summary>
    public static ulong Of(World world, bool motion = true)
    {
        var h = new Hasher();
        var canvas = world.Canvas;
        h.Add(canvas.ScreenWidth);
        h.Add(canvas.ScreenHeight);
        Scene(ref h, world.Graphics, motion);
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) Widgets(ref h, roots[i], canvas.Focused);
        var busy = world.Platform.Busy;
        // The busy ring turns with the clock: a screen that shows it never rests.
        if (busy.Running) h.Add(world.Time.RealTime);
        h.Add(world.Platform.Notice);
        return h.Value;
    }

    private static void Scene(ref Hasher h, SceneGraphics graphics, bool motion)
    {
        h.Add(graphics.StaticVersion);
        var s = graphics.Settings;
        h.Add(s.Fog);
        h.Add(s.FogColor);
        h.Add(s.FogDensity);
        h.Add(s.Ambient);
        h.Add(s.SunColor);
        h.Add(s.SunDirection);
        // Without a camera only the sky is drawn: what moves in the world does not show.
        if (graphics.MainCamera is not { } cam) return;
        h.Add(cam.Placement.WorldMatrix);
        h.Add(cam.FieldOfView);
        h.Add(cam.NearClip);
        h.Add(cam.FarClip);
        h.Add(cam.ClearColor);
        var views = graphics.Views;
        h.Add(views.Count);
        for (var i = 0; i < views.Count; i++)
        {
            var v = views[i];
            if (v.Static) continue;
            h.Add(v.ShapeMatrix);
            h.Add((int)v.Shape);
            h.Add(v.Color);
            h.Add((int)v.Pattern);
            h.Add(v.PatternScale);
        }
        if (!motion) return;
        var models = graphics.Models;
        h.Add(models.Count);
        Span<Matrix4x4> pose = stackalloc Matrix4x4[PartModel.MaxParts];
        for (var i = 0; i < models.Count; i++)
        {
            var m = models[i];
            h.Add(m.Placement.WorldMatrix);
            h.AddReference(m.Definition);
            var colors = m.Colors;
            h.Add(colors.First);
            h.Add(colors.Second);
            h.Add(colors.Third);
            m.ComputePose(pose);
            for (var p = 0; p < m.Definition.PartCount; p++) h.Add(pose[p]);
        }
        var fx = graphics.Effects;
        h.Add(fx.Count);
        for (var i = 0; i < fx.Count; i++)
        {
            ref readonly var e = ref fx[i];
            h.AddReference(e.Style);
            h.Add(e.Position);
            h.Add(e.End);
            h.Add(e.Size);
            h.Add(e.Progress);
        }
    }

    private static void Widgets(ref Hasher h, SceneObject obj, Button? focused)
    {
        if (!obj.Active) return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiElement { IsLive: true } e) continue;
            h.Add(e.TopLeft);
            h.Add(e.Size);
            switch (e)
            {
                case Panel p:
                    h.Add(1);
                    h.Add(p.Color);
                    h.Add(p.BorderColor);
                    h.Add(p.BorderWidth);
                    h.Add(p.Roundness);
                    break;
                case Image im:
                    h.Add(2);
                    h.Add(im.Color);
                    h.AddReference(im.Sprite);
                    h.Add(im.FillAmount);
                    h.Add((int)im.FillOrigin);
                    break;
                case Button b:
                    h.Add(3);
                    h.Add((int)b.Look);
                    h.Add(b.CurrentColor);
                    h.Add(b.Roundness);
                    h.Add(b.Label);
                    h.Add(b.LabelSize);
                    h.Add(b.LabelColor);
                    h.Add(focused == b);
                    break;
                case Text t:
                    h.Add(4);
                    h.Add(t.Value);
                    h.Add(t.FontSize);
                    h.Add(t.Color);
                    h.Add((int)t.Align);
                    h.Add((int)t.VerticalAlign);
                    h.Add(t.Wrap);
                    h.Add(t.Shadow);
                    break;
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Widgets(ref h, children[i], focused);
    }

    // FNV-1a over whole words: cheap, and a change in any one of them changes the value.
    private struct Hasher
    {
        public ulong Value;

        public Hasher() => Value = 14695981039346656037UL;

        public void Add(ulong v) => Value = (Value ^ v) * Prime;

        public void Add(int v) => Add((ulong)(uint)v);

        public void Add(bool v) => Add(v ? 1UL : 2UL);

        public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));

        public void Add(double v) => Add(BitConverter.DoubleToUInt64Bits(v));

        public void Add(Vector2 v)
        {
            Add(v.X);
            Add(v.Y);
        }

        public void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        public void Add(in Matrix4x4 m)
        {
            Add(m.M11); Add(m.M12); Add(m.M13);
            Add(m.M21); Add(m.M22); Add(m.M23);
            Add(m.M31); Add(m.M32); Add(m.M33);
            Add(m.M41); Add(m.M42); Add(m.M43);
        }

        public void Add(Rgba c) => Add(((ulong)c.R << 24) | ((ulong)c.G << 16) | ((ulong)c.B << 8) | c.A);

        public void Add(string? s)
        {
            if (s == null)
            {
                Add(0UL);
                return;
            }
            Add(s.Length);
            foreach (var ch in s) Add((ulong)ch);
        }

        public void AddReference(object? o) => Add(o == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o));
    }
}
