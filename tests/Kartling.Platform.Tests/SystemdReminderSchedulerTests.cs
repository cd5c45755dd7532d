/*
 * Runs the systemd reminder scheduler against a recording service manager on a private bus, with
 * LocalNotificationService driving it. InitializeAsync starts the bus, Connected claims the
 * manager's name and then builds the scheduler, and a test changes the schedule and waits in
 * Settled before it reads manager.Armed. One test skips Connected to see what happens when nobody
 * owns the name. xUnit creates a new instance per test, so bus, folder, clock and manager start
 * fresh.
 */
using Kartling.Engine;
using Kartling.Platform;

namespace Kartling.Platform.Tests;

/// <summary>
/// Reminders handed to a stand-in of the user's service manager on a private session bus: the timers it is asked
/// for, replaced and stopped as the game's schedule changes.
/// </summary>
public sealed class SystemdReminderSchedulerTests : IAsyncLifetime
{
    static readonly string[] Command = { "/opt/kartling/Kartling.App", "--data-dir", "/home/p/.local/share/kartling-arena", "--deliver-reminder" };
    static readonly DateTime Now = new(2027, 1, 3, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    PrivateSessionBus bus = null!;
    readonly StandInServiceManager manager = new();
    readonly TempFolder folder = new();
    readonly ManualClock clock = new(Now);

    public async Task InitializeAsync() => bus = await PrivateSessionBus.StartAsync();

    public async Task DisposeAsync()
    {
        await bus.DisposeAsync();
        folder.Dispose();
    }

    async Task<SystemdReminderScheduler> Connected()
    {
        // The name must be owned before the scheduler is built, because Ready comes out false when
        // no manager answers.
        await bus.ServeAsync("org.freedesktop.systemd1", manager);
        var scheduler = new SystemdReminderScheduler(bus.Address, Command);
        Assert.True(await scheduler.Ready.WaitAsync(PrivateSessionBus.Patience));
        return scheduler;
    }

    /// <summary>
    /// Bus calls finish in the background; asserting on Armed without this wait could look before
    /// they arrive.
    /// </summary>
    static async Task Settled(SystemdReminderScheduler s) => await s.Idle.WaitAsync(PrivateSessionBus.Patience);

    /// <summary>
    /// The fire time counts from the fixed Now, not from the clock, so moving the clock does not
    /// shift it.
    /// </summary>
    static LocalNotification Reminder(int id, TimeSpan after) => new(id, "Meow..", "Let's Play!", Now + after, -1);

    [Fact]
    public async Task Schedule_ArmsATimerThatRunsTheGameForThatId_AndScheduleAgainReplacesIt()
    {
        using var scheduler = await Connected();
        var service = new LocalNotificationService(folder.Path, clock, scheduler: scheduler);

        service.Schedule(Reminder(2, TimeSpan.FromDays(1)));
        await Settled(scheduler);
        var timer = Assert.Single(manager.Armed).Value;
        Assert.Equal("kartling-arena-reminder-2.timer", timer.name);
        Assert.Equal("kartling-arena-reminder-2.service", timer.service);
        Assert.Equal("2027-01-04 12:00:00 UTC", timer.calendar);
        // The id comes last, straight after --deliver-reminder, so the started game knows which
        // reminder it is for.
        Assert.Equal(Command.Append("2"), timer.argv);
        Assert.Equal(new[] { "DBUS_SESSION_BUS_ADDRESS=" + bus.Address }, timer.environment);

        // The next launch counts the same id from its own time: one timer, at the new time.
        clock.UtcNow = Now.AddHours(5);
        service.Schedule(Reminder(2, TimeSpan.FromDays(1)) with { fireTimeUtc = clock.UtcNow.AddDays(1) });
        await Settled(scheduler);
        Assert.Equal("2027-01-04 17:00:00 UTC", Assert.Single(manager.Armed).Value.calendar);
    }

    [Fact]
    public async Task CancelAndTheSwitch_StopTimers_AndSwitchingOnArmsTheScheduleAgain()
    {
        using var scheduler = await Connected();
        var service = new LocalNotificationService(folder.Path, clock, scheduler: scheduler);
        foreach (var (id, days) in new[] { (2, 1), (3, 3), (4, 7) }) service.Schedule(Reminder(id, TimeSpan.FromDays(days)));

        service.Cancel(3);
        await Settled(scheduler);
        Assert.Equal(new[] { "kartling-arena-reminder-2.timer", "kartling-arena-reminder-4.timer" }, manager.Armed.Keys.Order());

        service.SetEnabled(false);
        await Settled(scheduler);
        Assert.Empty(manager.Armed);
        // Scheduled while off: kept in the game's schedule, not armed.
        service.Schedule(Reminder(5, TimeSpan.FromHours(2)));
        await Settled(scheduler);
        Assert.Empty(manager.Armed);

        service.SetEnabled(true);
        await Settled(scheduler);
        // Ids 2 and 4 outlived the cancel of 3, and 5 was added while off, which makes three.
        Assert.Equal(3, manager.Armed.Count);

        service.CancelAll();
        await Settled(scheduler);
        Assert.Empty(manager.Armed);
    }

    [Fact]
    public async Task AReminderShownByTheRunningGame_HasItsTimerStopped_AndARestartArmsWhatIsPending()
    {
        using var scheduler = await Connected();
        var service = new LocalNotificationService(folder.Path, clock, new RecordingDesktopNotifier(), scheduler);
        service.Schedule(Reminder(2, TimeSpan.FromMinutes(1)));
        service.Schedule(Reminder(3, TimeSpan.FromDays(3)));
        // Two minutes on, id 2 (due after one) has passed and id 3 (due after three days) is still
        // pending.
        clock.UtcNow = Now.AddMinutes(2);
        service.Check();
        await Settled(scheduler);
        Assert.Equal(new[] { "kartling-arena-reminder-3.timer" }, manager.Armed.Keys);

        // Timers do not outlive a log-out: a new run arms its pending reminders again.
        manager.ForgetAll();
        // The new service shares only the folder, clock and scheduler with the old one, so the
        // pending reminder has to come from what was saved in the folder.
        var next = new LocalNotificationService(folder.Path, clock, scheduler: scheduler);
        next.Initialize();
        await Settled(scheduler);
        Assert.Equal(new[] { "kartling-arena-reminder-3.timer" }, manager.Armed.Keys);
    }

    [Fact]
    public async Task BusWithoutAServiceManager_ArmsNothing_AndSaysSoOnce()
    {
        var scheduler = new SystemdReminderScheduler(bus.Address, Command);
        Assert.False(await scheduler.Ready.WaitAsync(PrivateSessionBus.Patience));
        var service = new LocalNotificationService(folder.Path, clock, scheduler: scheduler);
        using var log = Debug.Collect();
        service.Schedule(Reminder(2, TimeSpan.FromDays(1)));
        service.Cancel(2);
        await Settled(scheduler);
        service.Check();
        service.Check();
        // One schedule, one cancel and two checks together may log this only once.
        Assert.Single(log.Lines, l => l.Contains("No user service manager", StringComparison.Ordinal));
        Assert.Empty(manager.Calls);
        scheduler.Dispose();
    }

    /// <summary>
    /// A negative id keeps its minus sign, hence the double hyphen, so -3 and 3 get different
    /// timers.
    /// </summary>
    [Theory]
    [InlineData(0, "kartling-arena-reminder-0.timer")]
    [InlineData(-3, "kartling-arena-reminder--3.timer")]
    public void TimerNames_AreOnePerId(int id, string name) => Assert.Equal(name, SystemdReminderScheduler.TimerName(id));
}
