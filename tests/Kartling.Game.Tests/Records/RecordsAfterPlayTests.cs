/*
 * Plays with one GameHost on a temporary folder, disposes it, then starts a second on the same
 * folder and compares what it loaded with what the first one left. The nested using blocks fix
 * that order, so values needed later are copied to locals before the first host closes. The
 * finally block removes the folder even when an assertion fails.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>Records written by play, read back by a fresh run on the same data folder.</summary>
public class RecordsAfterPlayTests
{
    static readonly string[] Keys = { PlayerRecord.Key, CatsRecord.Key, LastCatRecord.Key, AlertRecord.Key };
    static readonly DateTime Start = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The raw strings, by key, so that a comparison also catches a change of format that the
    /// parsed values would hide.
    /// </summary>
    static Dictionary<string, string?> Records(GameHost host) => Keys.ToDictionary(k => k, k => host.Record(k));

    static (string, int, float, int, int, int, int, int) Profile(GameManager gm)
        => (gm.currentName, gm.coin, gm.exp, gm.matchPlayed, gm.totalElimCount, gm.totalGamesWon, gm.totalDaysPlayed, gm.mapProgress);

    [Fact]
    public void AWonMatch_IsReadBackWholeAfterARestart_AndWrittenAgainByteForByte()
    {
        var dir = TempFolder.Create();
        try
        {
            Dictionary<string, string?> written;
            (string, int, float, int, int, int, int, int) profile;
            using (var host = MatchFlow.Veteran(dir))
            {
                var gm = host.Game;
                MatchFlow.StartMatch(host);
                // Dropping all but index 0, with the hits credited to 0, gives the player both the
                // win and the eliminations. ToList takes a copy, so the loop does not depend on
                // the list staying unchanged.
                foreach (var e in gm.inMatchKartling.Skip(1).ToList()) MatchFlow.Drop(host, e, hitBy: 0);
                MatchFlow.Quit(host);
                written = Records(host);
                profile = Profile(gm);
                // Guards the comparison below: a profile still at zero would match after a restart
                // even if nothing had been saved.
                Assert.True(gm.totalElimCount > 0 && gm.coin > 0 && gm.mapProgress == 1, "the match paid nothing to read back");
            }

            // A day gained in this run would change totalDaysPlayed and the stored play time, so
            // the clock is only an hour past Start.
            using (var again = new GameHost(dir, Start.AddHours(1)))
            {
                again.Run(1f);
                Assert.Equal(profile, Profile(again.Game));
                Assert.Equal(written[LastCatRecord.Key], CatManager.instance!.GetMainMenuCat()!.id);
                // Start-up writes the profile and the roster again: nothing may shift on the way through.
                Assert.Equal(written, Records(again));
            }
        }
        finally { TempFolder.Remove(dir); }
    }

    [Fact]
    public void ANameAndANewCatAlert_SurviveARestart()
    {
        var dir = TempFolder.Create();
        try
        {
            string catId;
            using (var host = new GameHost(dir, Start))
            {
                host.Run(1f);
                host.Game.nameInputField!.text = "Mochi Two";
                host.Game.SetName();
                var cats = CatManager.instance!;
                // The id is taken from the roster, so the test does not depend on a particular
                // cat.
                catId = cats.allKartlingsDummy[^1].id;
                cats.AddCatToAlert(catId);
            }

            using (var again = new GameHost(dir, Start.AddHours(2)))
            {
                again.Run(1f);
                Assert.Equal("Mochi Two", again.Game.currentName);
                Assert.Equal("Mochi Two", again.Game.mainMenuName!.text);
                Assert.Equal(new[] { catId }, CatManager.instance!.alertCatId);
                // The restored alert must also show on screen, not just sit in the list.
                Assert.True(CatManager.instance.alertGO!.ActiveInHierarchy);
                Assert.Equal(catId + "|", again.Record(AlertRecord.Key));
            }
        }
        finally { TempFolder.Remove(dir); }
    }
}
