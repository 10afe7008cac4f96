using System.Diagnostics;
using System.Numerics;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Rendering;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Highbar.Engine.Raylib;

/// <summary>
/// TrueType faces rasterised at the exact pixel sizes asked for (so text is crisp at every
/// size), cached per face and size. Text is drawn glyph by glyph so no string is marshalled.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    /// <summary>Sizes above this are drawn scaled from it; keeps atlases bounded.</summary>
    public const int MaxAtlasSize = 160;
    private const int MaxCachedSizes = 48;

    private static readonly string[] CommonPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
    };

    private readonly Dictionary<(string? Path, int Size), RlFont> loaded = new();
    private readonly int[] codepoints;
    private readonly string? defaultPath;

    public FontCache()
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange(new[] { 0x2022, 0x2026, 0x20AC, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2713, 0x2605, 0x00D7 });
        codepoints = cps.ToArray();
        defaultPath = FindDefaultFont();
        if (defaultPath is null) Log.Warning("no TrueType font found (fontconfig or common paths); using the built-in font");
        else Log.Debug($"default font: {defaultPath}");
    }

    /// <summary>The TrueType file used for <see cref="FontFace.Default"/>, or null for the built-in font.</summary>
    public string? DefaultPath => defaultPath;

    public static string? FindDefaultFont()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", "-f %{file} \"DejaVu Sans:bold\"")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is not null)
            {
                string path = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(2000);
                if (path.Length > 0 && File.Exists(path) && IsTrueType(path)) return path;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this machine: fall through to the usual places.
        }
        foreach (var path in CommonPaths)
            if (File.Exists(path)) return path;
        return null;
    }

    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>The atlas for a face at a pixel size, and the scale to draw it at.</summary>
    public RlFont Get(FontFace? face, float size, out float scale)
    {
        string? path = face?.FilePath ?? defaultPath;
        int px = Math.Clamp((int)MathF.Round(size), 4, MaxAtlasSize);
        if (path is null)
        {
            var builtIn = Raylib_cs.Raylib.GetFontDefault();
            scale = size / builtIn.BaseSize;
            return builtIn;
        }
        if (!loaded.TryGetValue((path, px), out var font))
        {
            if (loaded.Count >= MaxCachedSizes) px = NearestLoaded(path, px);
            if (!loaded.TryGetValue((path, px), out font))
            {
                font = Raylib_cs.Raylib.LoadFontEx(path, px, codepoints, codepoints.Length);
                if (font.Texture.Id == 0 || font.GlyphCount == 0)
                {
                    Log.Warning($"could not load font {path} at {px} px; using the built-in font");
                    font = Raylib_cs.Raylib.GetFontDefault();
                }
                else
                {
                    Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                }
                loaded[(path, px)] = font;
            }
        }
        scale = size / font.BaseSize;
        return font;
    }

    private int NearestLoaded(string path, int px)
    {
        int best = px, gap = int.MaxValue;
        foreach (var (k, _) in loaded)
        {
            if (k.Path != path) continue;
            // Prefer scaling down from a larger atlas: it stays sharp.
            int g = k.Size >= px ? k.Size - px : (px - k.Size) * 3;
            if (g < gap) { gap = g; best = k.Size; }
        }
        return best;
    }

    public Vector2 Measure(FontFace? face, ReadOnlySpan<char> text, float size, float spacing)
    {
        if (text.IsEmpty) return new Vector2(0, size);
        var font = Get(face, size, out float scale);
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            w += Advance(font, Codepoint(text, ref i), scale);
            if (i < text.Length - 1) w += spacing;
        }
        return new Vector2(w, size);
    }

    /// <summary>Draws one line with its top left at the position; returns the pen's end x.</summary>
    public float Draw(FontFace? face, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Raylib_cs.Color color, float glyphSize = 0)
    {
        // A glyph size draws with that size's atlas, scaled: text being scaled for a moment
        // then needs no new atlas for every size it passes through.
        var font = Get(face, glyphSize > 0 ? glyphSize : size, out float scale);
        if (glyphSize > 0) scale = size / font.BaseSize;
        float fontSize = font.BaseSize * scale;
        // Whole pixels keep glyph edges sharp when the atlas is drawn 1:1.
        float x = MathF.Round(position.X), y = MathF.Round(position.Y);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Codepoint(text, ref i);
            if (cp != ' ' && cp != '\t') Raylib_cs.Raylib.DrawTextCodepoint(font, cp, new Vector2(MathF.Round(x), y), fontSize, color);
            x += Advance(font, cp, scale) + spacing;
        }
        return x;
    }

    private static float Advance(RlFont font, int cp, float scale)
    {
        int index = Raylib_cs.Raylib.GetGlyphIndex(font, cp);
        int adv = font.Glyphs[index].AdvanceX;
        return (adv != 0 ? adv : font.Recs[index].Width) * scale;
    }

    private static int Codepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, text[i + 1]);
            i++;
            return cp;
        }
        return c;
    }

    public void Dispose()
    {
        var builtIn = Raylib_cs.Raylib.GetFontDefault();
        foreach (var (_, f) in loaded)
            if (f.Texture.Id != builtIn.Texture.Id) Raylib_cs.Raylib.UnloadFont(f);
        loaded.Clear();
    }
}
