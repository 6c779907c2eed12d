using System.Diagnostics;
using Raylib_cs;

namespace Ridgeline.Desktop.Render;

/// <summary>
/// The UI font: the system's sans font (asked of fontconfig) rasterised at a few pixel
/// sizes, each drawn at or just below its own size so letters stay sharp at any window
/// size. Without a usable font file, raylib's built-in font stands in.
/// </summary>
internal sealed class Fonts
{
    private static readonly int[] Sizes = [14, 20, 28, 40, 56, 80, 112];
    private readonly Font[] fonts;

    private Fonts(Font[] fonts, string source)
    {
        this.fonts = fonts;
        Source = source;
    }

    /// <summary>Where the letters come from, for the log.</summary>
    public string Source { get; }

    public static Fonts Load(Action<string> log)
    {
        var path = FindSansFont();
        if (path != null)
        {
            var codepoints = new int[224];
            for (var i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
            var loaded = new Font[Sizes.Length];
            var ok = true;
            for (var i = 0; i < Sizes.Length && ok; i++)
            {
                loaded[i] = Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
                ok = loaded[i].Texture.Id != 0 && loaded[i].GlyphCount > 0 && loaded[i].Texture.Id != Raylib.GetFontDefault().Texture.Id;
                if (ok) Raylib.SetTextureFilter(loaded[i].Texture, TextureFilter.Bilinear);
            }
            if (ok) return new Fonts(loaded, path);
            log($"The font {path} could not be loaded; using the built-in font");
        }
        else
        {
            log("No sans font found through fontconfig; using the built-in font");
        }
        var fallback = new Font[Sizes.Length];
        Array.Fill(fallback, Raylib.GetFontDefault());
        return new Fonts(fallback, "built-in");
    }

    /// <summary>The rasterisation that suits letters <paramref name="pixels"/> tall.</summary>
    public Font For(float pixels)
    {
        for (var i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixels * 0.95f) return fonts[i];
        return fonts[^1];
    }

    private static string? FindSansFont()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add("sans");
            using var p = Process.Start(start);
            if (p == null) return null;
            var file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            return file.Length > 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? file : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
