/*
 * Calls the game manager's own methods, or taps its buttons, and checks the panels, the current
 * scene, the saved player record and the processes the host recorded as started. Loaded runs the
 * game for a second first, so the tests begin at the main menu. Where a panel closes after a
 * delay, the test looks once shortly before that moment and once shortly after. Direct use of
 * Prefs or of the name field happens inside host.Enter().
 */
using System.Diagnostics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The rate-us dialog, the first-match help and the name field's handlers, through the real game.</summary>
public class DialogTests
{
    /// <summary>
    /// The caller owns the host and must dispose it. Pass a folder only when its contents have to
    /// outlive this host.
    /// </summary>
    static GameHost Loaded(string? dir = null)
    {
        var host = new GameHost(dir);
        host.Run(1f);
        return host;
    }

    [Theory]
    // Thresholds 3, 8 and 15: offers exactly at them; the last one also ends the offers.
    [InlineData(1, false, 0)]
    [InlineData(2, false, 0)]
    [InlineData(3, true, 0)]
    [InlineData(4, false, 0)]
    [InlineData(8, true, 0)]
    [InlineData(9, false, 0)]
    [InlineData(15, true, 1)]
    [InlineData(16, false, 1)]
    public void CanShowRateApp_OffersAtEachThreshold_AndEndsAtTheLast(int played, bool due, int ratedAfter)
    {
        using var host = Loaded();
        var gm = host.Game;
        gm.matchPlayed = played;
        // The call also changes state: at 15 matches it returns true and sets rated to 1, while at
        // 16 it returns false and rated is 1 as well. Code that merely asks can therefore end the
        // offers.
        Assert.Equal(due, gm.CanShowRateApp(false));
        Assert.Equal(ratedAfter, gm.rated);
        // Once the offers are over, none comes again.
        if (ratedAfter == 1)
        {
            gm.matchPlayed = 15;
            Assert.False(gm.CanShowRateApp(false));
        }
    }

    [Fact]
    public void Override_ForcesTheOffer_UntilThePlayerRates()
    {
        using var host = Loaded();
        var gm = host.Game;
        gm.matchPlayed = 1;
        // With true the thresholds are skipped, so one match is enough, and rated stays 0. Once
        // the player has rated, the argument no longer helps.
        Assert.True(gm.CanShowRateApp(true));
        Assert.Equal(0, gm.rated);
        gm.ConfirmRate();
        Assert.False(gm.CanShowRateApp(true));
        Assert.False(gm.CanShowRateApp(false));
    }

    [Fact]
    public void RankCheck_OpensTheDialog_AtAThreshold_AndClosingReturnsToTheMenuAQuarterSecondLater()
    {
        using var host = Loaded();
        var gm = host.Game;
        gm.matchPlayed = 8;
        // Taken before the dialog opens; only a rise in the count is checked, not which sound was
        // played.
        int rateSounds = host.Audio.Played.Count;
        gm.CheckCurrentLevel();
        Assert.True(gm.rateUsPanel!.ActiveSelf);
        Assert.Equal("RATE", gm.currentScene);
        Assert.True(host.Audio.Played.Count > rateSounds);
        host.PressKey(Key.Escape);
        Assert.True(gm.rateUsPanel.ActiveSelf);
        // The panel still stands after 0.2 s and must be gone after 0.3 s, which puts the closing
        // delay between the two.
        host.Run(0.2f);
        Assert.True(gm.rateUsPanel.ActiveSelf);
        Assert.Equal("RATE", gm.currentScene);
        host.Run(0.1f);
        Assert.False(gm.rateUsPanel.ActiveSelf);
        Assert.Equal("MAINMENU", gm.currentScene);
        // The Escape that closed the dialog must not also reach the menu and ask to quit.
        Assert.False(gm.quitGamePanel!.ActiveSelf);
    }

