using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// The pause overlay of a match: over the match screen, under the loading screen.
public static partial class GameScene
{
    public const string PauseCanvasName = "PauseCanvas";

    static void BuildPause(GameManager gm)
    {
        var canvasGo = UiKit.Canvas(PauseCanvasName, 60);
        gm.canvases = gm.canvases.Append(canvasGo.GetComponent<CanvasScaler>()!).ToArray();
        var pause = canvasGo.AddComponent<MatchPause>();
        var (root, card, _) = UiKit.Dialog(canvasGo.transform, "PauseOverlay", new Vector2(820, 760), "PauseOpen", "PauseClose", UiKit.Cream);
        UiKit.Label(card, "Header", "PAUSED", 110, UiKit.Ink, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(760, 150), TextAnchor.MiddleCenter, 0f);
        pause.resumeButton = UiKit.Button(card, "Resume", "RESUME", UiKit.Grass, new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(600, 170), pause.Resume, 76);
        pause.leaveButton = UiKit.Button(card, "Leave", "LEAVE MATCH", UiKit.Berry, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(600, 170), pause.LeaveMatch, 68);
        pause.overlay = root;
    }
}
