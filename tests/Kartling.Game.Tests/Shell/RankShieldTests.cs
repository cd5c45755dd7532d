using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class RankShieldTests
{
    /// <summary>
    /// Of all the shields the game paints, the one that looks most like a metal belongs to the rank named after
    /// it: the "Bronze" rank's shield is the bronze one, not the first rank's.
    /// </summary>
    [Theory]
    [InlineData("Bronze", "#CD7F32")]
    [InlineData("Silver", "#C0C0C0")]
    [InlineData("Gold", "#FFD700")]
    public void TheShieldMostLikeAMetal_IsTheRankNamedAfterIt(string metal, string reference)
    {
        using var host = new GameHost();
        var ranks = host.Game.rankDb;
        Assert.Contains(ranks, r => r.name == metal);
        var target = Color.Hex(reference);
        var nearest = ranks.MinBy(r => Distance(Body(r), target))!;
        Assert.True(nearest.name == metal,
            $"the shield most like {metal} ({reference}) is {nearest.name}'s ({Body(nearest).ToHtmlRGB()}); {metal}'s is {Body(ranks.First(r => r.name == metal)).ToHtmlRGB()}");
    }

    /// <summary>The shield's face below its stars, as painted.</summary>
    static Color Body(PlayerRank rank)
    {
        var tex = (Texture2D)rank.rankSprite!.texture;
        return tex.GetPixel(tex.width / 2, (int)(tex.height * 0.68f));
    }

    static float Distance(Color a, Color b) => MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));
}
