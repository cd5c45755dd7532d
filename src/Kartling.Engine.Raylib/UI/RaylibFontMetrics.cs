using System.Diagnostics;
using Raylib_cs;

namespace Kartling.Engine.Raylib;

/// <summary>
/// The UI font: a bold sans found through fontconfig (else in the platform's usual font folders); the backend's
/// built-in font only when no TrueType font exists at all. Glyphs are rendered at a few sizes (<see cref="TierSizes"/>),
/// each its own atlas, and text is drawn from the smallest one at least as large as it shows on screen, so no atlas is
/// ever shrunk by more than half: crisp without mipmaps. The glyphs are rendered on a worker thread; only the upload
/// needs the window. The first atlas holds the printable ASCII the splash draws; Latin-1 and the symbols the game
/// uses follow once the first frame is up, and any other character (a name in Cyrillic, Greek, ...) is queued when
/// first measured and joins a frame or two later, taken from the main font when it has it and else from a fallback
/// font fontconfig names for that character. Measures text exactly the way <see cref="UiDrawer"/> lays glyphs out
/// (from the largest atlas), so layout, wrapping and the caret agree whichever atlas draws.
/// </summary>
public sealed unsafe class RaylibFontMetrics : IFontMetrics
{
    /// <summary>Pixel sizes the glyphs are rendered at, smallest first; the last gives the metrics.</summary>
    public static IReadOnlyList<int> TierSizes => GlyphSizes.Ui;
    public const int LoadSize = 96;
    /// <summary>Line height as a multiple of the font size (the same ratio headless runs use).</summary>
    public const float LineRatio = HeadlessFontMetrics.LineHeightRatio;
    const int Padding = 4;

    /// <summary>The largest atlas: metrics and big text.</summary>
    public Font font;
    /// <summary>Every atlas in use, smallest first (the built-in font alone when there is no TrueType font).</summary>
    Font[] tiers = Array.Empty<Font>();
    int[] tierSizes = Array.Empty<int>();
    public bool ownsFont;
    public string? path;
    readonly float[] ascii = new float[256];
    readonly int[] asciiIndex = new int[256];
    readonly Dictionary<int, int> otherIndex = new();
    readonly SortedSet<int> codepoints = new();
    readonly HashSet<int> missing = new();
    int questionIndex;

    // Worker-side state: only the one preparation running at a time touches these.
    readonly Dictionary<int, string?> fallbackFor = new();
    List<(int from, int to)>? coverage;
    bool coverageRead;

    Task<Prepared?>? first, pending;
    int refreshes;

    /// <summary>Glyphs being rendered for the next <see cref="Refresh"/>, if any (tests wait on it).</summary>
    internal Task PendingGlyphs => pending ?? Task.CompletedTask;

    /// <summary>Times the atlas was rebuilt for new characters (for tests and the log).</summary>
    public int rebuilds;

    readonly IFontAtlases atlases;
    readonly Func<string?> findFont;

    public RaylibFontMetrics() : this(RaylibFontAtlases.Instance, () => FindBoldSans() ?? FindFontInUsualFolders()) { }

    /// <param name="atlases">Puts atlases on the GPU and takes them off, and gives the built-in font.</param>
    /// <param name="findFont">The TrueType font file to use; null when there is none.</param>
    internal RaylibFontMetrics(IFontAtlases atlases, Func<string?> findFont)
    {
        this.atlases = atlases;
        this.findFont = findFont;
    }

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

