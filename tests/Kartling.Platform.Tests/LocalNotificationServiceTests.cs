/*
 * Checks the local notification service: scheduling, showing by the clock, saving to
 * notifications.json and reading that file again. Time moves only when a test advances the manual
 * clock; a frame, or a direct call to Check, then shows what has fallen due. Building a second
 * service over the same folder stands for the next run of the game, and its constructor already
 * reads the file and drops or moves on what was missed. Tests that use Start go through the
 * runtime's frames, while the desktop tests pass in a recording notifier and call Check
 * themselves.
 */
using Kartling.Engine;
using Kartling.Platform;

namespace Kartling.Platform.Tests;

public class LocalNotificationServiceTests : IDisposable
{
    readonly TempFolder dir = new();
    /// <summary>
    /// The frame order has to know the service's type for Initialize and the frames to drive it;
    /// here it comes after the engine's own entries.
    /// </summary>
    readonly EngineFixture f = new(FrameOrder.Engine.WithLast(typeof(LocalNotificationService)));
    readonly List<LocalNotification> raised = new();

    public void Dispose() => dir.Dispose();

    LocalNotificationService Start()
    {
        var s = new LocalNotificationService(dir.Path, f.Clock);
        // Subscribed before Initialize, so nothing shown from then on can be missed.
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

        // 9 + 1 minutes is exactly the fire time, so a notification is due at that moment and not
        // just after it. Its badge value takes effect when it is shown.
        f.Clock.Advance(TimeSpan.FromMinutes(1));
        f.Frames(1);
        var n = Assert.Single(raised);
        Assert.Equal(7, n.id);
        Assert.Equal(new[] { 7 }, s.Shown.Select(x => x.id));
        Assert.Equal(new[] { 8 }, s.Scheduled.Select(x => x.id));
        Assert.Equal(1, s.Badge);

        // Once shown it has left the schedule, so later frames do not raise it again.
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
        // Added as 3, 1, 2 and all overdue by minute five, so the 1, 2, 3 seen below comes from
        // the fire times and not from the order of the calls.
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
        // Five minutes lies past the old time of one minute but before the new one of thirty, so a
        // leftover old entry would show up here.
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
        // By now 1 has been shown and 2 is still waiting, so these two calls cover both places an
        // id can be.
        s.Cancel(1);
        s.Cancel(2);
        Assert.Empty(s.Shown);
        Assert.Equal(new[] { 3 }, s.Scheduled.Select(x => x.id));
        s.CancelAll();
        Assert.Empty(s.Scheduled);
        f.Clock.Advance(TimeSpan.FromHours(1));
        f.Frames(1);
        // The single entry is id 1 from before the cancelling; an hour later, 2 and 3 have not
        // fired.
        Assert.Single(raised);
    }

    [Fact]
    public void ScheduleAndBadge_SurviveANewInstance_AndShowWhenDueInTheNextRun()
    {
        var s = Start();
        s.ScheduleAfter(5, "Tom misses you", "Line \"one\"\nLine two 🐈", TimeSpan.FromHours(8), badge: 3);
        s.Schedule(new LocalNotification(6, "Free spin", "", f.Clock.UtcNow.AddDays(1), 0, kind: 2, repeatSeconds: 3600));
        s.SetBadge(2);

        // A new run: a new runtime and a new service over the same folder.
        var run2 = new GameRuntime(f.Clock, dir.Path, f.Runtime.Order);
        var again = new LocalNotificationService(dir.Path, f.Clock);
        Assert.Equal(2, again.Badge);
        // Compared by value, as the two lists come from different instances, one of them read from
        // the file.
        Assert.Equal(s.Scheduled, again.Scheduled);

        // The clock moves after the second service has read the file. Notification 5, due at eight
        // hours, therefore falls due during that run and is shown; had the file been read at nine
        // hours, it would have been dropped as missed.
        f.Clock.Advance(TimeSpan.FromHours(9));
        again.NotificationShown += raised.Add;
        again.Initialize();
        run2.Frame(1f / 60f);
        Assert.Equal(new[] { 5 }, raised.Select(x => x.id));
        Assert.Equal("Line \"one\"\nLine two 🐈", raised[0].text);
        // Showing 5 replaces the saved badge of 2 with its own 3.
        Assert.Equal(3, again.Badge);
        Assert.Equal(new[] { 6 }, new LocalNotificationService(dir.Path, f.Clock).Scheduled.Select(x => x.id));
    }

