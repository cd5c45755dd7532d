using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// The pause overlay of a match: over the match screen, under the settings panel and the loading screen;
// and the small pause button in the top right corner of a running match, clear of the stick.
public static partial class GameScene
{
    public const string PauseCanvasName = "PauseCanvas";

    static void BuildPause(GameManager gm)
    {
        var canvasGo = UiKit.Canvas(PauseCanvasName, 60);
        gm.canvases = gm.canvases.Append(canvasGo.GetComponent<CanvasScaler>()!).ToArray();
        var pause = canvasGo.AddComponent<MatchPause>();
        var (root, card, _) = UiKit.Dialog(canvasGo.transform, "PauseOverlay", new Vector2(820, 980), "PauseOpen", "PauseClose", UiKit.Cream);
        UiKit.Label(card, "Header", "PAUSED", 110, UiKit.Ink, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(760, 150), TextAnchor.MiddleCenter, 0f);
        pause.resumeButton = UiKit.Button(card, "Resume", "RESUME", UiKit.Grass, new Vector2(0.5f, 0), new Vector2(0, 520), new Vector2(600, 170), pause.Resume, 76);
        pause.settingsButton = UiKit.Button(card, "Settings", "SETTINGS", UiKit.Sky, new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(600, 170), pause.OpenSettings, 68);
        pause.leaveButton = UiKit.Button(card, "Leave", "LEAVE MATCH", UiKit.Berry, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(600, 170), pause.LeaveMatch, 68);
        pause.overlay = root;
        gm.screens.Register(pause.screen);

        // For players with only a mouse; keyboard and pad players have Escape and Start, so the focus ring skips it.
        var button = UiKit.Button(canvasGo.transform, "PauseButton", "", UiKit.Ink.WithAlpha(0.55f), TopRight, new Vector2(-36, -48),
            new Vector2(130, 130), pause.Pause);
        button.focusable = false;
        foreach (float x in new[] { -20f, 20f })
            UiKit.Panel(UiKit.Rect(button, x < 0 ? "BarLeft" : "BarRight", Middle, new Vector2(x, 6), new Vector2(24, 66)), Color.white, 6f, UiKit.Ink, 3f).raycastTarget = false;
        pause.pauseButton = button;
        // Rivals' arrows keep off it too.
        if (gm.matchHud?.GetComponentInChildren<RivalArrows>(true) is { } arrows)
            arrows.keepClear = arrows.keepClear.Append(button.GetComponent<RectTransform>()!).ToArray();
        button.gameObject.SetActive(false);
    }
}
