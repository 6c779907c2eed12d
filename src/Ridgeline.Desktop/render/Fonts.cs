using System.Diagnostics;
using Raylib_cs;

namespace Ridgeline.Desktop.Render;

/// <summary>
/// The UI font: the system's sans font (asked of fontconfig, or a known file where there is
/// none, as on Windows and macOS) rasterised at a few pixel
/// sizes, each drawn at or just below its own size so letters stay sharp at any window
/// size. Without a usable font file, raylib's built-in font stands in. The letters are
/// rasterised off the main thread while the window opens (<see cref="Prepare"/>); only
/// their upload waits for the window (<see cref="Load"/>).
/// </summary>
internal sealed unsafe class Fonts
{
    private static readonly int[] Sizes = [14, 20, 28, 40, 56, 80, 112];

    // The space raylib leaves round each glyph in its atlas, so bilinear sampling stays inside it.
    private const int GlyphPadding = 4;

    private readonly Font[] fonts;

    private Fonts(Font[] fonts, string source)
    {
        this.fonts = fonts;
        Source = source;
    }

    /// <summary>Where the letters come from, for the log.</summary>
    public string Source { get; }

    /// <summary>
    /// Finds the font and rasterises every size into an atlas image: work for the processor
    /// alone, so it may run beside the window's opening. Null when no font file was found.
    /// </summary>
    public static Task<Rasterised?> Prepare() => Task.Run(Rasterise);

    /// <summary>Uploads what <see cref="Prepare"/> rasterised; needs the window's context.</summary>
    public static Fonts Load(Task<Rasterised?> prepared, Action<string> log)
    {
        var letters = prepared.GetAwaiter().GetResult();
        if (letters is { Complete: true })
        {
            var loaded = new Font[Sizes.Length];
            var ok = true;
            for (var i = 0; i < Sizes.Length; i++)
            {
                var texture = Raylib.LoadTextureFromImage(letters.Atlases[i]);
                Raylib.UnloadImage(letters.Atlases[i]);
                loaded[i] = letters.Fonts[i];
                loaded[i].Texture = texture;
                ok &= texture.Id != 0;
                if (texture.Id != 0) Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            }
            if (ok) return new Fonts(loaded, letters.Path);
        }
        if (letters != null) log($"The font {letters.Path} could not be loaded; using the built-in font");
        else log("No sans font found (through fontconfig or in the system's font folder); using the built-in font");
        var fallback = new Font[Sizes.Length];
        Array.Fill(fallback, Raylib.GetFontDefault());
        return new Fonts(fallback, "built-in");
    }

    // Every printable character of Latin-1, from the space on.
    private const int Codepoints = 224;

    private static Rasterised? Rasterise()
    {
        var path = FindSansFont();
        if (path == null) return null;
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new Rasterised(path, 0);
        }
        var codepoints = new int[Codepoints];
        for (var i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        var result = new Rasterised(path, Sizes.Length);
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            for (var i = 0; i < Sizes.Length; i++)
            {
                var glyphs = Raylib.LoadFontData(data, file.Length, Sizes[i], points, Codepoints, FontType.Default);
                if (glyphs == null) break;
                Rectangle* recs = null;
                result.Atlases[i] = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints, Sizes[i], GlyphPadding, 0);
                result.Fonts[i] = new Font { BaseSize = Sizes[i], GlyphCount = Codepoints, GlyphPadding = GlyphPadding, Recs = recs, Glyphs = glyphs };
                result.Done = i + 1;
            }
        }
        return result;
    }

    /// <summary>A font file's sizes, rasterised: each one's glyphs and their places (no texture yet), and its atlas image.</summary>
    internal sealed class Rasterised(string path, int sizes)
    {
        public string Path { get; } = path;

        public Font[] Fonts { get; } = new Font[sizes];

        public Image[] Atlases { get; } = new Image[sizes];

        /// <summary>Sizes rasterised, in order; fewer than all when the font file would not rasterise.</summary>
        public int Done { get; set; }

        public bool Complete => Done == Render.Fonts.Sizes.Length;
    }

    /// <summary>The rasterisation that suits letters <paramref name="pixels"/> tall.</summary>
    public Font For(float pixels)
    {
        for (var i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixels * 0.95f) return fonts[i];
        return fonts[^1];
    }

    private static string? FindSansFont() => AskFontconfig() ?? KnownSansFonts().FirstOrDefault(File.Exists);

    // Where Windows and macOS keep a sans font that every installation has.
    private static IEnumerable<string> KnownSansFonts()
    {
        if (OperatingSystem.IsWindows())
        {
            var folder = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            return [Path.Combine(folder, "segoeui.ttf"), Path.Combine(folder, "arial.ttf")];
        }
        if (OperatingSystem.IsMacOS())
            return ["/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf", "/System/Library/Fonts/Supplemental/Verdana.ttf"];
        return [];
    }

    private static string? AskFontconfig()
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
