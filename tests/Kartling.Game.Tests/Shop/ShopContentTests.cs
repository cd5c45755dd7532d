/*
 * Checks that bad shop and ad settings stop loading with a ContentException naming the file and,
 * where one field is at fault, that field, and that the settings loaded by default pass. Each bad
 * case writes one file into a temporary folder, hands the folder to ShopContent or AdContent and
 * compares the start of the message. The folder is removed even when an assertion fails.
 */
using Kartling.Game;

namespace Kartling.Game.Tests;

public class ShopContentTests
{
    /// <summary>
    /// The caller owns the returned folder and has to remove it.
    /// </summary>
    static string Folder(string file, string json)
    {
        var dir = TempFolder.Create();
        File.WriteAllText(Path.Combine(dir, file), json);
        return dir;
    }

    /// <summary>
    /// The third value is only a prefix, so wording after the field name may change freely. Unknown
    /// fields and broken JSON expect just the file name.
    /// </summary>
    [Theory]
    [InlineData("shop.json", """{ "watchAdCoinAmount": 0, "rotateDuration": 2 }""", "content/shop.json: watchAdCoinAmount:")]
    [InlineData("shop.json", """{ "watchAdCoinAmount": 25, "rotateDuration": 0.1 }""", "content/shop.json: rotateDuration:")]
    [InlineData("shop.json", """{ "watchAdCoinAmount": 25, "rotateDuration": 2, "extra": 1 }""", "content/shop.json:")]
    [InlineData("ads.json", """{ "showSeconds": 5, "skipAfterSeconds": 6, "cooldownSeconds": { "rewardedVideo": 0 } }""", "content/ads.json: skipAfterSeconds:")]
    [InlineData("ads.json", """{ "showSeconds": 5, "skipAfterSeconds": 2, "cooldownSeconds": { } }""", "content/ads.json: cooldownSeconds:")]
    [InlineData("ads.json", """{ "showSeconds": 5, "skipAfterSeconds": 2, "cooldownSeconds": { "rewardedVideo": -1 } }""", "content/ads.json: cooldownSeconds.rewardedVideo:")]
    [InlineData("ads.json", """{ "showSeconds": 0, "skipAfterSeconds": 0, "cooldownSeconds": { "rewardedVideo": 0 } }""", "content/ads.json: showSeconds:")]
    [InlineData("ads.json", "{ not json", "content/ads.json:")]
    public void ABadValue_StopsStartUp_NamingFileAndField(string file, string json, string message)
    {
        var dir = Folder(file, json);
        try
        {
            var e = Assert.Throws<ContentException>(() =>
            {
                // The folder holds a single file, so the loader must be the one that reads it.
                if (file == "shop.json") ShopContent.Load(dir);
                else AdContent.Load(dir);
            });
            Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
        }
        finally { TempFolder.Remove(dir); }
    }

    [Fact]
    public void TheShippedValues_Load()
    {
        var shop = ShopContent.Load();
        var ads = AdContent.Load();
        var match = MatchContent.Load();
        Assert.True(shop.watchAdCoinAmount > 0);
        Assert.Equal(0f, ads.cooldownSeconds[AdsManager.RewardedPlacement]);
        Assert.InRange(match.adGrowthSize, 0.01f, 20f);
    }
}
