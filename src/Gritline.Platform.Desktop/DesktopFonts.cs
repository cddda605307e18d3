using System.Diagnostics;
using Raylib_cs;

namespace Gritline.Platform.Desktop;

/// <summary>
/// Glyph atlases of the UI fonts. A font is looked for at run time (the usual font folders, then fontconfig);
/// when none is found raylib's own font stands in, painted at the same glyph positions, so layout never
/// changes. Each font is rasterised at two sizes and the painter picks the nearer one, which keeps small HUD
/// text crisp and big countdown digits smooth.
/// </summary>
public static class DesktopFonts
{
    static readonly int[] AtlasSizes = { 40, 96 };
    static readonly Dictionary<string, Font[]> loaded = new(StringComparer.OrdinalIgnoreCase);
    static readonly HashSet<string> reportedMissing = new(StringComparer.OrdinalIgnoreCase);
    static int[]? codepoints;

    static readonly string[] DejaVuPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        @"C:\Windows\Fonts\DejaVuSans.ttf",
    };

    /// <summary>The atlas of <paramref name="name"/> that suits glyphs of <paramref name="pixelSize"/>.</summary>
    public static Font Get(string? name, float pixelSize)
    {
        var fonts = Load(name ?? UiFonts.Default);
        for (int i = 0; i < fonts.Length; i++)
            if (fonts[i].BaseSize >= pixelSize * 0.9f) return fonts[i];
        return fonts[^1];
    }

    static Font[] Load(string name)
    {
        if (loaded.TryGetValue(name, out var fonts)) return fonts;
        var path = FindFile(name);
        fonts = new Font[AtlasSizes.Length];
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            fonts[i] = path != null ? LoadAtlas(path, AtlasSizes[i]) : Raylib.GetFontDefault();
            if (path != null && !Raylib.IsFontValid(fonts[i])) fonts[i] = Raylib.GetFontDefault();
        }
        if (path == null && reportedMissing.Add(name))
            Log.Warning($"UI: font \"{name}\" not found; drawing with the built-in font instead.");
        loaded[name] = fonts;
        return fonts;
    }

    static Font LoadAtlas(string path, int size)
    {
        codepoints ??= Codepoints();
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (font.Texture.Id == 0) return font;
        FontMipmaps.Add(ref font);
        Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Trilinear);
        return font;
    }

    /// <summary>Printable Latin-1 and the typographic marks a HUD or a menu is likely to use (arrows and pointers).</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2039, 0x203A, 0x25B2, 0x25B6, 0x25BC, 0x25C0 });
        return list.ToArray();
    }

    /// <summary>The font file for a family name: known folders first (no process to start), then fontconfig.</summary>
    public static string? FindFile(string name)
    {
        if (string.Equals(name, UiFonts.Default, StringComparison.OrdinalIgnoreCase))
            foreach (var p in DejaVuPaths)
                if (File.Exists(p)) return p;
        var matched = FontConfigMatch(name);
        if (matched != null && File.Exists(matched) &&
            (matched.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || matched.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
            return matched;
        return null;
    }

    static string? FontConfigMatch(string name)
    {
        try
        {
            // The name goes in as a single argument, never through a shell.
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(name);
            using var process = Process.Start(info);
            if (process == null) return null;
            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(2000)) { process.Kill(); return null; }
            return process.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (Exception)
        {
            return null;   // no fontconfig on this system
        }
    }

    public static void Unload()
    {
        var fallback = Raylib.GetFontDefault();
        foreach (var fonts in loaded.Values)
            foreach (var f in fonts)
                if (f.Texture.Id != 0 && f.Texture.Id != fallback.Texture.Id) Raylib.UnloadFont(f);
        loaded.Clear();
    }
}
