/*
 * Runs RaylibFontMetrics without a window by handing it CpuAtlases, whose upload and unload counts
 * show whether the atlases made are freed again. Two tests go through Load and then measure; the
 * growth test also awaits PendingGlyphs, calls Refresh and ends with Unload. The others call
 * static helpers that group characters by font, parse a charset and pick a font file. xUnit builds
 * a new instance for each test case, so counters and folder are not shared.
 */
using Kartling.Engine;
using Kartling.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kartling.Engine.Raylib.Tests;

/// <summary>Atlases kept off the GPU: uploads get a made-up texture id, and every font freed is counted.</summary>
sealed unsafe class CpuAtlases : IFontAtlases
{
    public const int BuiltInAdvance = 10;
    uint ids;
    public int uploads, unloads;

    public Raylib_cs.Texture2D Upload(Raylib_cs.Image atlas)
    {
        uploads++;
        // The id is raised before use, so the first texture gets 1; raylib takes id 0 as no
        // texture.
        return new Raylib_cs.Texture2D { Id = ++ids, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = atlas.Format };
    }

    /// <summary>
    /// Glyphs and rectangles go back through raylib's own allocator, the one BuiltIn takes them
    /// from. Only the count records the texture, since none was ever made.
    /// </summary>
    public void Unload(Font font)
    {
        unloads++;
        RL.UnloadFontData(font.Glyphs, font.GlyphCount);
        RL.MemFree(font.Recs);
    }

    /// <summary>Printable ASCII, every glyph <see cref="BuiltInAdvance"/> wide at size 10.</summary>
    public Font BuiltIn()
    {
        // Codes 32 to 126 inclusive: 126 - 32 + 1 = 95.
        const int Count = 95;
        var glyphs = (GlyphInfo*)RL.MemAlloc((uint)(sizeof(GlyphInfo) * Count));
        var recs = (Rectangle*)RL.MemAlloc((uint)(sizeof(Rectangle) * Count));
        for (int i = 0; i < Count; i++)
        {
            glyphs[i] = new GlyphInfo { Value = 32 + i, AdvanceX = BuiltInAdvance };
            recs[i] = new Rectangle(0, 0, BuiltInAdvance, 10);
        }
        return new Font { BaseSize = 10, GlyphCount = Count, Glyphs = glyphs, Recs = recs };
    }
}

