using System.Diagnostics;
using Raylib_cs;

namespace Kartling.Engine.Raylib;

/// <summary>
/// The UI font: a bold sans found through fontconfig (else in the platform's usual font folders), loaded at a
/// large size with mipmaps so it stays crisp when drawn small or large; the backend's built-in font only when
/// no TrueType font exists at all. The atlas starts with Latin and grows on demand: a character it lacks (a
/// name in Cyrillic, Greek, ...) is queued and the atlas is rebuilt before the next frame is drawn, taking each
/// glyph from the main font when it has it and else from a fallback font fontconfig names for that character.
/// Measures text exactly the way <see cref="UiDrawer"/> lays glyphs out, so layout, wrapping and the caret agree.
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
    readonly SortedSet<int> codepoints = new();
    readonly HashSet<int> missing = new();
    readonly Dictionary<int, string?> fallbackFor = new();
    List<(int from, int to)>? coverage;
    int questionIndex;

    /// <summary>Times the atlas was rebuilt for new characters (for tests and the log).</summary>
    public int rebuilds;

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

    static List<int> InitialCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(Symbols);
        return list;
    }

    /// <summary>Loads the font; call after the window exists.</summary>
    public void Load()
    {
        path = FindBoldSans() ?? FindFontInUsualFolders();
        codepoints.Clear();
        codepoints.UnionWith(InitialCodepoints());
        coverage = path != null ? Coverage(path) : null;
        if (path != null) ownsFont = Build();
        if (!ownsFont)
        {
            Debug.LogWarning($"UI font: no TrueType font found ({path ?? "none"}); using the built-in font");
            font = Raylib_cs.Raylib.GetFontDefault();
        }
        Index();
    }

    void Index()
    {
        otherIndex.Clear();
        for (int c = 0; c < 256; c++)
        {
            asciiIndex[c] = Raylib_cs.Raylib.GetGlyphIndex(font, c);
            ascii[c] = Advance(asciiIndex[c]);
        }
        questionIndex = asciiIndex['?'];
    }

    /// <summary>Adds the characters asked for since the last frame to the atlas; call before drawing. True when it changed.</summary>
    public bool Refresh()
    {
        if (missing.Count == 0 || !ownsFont) { missing.Clear(); return false; }
        codepoints.UnionWith(missing);
        missing.Clear();
        var old = font;
        if (!Build()) { font = old; return false; }
        Raylib_cs.Raylib.UnloadFont(old);
        Index();
        rebuilds++;
        return true;
    }

    /// <summary>Renders every wanted glyph (from the main font, or a fallback that has it) and packs them into one atlas.</summary>
    bool Build()
    {
        var groups = new Dictionary<string, List<int>>();
        foreach (int cp in codepoints)
        {
            string file = path!;
            if (coverage != null && !Covers(coverage, cp)) file = Fallback(cp) ?? path!;
            if (!groups.TryGetValue(file, out var l)) groups[file] = l = new List<int>();
            l.Add(cp);
        }
        var parts = new List<(nint glyphs, int count)>();
        try
        {
            foreach (var (file, cps) in groups)
            {
                byte[] data;
                try { data = File.ReadAllBytes(file); } catch (IOException) { continue; } catch (UnauthorizedAccessException) { continue; }
                var arr = cps.ToArray();
                fixed (byte* d = data)
                fixed (int* c = arr)
                {
                    var g = Raylib_cs.Raylib.LoadFontData(d, data.Length, LoadSize, c, arr.Length, FontType.Default);
                    if (g != null) parts.Add(((nint)g, arr.Length));
                }
            }
            int total = parts.Sum(p => p.count);
            if (total == 0) return false;
            // One glyph array owned by raylib, so UnloadFont frees it like any other.
            var all = (GlyphInfo*)Raylib_cs.Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * total));
            int at = 0;
            foreach (var (g, n) in parts)
            {
                Buffer.MemoryCopy((void*)g, all + at, sizeof(GlyphInfo) * (total - at), sizeof(GlyphInfo) * n);
                at += n;
                Raylib_cs.Raylib.MemFree((void*)g); // the images now belong to the combined array
            }
            parts.Clear();
            Rectangle* recs;
            const int Padding = 4;
            var atlas = Raylib_cs.Raylib.GenImageFontAtlas(all, &recs, total, LoadSize, Padding, 0);
            var f = new Font
            {
                BaseSize = LoadSize,
                GlyphCount = total,
                GlyphPadding = Padding,
                Glyphs = all,
                Recs = recs,
                Texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas),
            };
            Raylib_cs.Raylib.UnloadImage(atlas);
            if (f.Texture.Id == 0) { Raylib_cs.Raylib.UnloadFont(f); return false; }
            var tex = f.Texture;
            Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
            f.Texture = tex;
            Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            font = f;
            return true;
        }
        finally
        {
            foreach (var (g, n) in parts) Raylib_cs.Raylib.UnloadFontData((GlyphInfo*)g, n);
        }
    }

    string? Fallback(int cp)
    {
        if (fallbackFor.TryGetValue(cp, out var f)) return f;
        f = RunFc("fc-match", "-f", "%{file}", $"sans:bold:charset={cp:x}");
        if (f != null && (!File.Exists(f) || Coverage(f) is not { } cov || !Covers(cov, cp))) f = null;
        fallbackFor[cp] = f;
        return f;
    }

    /// <summary>The characters a font file has, as fontconfig reports them; null when fontconfig is missing.</summary>
    static List<(int from, int to)>? Coverage(string file)
    {
        var text = RunFc("fc-query", "--format", "%{charset}", file);
        if (text == null) return null;
        var list = new List<(int, int)>();
        foreach (var part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = part.Split('-');
            if (!int.TryParse(ends[0], System.Globalization.NumberStyles.HexNumber, null, out int a)) continue;
            int b = a;
            if (ends.Length > 1 && !int.TryParse(ends[1], System.Globalization.NumberStyles.HexNumber, null, out b)) continue;
            list.Add((a, b));
        }
        return list.Count > 0 ? list : null;
    }

    static bool Covers(List<(int from, int to)> ranges, int cp)
    {
        foreach (var (a, b) in ranges) if (cp >= a && cp <= b) return true;
        return false;
    }

    static string? RunFc(string tool, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>Without fontconfig: a TrueType font from the platform's usual folders, bold sans first.</summary>
    public static string? FindFontInUsualFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dirs = new[]
        {
            "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local", "share", "fonts"), Path.Combine(home, ".fonts"),
            "/Library/Fonts", "/System/Library/Fonts", Path.Combine(home, "Library", "Fonts"),
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts"),
        };
        var found = new List<string>();
        foreach (var d in dirs)
        {
            if (string.IsNullOrEmpty(d) || !Directory.Exists(d)) continue;
            try
            {
                found.AddRange(Directory.EnumerateFiles(d, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 4 })
                    .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)));
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        static int Score(string f)
        {
            var n = Path.GetFileNameWithoutExtension(f).ToLowerInvariant();
            int s = 0;
            if (n.Contains("bold")) s += 4;
            if (n.Contains("sans") || n.Contains("arial") || n.Contains("segoe") || n.Contains("helvet")) s += 3;
            if (n.Contains("mono") || n.Contains("serif") && !n.Contains("sans")) s -= 2;
            if (n.Contains("italic") || n.Contains("oblique")) s -= 3;
            return s;
        }
        return found.OrderByDescending(Score).ThenBy(f => f, StringComparer.Ordinal).FirstOrDefault();
    }

    public void Unload()
    {
        if (ownsFont) Raylib_cs.Raylib.UnloadFont(font);
        ownsFont = false;
    }

    public int GlyphIndex(char c)
    {
        if (c < 256) return asciiIndex[c];
        if (otherIndex.TryGetValue(c, out var i)) return i;
        if (ownsFont && !codepoints.Contains(c) && !char.IsSurrogate(c) && !char.IsControl(c))
        {
            // Not in the atlas yet: shown as '?' for this frame, there from the next.
            missing.Add(c);
            return questionIndex;
        }
        i = Raylib_cs.Raylib.GetGlyphIndex(font, c);
        otherIndex[c] = i;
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
