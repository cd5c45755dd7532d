/*
 * Measures whether the game's colours can be told apart and its labels read. The palette tests
 * call ColourVision directly, while the last test plays a match until it is lost, takes the
 * background of each label from Behind and compares the contrast with the minimum.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class ReadabilityTests
{
    [Fact]
    public void MatchColours_StayApart_UnderEveryCommonColourVisionDeficiency()
    {
        var palette = MatchContent.Load().Colours;
        // The closest pair is the worst case, so one comparison covers the whole palette. The
        // indexes and the deficiency only serve the failure message.
        var (deltaE, i, j, d) = ColourVision.ClosestPair(palette);
        Assert.True(deltaE >= ColourVision.MinimumDeltaE,
            $"colours {palette[i].ToHtmlRGB()} and {palette[j].ToHtmlRGB()} are ΔE {deltaE:F1} apart under {d}");
    }

    [Theory]
    // The pair a deuteranope could not tell apart, and plain black and white.
    [InlineData("#2EC4B6", "#F15BB5", ColourVision.Deficiency.DEUTAN, 0f, 8f)]
    [InlineData("#000000", "#FFFFFF", ColourVision.Deficiency.NONE, 99f, 101f)]
    public void DeltaE_MatchesKnownPairs(string a, string b, ColourVision.Deficiency d, float min, float max)
    {
        Assert.InRange(ColourVision.DeltaE(Color.Hex(a), Color.Hex(b), d), min, max);
    }

    [Fact]
    public void Contrast_OfBlackOnWhite_IsTwentyOne()
    {
        Assert.Equal(21f, ColourVision.Contrast(Color.black, Color.white), 2);
        // A colour against itself gives the lowest possible ratio, 1. Black on white gives the
        // highest, (1 + 0.05) / (0 + 0.05) = 21.
        Assert.Equal(1f, ColourVision.Contrast(UiKit.Sky, UiKit.Sky), 3);
    }

    /// <summary>What is behind a label: its outline when it has a solid one, else the nearest solid panel above it.</summary>
    static Color? Behind(Text t)
    {
        // An outline counts as the background only when it is at least 60% opaque and 2 units
        // wide; a thinner or fainter one does not separate the letters from the panel.
        if (t.GetComponent<Outline>() is { enabled: true } o && o.effectColor.a >= 0.6f && o.effectDistance.X >= 2f) return o.effectColor;
        // The search starts at the label's own object and goes up through its parents. Images with
        // a sprite are passed over, because their colour alone does not tell what is seen.
        for (var tr = t.transform; tr != null; tr = tr.parent)
            if (tr.GetComponent<Image>() is { } img && img.color.a >= 0.6f && img.sprite == null) return img.color;
        // With no solid colour found the label has no background to measure, and the caller skips
        // it.
        return null;
    }

    [Fact]
    public void EveryText_StandsOutFromWhatIsBehindIt_OnEveryScreen_IncludingTheLossHeader()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        var player = gm.inMatchKartling[0];
        MatchFlow.Drop(host, player, hitBy: gm.inMatchKartling[1].playerNumber);
        Assert.True(host.RunUntil(() => gm.loseHeader!.gameObject.ActiveInHierarchy, 6f));

        var faults = new List<string>();
        int checkedTexts = 0;
        foreach (var go in host.Runtime.Objects)
        {
            foreach (var t in go.GetComponents<Text>())
            {
                if (string.IsNullOrWhiteSpace(t.text) || Behind(t) is not { } back) continue;
                checkedTexts++;
                // Rich text can hold several colours; a run without its own takes the label's.
                var colours = RichText.Parse(t.text).Select(r => r.color ?? t.color).Distinct();
                foreach (var c in colours)
                {
                    float ratio = ColourVision.Contrast(c, back);
                    if (ratio < ColourVision.MinimumContrast) faults.Add($"{go.name} '{t.text}': {c.ToHtmlRGB()} on {back.ToHtmlRGB()} is {ratio:F1}:1");
                }
            }
        }
        // Guards against passing because almost no label was measured.
        Assert.True(checkedTexts > 20, $"only {checkedTexts} texts checked");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
