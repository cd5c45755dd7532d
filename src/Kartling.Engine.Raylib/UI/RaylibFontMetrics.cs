using System.Diagnostics;
using Raylib_cs;

namespace Kartling.Engine.Raylib;

/// <summary>
/// The UI font: a bold sans found through fontconfig, loaded once at a large size with mipmaps so it stays
/// crisp when drawn small or large; the backend's built-in font when that fails. Measures text exactly the
/// way <see cref="UiDrawer"/> lays glyphs out, so layout, wrapping and the caret agree with the pixels.
/// </summary>
public sealed unsafe class RaylibFontMetrics : IFontMetrics
{
    public const int LoadSize = 96;
    /// <summary>Line height as a multiple of the font size (the same ratio headless runs use).</summary>
    public const float LineRatio = HeadlessFontMetrics.LineHeightRatio;

    public Font font;
    public bool ownsFont;
    public string? path;
    readonly float[] ascii = new float[256];
    readonly int[] asciiIndex = new int[256];
    readonly Dictionary<int, int> otherIndex = new();

    public static string? FindBoldSans()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("sans:bold");
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 && output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    // Dashes, quotes, bullet, ellipsis, euro, arrows, stars, tick, play triangles, heart.
    static readonly int[] Symbols = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x25B6, 0x25C0, 0x2665 };

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(Symbols);
        return list.ToArray();
    }

    /// <summary>Loads the font; call after the window exists.</summary>
    public void Load()
    {
        path = FindBoldSans();
        if (path != null)
        {
            var cps = Codepoints();
            font = Raylib_cs.Raylib.LoadFontEx(path, LoadSize, cps, cps.Length);
            ownsFont = font.GlyphCount > 0 && font.Texture.Id != 0;
        }
        if (!ownsFont)
        {
            Debug.LogWarning($"UI font: no bold sans found through fontconfig ({path ?? "none"}); using the built-in font");
            font = Raylib_cs.Raylib.GetFontDefault();
        }
        else
        {
            var tex = font.Texture;
            Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
            font.Texture = tex;
            Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
        for (int c = 0; c < 256; c++)
        {
            asciiIndex[c] = Raylib_cs.Raylib.GetGlyphIndex(font, c);
            ascii[c] = Advance(asciiIndex[c]);
        }
    }

    public void Unload()
    {
        if (ownsFont) Raylib_cs.Raylib.UnloadFont(font);
        ownsFont = false;
    }

    public int GlyphIndex(char c)
    {
        if (c < 256) return asciiIndex[c];
        if (!otherIndex.TryGetValue(c, out var i)) { i = Raylib_cs.Raylib.GetGlyphIndex(font, c); otherIndex[c] = i; }
        return i;
    }

    float Advance(int index)
    {
        var g = font.Glyphs[index];
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[index].Width;
    }

    /// <summary>Advance of one character at a font size, in the same units as the size.</summary>
    public float CharAdvance(char c, float fontSize)
    {
        float a = c < 256 ? ascii[c] : Advance(GlyphIndex(c));
        return a * fontSize / font.BaseSize;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++) w += CharAdvance(text[i], fontSize);
        return w;
    }

    public float LineHeight(float fontSize) => fontSize * LineRatio;
}
