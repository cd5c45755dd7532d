/*
 * Checks local notifications: scheduled in a data folder file, shown when their time comes, and
 * picked up again by a later instance. Tests move the fixture's clock by hand and then run frames,
 * which is when due entries are raised. The raised list records each event, while Shown and
 * Scheduled give the service's own view, so the two can be compared.
 */
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class LocalNotificationServiceTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly EngineFixture f = new();
    readonly List<LocalNotification> raised = new();

    public void Dispose() => dir.Dispose();

    LocalNotificationService Start()
    {
        var s = new LocalNotificationService(dir.Path, f.Clock);
        // Subscribed before Initialize, so that nothing raised from then on can be missed.
        s.NotificationShown += raised.Add;
        s.Initialize();
        return s;
    }

    [Fact]
    public void DueNotification_IsShownByTheClock_NotBefore()
    {
        var s = Start();
        s.ScheduleAfter(7, "Chest ready", "Come back!", TimeSpan.FromMinutes(10), badge: 1);
        s.ScheduleAfter(8, "Later", "…", TimeSpan.FromHours(2));

        f.Clock.Advance(TimeSpan.FromMinutes(9));
        f.Frames(3);
        Assert.Empty(s.Shown);
        Assert.Empty(raised);

        // Nine minutes plus one is exactly the ten-minute delay, so an entry is due at its fire
        // time and not only after it.
        f.Clock.Advance(TimeSpan.FromMinutes(1));
        f.Frames(1);
        var n = Assert.Single(raised);
        Assert.Equal(7, n.id);
        Assert.Equal(new[] { 7 }, s.Shown.Select(x => x.id));
        Assert.Equal(new[] { 8 }, s.Scheduled.Select(x => x.id));
        Assert.Equal(1, s.Badge);

        // The entry stays in Shown until hidden, but later frames must not raise it again.
        f.Frames(5);
        Assert.Single(raised);
        s.HideShown();
        Assert.Empty(s.Shown);
    }

    [Fact]
    public void SeveralDueAtOnce_AreShownSoonestFirst()
    {
        var s = Start();
        var t0 = f.Clock.UtcNow;
        // Scheduled in the order 3, 1, 2, with each id equal to its delay in minutes, so neither
        // insertion order nor its reverse can pass for order by time.
        s.Schedule(new LocalNotification(3, "c", "", t0.AddMinutes(3)));
        s.Schedule(new LocalNotification(1, "a", "", t0.AddMinutes(1)));
        s.Schedule(new LocalNotification(2, "b", "", t0.AddMinutes(2)));
        f.Clock.Advance(TimeSpan.FromMinutes(5));
        f.Frames(1);
        Assert.Equal(new[] { 1, 2, 3 }, raised.Select(x => x.id));
        Assert.Empty(s.Scheduled);
    }

    [Fact]
    public void SchedulingAnExistingId_ReplacesIt()
    {
        var s = Start();
        s.ScheduleAfter(1, "old", "x", TimeSpan.FromMinutes(1));
        s.ScheduleAfter(1, "new", "y", TimeSpan.FromMinutes(30));
        var only = Assert.Single(s.Scheduled);
        Assert.Equal("new", only.title);
        // Five minutes is past the old entry's time and short of the new one's, so anything raised
        // would be the replaced entry.
        f.Clock.Advance(TimeSpan.FromMinutes(5));
        f.Frames(1);
        Assert.Empty(raised);
    }

    [Fact]
    public void Cancel_RemovesScheduledAndShown()
    {
        var s = Start();
        s.ScheduleAfter(1, "a", "", TimeSpan.FromSeconds(1));
        s.ScheduleAfter(2, "b", "", TimeSpan.FromMinutes(1));
        s.ScheduleAfter(3, "c", "", TimeSpan.FromMinutes(1));
        f.Clock.Advance(TimeSpan.FromSeconds(2));
        f.Frames(1);
        // By now 1 has been shown and 2 still waits, so the same call is tried on both states.
        s.Cancel(1);
        s.Cancel(2);
        Assert.Empty(s.Shown);
        Assert.Equal(new[] { 3 }, s.Scheduled.Select(x => x.id));
        s.CancelAll();
        Assert.Empty(s.Scheduled);
        f.Clock.Advance(TimeSpan.FromHours(1));
        f.Frames(1);
        // The one event is 1, raised before it was cancelled. The hour just passed would have
        // brought out 2 and 3 had they survived.
        Assert.Single(raised);
    }

    [Fact]
    public void ScheduleAndBadge_SurviveANewInstance_AndShowWhenDueAfterRestart()
    {
        var s = Start();
        s.ScheduleAfter(5, "Tom misses you", "Line \"one\"\nLine two 🐈", TimeSpan.FromHours(8), badge: 3);
        s.ScheduleAfter(6, "Free spin", "", TimeSpan.FromDays(1));
        // Differs from the 3 carried by the first notification, so the badge restored from disk
        // and the one set by showing can be told apart.
        s.SetBadge(2);

        // A new run: a new runtime and a new service over the same folder.
        var run2 = new GameRuntime(f.Clock, dir.Path);
        var again = new LocalNotificationService(dir.Path, f.Clock);
        Assert.Equal(2, again.Badge);
        Assert.Equal(s.Scheduled, again.Scheduled);

        // The game was closed while the first came due: it shows at the first check.
        f.Clock.Advance(TimeSpan.FromHours(9));
        // Nine hours is past the eight-hour entry but short of the one-day entry, so just one may
        // appear.
        again.NotificationShown += raised.Add;
        again.Initialize();
        run2.Frame(1f / 60f);
        Assert.Equal(new[] { 5 }, raised.Select(x => x.id));
        Assert.Equal("Line \"one\"\nLine two 🐈", raised[0].text);
        Assert.Equal(3, again.Badge);
        // A third instance reads the file: a shown entry has left the saved schedule and will not
        // show again at the next start.
        Assert.Equal(new[] { 6 }, new LocalNotificationService(dir.Path, f.Clock).Scheduled.Select(x => x.id));
    }

    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "wrong type", "{\"badge\": 1, \"scheduled\": [{\"id\": \"x\"}]}"u8.ToArray() },
        { "bad utf-8 byte", [.. "{\"badge\": 1, \"scheduled\": [{\"id\": 1, \"title\": \"a"u8.ToArray(), 0xC3, 0x28, .. "\", \"text\": \"b\", \"fireTimeUtc\": \"2026-01-01T12:00:00Z\", \"badge\": 1}]}"u8.ToArray()] },
        { "lone surrogate", "{\"badge\": 1, \"scheduled\": [{\"id\": 1, \"title\": \"\\udc00\", \"text\": \"b\", \"fireTimeUtc\": \"2026-01-01T12:00:00Z\", \"badge\": 1}]}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFile_IsSetAside_AndListStartsEmpty(string why, byte[] bytes)
    {
        // The text only labels the case in the test's name; the discard counts as a use of the
        // parameter.
        _ = why;
        File.WriteAllBytes(dir.File("notifications.json"), bytes);
        var s = Start();
        Assert.Empty(s.Scheduled);
        Assert.Equal(0, s.Badge);
        // The bad file is renamed, not copied, since its old name is gone. The suffix is the
        // fixture clock's UTC time.
        Assert.Equal(new[] { "notifications.json.broken-20260101T120000Z" }, dir.Names());
        s.ScheduleAfter(1, "a", "b", TimeSpan.FromMinutes(1));
        Assert.Single(new LocalNotificationService(dir.Path, f.Clock).Scheduled);
    }
}