    // The characters the game's own texts draw beyond ASCII: dashes, quotes, bullets, ellipsis, euro, arrows,
    // stars, tick, play triangles, heart, minus. Latin-1 comes too, for names typed with accents.
    static readonly int[] Symbols = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x25B6, 0x25C0, 0x2665, 0x2212 };

    /// <summary>The splash and the menus in their first frames: printable ASCII.</summary>
    public static IEnumerable<int> FirstCodepoints() => Enumerable.Range(32, 127 - 32);

    /// <summary>What follows right after the first frame.</summary>
    public static IEnumerable<int> UsualCodepoints() => FirstCodepoints().Concat(Enumerable.Range(160, 256 - 160)).Concat(Symbols);

    /// <summary>Starts finding the font and rendering the first glyphs on a worker; needs no window. <see cref="Load"/> does it if not done.</summary>
    public void BeginLoad()
    {
        if (first != null) return;
        var wanted = FirstCodepoints().ToArray();
        first = Task.Run(() =>
        {
            long t = Stopwatch.GetTimestamp();
            var found = findFont();
            t = StartupTiming.Step("UI font found", t);
            path = found;
            if (found == null) return null;
            // ASCII is in every font worth using: no fallback look-ups before the first frame.
            var prepared = Prepare(found, wanted, useFallbacks: false);
            StartupTiming.Step("UI font glyphs rendered", t);
            return prepared;
        }).ContinueWith(static t =>
        {
            // A font that cannot be rendered leaves the built-in one, never a crash at start.
            if (t.IsFaulted) Debug.LogWarning($"UI font: {t.Exception!.InnerException?.Message}");
            return t.IsCompletedSuccessfully ? t.Result : null;
        }, TaskScheduler.Default);
    }

    /// <summary>Loads the font; call after the window exists. Waits for <see cref="BeginLoad"/>'s glyphs, then uploads them.</summary>
    public void Load()
    {
        BeginLoad();
        var prepared = first!.GetAwaiter().GetResult();
        first = null;
        codepoints.Clear();
        if (prepared != null && Swap(prepared))
        {
            ownsFont = true;
            // The rest of the usual characters are rendered while the first frames show.
            pending = StartPrepare(UsualCodepoints());
        }
        else
        {
            Debug.LogWarning($"UI font: no TrueType font found ({path ?? "none"}); using the built-in font");
            font = atlases.BuiltIn();
            tiers = new[] { font };
            tierSizes = new[] { font.BaseSize };
            Index();
        }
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

    /// <summary>Swaps in glyphs rendered since the last frame and starts rendering characters asked for; call before drawing. True when the atlas changed.</summary>
    public bool Refresh()
    {
        if (!ownsFont) { missing.Clear(); return false; }
        bool changed = false;
        // The first frame goes out with the first atlas; uploads wait for the frames after it.
        if (refreshes++ > 0 && pending is { IsCompleted: true } done)
        {
            pending = null;
            var prepared = done.IsCompletedSuccessfully ? done.Result : null;
            if (prepared != null && Swap(prepared)) { rebuilds++; changed = true; }
        }
        missing.ExceptWith(codepoints);
        if (pending == null && missing.Count > 0)
        {
            pending = StartPrepare(codepoints.Concat(missing));
            missing.Clear();
        }
        return changed;
    }

    Task<Prepared?> StartPrepare(IEnumerable<int> wanted)
    {
        var list = new SortedSet<int>(wanted).ToArray();
        var file = path!;
        return Task.Run(() => Prepare(file, list, useFallbacks: true));
    }

    /// <summary>Glyph images and packed atlases for every size, made without the window.</summary>
    sealed class Prepared
    {
        public int[] codepoints = Array.Empty<int>();
        public readonly List<(int size, nint glyphs, nint recs, Raylib_cs.Image atlas, int count)> tiers = new();

        public void Free()
        {
            foreach (var t in tiers)
            {
                Raylib_cs.Raylib.UnloadFontData((GlyphInfo*)t.glyphs, t.count);
                Raylib_cs.Raylib.MemFree((void*)t.recs);
                Raylib_cs.Raylib.UnloadImage(t.atlas);
            }
            tiers.Clear();
        }
    }

    /// <summary>Renders every wanted glyph at each size (from the main font, or a fallback that has it) and packs each size into one atlas.</summary>
    Prepared? Prepare(string mainFile, int[] wanted, bool useFallbacks)
    {
        if (useFallbacks && !coverageRead)
        {
            coverage = Coverage(mainFile);
            coverageRead = true;
        }
        var data = new List<(byte[] bytes, int[] cps)>();
        foreach (var (file, cps) in GroupByFont(mainFile, wanted, useFallbacks ? coverage : null, Fallback))
        {
            try { data.Add((File.ReadAllBytes(file), cps.ToArray())); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        var result = new Prepared();
        foreach (int size in TierSizes)
        {
            var tier = PrepareTier(data, size);
            if (tier == null) { result.Free(); return null; }
            result.tiers.Add(tier.Value);
        }
        // Every size must hold the same glyphs in the same order: the drawer picks a size by index.
        for (int i = 0; i < result.tiers.Count; i++)
            if (result.tiers[i].count != result.tiers[^1].count) { result.Free(); return null; }
        // Every character asked for counts as tried, even one whose font file could not be read: it shows as '?'
        // rather than being asked for again every frame.
        result.codepoints = wanted;
        return result;
    }

    /// <summary>
    /// Which font file renders each wanted character, in the order the files are first needed: the main font for
    /// what it <paramref name="coverage"/>s (all of them when the coverage is unknown), else the fallback for that
    /// character, else the main font (which then draws its own stand-in glyph).
    /// </summary>
    internal static List<(string file, List<int> codepoints)> GroupByFont(string mainFile, IEnumerable<int> wanted, List<(int from, int to)>? coverage, Func<int, string?> fallback)
    {
        var groups = new List<(string file, List<int> codepoints)>();
        foreach (int cp in wanted)
        {
            string file = mainFile;
            if (coverage != null && !Covers(coverage, cp)) file = fallback(cp) ?? mainFile;
            int at = groups.FindIndex(g => g.file == file);
            if (at < 0) { groups.Add((file, new List<int>())); at = groups.Count - 1; }
            groups[at].codepoints.Add(cp);
        }
        return groups;
    }

    static (int size, nint glyphs, nint recs, Raylib_cs.Image atlas, int count)? PrepareTier(List<(byte[] bytes, int[] cps)> data, int size)
    {
        var parts = new List<(nint glyphs, int count)>();
        try
        {
            foreach (var (bytes, cps) in data)
            {
                fixed (byte* d = bytes)
                fixed (int* c = cps)
                {
                    var g = Raylib_cs.Raylib.LoadFontData(d, bytes.Length, size, c, cps.Length, FontType.Default);
                    if (g != null) parts.Add(((nint)g, cps.Length));
                }
            }
            int total = parts.Sum(p => p.count);
            if (total == 0) return null;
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
            var atlas = Raylib_cs.Raylib.GenImageFontAtlas(all, &recs, total, size, Padding, 0);
            return (size, (nint)all, (nint)recs, atlas, total);
        }
        finally
        {
            foreach (var (g, n) in parts) Raylib_cs.Raylib.UnloadFontData((GlyphInfo*)g, n);
        }
    }

    /// <summary>Uploads prepared atlases and makes them the font (main thread, window open). False leaves the old font.</summary>
    bool Swap(Prepared prepared)
    {
        var made = new List<Font>();
        foreach (var (size, glyphs, recs, atlas, count) in prepared.tiers)
        {
            var f = new Font
            {
                BaseSize = size,
                GlyphCount = count,
                GlyphPadding = Padding,
                Glyphs = (GlyphInfo*)glyphs,
                Recs = (Rectangle*)recs,
                Texture = atlases.Upload(atlas),
            };
            Raylib_cs.Raylib.UnloadImage(atlas);
            made.Add(f);
        }
        prepared.tiers.Clear();
        if (made.Count == 0 || made.Exists(f => f.Texture.Id == 0))
        {
            foreach (var f in made) atlases.Unload(f);
            return false;
        }
        if (ownsFont) foreach (var old in tiers) atlases.Unload(old);
        tiers = made.ToArray();
        tierSizes = tiers.Select(f => f.BaseSize).ToArray();
        font = tiers[^1];
        codepoints.Clear();
        codepoints.UnionWith(prepared.codepoints);
        Index();
        if (Debug.Verbose)
            Debug.Log($"UI font: {font.GlyphCount} glyphs at {string.Join("/", tiers.Select(t => t.BaseSize))} px, atlases {string.Join(", ", tiers.Select(t => $"{t.Texture.Width}x{t.Texture.Height}"))}");
        return true;
    }

    /// <summary>The atlas to draw text of this many screen pixels from (see <see cref="GlyphSizes"/>).</summary>
    public Font FontFor(float pixels)
    {
        var t = tiers;
        return t.Length <= 1 ? font : t[GlyphSizes.Pick(tierSizes, pixels)];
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
        return text == null ? null : ParseCharset(text);
    }

    /// <summary>fontconfig's charset text ("20-7e a0-17f 2013"), hex ranges and single characters; null when it names none.</summary>
    internal static List<(int from, int to)>? ParseCharset(string text)
    {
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
        return PickFont(dirs);
    }

    /// <summary>The best UI font among the TrueType and OpenType files in <paramref name="dirs"/>: bold sans first, never italic if avoidable.</summary>
    internal static string? PickFont(IEnumerable<string> dirs)
    {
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
        if (ownsFont) foreach (var f in tiers) atlases.Unload(f);
        tiers = Array.Empty<Font>();
        ownsFont = false;
        // Glyphs still being rendered are freed once done; they have nowhere to go now.
        if (pending != null) { var p = pending; pending = null; p.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result?.Free(); }, TaskScheduler.Default); }
    }

    public int GlyphIndex(char c)
    {
        if (c < 256) return asciiIndex[c];
        if (otherIndex.TryGetValue(c, out var i)) return i;
        if (ownsFont && !codepoints.Contains(c) && !char.IsSurrogate(c) && !char.IsControl(c))
        {
            // Not in the atlas yet: shown as '?' until the glyph has been rendered, a frame or two.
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
