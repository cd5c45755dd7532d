/*
 * Checks the settings store: string pairs kept in settings.json, written at each real change, and
 * recovered when the file is damaged, oddly encoded or blocked by a folder. Calling Open again
 * over the same folder plays the part of a restart. Saves go through settings.json.tmp, and
 * faultHook makes one fail at a chosen stage. A damaged file is kept under a .broken name, and the
 * clean file a save replaces becomes .last-good. The clock is never advanced, so .broken names
 * carry the same stamp throughout.
 */
using System.Text.Json;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class FileSettingsStoreTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly ManualClock clock = new(new DateTime(2026, 12, 23, 11, 30, 0, DateTimeKind.Utc));

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// A new store knows only what reached the disk, so reading through one proves a value was
    /// saved and not merely remembered.
    /// </summary>
    FileSettingsStore Open() => new(dir.Path, clock);

    /// <summary>
    /// A type of its own, because the store catches and logs an IOException from the hook. This one
    /// must escape SetString and leave the temp file behind, as a killed process would.
    /// </summary>
    sealed class SimulatedCrash : Exception { }

    public static TheoryData<string, string> AwkwardValues => new()
    {
        { "pipes", "a|b||c|" },
        { "quotes", "he said \"hi\" and 'bye' \\ back\\slash" },
        { "unicode", "Katze 猫 🐈 émoji ﷽" },
        { "newlines", "line1\nline2\r\nline3\t\0end" },
        { "json-looking", "{\"a\": [1, null]}" },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(AwkwardValues))]
    public void Values_RoundTripExactly_AcrossNewStore(string key, string value)
    {
        Open().SetString(key, value);
        // A second store loads the file and writes it back with another key, so the awkward value
        // is escaped and read twice before the check.
        Open().SetString("other", "x");
        var again = Open();
        Assert.Equal(value, again.GetString(key, "missing"));
        Assert.True(again.HasKey(key));
        // Keys are expected in ordinal order, whatever order they were set in.
        Assert.Equal(new[] { key, "other" }.Order(StringComparer.Ordinal), again.Keys);
    }

    [Fact]
    public void GetString_ReturnsDefault_ForMissingKey_AndDeleteKeyPersists()
    {
        var s = Open();
        Assert.Equal("d", s.GetString("nope", "d"));
        Assert.Equal("", s.GetString("nope"));
        s.SetString("a", "1");
        s.SetString("b", "2");
        s.DeleteKey("a");
        var again = Open();
        Assert.False(again.HasKey("a"));
        Assert.Equal("2", again.GetString("b"));
    }

    [Fact]
    public void Writes_HappenOncePerChange_AndSaveWithNothingPendingDoesNothing()
    {
        var s = Open();
        s.SetString("a", "1");
        Assert.Equal(1, s.WriteCount);
        // Setting the value already held and deleting an absent key are not changes, so they write
        // nothing and leave nothing for Save.
        s.SetString("a", "1");
        s.DeleteKey("missing");
        s.Save();
        Assert.Equal(1, s.WriteCount);
        Assert.False(s.IsDirty);
    }

    [Fact]
    public void DeleteAll_ClearsEverything_InOneWrite()
    {
        var s = Open();
        for (int i = 0; i < 5; i++) s.SetString("k" + i, "v" + i);
        int before = s.WriteCount;
        s.DeleteAll();
        // Deleting the five keys one at a time would have cost five writes.
        Assert.Equal(before + 1, s.WriteCount);
        Assert.Empty(s.Keys);
        Assert.Empty(Open().Keys);
        Assert.Equal("{}", File.ReadAllText(dir.File("settings.json")).Trim());
    }

    [Theory]
    [InlineData((int)AtomicWriteStage.TEMP_PARTLY_WRITTEN)]
    [InlineData((int)AtomicWriteStage.TEMP_FLUSHED)]
    public void CrashWhileReplacing_LeavesLastGoodFile(int stageValue)
    {
        var stage = (AtomicWriteStage)stageValue;
        var s = Open();
        s.SetString("coins", "100");
        // Installed after the first save, so that 100 is already the good file on disk. The hook
        // is called at more than one stage and throws only at the one under test.
        s.faultHook = (at, _) => { if (at == stage) throw new SimulatedCrash(); };
        Assert.Throws<SimulatedCrash>(() => s.SetString("coins", "250"));
        Assert.True(File.Exists(dir.File("settings.json.tmp")), "the crash should leave the temp file behind");

        using var log = Debug.Collect();
        var after = Open();
        Assert.Equal("100", after.GetString("coins"));
        Assert.False(log.Contains("broken"));
        // The new store removes the temp file, and makes no .broken copy because settings.json
        // itself was never harmed.
        Assert.Equal(new[] { "settings.json" }, dir.Names());
    }

    [Fact]
    public void LeftoverTempFile_IsIgnored_AndCleaned()
    {
        Open().SetString("a", "good");
        File.WriteAllText(dir.File("settings.json.tmp"), "{\"a\": \"half-writ");
        var s = Open();
        Assert.Equal("good", s.GetString("a"));
        Assert.Equal(new[] { "settings.json" }, dir.Names());
    }

    /// <summary>
    /// The last column lists the pairs that must survive. An entry whose value is not a string is
    /// dropped alone and its neighbours stay, so a nested array or object has to be skipped whole.
    /// In the "cut short" case the one complete pair before the break is kept.
    /// </summary>
    [Theory]
    [InlineData("cut short", "{\"a\": \"1\",", new[] { "a=1" })]
    [InlineData("empty file", "", new string[0])]
    [InlineData("json array", "[\"a\", \"b\"]", new string[0])]
    [InlineData("number value", "{\"a\": \"1\", \"b\": 5}", new[] { "a=1" })]
    [InlineData("null value", "{\"a\": null, \"player\": \"Tom|3\"}", new[] { "player=Tom|3" })]
    [InlineData("true value", "{\"t\": true, \"player\": \"Tom|3\"}", new[] { "player=Tom|3" })]
    [InlineData("nested object", "{\"a\": {\"b\": \"c\"}, \"d\": \"e\"}", new[] { "d=e" })]
    [InlineData("array value", "{\"d\": \"e\", \"a\": [1, [2, {\"x\": 3}]]}", new[] { "d=e" })]
    [InlineData("junk after", "{\"d\": \"e\"} trailing", new[] { "d=e" })]
    public void DamagedFile_KeepsEveryReadableRecord_AndACopyOfTheOriginal(string why, string contents, string[] kept)
    {
        File.WriteAllText(dir.File("settings.json"), contents);
        using var log = Debug.Collect();

        var s = Open();

        Assert.Equal(kept, s.Keys.Select(k => $"{k}={s.GetString(k)}"));
        // Both names exist before anything is set: opening alone puts a cleaned settings.json in
        // place and keeps the damaged contents beside it.
        Assert.Equal(new[] { "settings.json", "settings.json.broken-20261223T113000Z" }, dir.Names());
        Assert.Equal(contents, File.ReadAllText(dir.File("settings.json.broken-20261223T113000Z")));
        Assert.Contains(log.Lines, l => l.Contains("WARN") && l.Contains("settings.json.broken-20261223T113000Z"));

        // The file in place is clean again: the next start reads it without a word.
        s.SetString("fresh", why);
        var clean = SettingsFileReader.Parse(File.ReadAllBytes(dir.File("settings.json")));
        Assert.Empty(clean.problems);
        // The kept pairs plus "fresh".
        Assert.Equal(kept.Length + 1, clean.records.Count);
        using (var doc = JsonDocument.Parse(File.ReadAllText(dir.File("settings.json"))))
            Assert.All(doc.RootElement.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
        // A separate collector, so that the warning from the first opening is not counted against
        // this one.
        using (var again = Debug.Collect())
        {
            Assert.Equal(why, Open().GetString("fresh"));
            Assert.DoesNotContain(again.Lines, l => l.Contains("WARN"));
        }
        // The damaged file never becomes the last good one: that is the clean file the save replaced.
        Assert.Equal(new[] { "settings.json", "settings.json.broken-20261223T113000Z", "settings.json.last-good" }, dir.Names());
        // The count excludes "fresh": last-good is the file as opening cleaned it, one save
        // behind.
        Assert.Equal(kept.Length, SettingsFileReader.Parse(File.ReadAllBytes(dir.File("settings.json.last-good"))).records.Count);
    }

    /// <summary>
    /// A byte order mark selects the decoding. A byte that is not UTF-8 and an escaped half of a
    /// surrogate pair each become one U+FFFD, with the text around them kept, while the two escapes
    /// of a full pair join into one character.
    /// </summary>
    public static TheoryData<string, byte[], string> OddEncodings => new()
    {
        { "utf-8 with BOM", [0xEF, 0xBB, 0xBF, .. "{\"player\": \"Tom\"}"u8.ToArray()], "Tom" },
        { "utf-16 LE with BOM", [0xFF, 0xFE, .. System.Text.Encoding.Unicode.GetBytes("{\"player\": \"Tomé\"}")], "Tomé" },
        { "utf-16 BE with BOM", [0xFE, 0xFF, .. System.Text.Encoding.BigEndianUnicode.GetBytes("{\"player\": \"猫\"}")], "猫" },
        { "a byte that is no utf-8", [.. "{\"player\": \"T"u8.ToArray(), 0xFF, .. "m\"}"u8.ToArray()], "T\uFFFDm" },
        { "an escaped lone surrogate", "{\"player\": \"T\\ud800m\\n\"}"u8.ToArray(), "T\uFFFDm\n" },
        { "an escaped pair", "{\"player\": \"\\ud83d\\udc08\"}"u8.ToArray(), "🐈" },
    };

    [Theory]
    [MemberData(nameof(OddEncodings))]
    public void OddlyEncodedFile_IsRead_NotThrownAway(string why, byte[] bytes, string player)
    {
        File.WriteAllBytes(dir.File("settings.json"), bytes);
        var s = Open();
        Assert.True(player == s.GetString("player", "missing"), why);
        // Setting another key rewrites the whole file, so the decoded or mended text must also
        // survive being saved.
        s.SetString("more", "1");
        Assert.Equal(player, Open().GetString("player"));
    }

    [Fact]
    public void AFolderWhereTheFileBelongs_IsMovedAside_AndSavesWork()
    {
        Directory.CreateDirectory(dir.File("settings.json"));
        Directory.CreateDirectory(dir.File("settings.json.tmp"));
        Directory.CreateDirectory(dir.File("settings.json.last-good"));
        using var log = Debug.Collect();
        var s = Open();
        s.SetString("a", "1");
        // This save replaces the file written by the one before, which brings the last-good name
        // into use as well.
        s.SetString("a", "2");
        // A failed write does not throw, so these two properties are where it would show.
        Assert.False(s.IsDirty);
        Assert.Null(s.LastWriteError);
        Assert.Equal("2", Open().GetString("a"));
        Assert.True(Directory.Exists(dir.File("settings.json.broken-20261223T113000Z")));
        Assert.True(Directory.Exists(dir.File("settings.json.last-good.broken-20261223T113000Z")));
        Assert.True(Directory.Exists(dir.File("settings.json.tmp.broken-20261223T113000Z")));
        Assert.Contains(log.Lines, l => l.Contains("is a folder"));
    }

    [Fact]
    public void SecondBrokenFile_InTheSameSecond_DoesNotOverwriteTheFirst()
    {
        File.WriteAllText(dir.File("settings.json"), "first");
        Open();
        // The clock has not moved, so this copy wants the same name as the first and gets "-2"
        // added instead of replacing it.
        File.WriteAllText(dir.File("settings.json"), "second");
        Open();
        Assert.Equal("first", File.ReadAllText(dir.File("settings.json.broken-20261223T113000Z")));
        Assert.Equal("second", File.ReadAllText(dir.File("settings.json.broken-20261223T113000Z-2")));
    }

    [Fact]
    public void File_IsReadableAndWritableByItsUserOnly()
    {
        if (OperatingSystem.IsWindows()) return;
        // A leftover temp file with wide permissions must not pass them on.
        File.WriteAllText(dir.File("settings.json.tmp"), "x");
        // Read and write for user, group and others, octal 666. It is set explicitly because the
        // process umask may have narrowed the mode at creation.
        File.SetUnixFileMode(dir.File("settings.json.tmp"), (UnixFileMode)0b110_110_110);
        var s = Open();
        s.SetString("a", "1");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dir.File("settings.json")));
        // The second save replaces an existing file, where the first had none to replace, and the
        // mode must hold in both cases.
        s.SetString("a", "2");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dir.File("settings.json")));
    }

    [Fact]
    public void UnpairedSurrogate_IsStoredMended_AndLaterSavesStillWork()
    {
        var s = Open();
        s.SetString("a", "1");
        // Fifteen characters and then the first half of an emoji, as cutting a text at sixteen
        // chars can leave. UTF-8 has no form for a lone half, so it is stored as U+FFFD.
        s.SetString("player", "Fifteen letters\uD83D");
        // Each save writes all the pairs, so one value that could not be encoded would block this
        // one too.
        s.SetString("a", "2");
        Assert.False(s.IsDirty);
        var again = Open();
        Assert.Equal("Fifteen letters\uFFFD", again.GetString("player"));
        Assert.Equal("2", again.GetString("a"));
        // A lookup by a key with a lone half must give the default, not throw.
        Assert.Equal("x", again.GetString("k\uDC00", "x"));
    }

    [Fact]
    public void FailedWrite_IsLogged_NotThrown_AndRetriedBySave()
    {
        var s = Open();
        s.SetString("a", "1");
        s.faultHook = (_, _) => throw new IOException("No space left on device");
        using var log = Debug.Collect();
        s.SetString("a", "2");
        Assert.True(s.IsDirty);
        Assert.True(log.Contains("could not be saved"));
        // Memory keeps the new value although the disk still has the old one, as the new store
        // below shows. The game goes on with what the player last set.
        Assert.Equal("2", s.GetString("a"));
        // Unlike the simulated crash, a handled failure clears away its temp file.
        Assert.Equal(new[] { "settings.json" }, dir.Names());
        Assert.Equal("1", Open().GetString("a"));

        // Each failed attempt says so again; the run never goes quiet about unsaved progress.
        using (var again = Debug.Collect())
        {
            s.SetString("b", "3");
            Assert.True(again.Contains("could not be saved"));
        }
        Assert.Equal("No space left on device", s.LastWriteError);

        s.faultHook = null;
        // Nothing is set again here: the change still pending from the failed writes is enough for
        // Save to write, and success clears both the dirty flag and the error.
        s.Save();
        Assert.False(s.IsDirty);
        Assert.Null(s.LastWriteError);
        Assert.Equal("2", Open().GetString("a"));
    }
}
