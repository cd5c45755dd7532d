/*
 * Plays three autoplay matches without a display, then adds up the rewards for the places reached
 * and compares them with the player record saved in settings.json, so a last match left unsaved
 * shows up.
 */
using System.Text.Json;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class AutoplaySavesTests
{
    [Fact]
    public void HeadlessAutoplay_CountsAndPaysTheLastMatchInTheSaves()
    {
        var dir = TempFolder.Create();
        try
        {
            var result = HeadlessRunner.Run(dir, 99, 3, autoplay: true, quitAfter: null, 540, 960);
            Assert.Equal(3, result.matches.Count);
            var rewards = RewardContent.Load(6);
            // Places count from 1, the reward table from 0.
            int coins = result.matches.Sum(m => rewards.matchRewardRank[m.place - 1].coinAmount);
            float exp = result.matches.Sum(m => rewards.matchRewardRank[m.place - 1].expAmount);

            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
            // The record is one string split by bars: field 8 holds matches played, 1 coins and 3
            // experience.
            var player = doc.RootElement.GetProperty("player").GetString()!.Split('|');
            Assert.Equal("3", player[8]);
            Assert.Equal(coins.ToString(), player[1]);
            Assert.Equal(exp, float.Parse(player[3], System.Globalization.CultureInfo.InvariantCulture));
        }
        finally { TempFolder.Remove(dir); }
    }
}
