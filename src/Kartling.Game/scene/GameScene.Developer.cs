/*
 * Puts a hidden cheat overlay on its own canvas and wires its controls to one Cheat component,
 * which holds the fields and handles every edit and press. Controls are made first and stored on
 * Cheat; the finished root is then given to Cheat's screen and switched off. The menu button is
 * added only if the main menu panel already exists when this runs.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// The developer panel, built only when the game is started for developers.
public static partial class GameScene
{
    static void BuildDeveloperPanel(GameManager gm)
    {
        var canvasGo = UiKit.Canvas("DeveloperCanvas", 90);
        gm.canvases = gm.canvases.Append(canvasGo.GetComponent<CanvasScaler>()!).ToArray();
        var cheat = canvasGo.AddComponent<Cheat>();
        // The screen is registered while it still has no panel; that is set at the end of the
        // method, so nothing may open it before then.
        gm.screens.Register(cheat.screen);

        // The way in: a small button in the menu's bottom-left corner (F3 does the same anywhere).
        if (gm.mainMenuPanel != null)
            UiKit.Button(gm.mainMenuPanel.transform, "DeveloperButton", "DEV", UiKit.Plum, Vector2.Zero, new Vector2(30, 30), new Vector2(170, 100),
                cheat.screen.Open, 46);

        var root = UiKit.Fill(canvasGo.transform, "DeveloperPanel");
        UiKit.Panel(root, UiKit.Ink.WithAlpha(0.72f)).raycastTarget = true;
        var card = UiKit.Rect(root, "Card", Middle, Vector2.Zero, new Vector2(920, 1500));
        UiKit.Panel(card, UiKit.Cream, 60, UiKit.Ink, 8f);
        UiKit.Label(card, "Header", "DEVELOPER", 92, UiKit.Plum, Top, new Vector2(0, -50), new Vector2(860, 120), TextAnchor.MiddleCenter, 0f);
        cheat.fpsText = UiKit.Label(card, "Fps", "FPS: 0", 54, UiKit.Ink, Top, new Vector2(0, -170), new Vector2(860, 70), TextAnchor.MiddleCenter, 0f);

        // Builds one caption and number box, y units from the card's top (negative is down). The
        // edited text is dropped when done is called, so each handler has to read its own field.
        InputField Entry(string name, string caption, float y, Action done)
        {
            UiKit.Label(card, name + "Caption", caption, 48, UiKit.Ink, TopLeft, new Vector2(50, y), new Vector2(450, 110), TextAnchor.MiddleLeft, 0f);
            var box = UiKit.Rect(card, name, TopRight, new Vector2(-60, y), new Vector2(360, 110));
            var bg = UiKit.Panel(box, Color.white, 28, UiKit.Ink, 5f);
            var field = box.gameObject.AddComponent<InputField>();
            field.targetGraphic = bg;
            field.characterLimit = 9;
            // Digits go in anywhere, a minus only at the very start: "-12" can be typed, "1-2"
            // cannot. Empty text or a lone "-" can still reach the handler.
            field.onValidateInput = (_, caret, c) => char.IsAsciiDigit(c) || (c == '-' && caret == 0);
            field.textComponent = UiKit.Label(UiKit.Fill(box, "Text", 24, 24, 0, 0), "", 56, UiKit.Ink, TextAnchor.MiddleCenter, 0f);
            field.onEndEdit.AddListener(_ => done());
            return field;
        }
        // Indexes count from zero, so 12 maps read "0-11". The caption only informs; the box
        // itself takes other numbers too.
        cheat.mapModifierInput = Entry("MapIndex", $"Map index (0-{gm.GetAvailableMapCount() - 1})", -270, cheat.OnInputMapId);
        cheat.mapProgressInput = Entry("MapProgress", $"Map progress (1-{gm.GetMapSequence().Length - 1})", -410, cheat.OnInputMapProgress);
        cheat.coinModifierInput = Entry("Coins", "Coins on close", -550, cheat.OnInputCoinAmount);
        cheat.statusText = UiKit.Label(card, "Status", "", 44, UiKit.Ink.WithAlpha(0.8f), Top, new Vector2(0, -700), new Vector2(820, 200), TextAnchor.MiddleCenter, 0f);

        UiKit.Button(card, "UnlockAll", "UNLOCK ALL CATS", UiKit.Grass, Bottom, new Vector2(0, 470), new Vector2(720, 140), cheat.OnUnlockAllCats, 58);
        UiKit.Button(card, "ClearData", "CLEAR ALL DATA", UiKit.Berry, Bottom, new Vector2(0, 290), new Vector2(720, 140), cheat.OnClearPlayerData, 58);
        UiKit.Button(card, "Close", "CLOSE", UiKit.Sky, Bottom, new Vector2(0, 70), new Vector2(480, 150), () => cheat.ToggleCheatInterface(false), 66);
        UiKit.Label(card, "Keys", "F3 or Esc closes · Tab moves · Enter edits and ends", 34, UiKit.Ink.WithAlpha(0.6f), Bottom, new Vector2(0, 10), new Vector2(860, 60), TextAnchor.MiddleCenter, 0f);

        cheat.screen.panel = root.gameObject;
        // Only the root is switched off. The canvas stays active, and with it the Cheat component
        // it carries.
        root.gameObject.SetActive(false);
    }
}
