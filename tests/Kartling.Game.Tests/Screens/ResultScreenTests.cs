/*
 * Builds a ResultScreen from only the labels and objects each test needs and checks the text and
 * visibility it produces. The lose header is written by one call and revealed by another, whereas
 * the place and reward call fills its labels and opens the panel together. Objects are created
 * inside an entered runtime, which lasts until the test ends.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The result panel alone on a bare runtime: what it shows for what it is told.</summary>
public class ResultScreenTests
{
    static GameRuntime Runtime(TempFolder dir) =>
        new(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), dir.Path);

    static Text Label(string name) => new GameObject(name).AddComponent<Text>();

    [Theory]
    [InlineData(null, false, "<color=#FF7A9C>Oopsy</color>")]
    [InlineData("Tom", false, "<color=#FF7A9C>Bumped off by</color>\n<color=#9ED8FF>Tom</color>")]
    [InlineData("Tom", true, "<color=#FF7A9C>Bumped off by</color>\n<color=#9ED8FF>Tom</color><color=#FF7A9C>, already out</color>")]
    // A name with markup in it is shown as typed.
    [InlineData("<b>", false, "<color=#FF7A9C>Bumped off by</color>\n<color=#9ED8FF><noparse><</noparse>b></color>")]
    public void TheLoseHeader_NamesTheLastHitter_SaysWhenItIsAlreadyOut_AndAppearsOnlyWhenAsked(string? hitter, bool hitterOut, string expected)
    {
        using var dir = new TempFolder();
        using var scope = Runtime(dir).Enter();
        var screen = new ResultScreen { loseHeader = Label("lose") };
        // Hidden first, so the test can tell that setting the text does not reveal the header.
        screen.loseHeader.gameObject.SetActive(false);
        Kartling? cat = null;
        if (hitter != null)
        {
            // A null hitter leaves cat null, which selects the plain header with no name.
            cat = new GameObject("cat").AddComponent<Kartling>();
            cat.playerName = hitter;
            cat.isEliminated = hitterOut;
        }

        screen.SetLoseHeader(cat);
        // Only the opening bracket of a typed name is wrapped in noparse; that is enough to stop
        // <b> from being read as a tag.
        Assert.Equal(expected, screen.loseHeader.text);
        Assert.False(screen.loseHeader.gameObject.ActiveSelf);
        screen.ShowLoseHeader();
        Assert.True(screen.loseHeader.gameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "1st")]
    [InlineData(2, "3rd")]
    [InlineData(5, "6")]
    public void ThePlace_ShowsItsNameWhereThereIsOne_AndANewResultHidesTheLastWin(int rank, string place)
    {
        using var dir = new TempFolder();
        using var scope = Runtime(dir).Enter();
        var screen = new ResultScreen
        {
            rankingNames = new[] { "st", "nd", "rd" },
            panel = new GameObject("panel"),
            winHeader = new GameObject("win"),
            victoryBG = new GameObject("bg"),
            rankingText = Label("place"),
            totalKillText = Label("kills"),
            expGetText = Label("exp"),
            coinGetText = Label("coins"),
        };
        screen.panel.SetActive(false);
        // Puts the screen in the state a previous win leaves, so the checks below show that a new
        // result clears it.
        screen.ShowWinHeader();

        screen.ShowPlaceAndReward(rank, 4, 12.5f, 30);

        Assert.Equal(place, screen.rankingText.text);
        // Experience keeps its fraction, and both rewards carry a plus sign while the kill count
        // does not.
        Assert.Equal(("4", "+12.5", "+30"), (screen.totalKillText.text, screen.expGetText.text, screen.coinGetText.text));
        Assert.True(screen.panel.ActiveSelf);
        Assert.False(screen.winHeader.ActiveSelf);
        Assert.False(screen.victoryBG.ActiveSelf);
    }
}
