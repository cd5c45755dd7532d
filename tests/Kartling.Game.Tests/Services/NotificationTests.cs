/*
 * Follows a reminder from PushNotificationManager through INotificationService to the desktop that
 * GameHost records. Loaded starts a host at a fixed time and runs it for a second, by which point
 * the three launch reminders are scheduled. Tests then schedule more, advance the clock with Run,
 * and look in three places: Scheduled for what is waiting, Desktop.Shown for what reached the
 * desktop, and Game.shownNotices for the game's own fallback. Tests that span two runs give both
 * hosts the same folder, where the schedule and the switch are kept.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>Reminders and notifications through the real game: launch reminders, scheduling by kind, showing them.</summary>
public class NotificationTests
{
    /// <summary>
    /// Expected due times are counted from this fixed UTC moment, so results do not depend on the
    /// machine's clock or time zone.
    /// </summary>
    static readonly DateTime Start = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

    static INotificationService Service(GameHost host) => host.Runtime.GetService<INotificationService>()!;

    /// <summary>
    /// The host comes back one second into its run, so a 20 s delay added by a test falls due about
    /// 21 s after the start time. The caller owns the host and must dispose it.
    /// </summary>
    static GameHost Loaded(string? dir = null, DateTime? at = null)
    {
        var host = new GameHost(dir, at ?? Start);
        host.Run(1f);
        return host;
    }

    /// <summary>
    /// The first and third reminders share their texts, so only the id and the delay tell them
    /// apart.
    /// </summary>
    public static TheoryData<int, string, string> LaunchReminders => new()
    {
        { PushNotificationManager.FirstReminderId, "Meow..", "Let's Play!" },
        { PushNotificationManager.SecondReminderId, "The Cats want to play!", "" },
        { PushNotificationManager.ThirdReminderId, "Meow..", "Let's Play!" },
    };

    [Theory]
    [MemberData(nameof(LaunchReminders))]
    public void Launch_SchedulesEachReminder_WithItsDelayAndTexts(int id, string title, string text)
    {
        using var host = Loaded();
        using var scope = host.Enter();
        var pm = PushNotificationManager.instance!;
        // The launch reminders have the fixed ids 2, 3 and 4; the default arm stands for 4.
        int delay = id switch { 2 => pm.firstNotiTime, 3 => pm.secondNotiTime, _ => pm.thirdNotiTime };
        var n = Assert.Single(Service(host).Scheduled, s => s.id == id);
        Assert.Equal((title, text, -1), (n.title, n.text, n.badge));
        // Counted from the moment the start-up reached the manager, a fraction of a second after launch.
        Assert.InRange((n.fireTimeUtc - Start).TotalSeconds, delay, delay + 1);
    }

    [Fact]
    public void SecondLaunch_ReplacesTheThreeReminders_CountedFromItself()
    {
        using var dir = new TempFolder();
        // Starts and ends a whole run at once; all that matters is the schedule it leaves in the
        // folder.
        using (Loaded(dir.Path)) { }
        var later = Start.AddHours(5);
        using var host = Loaded(dir.Path, later);
        using var scope = host.Enter();
        var pm = PushNotificationManager.instance!;
        var reminders = Service(host).Scheduled.Where(n => n.id is >= 2 and <= 4).OrderBy(n => n.id).ToList();
        // Exactly one entry per id: a reminder left over from the first run would show up as a
        // repeated id.
        Assert.Equal(new[] { 2, 3, 4 }, reminders.Select(n => n.id));
        var delays = new[] { pm.firstNotiTime, pm.secondNotiTime, pm.thirdNotiTime };
        // Measured from the second launch. An entry still counted from the first would come out 5
        // hours, or 18,000 s, too short.
        for (int i = 0; i < 3; i++) Assert.InRange((reminders[i].fireTimeUtc - later).TotalSeconds, delays[i], delays[i] + 1);
    }

    /// <summary>
    /// A refused call returns -1, an accepted one the first free id, 0. With the check on, 5 is
    /// refused and 10 accepted, so the minimum lies above 5 and at most at 10.
    /// </summary>
    [Theory]
    // With the check asked for, a delay below the minimum schedules nothing; without it, it schedules.
    [InlineData(5, true, -1)]
    [InlineData(5, false, 0)]
    [InlineData(10, true, 0)]
    [InlineData(0, false, 0)]
    public void MinimumDelay_RefusesShortDelays_OnlyWhenAskedTo(int delay, bool check, int expectedId)
    {
        using var host = Loaded();
        using var scope = host.Enter();
        var pm = PushNotificationManager.instance!;
        // The launch reminders are already in the list, so the test compares growth, not the
        // total.
        int before = Service(host).Scheduled.Count;
        Assert.Equal(expectedId, pm.AddScheduledNotification(NOTIFICATIONTYPE.SCHEDULE, delay, check, 0));
        Assert.Equal(before + (expectedId >= 0 ? 1 : 0), Service(host).Scheduled.Count);
        // A refused call leaves the counter at 0, so it uses up no id.
        Assert.Equal(expectedId >= 0 ? 1 : 0, pm.notificationsCount);
    }

    [Fact]
    public void SchedulingAKindTwice_LeavesOnlyTheSecond_AndIdsCountUpFromZero()
    {
        using var host = Loaded();
        using var scope = host.Enter();
        var pm = PushNotificationManager.instance!;
        int first = pm.AddScheduledNotification(NOTIFICATIONTYPE.MISSION, 600, true, 0);
        int other = pm.AddScheduledNotification(NOTIFICATIONTYPE.NEW, 600, true, 0);
        int second = pm.AddScheduledNotification(NOTIFICATIONTYPE.MISSION, 900, true, 0);
        // The repeated MISSION takes a new id, 2, and does not reuse 0, although it replaces the
        // first one in the schedule.
        Assert.Equal((0, 1, 2), (first, other, second));
        var missions = Service(host).Scheduled.Where(n => n.kind == (int)NOTIFICATIONTYPE.MISSION).ToList();
        var m = Assert.Single(missions);
        Assert.Equal((second, "New event is on.", "Beat it for a prize!"), (m.id, m.title, m.text));
        // singleNotifications keeps the latest id for a kind, which is how the earlier one is
        // found; the replaced id must also leave notificationTimes.
        Assert.Equal(second, pm.singleNotifications[NOTIFICATIONTYPE.MISSION]);
        Assert.False(pm.notificationTimes.ContainsKey(first));
        // Ids handed out by kind share the id space with the launch reminders' fixed ids: this one takes 3's place.
        Assert.Equal("The Cats want to play!", Assert.Single(Service(host).Scheduled, n => n.id == 3).title);
        Assert.Equal(3, pm.AddScheduledNotification(NOTIFICATIONTYPE.NONE, "x", "y", 60, false, 0));
        // Assert.Single shows that the service replaces an entry with an equal id and does not
        // keep both.
        Assert.Equal("x", Assert.Single(Service(host).Scheduled, n => n.id == 3).title);
    }

    [Fact]
    public void KindWithoutTexts_LogsAndUsesTheKindsName()
    {
        using var host = Loaded();
        using var scope = host.Enter();
        var pm = PushNotificationManager.instance!;
        // Takes away the text row for NEW only, to reach the fallback.
        pm.notificationStrings = pm.notificationStrings.Where(r => r.notiType != NOTIFICATIONTYPE.NEW).ToArray();
        int id = pm.AddScheduledNotification(NOTIFICATIONTYPE.NEW, 60, false, 0);
        var n = Assert.Single(Service(host).Scheduled, s => s.id == id);
        // A missing row does not stop the scheduling: the title is empty and the enum name serves
        // as text.
        Assert.Equal(("", "NEW"), (n.title, n.text));
        Assert.Contains(host.Log, l => l.Contains("Notification string id NEW not found"));
    }

    [Fact]
    public void RemoveByKind_AndCancelAll_TakeThemOutOfTheService()
    {
        using var host = Loaded();
        using var scope = host.Enter();
        var pm = PushNotificationManager.instance!;
        int mission = pm.AddScheduledNotification(NOTIFICATIONTYPE.MISSION, 600, false, 0);
        int news = pm.AddScheduledNotification(NOTIFICATIONTYPE.NEW, 600, false, 0);
        pm.RemoveScheduledNotification(NOTIFICATIONTYPE.MISSION);
        Assert.DoesNotContain(Service(host).Scheduled, n => n.id == mission);
        Assert.Contains(Service(host).Scheduled, n => n.id == news);
        Assert.False(pm.singleNotifications.ContainsKey(NOTIFICATIONTYPE.MISSION));
        // The overload taking an id also reaches the launch reminders, which are not scheduled
        // under a kind here.
        pm.RemoveScheduledNotification(PushNotificationManager.SecondReminderId);
        Assert.DoesNotContain(Service(host).Scheduled, n => n.id == PushNotificationManager.SecondReminderId);
        pm.CancelAllNotifications();
        // Cancelling everything includes the first and third launch reminders, which were still
        // waiting.
        Assert.Empty(Service(host).Scheduled);
        Assert.Empty(pm.notificationTimes);
    }

    [Fact]
    public void DueWhileRunning_IsShownOnceOnTheDesktop_AndForgottenByTheManager()
    {
        using var host = Loaded();
        int id;
        using (host.Enter()) id = PushNotificationManager.instance!.AddScheduledNotification(NOTIFICATIONTYPE.SCHEDULE, 20, true, 0);
        host.Run(19f);
        Assert.Empty(host.Desktop.Shown);
        // 19 s + 1.5 s is 20.5 s after scheduling, just past the 20 s delay.
        host.Run(1.5f);
        var shown = Assert.Single(host.Desktop.Shown);
        Assert.Equal((id, "Meow..", "Let's Play!"), (shown.id, shown.title, shown.text));
        host.Run(5f);
        // Still a single entry 5 s later, so a notification without an interval is not shown
        // again.
        Assert.Single(host.Desktop.Shown);
        using var scope = host.Enter();
        Assert.Empty(PushNotificationManager.instance!.notificationTimes);
        // The desktop took the notification, so the in-game fallback must stay empty.
        Assert.Empty(host.Game.shownNotices);
    }

    [Fact]
    public void RepeatingNotification_ComesBackEachInterval()
    {
        using var host = Loaded();
        // The first showing comes after 10 s and the next ones every 15 s, at 10, 25 and 40 s. The
        // runs below stop at 10.5, 25.5 and 40.5 s, each just past one of them.
        using (host.Enter()) PushNotificationManager.instance!.AddScheduledNotification(NOTIFICATIONTYPE.NONE, "Tick", "", 10, false, 15);
        host.Run(10.5f);
        host.Run(15f);
        host.Run(15f);
        Assert.Equal(3, host.Desktop.Shown.Count(n => n.title == "Tick"));
    }

    /// <summary>
    /// With the desktop unavailable, a visible window gets the in-game notice, while a minimised
    /// one only leaves a line in the log.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void NoNotificationServer_ShowsTheGamesOwnNotice_OnlyWhileTheWindowIsUp(bool minimised, bool noticeExpected)
    {
        using var host = Loaded();
        host.Desktop.available = false;
        using (host.Enter()) PushNotificationManager.instance!.AddScheduledNotification(NOTIFICATIONTYPE.NONE, "Meow <b>now</b>", "Come <color=red>back</color> & play", 10, false, 0);
        // Pausing stands for minimising; time still advances in Run, so the notification falls due
        // while the window is away.
        if (minimised) host.Pause();
        host.Run(11f);
        Assert.Empty(host.Desktop.Shown);
        if (noticeExpected)
        {
            var notice = Assert.Single(host.Game.shownNotices);
            // Markup in a notification is not the label's to read: it is shown as plain text.
            Assert.Equal(("Meow now", "Come back & play"), (notice.header, notice.info));
        }
        else
        {
            Assert.Empty(host.Game.shownNotices);
            // The logged title has its tags stripped as well.
            Assert.Contains(host.Log, l => l.Contains("not shown") && l.Contains("Meow now"));
        }
    }

    [Fact]
    public void DesktopThatFailsANotificationLater_GetsItShownInTheGame()
    {
        using var host = Loaded();
        var n = new LocalNotification(40, "Late", "refused", Start);
        // Hands the notification straight to the desktop's refusal, without scheduling it, to
        // imitate a failure reported after the desktop was asked to show it.
        host.Desktop.Refuse(n);
        // The refusal is picked up while frames run, so the notice needs a moment to appear.
        host.Run(0.1f);
        Assert.Equal("Late", Assert.Single(host.Game.shownNotices).header);
    }

    [Fact]
    public void DueWhileClosed_IsDroppedAtTheNextStart_AndTheRemindersAreScheduledAgain()
    {
        using var dir = new TempFolder();
        using (var first = Loaded(dir.Path))
        using (first.Enter())
            PushNotificationManager.instance!.AddScheduledNotification(NOTIFICATIONTYPE.MISSION, 3600, true, 0);
        // The mission was due about one hour after the first start; the second run begins at two
        // hours, so it is already overdue.
        var later = Start.AddHours(2);
        using var host = Loaded(dir.Path, later);
        host.Run(2f);
        Assert.Empty(host.Desktop.Shown);
        Assert.Empty(host.Game.shownNotices);
        Assert.DoesNotContain(Service(host).Scheduled, n => n.kind == (int)NOTIFICATIONTYPE.MISSION);
        Assert.Contains(host.Log, l => l.Contains("fell due while the game was closed; dropped"));
        Assert.Equal(new[] { 2, 3, 4 }, Service(host).Scheduled.Where(n => n.id is >= 2 and <= 4).Select(n => n.id).Order());
        // Nothing waiting may lie in the past, so the reminders really are counted from the second
        // launch.
        Assert.All(Service(host).Scheduled, n => Assert.True(n.fireTimeUtc > later));
    }

    /// <summary>
    /// The rows break the file in different ways: no JSON at all, an array at the top level, an
    /// entry holding only an id, and a string for the enabled flag.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[]")]
    [InlineData("{\"badge\": 0, \"scheduled\": [{\"id\": 1}]}")]
    [InlineData("{\"badge\": 0, \"enabled\": \"yes\", \"scheduled\": []}")]
    public void BrokenScheduleFile_IsSetAside_AndTheGameStartsWithFreshReminders(string contents)
    {
        using var dir = new TempFolder();
        // Written before the host exists, because the schedule is read during start-up.
        File.WriteAllText(dir.File("notifications.json"), contents);
        using var host = Loaded(dir.Path);
        Assert.True(host.Game.gameLoaded);
        // The unreadable file is renamed, not deleted, and a new one is written under the normal
        // name.
        Assert.Contains(dir.Names(), n => n.StartsWith("notifications.json.broken-", StringComparison.Ordinal));
        Assert.Equal(new[] { 2, 3, 4 }, Service(host).Scheduled.Where(n => n.id is >= 2 and <= 4).Select(n => n.id).Order());
        Assert.Contains("\"scheduled\"", File.ReadAllText(dir.File("notifications.json")));
    }

    [Fact]
    public void SwitchedOff_DueNotificationsAreNotShown_AndTheSwitchOutlivesTheRun()
    {
        using var dir = new TempFolder();
        using (var host = Loaded(dir.Path))
        {
            using (host.Enter())
            {
                var pm = PushNotificationManager.instance!;
                pm.SetNotificationsEnabled(false);
                // Scheduled with the switch already off; when it falls due, neither the desktop
                // nor the game may show it.
                pm.AddScheduledNotification(NOTIFICATIONTYPE.SCHEDULE, 10, false, 0);
                Assert.False(pm.notificationsEnabled);
            }
            host.Run(11f);
            Assert.Empty(host.Desktop.Shown);
            Assert.Empty(host.Game.shownNotices);
        }
        using var again = Loaded(dir.Path);
        // Read before anything in this run sets the switch, so the value must come from the
        // folder.
        Assert.False(Service(again).Enabled);
        using (again.Enter()) PushNotificationManager.instance!.SetNotificationsEnabled(true);
        using (again.Enter()) PushNotificationManager.instance!.AddScheduledNotification(NOTIFICATIONTYPE.SCHEDULE, 10, false, 0);
        again.Run(11f);
        // The same kind and delay is shown once the switch is on, and only once: the notification
        // suppressed in the first run adds nothing.
        Assert.Single(again.Desktop.Shown);
    }

    [Fact]
    public void Pause_HidesShownNotifications_AndQuitClearsTheBadge()
    {
        using var host = Loaded();
        using (host.Enter())
        {
            // Goes to the service directly in order to set a badge. It is due 5 s after the start
            // time and the host is already 1 s in, so the 5 s run below passes it.
            Service(host).Schedule(new LocalNotification(9, "Badge", "", Start.AddSeconds(5), badge: 3));
        }
        host.Run(5f);
        Assert.Equal(3, host.Desktop.Badge);
        Assert.Single(Service(host).Shown);
        host.Pause();
        // Pausing closes the notification on the desktop by its id and also empties the service's
        // own list.
        Assert.Equal(new[] { 9 }, host.Desktop.Closed);
        Assert.Empty(Service(host).Shown);
        host.Resume();
        using (host.Enter()) host.Game.ConfirmQuitGame();
        // Quitting must reset both copies of the badge, the desktop's and the service's.
        Assert.Equal(0, host.Desktop.Badge);
        Assert.Equal(0, Service(host).Badge);
    }
}
