/*
 * Exercises FileSettingsStore against real files in a temporary folder. The tests make a current
 * settings file and, through later saves, a last good one. They then damage, cut or delete one or
 * both and open a new store, which has only the disk to go by. What it reads, which keys it
 * reports as restored and which notice it gives show how it recovered, while
 * SettingsFileReader.Parse checks the bytes it left behind. The Damages and Losses tables pair
 * each kind of damage with its expected outcome.
 */
namespace Kartling.Engine.Tests;

/// <summary>The last good generation beside the settings file: kept by each save, used when the file is damaged or
/// gone, and never made of damaged bytes.</summary>
public class LastGoodSaveTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly ManualClock clock = new(new DateTime(2026, 12, 23, 11, 30, 0, DateTimeKind.Utc));

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Each call builds a new store over the same folder, so a second Open acts as a restart:
    /// values reach it through the files alone.
    /// </summary>
    FileSettingsStore Open() => new(dir.Path, clock);
    string Current => dir.File(FileSettingsStore.FileName);
    string LastGood => dir.File(FileSettingsStore.LastGoodFileName);

    /// <summary>Two saves: "coins" 100 then 250; the last good file holds 100.</summary>
    void TwoSaves()
    {
        var s = Open();
        // The name goes in before the first coins, so it is in both generations and can come back
        // along with them.
        s.SetString("name", "Kit");
        s.SetString("coins", "100");
        s.SetString("coins", "250");
    }

    [Fact]
    public void EachSave_KeepsTheFileItReplaces_AsTheLastGoodOne()
    {
        var s = Open();
        s.SetString("coins", "100");
        // The first save replaces no file, so there is nothing to keep yet.
        Assert.False(File.Exists(LastGood));
        var first = File.ReadAllBytes(Current);
        s.SetString("coins", "250");
        Assert.Equal(first, File.ReadAllBytes(LastGood));
        // The mode must match exactly: read and write for the owner, nothing for group or others.
        // Windows has no such modes to ask for.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(LastGood));
        Assert.Empty(Open().RestoredKeys);
    }

    public static TheoryData<string, Func<string, string>, string[], string> Damages => new()
    {
        // What is done to the file, the records expected to come back from the last good one, and the coins after.
        { "the issue's repro: one quote made a semicolon", t => ReplaceFirst(t, "\",\n", "\";\n"), [], "250" },
        { "a digit of the coins changed", t => t.Replace("\"250\"", "\"350\""), ["coins"], "100" },
        { "cut inside the coins record", t => t[..(t.IndexOf("\"coins\"", StringComparison.Ordinal) + 12)], ["coins", "name"], "100" },
        { "the coins record's key damaged", t => t.Replace("\"coins\":", "\"coxns\":"), ["coins"], "100" },
        { "empty", _ => "", ["coins", "name"], "100" },
    };

    static string ReplaceFirst(string t, string what, string with)
    {
        // A text that is not found gives -1, and the slice below then throws, so a case cannot
        // pass on an undamaged file.
        int at = t.IndexOf(what, StringComparison.Ordinal);
        return t[..at] + with + t[(at + what.Length)..];
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFile_GetsItsMissingRecords_FromTheLastGoodSave(string why, Func<string, string> damage, string[] back, string coins)
    {
        TwoSaves();
        // Taken before the store opens, because opening a damaged file writes to the folder.
        var good = File.ReadAllBytes(LastGood);
        File.WriteAllText(Current, damage(File.ReadAllText(Current)));
        using var log = Debug.Collect();

        var s = Open();

        Assert.True(coins == s.GetString("coins"), why);
        Assert.Equal("Kit", s.GetString("name"));
        Assert.Equal(back, s.RestoredKeys);
        // The notice depends on records coming back, not on the damage itself: the semicolon case
        // restores nothing and stays silent. Taking it clears it, so the second call gives NONE.
        Assert.Equal(back.Length > 0 ? SaveNotice.RESTORED : SaveNotice.NONE, s.TakeNotice());
        Assert.Equal(SaveNotice.NONE, s.TakeNotice());
        Assert.Single(Directory.GetFiles(dir.Path, "settings.json.broken-*"));
        // The clean file is in place, and the damaged one did not become the last good one.
        Assert.Empty(SettingsFileReader.Parse(File.ReadAllBytes(Current)).problems);
        Assert.Equal(good, File.ReadAllBytes(LastGood));
        if (back.Length > 0) Assert.Contains(log.Lines, l => l.Contains("came back from settings.json.last-good"));

        // The next save keeps that clean file as the last good one, and the next start is quiet.
        s.SetString("more", "1");
        // In the semicolon case this moves from 100 to 250, the value that was read from the
        // damaged file.
        Assert.Equal(coins, SettingsFileReader.Parse(File.ReadAllBytes(LastGood)).records["coins"]);
        var again = Open();
        Assert.Empty(again.RestoredKeys);
        Assert.Equal(coins, again.GetString("coins"));
    }

    [Fact]
    public void ADamagedLastGoodFile_GivesOnlyItsIntactRecords()
    {
        TwoSaves();
        // The digit no longer fits the record's check, so coins is unusable here, and the emptied
        // current file cannot supply it either. It must be absent rather than read as 900, while
        // the name still comes back.
        File.WriteAllText(LastGood, File.ReadAllText(LastGood).Replace("\"100\"", "\"900\""));
        File.WriteAllText(Current, "");
        var s = Open();
        Assert.Equal("Kit", s.GetString("name"));
        Assert.False(s.HasKey("coins"));
        Assert.Equal(SaveNotice.RESTORED, s.TakeNotice());
    }

    /// <summary>
    /// The flag is true when a record itself is hurt and false when only the text between records
    /// is. The second cut keeps 12 characters, up to "Kit" without its closing quote; the flipped
    /// space becomes "!", one bit away.
    /// </summary>
    public static TheoryData<string, Func<string, string>, bool> Losses => new()
    {
        // With no last good save to fill from: whether the player must hear that progress is gone.
        { "a digit of the coins changed", t => t.Replace("\"250\"", "\"350\""), true },
        { "cut inside the last record", t => t[..(t.LastIndexOf("\"name\"", StringComparison.Ordinal) + 12)], true },
        { "a semicolon for a comma: nothing lost", t => t.Replace("\"250\",", "\"250\";"), false },
        { "a space flipped: nothing lost", t => t.Replace("  \"name\"", " !\"name\""), false },
    };

    [Theory]
    [MemberData(nameof(Losses))]
    public void ADamagedFile_WithNoLastGoodSave_SaysWhenProgressIsLost(string why, Func<string, string> damage, bool lost)
    {
        TwoSaves();
        // With the older generation gone, a dropped record has no second source, which turns
        // RESTORED into LOST.
        File.Delete(LastGood);
        File.WriteAllText(Current, damage(File.ReadAllText(Current)));
        var s = Open();
        Assert.True((lost ? SaveNotice.LOST : SaveNotice.NONE) == s.TakeNotice(), why);
        Assert.Equal(SaveNotice.NONE, s.TakeNotice());
        Assert.Empty(s.RestoredKeys);
    }

    [Fact]
    public void AMissingFile_ComesBackFromTheLastGoodSave()
    {
        TwoSaves();
        File.Delete(Current);
        var s = Open();
        // The coins are 100, not 250: the last good file is one save behind, so the newest change
        // is not recovered.
        Assert.Equal(("Kit", "100"), (s.GetString("name"), s.GetString("coins")));
        Assert.Equal(SaveNotice.RESTORED, s.TakeNotice());
        // No damaged file existed, so there is none to set aside.
        Assert.Empty(Directory.GetFiles(dir.Path, "settings.json.broken-*"));
    }

    [Fact]
    public void ARecordAddedByHand_WithoutACheck_IsTaken_InASoundFile()
    {
        TwoSaves();
        var text = File.ReadAllText(Current);
        File.WriteAllText(Current, text.Replace("{\n", "{\n  \"storePageUrl\": \"https://example.org/x\",\n"));
        var s = Open();
        Assert.Equal("https://example.org/x", s.GetString("storePageUrl"));
        // 250 is only in the current file, so the added line did not send the store back to the
        // last good one.
        Assert.Equal("250", s.GetString("coins"));
        Assert.Empty(Directory.GetFiles(dir.Path, "settings.json.broken-*"));
    }

    [Fact]
    public void AnOlderFileWithoutChecks_IsRead_AndWrittenWithThem()
    {
        File.WriteAllText(Current, "{\"player\": \"Kit|120|\", \"audio\": \"1,0\"}");
        var s = Open();
        Assert.Equal("Kit|120|", s.GetString("player"));
        // Only audio changes, yet player gains a check too, because the save writes checks for the
        // records it carries over.
        s.SetString("audio", "1,1");
        var file = SettingsFileReader.Parse(File.ReadAllBytes(Current));
        Assert.True(file.isChecked);
        Assert.Empty(file.problems);
        Assert.Contains("\"player.sum\": \"", File.ReadAllText(Current));
    }

    /// <summary>
    /// A record's check is stored under its key plus ".sum", so a record named "player.sum" would
    /// collide with the check of "player".
    /// </summary>
    [Fact]
    public void KeysEndingLikeAChecksName_AreRefused()
    {
        var s = Open();
        Assert.Throws<ArgumentException>(() => s.SetString("player.sum", "x"));
        Assert.Throws<ArgumentException>(() => s.SetChars("a.sum", "x"));
    }

    [Fact]
    public void ASave_SyncsTheFolder_AfterItsRename()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var s = Open();
        s.SetString("a", "1");
        Assert.True(s.FolderSynced);
    }
}
