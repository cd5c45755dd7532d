/*
 * Runs two GameHosts in one process and checks that screens, saved records, managers and logs stay
 * apart. The hosts are stepped in turn, one frame each, so state leaking through a static would
 * show up in the other game. Code that uses static accessors runs inside Enter, which selects the
 * host they reach, while the Game and Runtime properties are read directly.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>Two games in one process, stepped frame by frame in turn, never see each other's state.</summary>
public class SideBySideTests
{
    /// <summary>
    /// Both hosts get the same number of frames, worked out from a's frame time. Rounding up means
    /// that any positive duration steps at least one frame.
    /// </summary>
    static void Alternate(GameHost a, GameHost b, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / a.FrameTime);
        for (int i = 0; i < frames; i++) { a.Frame(); b.Frame(); }
    }

    [Fact]
    public void TwoHosts_SteppedAlternately_KeepTheirOwnScreensRecordsManagersAndLogs()
    {
        using var a = new GameHost();
        using var b = new GameHost();
        Alternate(a, b, 1f);
        Assert.NotSame(a.Game, b.Game);
        Assert.True(a.Game.gameLoaded && b.Game.gameLoaded);

        a.Game.matchPlayed = 3;
        a.Game.currentName = "Ada";
        b.Game.currentName = "Bob";
        using (a.Enter()) a.Game.SaveData();
        using (b.Enter()) b.Game.SaveData();

        // Host a starts a match while b keeps showing its main menu.
        a.Runtime.input.SetMouse(ScreenPoint(a, a.Game.startButton!), true);
        Alternate(a, b, 1f / 60f);
        a.Runtime.input.SetMouse(ScreenPoint(a, a.Game.startButton!), false);
        // Gives up after 480 frame pairs, so a match that never starts fails the next assertion
        // instead of hanging.
        for (int i = 0; i < 8 * 60 && !a.Game.matchStarted; i++) { a.Frame(); b.Frame(); }
        Assert.True(a.Game.matchStarted);
        Alternate(a, b, 2f);
        Assert.Equal("MATCH", a.Game.currentScene);
        Assert.Equal("MAINMENU", b.Game.currentScene);
        Assert.False(b.Game.matchStarted);

        // The static accessors reach whichever host is entered.
        using (a.Enter())
        {
            Assert.Same(a.Game, GameManager.instance);
            Assert.Same(a.Runtime, CatManager.instance!.gameObject.runtime);
            Assert.Contains("Ada", Prefs.GetString(GameManager.PlayerRecordKey));
        }
        using (b.Enter())
        {
            Assert.Same(b.Game, GameManager.instance);
            Assert.Same(b.Runtime, CatManager.instance!.gameObject.runtime);
            Assert.Contains("Bob", Prefs.GetString(GameManager.PlayerRecordKey));
        }
        Assert.StartsWith("Ada|", a.Record("player"));
        Assert.StartsWith("Bob|", b.Record("player"));

        // A loss is logged by a's game only.
        MatchFlow.Drop(a, a.Game.mainCharacterKartlingRef!);
        Alternate(a, b, 1f);
        Assert.True(a.Game.matchEnded);
        Assert.Contains(a.Log, l => l.Contains("Match lost"));
        Assert.DoesNotContain(b.Log, l => l.Contains("Match lost"));
        Assert.Equal("MAINMENU", b.Game.currentScene);
    }

    /// <summary>
    /// Enters the host while measuring, so the control's rectangle is worked out against that
    /// host's own screen.
    /// </summary>
    static System.Numerics.Vector2 ScreenPoint(GameHost host, Component control)
    {
        using var scope = host.Enter();
        return control.GetComponent<RectTransform>()!.GetScreenRect().center;
    }
}
