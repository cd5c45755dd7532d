/*
 * Checks that the shop and ad settings are validated when they are loaded, and that the shipped
 * content keeps its own rules. For the refusals, Folder writes one JSON file into a temporary
 * folder, the matching Load reads that folder, and the ContentException must begin with the file
 * and, where there is one, the field. The tests on shipped content call Load without a folder. One
 * of them holds each cat's description against the rule by which the cat is unlocked.
 */
using Kartling.Game;

namespace Kartling.Game.Tests;

public class ShopContentTests
{
    /// <summary>
    /// Creates a temporary folder with this one file in it and returns its path. The caller owns
    /// the folder and must remove it, which the tests do in a finally block so that a failed check
    /// leaves nothing behind.
    /// </summary>
    static string Folder(string file, string json)
    {
        var dir = TempFolder.Create();
        File.WriteAllText(Path.Combine(dir, file), json);
        return dir;
    }

    /// <summary>
    /// Each text breaks one rule, so the field in the message can only come from that rule. An ad
    /// of 5 seconds that can be skipped after 6 names skipAfterSeconds; an empty cooldown table
    /// names the table, while a value of -1 names the entry inside it. An unknown field and
    /// unreadable JSON are reported by file only.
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
                // The folder holds a single file, so only the loader that reads that file may be
                // called.
                if (file == "shop.json") ShopContent.Load(dir);
                else AdContent.Load(dir);
            });
            // Only the start of the message is fixed. The explanation after the colon can be
            // reworded without touching the cases.
            Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
        }
        finally { TempFolder.Remove(dir); }
    }

    // The cat page shows a cat's description whether it is owned or not, so it may not ask the player to do what
    // an owner has already done; it still says how the cat is won, with the catalogue's own numbers.
    [Fact]
    public void EveryCatDescription_ReadsRightOwnedOrNot_AndAgreesWithItsRule()
    {
        var content = GameContent.Load();
        // Verbs that would open an order to the player. They are compared with the first word
        // only, ignoring case, so "Win 10 matches" fails while a text that uses "win" later on
        // passes.
        string[] orders = ["Buy", "Win", "Play", "Reach", "Bump", "Get", "Unlock", "Earn", "Collect", "Pay"];
        foreach (var cat in content.cats)
        {
            var text = cat.unlockDescription;
            Assert.False(string.IsNullOrWhiteSpace(text), $"{cat.id} has no description");
            var first = text.Split(' ')[0];
            Assert.True(!orders.Contains(first, StringComparer.OrdinalIgnoreCase), $"{cat.id}: \"{text}\" reads as a task even once owned");
            // Picks the text that the description has to contain: the price for a coin cat, the
            // name of the rank at index maxProgress for a rank cat, and the target count for the
            // counting types. A cat with no rule has nothing to name. Numbers are written in the
            // invariant culture, so the result does not depend on the machine's settings.
            string? must = cat.unlockType switch
            {
                UNLOCKTYPE.COIN => cat.cost.ToString(System.Globalization.CultureInfo.InvariantCulture),
                UNLOCKTYPE.RANK => content.ranks[cat.maxProgress].name,
                UNLOCKTYPE.NONE => null,
                _ => cat.maxProgress.ToString(System.Globalization.CultureInfo.InvariantCulture),
            };
            if (must != null) Assert.True(text.Contains(must, StringComparison.Ordinal), $"{cat.id}: \"{text}\" does not name {must}");
        }
    }

    /// <summary>
    /// A label of one space is refused just like an empty one, since both would leave the button
    /// blank.
    /// </summary>
    [Theory]
    [InlineData("""{ "watchAdCoinAmount": 25, "rotateDuration": 2, "chooseLabel": "" }""", "content/shop.json: chooseLabel:")]
    [InlineData("""{ "watchAdCoinAmount": 25, "rotateDuration": 2, "inUseLabel": " " }""", "content/shop.json: inUseLabel:")]
    public void AnEmptyEquipLabel_StopsStartUp(string json, string message)
    {
        var dir = Folder("shop.json", json);
        try { Assert.StartsWith(message, Assert.Throws<ContentException>(() => ShopContent.Load(dir)).Message, StringComparison.Ordinal); }
        finally { TempFolder.Remove(dir); }
    }

    [Fact]
    public void TheShippedValues_Load()
    {
        var shop = ShopContent.Load();
        var ads = AdContent.Load();
        var match = MatchContent.Load();
        Assert.True(shop.watchAdCoinAmount > 0);
        // The lookup uses the game's own placement constant, so the shipped file must hold an
        // entry under that key, and its cooldown must be zero.
        Assert.Equal(0f, ads.cooldownSeconds[AdsManager.RewardedPlacement]);
        Assert.InRange(match.adGrowthSize, 0.01f, 20f);
    }
}
