using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>Names are shown as written wherever they appear: colour tags in a name colour nothing, and the game's
/// own colours around the name stay.</summary>
public class PlainNameTests
{
    /// <summary>The coloured runs a label draws, as its layout reads its text.</summary>
    static List<RichTextRun> Shown(Text t) => t.richText ? RichText.Parse(t.text) : [new RichTextRun(t.text, null)];

    static string? Hex(Color? c) => c?.ToHtmlRGB();

    static GameHost Started(params (string key, string value)[] records)
    {
        var host = new GameHost(TempFolder.Create(records));
        host.Run(1f);
        return host;
    }

    /// <summary>A match whose enemies all carry the name, played by a player who has played before.</summary>
    static GameHost InMatch(string name)
    {
        var host = Started(("player", "Kit|0|0|0|0|0|0||5|0|0|0|0|"));
        host.Game.enemyNames = Enumerable.Repeat(name, host.Game.enemyNames.Count).ToList();
        MatchFlow.StartMatch(host);
        return host;
    }

    /// <summary>Where a name is shown: how to get there, the label, and the colour the name itself is drawn in (null: the label's own).</summary>
    static readonly Dictionary<string, (Func<string, GameHost> start, Func<GameHost, Text> label, Func<GameHost, string?> nameColour)> Places = new()
    {
        ["name label"] = (name => Started(("player", name + "|0|0|0|0|0|0||5|0|0|0|0|")), h => h.Game.mainMenuName!, _ => null),
        ["name tag"] = (InMatch, h => h.Game.inMatchKartling[1].floatingText!, _ => null),
        ["kill feed"] = (InMatch, h =>
        {
            MatchFlow.Drop(h, h.Game.inMatchKartling[1], hitBy: 0);
            return h.Game.killFeedText!;
        }, h => Hex(h.Game.inMatchKartling[1].currentColor)),
        ["result header"] = (InMatch, h =>
        {
            MatchFlow.Drop(h, h.Game.inMatchKartling[0], hitBy: 1);
            Assert.True(h.RunUntil(() => h.Game.loseHeader!.gameObject.ActiveSelf, 3f), "no result header");
            return h.Game.loseHeader!;
        }, _ => "9ED8FF"),
        ["notice"] = (_ => Started(), h =>
        {
            return h.Game.notificationObjPool.Single(b => b.gameObject.ActiveSelf).notiText!;
        }, _ => null),
    };

    // Names of up to sixteen characters, so each is shown whole.
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var place in Places.Keys)
            foreach (var name in new[] { "<color=red>Kit", "</color></color>", "<b>Kit</b>" })
                cases.Add(place, name);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AName_ShowsAsWritten_InTheColourTheGameGivesIt(string place, string name)
    {
        var (start, label, nameColour) = Places[place];
        using var host = start(name);
        try
        {
            if (place == "notice") host.Game.AddNotification(true, name, "UNLOCKED", null);
            var text = label(host);
            var runs = Shown(text);
            var run = runs.FirstOrDefault(r => r.text.Contains(name, StringComparison.Ordinal));
            Assert.True(run.text != null, $"'{name}' not shown whole in '{text.text}'");
            Assert.Equal(nameColour(host), Hex(run.color));
            // The game's own colours after the name still hold.
            if (place == "kill feed") Assert.Equal("FFA600", Hex(runs[^1].color));
            if (place == "notice") Assert.Equal(("UNLOCKED", Hex(Color.Hex("green"))), (runs[^1].text, Hex(runs[^1].color)));
        }
        finally { TempFolder.Remove(host.DataDir); }
    }
}