    [Fact]
    public void DueWhileClosed_IsDroppedWhenTheFileIsRead_ButARepeatingOneKeepsItsNextTime()
    {
        var s = Start();
        var t0 = f.Clock.UtcNow;
        s.Schedule(new LocalNotification(1, "Once", "", t0.AddMinutes(10)));
        s.Schedule(new LocalNotification(2, "Hourly", "", t0.AddMinutes(30), repeatSeconds: 3600));
        s.Schedule(new LocalNotification(3, "Later", "", t0.AddHours(5)));

        // Closed for two hours and twenty minutes: the one-off and two hourly showings were missed.
        f.Clock.Advance(TimeSpan.FromMinutes(140));
        using var log = Debug.Collect();
        var again = new LocalNotificationService(dir.Path, f.Clock);
        again.NotificationShown += raised.Add;
        // The hourly one was due at minutes 30 and 90, both before 140, so it moves to 30 + 2 × 60
        // = 150. The missed showings are skipped, not made up for.
        Assert.Equal(new[] { (2, t0.AddMinutes(150)), (3, t0.AddHours(5)) }, again.Scheduled.Select(n => (n.id, n.fireTimeUtc)));
        Assert.True(log.Contains("Notification 1 (\"Once\") fell due while the game was closed; dropped"));
        again.Check();
        Assert.Empty(raised);
        // The drop is saved, so a third run does not find it again.
        Assert.Equal(new[] { 2, 3 }, new LocalNotificationService(dir.Path, f.Clock).Scheduled.Select(n => n.id));
    }

