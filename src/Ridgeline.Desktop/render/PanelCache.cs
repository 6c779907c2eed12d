using System.Numerics;
using Raylib_cs;
using Ridgeline.Engine;

namespace Ridgeline.Desktop.Render;

/// <summary>
/// Pictures of canvas panels whose look has not changed, kept in render textures. A HUD
/// panel is a rounded, blended card with its text and icons, and rasterising all of that
/// every frame costs a software renderer more than copying one finished picture of it. A
/// panel whose parts look as they did in the frames before is drawn once into its texture
/// and then copied; one that keeps changing (a radar, a countdown's digits) is drawn
/// straight, as before.
/// </summary>
internal sealed class PanelCache : IDisposable
{
    /// <summary>Frames a panel's look must hold before it is drawn into its texture, so one that changes all the time is never drawn twice a frame.</summary>
    public const int SteadyFrames = 2;

    // Straight colours blended into the texture, coverage kept in its alpha: the texture ends
    // up premultiplied, and copying it with the premultiplied blend gives what drawing the
    // parts one by one over the view gives.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly Dictionary<Panel, Entry> entries = new();
    private readonly List<Panel> gone = new();
    private int frame;

    /// <summary>Panels drawn from their texture in the last frame.</summary>
    public int Copied { get; private set; }

    /// <summary>Pictures drawn into a texture in the last frame.</summary>
    public int Rendered { get; private set; }

    /// <summary>Textures held now.</summary>
    public int Held => entries.Count;

    public void BeginFrame()
    {
        frame++;
        Copied = 0;
        Rendered = 0;
    }

    /// <summary>Lets go of the pictures of panels that were not drawn this frame (hidden, or their scene gone).</summary>
    public void EndFrame()
    {
        gone.Clear();
        foreach (var (panel, entry) in entries)
            if (entry.SeenFrame != frame) gone.Add(panel);
        foreach (var panel in gone)
        {
            entries[panel].Release();
            entries.Remove(panel);
        }
    }

    /// <summary>The record of <paramref name="panel"/>, noted as drawn this frame.</summary>
    public Entry For(Panel panel)
    {
        if (!entries.TryGetValue(panel, out var entry))
        {
            entry = new Entry();
            entries[panel] = entry;
        }
        entry.SeenFrame = frame;
        return entry;
    }

    /// <summary>Points drawing at the entry's texture, sized to <paramref name="area"/> (whole pixels on the screen), cleared.</summary>
    public void BeginPicture(Entry entry, Rectangle area)
    {
        var w = (int)area.Width;
        var h = (int)area.Height;
        if (entry.Texture.Id == 0 || entry.Texture.Texture.Width != w || entry.Texture.Texture.Height != h)
        {
            entry.Release();
            entry.Texture = Raylib.LoadRenderTexture(w, h);
        }
        entry.Area = area;
        Raylib.BeginTextureMode(entry.Texture);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Back to the screen, with the picture ready to copy.</summary>
    public void EndPicture(Entry entry)
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        entry.Ready = true;
        Rendered++;
    }

    /// <summary>Copies the entry's picture to its place on the screen, pixel for pixel.</summary>
    public void Copy(Entry entry)
    {
        var a = entry.Area;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // A render texture is stored bottom row first.
        Raylib.DrawTextureRec(entry.Texture.Texture, new Rectangle(0, 0, a.Width, -a.Height), new Vector2(a.X, a.Y), Color.White);
        Raylib.EndBlendMode();
        Copied++;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) entry.Release();
        entries.Clear();
    }

    /// <summary>
    /// What one drawn part of a panel looked like: enough to tell that it would draw the same.
    /// <paramref name="Shape"/> is an image's sprite, which never changes once made, so the same one draws the same.
    /// </summary>
    public readonly record struct Look(int Kind, float X, float Y, float W, float H, Rgba First, Rgba Second, float A, float B, int Flags, string? Text, Sprite? Shape = null);

    /// <summary>One panel's picture and the look it was drawn from.</summary>
    public sealed class Entry
    {
        private List<Look> last = new();
        private List<Look> next = new();
        private float lastScale = float.NaN;
        private int steady;

        /// <summary>Filled by the renderer with this frame's look, then given to <see cref="Settle"/>.</summary>
        public List<Look> Next => next;

        public RenderTexture2D Texture { get; set; }

        /// <summary>Where the picture goes on the screen.</summary>
        public Rectangle Area { get; set; }

        /// <summary>The texture holds the panel as it looks now.</summary>
        public bool Ready { get; set; }

        /// <summary>The panel draws nothing on the screen (it lies outside it): nothing to copy.</summary>
        public bool Empty { get; set; }

        public int SeenFrame { get; set; }

        /// <summary>
        /// Compares this frame's look with the last one. A change drops the picture; true once
        /// the look has held for <see cref="SteadyFrames"/> frames, when the picture may be used.
        /// </summary>
        public bool Settle(float scale)
        {
            if (scale == lastScale && Same(last, next))
            {
                if (steady < SteadyFrames) steady++;
            }
            else
            {
                (last, next) = (next, last);
                lastScale = scale;
                steady = 0;
                Ready = false;
            }
            next.Clear();
            return steady >= SteadyFrames;
        }

        public void Release()
        {
            if (Texture.Id != 0) Raylib.UnloadRenderTexture(Texture);
            Texture = default;
            Ready = false;
        }

        private static bool Same(List<Look> a, List<Look> b)
        {
            if (a.Count != b.Count) return false;
            for (var i = 0; i < a.Count; i++)
                if (!a[i].Equals(b[i])) return false;
            return true;
        }
    }
}
