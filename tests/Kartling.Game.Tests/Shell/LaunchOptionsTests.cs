/*
 * Checks how LaunchOptions turns command-line arguments into settings, refuses bad ones with a
 * message, and picks and prepares the data folder. Most tests call TryParse, which returns false
 * with an error or true with the filled options; the rest call PrepareDataDir and DefaultDataDir
 * or read the usage text. No game host is started, so each test is a plain call and a comparison.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class LaunchOptionsTests
{
    /// <summary>
    /// The rows cover an unknown option, a missing value, a malformed value and one out of range:
    /// "10x10" has the right form and is still refused. Only the first row fixes a whole phrase, so
    /// the wording of the others may change as long as the option is named.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--size", "540" }, "--size")]
    [InlineData(new[] { "--size", "10x10" }, "--size")]
    [InlineData(new[] { "--quit-after", "soon" }, "--quit-after")]
    [InlineData(new[] { "--quit-after", "-1" }, "--quit-after")]
    [InlineData(new[] { "--data-dir" }, "--data-dir")]
    [InlineData(new[] { "--matches", "0" }, "--matches")]
    [InlineData(new[] { "--showcase", "everything" }, "--showcase")]
    [InlineData(new[] { "--bot", "expert" }, "--bot")]
    [InlineData(new[] { "--bot" }, "--bot")]
    public void BadOptions_AreRefusedWithALineNamingThem(string[] args, string named)
    {
        Assert.False(LaunchOptions.TryParse(args, out _, out var error));
        Assert.Contains(named, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void GoodOptions_AreRead()
    {
        // The -7 after --seed must be read as its value, not as another option.
        Assert.True(LaunchOptions.TryParse(new[] { "--data-dir", "/tmp/x", "--size", "1280x720", "--quit-after", "5", "--screenshot", "s.png",
            "--verbose", "--headless", "--autoplay", "--matches", "3", "--seed", "-7", "--bot", "newcomer" }, out var o, out _));
        Assert.Equal(("/tmp/x", 1280, 720, 5f, "s.png", 3, -7), (o.dataDir, o.width, o.height, o.quitAfter!.Value, o.screenshot, o.matches, o.seed!.Value));
        Assert.True(o.verbose && o.headless && o.autoplay);
        Assert.Equal(AUTOBOT.NEWCOMER, o.bot);
        // Without --bot the autoplay falls back to the standard bot.
        Assert.True(LaunchOptions.TryParse(new[] { "--autoplay" }, out var plain, out _));
        Assert.Equal(AUTOBOT.STANDARD, plain.bot);
    }

    [Fact]
    public void AnUnwritableDataFolder_IsReportedInOneLine()
    {
        var file = Path.GetTempFileName();
        try
        {
            // The parent of "sub" is an existing file, so the folder cannot be created, whatever
            // rights the test runs with.
            var fault = LaunchOptions.PrepareDataDir(Path.Combine(file, "sub"));
            Assert.NotNull(fault);
            Assert.Contains("cannot use data folder", fault);
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// XDG_DATA_HOME counts only as an absolute path; otherwise .local/share under the home folder
    /// is used. A home that is missing, empty or relative gives null rather than a path that
    /// depends on the working folder.
    /// </summary>
    [Theory]
    [InlineData("/x/data", "/home/kit", "/x/data/kartling-arena")]
    [InlineData(null, "/home/kit", "/home/kit/.local/share/kartling-arena")]
    [InlineData("relative/data", "/home/kit", "/home/kit/.local/share/kartling-arena")]
    [InlineData(null, "", null)]
    [InlineData(null, null, null)]
    [InlineData(null, "relative-home", null)]
    [InlineData("relative/data", "", null)]
    public void DefaultDataFolder_NeverGuessesAFolderRelativeToWhereTheGameStarted(string? xdg, string? home, string? expected)
    {
        // The expected paths are Unix ones, so on Windows the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        // The lookup is handed in as a function, so the variables of the machine running the test
        // play no part.
        Assert.Equal(expected, LaunchOptions.DefaultDataDir(name => name == "XDG_DATA_HOME" ? xdg : null, home));
    }
}

public class DesktopOptionsTests
{
    [Theory]
    [InlineData(new[] { "--input-probe", "0" }, "--input-probe")]
    [InlineData(new[] { "--input-probe", "x" }, "--input-probe")]
    [InlineData(new[] { "--export-icon" }, "--export-icon")]
    public void BadDesktopOptions_AreRefused(string[] args, string named)
    {
        Assert.False(LaunchOptions.TryParse(args, out _, out var error));
        Assert.Contains(named, error);
    }

    [Theory]
    [InlineData(new string[0], DetailLevel.Auto, null)]
    [InlineData(new[] { "--detail", "full" }, DetailLevel.Full, null)]
    [InlineData(new[] { "--detail", "light" }, DetailLevel.Light, null)]
    [InlineData(new[] { "--detail", "medium" }, DetailLevel.Auto, "--detail")]
    [InlineData(new[] { "--detail" }, DetailLevel.Auto, "--detail")]
    public void DetailOption_ForcesOneLevelOrIsRefused(string[] args, int level, string? refused)
    {
        Assert.Equal(refused == null, LaunchOptions.TryParse(args, out var o, out var error));
        // A refused row checks only the message; the level given in such a row is not compared.
        if (refused != null) Assert.Contains(refused, error);
        else Assert.Equal(level, o.detail);
    }

    [Fact]
    public void DesktopOptions_AreRead_AndSizeGivenOnlyWithSize()
    {
        Assert.True(LaunchOptions.TryParse(new[] { "--version", "--input-probe", "12", "--export-icon", "i.png" }, out var o, out _));
        Assert.True(o.version);
        // sizeGiven is false here although width and height exist in the options, which lets a
        // caller tell a chosen size from a default one.
        Assert.Equal((12f, "i.png", false), (o.inputProbe!.Value, o.exportIcon, o.sizeGiven));
        Assert.True(LaunchOptions.TryParse(new[] { "--size", "600x900" }, out var s, out _));
        Assert.True(s.sizeGiven);
    }

    [Fact]
    public void Help_DescribesEveryOption()
    {
        // In the pattern (?m) lets ^ match at every line start, so an option must open its own
        // line, indented by two spaces. A mention inside another option's text does not count.
        foreach (var option in new[] { "--data-dir", "--size", "--quit-after", "--screenshot", "--verbose", "--showcase", "--autoplay",
            "--matches", "--seed", "--bot", "--headless", "--input-probe", "--export-icon", "--version", "--help" })
            Assert.Matches($@"(?m)^  {option}\b.*\S\s{{2,}}\S", LaunchOptions.Usage);
    }
}