/// <summary>The UI font without a window: found, rendered, measured, grown by characters met later, or replaced by the built-in one.</summary>
public sealed class FontMetricsTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly CpuAtlases atlases = new();
    public void Dispose() => dir.Dispose();

    /// <summary>
    /// The folder search runs only when FindBoldSans gives null. With no font from either, the test
    /// fails with the message instead of passing unchecked.
    /// </summary>
    static string SystemFont()
    {
        var found = RaylibFontMetrics.FindBoldSans() ?? RaylibFontMetrics.FindFontInUsualFolders();
        Assert.True(found != null, "these tests need a TrueType font installed (fonts-dejavu-core)");
        return found!;
    }

    [Fact]
    public async Task TheFont_IsRenderedAtEverySize_AndACharacterFirstMeasuredLater_JoinsTheAtlas()
    {
        var metrics = new RaylibFontMetrics(atlases, SystemFont);
        metrics.Load();
        Assert.True(metrics.ownsFont);
        // One atlas is uploaded for each UI size, and the font exposed afterwards is the one of
        // the last size in the list.
        Assert.Equal(GlyphSizes.Ui.Count, atlases.uploads);
        Assert.Equal(GlyphSizes.Ui[^1], metrics.font.BaseSize);
        Assert.True(metrics.CharAdvance('W', 20) > metrics.CharAdvance('i', 20));

        // Not rendered yet: measured as the stand-in until its glyph has joined, a frame or two later.
        const char Zhe = '\u0416';
        int question = metrics.GlyphIndex('?');
        // An unrendered character answers with the index of the question mark. This lookup is also
        // the first mention of Zhe, so it is what asks for the glyph.
        Assert.Equal(question, metrics.GlyphIndex(Zhe));
        // Each round waits for the worker's glyphs, then lets Refresh take them up. Five rounds is
        // the limit, so a glyph that never joins fails the assertion below instead of looping for
        // ever.
        for (int frame = 0; frame < 5 && metrics.GlyphIndex(Zhe) == question; frame++)
        {
            await metrics.PendingGlyphs.WaitAsync(Patience);
            metrics.Refresh();
        }
        Assert.NotEqual(question, metrics.GlyphIndex(Zhe));
        Assert.True(metrics.CharAdvance(Zhe, 20) > 0);
        // The first load is not counted: two rebuilds free two sets of atlases, which leaves the
        // newest set for Unload.
        Assert.Equal(2, metrics.rebuilds);

        // Each rebuild frees the atlases it replaced; unloading frees the rest.
        Assert.Equal(2 * GlyphSizes.Ui.Count, atlases.unloads);
        metrics.Unload();
        Assert.Equal(atlases.uploads, atlases.unloads);
    }

    // A generous bound on a worker's glyph rendering; it only keeps a broken build from hanging the run.
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    /// <summary>
    /// With false the finder returns null; with true it names a file of 4096 zero bytes. Both must
    /// end at the built-in font with nothing uploaded.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithNoTrueTypeFont_OrOneThatCannotBeRendered_TheBuiltInFontMeasures(bool brokenFile)
    {
        string? file = null;
        if (brokenFile)
        {
            file = dir.File("broken.ttf");
            File.WriteAllBytes(file, new byte[4096]);
        }
        var metrics = new RaylibFontMetrics(atlases, () => file);
        // Collecting starts before Load because the line looked for below is logged during it.
        using var log = Debug.Collect();
        metrics.Load();
        Assert.False(metrics.ownsFont);
        Assert.Equal(0, atlases.uploads);
        Assert.Contains(log.Lines, l => l.Contains("using the built-in font"));
        // Size 20 is twice the built-in base size of 10, so an advance of 10 becomes 20.
        Assert.Equal(2f * CpuAtlases.BuiltInAdvance, metrics.CharAdvance('A', 20));
    }

    [Fact]
    public void CharactersTheMainFontLacks_ComeFromTheirFallback_OrTheMainFontWhenThereIsNone()
    {
        var ascii = new List<(int, int)> { (0x20, 0x7E) };
        var fallbacks = new Dictionary<int, string> { [0x416] = "cyrillic.ttf", [0x417] = "cyrillic.ttf", [0x3B1] = "greek.ttf" };
        var asked = new List<int>();
        // Records each character looked up, so the test can also see which ones were never asked
        // about.
        string? Fallback(int cp) { asked.Add(cp); return fallbacks.GetValueOrDefault(cp); }

        // 0x41 and 0x42 lie within the main font's coverage and are not looked up. 0x4E00 is
        // looked up, finds no fallback and stays with the main font. Groups follow first use:
        // 0x416 opens the Cyrillic one before 0x3B1 opens the Greek, and 0x417 joins the former.
        var groups = RaylibFontMetrics.GroupByFont("main.ttf", new[] { 0x41, 0x416, 0x4E00, 0x3B1, 0x42, 0x417 }, ascii, Fallback);
        Assert.Equal(new[] { "main.ttf", "cyrillic.ttf", "greek.ttf" }, groups.Select(g => g.file));
        Assert.Equal(new[] { 0x41, 0x4E00, 0x42 }, groups[0].codepoints);
        Assert.Equal(new[] { 0x416, 0x417 }, groups[1].codepoints);
        Assert.Equal(new[] { 0x416, 0x4E00, 0x3B1, 0x417 }, asked);

        // Without fontconfig's coverage every character comes from the main font.
        asked.Clear();
        var unknown = RaylibFontMetrics.GroupByFont("main.ttf", new[] { 0x41, 0x416 }, null, Fallback);
        Assert.Equal(new[] { 0x41, 0x416 }, Assert.Single(unknown).codepoints);
        Assert.Empty(asked);
    }

    /// <summary>
    /// A part without a dash, such as 2013, is a range of one. A range with one bad end, such as
    /// 41-zz, is dropped whole, and blank text gives null, not an empty list.
    /// </summary>
    public static TheoryData<string, (int, int)[]?> Charsets => new()
    {
        { "20-7e a0-17f 2013", new[] { (0x20, 0x7E), (0xA0, 0x17F), (0x2013, 0x2013) } },
        { "zz 41-zz 42", new[] { (0x42, 0x42) } },  // parts that are not hex are passed over
        { "", null },
        { "  ", null },
    };

    [Theory]
    [MemberData(nameof(Charsets))]
    public void FontconfigsCharset_IsReadAsRanges(string text, (int, int)[]? expected)
        => Assert.Equal(expected, RaylibFontMetrics.ParseCharset(text)?.ToArray());

    [Fact]
    public void WithoutFontconfig_TheUsualFoldersGiveABoldSans_BeforeItalicMonoOrSerif()
    {
        var a = dir.File("fonts/a");
        var b = dir.File("fonts/b/deeper");
        Directory.CreateDirectory(a);
        Directory.CreateDirectory(b);
        foreach (var name in new[] { "DejaVuSerif-Bold.ttf", "FreeSans-BoldOblique.otf", "NotoSansMono-Bold.ttf", "notes.txt" })
            File.WriteAllBytes(Path.Combine(a, name), new byte[1]);
        // Lies two folders below the search root and has an upper-case extension, so the search
        // must descend and ignore case to find it.
        File.WriteAllBytes(Path.Combine(b, "LiberationSans-Bold.TTF"), new byte[1]);
        File.WriteAllBytes(Path.Combine(b, "LiberationSans-Regular.ttf"), new byte[1]);

        // The missing folder comes first to show that it is passed over and does not end the
        // search.
        Assert.Equal(Path.Combine(b, "LiberationSans-Bold.TTF"), RaylibFontMetrics.PickFont(new[] { dir.File("missing"), dir.File("fonts") }));
        // A bold sans, even a mono one, before an oblique one or a serif.
        Assert.Equal(Path.Combine(a, "NotoSansMono-Bold.ttf"), RaylibFontMetrics.PickFont(new[] { a }));
        Assert.Null(RaylibFontMetrics.PickFont(new[] { dir.File("missing") }));
    }
}
