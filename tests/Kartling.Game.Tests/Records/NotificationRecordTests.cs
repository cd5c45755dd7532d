/*
 * Checks how the stored notification value is read and written, first as bare text and then
 * through a running game. Parse takes the first piece that isn't empty and Format writes it with a
 * closing '|', so "||5|9|" comes back as "5|". The last test runs two hosts in turn on one folder,
 * so the second can know the value only from what was saved.
 */
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The "notification" record on its own.</summary>
public class NotificationRecordTests
{
    [Theory]
    [InlineData("1|", 1, "1|")]
    [InlineData("0|", 0, "0|")]
    [InlineData("-3|", -3, "-3|")]
    [InlineData("7", 7, "7|")]
    // Empty pieces are dropped, so the first number stands wherever it is.
    [InlineData("||5|9|", 5, "5|")]
    // Only separators, or a first piece that is not a whole number: 0.
    [InlineData("|", 0, "0|")]
    [InlineData("x|", 0, "0|")]
    [InlineData("1.5|", 0, "0|")]
    [InlineData("99999999999|", 0, "0|")]
    public void Parse_TakesTheFirstPiece_AndFormatWritesItWithItsSeparator(string stored, int value, string written)
    {
        var record = NotificationRecord.Parse(stored)!;
        Assert.Equal(value, record.iosNotification);
        Assert.Equal(written, record.Format());
    }

    /// <summary>
    /// Null and empty text mean there is no record, unlike "|", which gives a record holding 0.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Parse_OfNoRecord_IsNull(string? stored) => Assert.Null(NotificationRecord.Parse(stored));

    [Fact]
    public void Record_WrittenByTheManager_IsReadAtTheNextStart()
    {
        var dir = new TempFolder();
        // The folder has to outlive both hosts, so its using block encloses theirs.
        using (dir)
        {
            using (var host = new GameHost(dir.Path))
            {
                host.Run(1f);
                Assert.Contains(host.Log, l => l.Contains("No saved notification record found"));
                using var scope = host.Enter();
                PushNotificationManager.instance!.SetIOSNotification(4);
                Assert.Equal("4|", host.Record("notification"));
            }
            using (var again = new GameHost(dir.Path))
            {
                again.Run(1f);
                using var scope = again.Enter();
                Assert.Equal(4, PushNotificationManager.instance!.iosNotification);
                Assert.DoesNotContain(again.Log, l => l.Contains("No saved notification record found"));
            }
        }
    }
}
