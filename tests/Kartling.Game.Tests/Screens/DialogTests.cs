/*
 * Steps a runtime by hand to check when a Dialog hides and when its closed callback runs. Close
 * only starts a wait, which passes as frames are run, so the tests choose frame lengths on either
 * side of it.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>A dialog alone on a bare runtime: no scene, no game manager.</summary>
public class DialogAloneTests
{
    sealed class Holder : Component { }

    [Theory]
    [InlineData(0.5f, 0.3f, 0.3f)]
    [InlineData(0.25f, 0.1f, 0.2f)]
    public void Closing_WaitsItsTime_ThenRunsItsEndWhileStillShown_ThenHides(float seconds, float before, float after)
    {
        using var dir = new TempFolder();
        var runtime = new GameRuntime(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), dir.Path);
        using var scope = runtime.Enter();
        var owner = new GameObject("owner").AddComponent<Holder>();
        // Recording IsShown inside the callback proves both that it ran once and that the panel
        // was still up then.
        var shownAtEnd = new List<bool>();
        var dialog = new Dialog(owner, seconds) { panel = new GameObject("panel") };
        dialog.closed = () => shownAtEnd.Add(dialog.IsShown);
        dialog.Open();
        runtime.Frame(0.02f);
        dialog.Close();
        // In the first row 0.3 of 0.5 seconds has passed, so nothing may have changed; the next
        // 0.3 makes 0.6 and ends the wait.
        runtime.Frame(before);
        Assert.True(dialog.IsShown);
        Assert.Empty(shownAtEnd);
        runtime.Frame(after);
        runtime.Frame(0.02f);
        Assert.False(dialog.IsShown);
        Assert.Equal(new[] { true }, shownAtEnd);
    }

    [Fact]
    public void TheHelp_WithNoPanel_CountsAsSeenAtOnce()
    {
        using var dir = new TempFolder();
        var runtime = new GameRuntime(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), dir.Path);
        using var scope = runtime.Enter();
        bool seen = false;
        var help = new HelpDialog(new GameObject("owner").AddComponent<Holder>()) { closed = () => seen = true };
        help.Open();
        // No frame is run: without a panel to close, Open itself must call closed.
        Assert.True(seen);
    }
}