    [Fact]
    public void RateButton_OpensTheConfiguredAddress_WithoutAShell_AndSavesRatedAtOnce()
    {
        using var host = Loaded();
        var gm = host.Game;
        // The address has a query with ? and &, characters a shell would interpret. It must arrive
        // whole.
        using (host.Enter()) Prefs.SetString(GameManager.StorePageUrlKey, "https://store.example.org/app/kartling-arena?ref=rate&x=1");
        gm.matchPlayed = 3;
        gm.ToggleRateUsUi(true);
        host.Run(0.4f);
        host.Tap(gm.rateUsPanel!.transform.Find("Card/Rate")!.GetComponent<Button>()!);
        var started = Assert.Single(host.Started);
        Assert.False(started.UseShellExecute);
        Assert.Equal(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", started.FileName);
        // The address is one entry of ArgumentList and Arguments stays empty, so nothing splits or
        // re-reads it on the way to the opener.
        Assert.Equal(new[] { "https://store.example.org/app/kartling-arena?ref=rate&x=1" }, started.ArgumentList);
        Assert.Equal("", started.Arguments);
        Assert.Equal(1, gm.rated);
        // Read before the host runs on, so the rating is saved by the tap itself and not when the
        // panel closes.
        Assert.Equal("1", PlayerRecord.Parse(host.Record(PlayerRecord.Key))!.rated.ToString(System.Globalization.CultureInfo.InvariantCulture));
        host.Run(0.3f);
        Assert.False(gm.rateUsPanel.ActiveSelf);
        Assert.Equal("MAINMENU", gm.currentScene);
    }

    [Fact]
    public void WithoutASetting_TheDefaultStorePageOpens()
    {
        using var host = Loaded();
        host.Game.ConfirmRate();
        Assert.Equal(new[] { GameManager.DefaultStorePageUrl }, Assert.Single(host.Started).ArgumentList);
    }

    [Theory]
    [InlineData("http://store.example.org/app")]
    [InlineData("https://store.example.org/app name")]
    [InlineData("https://store.example.org/\"app\"")]
    [InlineData("https://store.example.org/app';xterm;'")]
    [InlineData("https://store.example.org/app;reboot")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("store.example.org/app")]
    [InlineData("--new-window")]
    [InlineData("")]
    public void BadStoreAddress_StartsNothing_LogsOneLine_AndThePlayerStillCountsAsRated(string url)
    {
        using var host = Loaded();
        var gm = host.Game;
        using (host.Enter()) Prefs.SetString(GameManager.StorePageUrlKey, url);
        // Remembers the log's length, so only lines written by ConfirmRate are searched. Other new
        // lines are allowed, but just one may mention the store page setting.
        int lines = host.Log.Count;
        gm.ConfirmRate();
        Assert.Empty(host.Started);
        Assert.Single(host.Log.Skip(lines), l => l.Contains("Store page setting", StringComparison.Ordinal));
        Assert.Equal(1, gm.rated);
    }

    [Fact]
    public void Rated_OutlivesARestart_AndNoOfferComesAgain()
    {
        // Declared before the second host and so disposed after it; the folder stays in place
        // while that host is using it.
        using var dir = new TempFolder();
        using (var host = Loaded(dir.Path)) host.Game.ConfirmRate();
        using var again = Loaded(dir.Path);
        // Eight is a threshold at which an unrated player would get the dialog, so a closed panel
        // here shows that the rating was loaded.
        again.Game.matchPlayed = 8;
        again.Game.CheckCurrentLevel();
        Assert.False(again.Game.rateUsPanel!.ActiveSelf);
    }

    [Fact]
    public void NewbiePanel_ClosesHalfASecondAfterItsButton_AndOnlyThenCountsAsKnown()
    {
        using var host = Loaded();
        var gm = host.Game;
        gm.ToggleNewbiePanel(true);
        Assert.True(gm.newbiePanel!.ActiveSelf);
        Assert.False(gm.newbieKnows);
        gm.ToggleNewbiePanel(false);
        // Checked at 0.45 s and again at about 0.55 s, on either side of the half second.
        host.Run(0.45f);
        Assert.False(gm.newbieKnows);
        Assert.True(gm.newbiePanel.ActiveSelf);
        host.Run(0.1f);
        Assert.True(gm.newbieKnows);
        Assert.False(gm.newbiePanel.ActiveSelf);
    }

    [Fact]
    public void NameField_TypingHidesThePencil_ClearingShowsIt_AndConfirmSavesWithoutTouchingTheLabel()
    {
        using var host = Loaded();
        var gm = host.Game;
        // Held for the whole test, because setting the text runs the game's handlers straight from
        // the test and not from a host frame.
        using var scope = host.Enter();
        var field = gm.nameInputField!;
        field.text = "";
        Assert.True(gm.nameInputFieldEmptyIcon!.ActiveSelf);
        Assert.False(gm.mainMenuName!.gameObject.ActiveSelf);
        field.text = "M";
        Assert.False(gm.nameInputFieldEmptyIcon.ActiveSelf);
        field.text = "";
        Assert.True(gm.nameInputFieldEmptyIcon.ActiveSelf);

        // Confirming stores and saves the name but leaves the label alone; the label follows only
        // when UpdateNameUI is called.
        string label = gm.mainMenuName.text;
        gm.OnConfirmNameChange("Mochi");
        Assert.Equal("Mochi", gm.currentName);
        Assert.Equal("Mochi", PlayerRecord.Parse(host.Record(PlayerRecord.Key))!.currentName);
        Assert.Equal(label, gm.mainMenuName.text);
        gm.UpdateNameUI();
        Assert.Equal("Mochi", gm.mainMenuName.text);
    }
}