    [Theory]
    // A desktop that shows it; one with no server; none at all: the game hears of the last two.
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, false, true)]
    public void DueNotification_GoesToTheDesktop_OrComesBackForTheGame(bool hasDesktop, bool serverAnswers, bool undelivered)
    {
        var desktop = new RecordingDesktopNotifier { available = serverAnswers };
        var s = new LocalNotificationService(dir.Path, f.Clock, hasDesktop ? desktop : null);
        var back = new List<LocalNotification>();
        s.NotificationUndelivered += back.Add;
        s.ScheduleAfter(1, "t", "x", TimeSpan.FromSeconds(1));
        f.Clock.Advance(TimeSpan.FromSeconds(1));
        s.Check();
        // The second check must neither show it nor hand it back again.
        s.Check();
        Assert.Equal(serverAnswers ? 1 : 0, desktop.Shown.Count);
        Assert.Equal(undelivered ? 1 : 0, back.Count);
        // It counts as shown even when no desktop took it, so HideShown still passes its id on to
        // whichever notifier exists.
        Assert.Single(s.Shown);
        s.HideShown();
        Assert.Equal(hasDesktop ? new[] { 1 } : Array.Empty<int>(), desktop.Closed);
    }

    [Fact]
    public void SwitchedOff_DueOnesAreNotShown_ButTheScheduleMovesOn()
    {
        var desktop = new RecordingDesktopNotifier();
        var s = new LocalNotificationService(dir.Path, f.Clock, desktop);
        var back = new List<LocalNotification>();
        s.NotificationUndelivered += back.Add;
        s.SetEnabled(false);
        s.ScheduleAfter(1, "t", "", TimeSpan.FromSeconds(1));
        s.ScheduleAfter(2, "u", "", TimeSpan.FromSeconds(5));
        f.Clock.Advance(TimeSpan.FromSeconds(2));
        // At two seconds id 1 is due and is used up silently: it is not shown, not reported as
        // undelivered and not kept for later. Id 2, due at five seconds, stays.
        s.Check();
        Assert.Empty(desktop.Shown);
        Assert.Empty(back);
        Assert.Empty(s.Shown);
        Assert.Equal(new[] { 2 }, s.Scheduled.Select(n => n.id));
        // The switch is saved with the file, so a new instance starts switched off too.
        Assert.False(new LocalNotificationService(dir.Path, f.Clock).Enabled);
        s.SetEnabled(true);
        f.Clock.Advance(TimeSpan.FromSeconds(5));
        s.Check();
        Assert.Equal(new[] { 2 }, desktop.Shown.Select(n => n.id));
    }

    [Fact]
    public void FileWithoutTheNewerFields_StillReads()
    {
        // This file lacks kind, repeatSeconds and the enabled switch, which must read as 0, 0 and
        // true. The fire time lies after the fixture's clock, or the entry would be dropped as
        // missed.
        File.WriteAllText(dir.File("notifications.json"),
            "{\"badge\": 1, \"scheduled\": [{\"id\": 4, \"title\": \"a\", \"text\": \"b\", \"fireTimeUtc\": \"2026-01-02T00:00:00.0000000Z\", \"badge\": 0}]}");
        var s = new LocalNotificationService(dir.Path, f.Clock);
        var n = Assert.Single(s.Scheduled);
        Assert.Equal((4, 0, 0, true), (n.id, n.kind, n.repeatSeconds, s.Enabled));
    }

    /// <summary>
    /// Each file breaks at a different level: a string where a number belongs, the byte 0xC3
    /// followed by 0x28, which is no UTF-8 continuation byte, and an escaped low surrogate without
    /// its high half. Bytes are used because a string could not carry the invalid UTF-8.
    /// </summary>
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
        // Serves just to name the case in the test output.
        _ = why;
        File.WriteAllBytes(dir.File("notifications.json"), bytes);
        var s = Start();
        Assert.Empty(s.Scheduled);
        Assert.Equal(0, s.Badge);
        // The suffix is the manual clock's time. The bad file is renamed, not overwritten, which
        // keeps its content and frees the name for the next save.
        Assert.Equal(new[] { "notifications.json.broken-20260101T120000Z" }, dir.Names());
        s.ScheduleAfter(1, "a", "b", TimeSpan.FromMinutes(1));
        Assert.Single(new LocalNotificationService(dir.Path, f.Clock).Scheduled);
    }

    [Theory]
    [InlineData("fifo", "is a FIFO (named pipe), not a file")]
    [InlineData("device link", "is a device, not a file")]
    [InlineData("too big", "is larger than")]
    public void AFileThatCannotBeRead_IsRefusedAtOnce_MovedAsideUnopened_AndSaid(string kind, string said)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = dir.File("notifications.json");
        switch (kind)
        {
            case "fifo": SpecialFiles.MakeFifo(path); break;
            // A link to a device that yields zeros without end: reading it to the end would not
            // finish.
            case "device link": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // One byte over the limit, made by setting the length, so no content has to be
            // written.
            default: using (var fs = File.Create(path)) fs.SetLength(LocalNotificationService.MaxFileBytes + 1); break;
        }
        using var log = Debug.Collect();
        // Opening a FIFO for reading can wait for a writer, so the start runs under the helper
        // that is given its path.
        var s = SpecialFiles.WithoutBlocking(Start, kind == "fifo" ? path : null);
        Assert.Empty(s.Scheduled);
        var line = Assert.Single(log.Lines, l => l.Contains("Notification file", StringComparison.Ordinal));
        Assert.Contains(said, line);
        Assert.Contains("moved to notifications.json.broken-20260101T120000Z", line);
        Assert.Equal(new[] { "notifications.json.broken-20260101T120000Z" }, dir.Names());
        // After the move the ordinary name is free again, so saving and reading back work as
        // usual.
        s.ScheduleAfter(1, "a", "b", TimeSpan.FromMinutes(1));
        Assert.Single(new LocalNotificationService(dir.Path, f.Clock).Scheduled);
    }
}
