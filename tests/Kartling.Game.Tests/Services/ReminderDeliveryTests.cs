using Kartling.Engine;
using Kartling.Platform;

namespace Kartling.Game.Tests;

/// <summary>
/// A reminder that falls due while the game is closed: the desktop's scheduler starts the game with
/// --deliver-reminder, which shows it through the notification server (a stand-in on a private bus) and exits.
/// </summary>
public sealed class ReminderDeliveryTests : IAsyncLifetime
{
    static readonly DateTime Launch = new(2027, 1, 3, 12, 0, 0, DateTimeKind.Utc);
    PrivateSessionBus bus = null!;
    readonly StandInNotificationServer server = new();
    readonly TempFolder data = new("kartling-remind-");

    public async Task InitializeAsync()
    {
        bus = await PrivateSessionBus.StartAsync();
        await bus.ServeAsync("org.freedesktop.Notifications", server);
    }

    public async Task DisposeAsync()
    {
        await bus.DisposeAsync();
        data.Dispose();
    }

    /// <summary>The schedule a launch of the game leaves behind: its three reminders, counted from the launch.</summary>
    void ScheduleLikeALaunch()
    {
        var service = new LocalNotificationService(data.Path, new ManualClock(Launch));
        service.Schedule(new LocalNotification(2, "Meow..", "Let's Play!", Launch.AddDays(1), -1));
        service.Schedule(new LocalNotification(3, "The Cats want to play!", "", Launch.AddDays(3), -1));
        service.Schedule(new LocalNotification(4, "Meow..", "Let's Play!", Launch.AddDays(7), -1));
    }

    int[] Pending() => new LocalNotificationService(data.Path, new ManualClock(Launch)).Scheduled.Select(n => n.id).ToArray();

    /// <summary>Run as the delivering process runs it: blocking, with no test context that the stand-ins answer on.</summary>
    Task<int> Deliver(int id, DateTime at, TextWriter? console = null) => Task.Run(() =>
    {
        using var notifier = new FreedesktopNotifier(bus.Address);
        return ReminderDelivery.Run(data.Path, id, new ManualClock(at), notifier, null, console ?? TextWriter.Null, patience: PrivateSessionBus.Patience);
    });

    [Fact]
    public async Task ADueReminder_ReachesTheNotificationServer_AndLeavesTheSchedule()
    {
        ScheduleLikeALaunch();
        // Three days on, the game closed all the while; its timer fires a few seconds late.
        Assert.Equal(0, await Deliver(3, Launch.AddDays(3).AddSeconds(20)));
        var shown = await server.Notified.Reader.ReadAsync().AsTask().WaitAsync(PrivateSessionBus.Patience);
        Assert.Equal(("Kartling Arena", "The Cats want to play!"), (shown.app, shown.summary));
        Assert.Equal(new[] { 2, 4 }, Pending());
    }

    [Theory]
    [InlineData("not due yet", 3, 1)]
    [InlineData("not scheduled", 9, 3)]
    public async Task ATimerWithNothingToShow_ShowsNothing_AndChangesNothing(string why, int id, int days)
    {
        ScheduleLikeALaunch();
        Assert.Equal(0, await Deliver(id, Launch.AddDays(days)));
        Assert.False(server.Notified.Reader.TryRead(out _), why);
        Assert.Equal(new[] { 2, 3, 4 }, Pending());
    }

    [Fact]
    public async Task WhileTheGameRuns_ItShowsItsOwnReminders_AndADeliveryTouchesNothing()
    {
        ScheduleLikeALaunch();
        using (var running = DataFolderLock.TryTake(data.Path, out _))
        {
            Assert.NotNull(running);
            var console = new StringWriter();
            Assert.Equal(0, await Deliver(2, Launch.AddDays(1), console));
            Assert.Contains("the game is running", console.ToString(), StringComparison.Ordinal);
        }
        Assert.False(server.Notified.Reader.TryRead(out _));
        Assert.Equal(new[] { 2, 3, 4 }, Pending());
    }

    [Fact]
    public async Task WithNotificationsSwitchedOff_ADueReminderIsDroppedUnseen()
    {
        ScheduleLikeALaunch();
        new LocalNotificationService(data.Path, new ManualClock(Launch)).SetEnabled(false);
        Assert.Equal(0, await Deliver(2, Launch.AddDays(1)));
        Assert.False(server.Notified.Reader.TryRead(out _));
        Assert.Equal(new[] { 3, 4 }, Pending());
    }

    [Fact]
    public async Task TheGameStartedByATimer_ShowsTheReminder_AndExitsWithoutAWindow()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A reminder already due: the game was closed when it fell due.
        var service = new LocalNotificationService(data.Path, new SystemClock());
        service.Schedule(new LocalNotification(4, "Meow..", "Let's Play!", DateTime.UtcNow.AddSeconds(-30), -1));
        using var app = AppProcess.Start(["--data-dir", data.Path, "--deliver-reminder", "4"],
            new Dictionary<string, string?> { ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address, ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        // Waited for off the test's context, on which the stand-in server answers.
        Assert.Equal(0, await Task.Run(() => app.WaitForExit()));
        var shown = await server.Notified.Reader.ReadAsync().AsTask().WaitAsync(PrivateSessionBus.Patience);
        Assert.Equal(("Meow..", "Let's Play!"), (shown.summary, shown.body));
        Assert.Empty(Pending());
    }
}
