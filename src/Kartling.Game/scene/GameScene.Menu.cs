/*
 * Builds the main menu canvas and the overlay canvas, and hands the GameManager references to the
 * widgets whose text, pictures and visibility change later. BuildMenuUi has to run first, because
 * it starts the gm.canvases list that BuildOverlayUi extends. BuildOverlayUi also expects the
 * screens and dialog objects on gm to exist already, since it only fills in their panels, labels
 * and animators. The canvases stack by their order number: menu 0, overlay 50, loading 100.
 * Buttons lead straight back into gm's methods, so no game logic lives here.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// The main menu and the overlays (loading, quit dialog, level-up, blocker).
public static partial class GameScene
{
    /// <summary>
    /// Anchors as fractions of the parent, with y growing upwards. Offsets therefore run inwards
    /// with a minus sign from the top and right edges: TopRight with (-36, -44) lies 36 left of the
    /// corner and 44 below it.
    /// </summary>
    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Top = new(0.5f, 1), Bottom = new(0.5f, 0), Middle = new(0.5f, 0.5f);

    static void BuildMenuUi(GameManager gm, GameContent content)
    {
        var canvasGo = UiKit.Canvas("MenuCanvas", 0);
        var menu = UiKit.Fill(canvasGo.transform, "MainMenu").transform;
        var scaler = canvasGo.GetComponent<CanvasScaler>()!;

        // Coins, top left: the counter is also the coin button, with a plus badge at its end.
        // Wide enough for five figures at full size between the coin and the plus; more digits shrink to fit.
        var coinPill = UiKit.Rect(menu, "Coins", TopLeft, new Vector2(36, -44), new Vector2(430, 112));
        // Kept in a variable because the whole pill, not just the coin, becomes the button's
        // target graphic below.
        var pillFace = UiKit.Panel(coinPill, UiKit.Ink.WithAlpha(0.55f), 56);
        var coinIcon = UiKit.Rect(coinPill, "Icon", new Vector2(0, 0.5f), new Vector2(-14, 0), new Vector2(132, 132));
        gm.coinButtonSprite = Icons.Coin();
        gm.getCoinButtonImage = UiKit.Picture(coinIcon, gm.coinButtonSprite);
        // Icons aim at a target's pivot: a centred one over the coin.
        gm.coinBGRT = UiKit.Fill(coinIcon, "RewardTarget");
        // Measured from the pill's left edge, the coin ends at 118, the number runs from 128 to
        // 318 and the plus starts at 342. Widening the number by more than 24 would put it under
        // the plus.
        gm.coinAmountText = UiKit.Label(coinPill, "Amount", "0", 64, Color.white, new Vector2(0, 0.5f), new Vector2(128, 0), new Vector2(190, 100), TextAnchor.MiddleLeft);
        gm.coinAmountText.bestFit = true;
        gm.coinAmountText.minFontSize = 36;
        var plus = UiKit.Rect(coinPill, "Plus", new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(76, 76));
        // The badge takes no raycasts, so a tap on it reaches the pill's face and counts as a
        // press of the coin button.
        UiKit.Panel(plus, UiKit.Grass, 38, UiKit.Ink, 5f, Color.Lerp(UiKit.Grass, Color.white, 0.25f)).raycastTarget = false;
        UiKit.Label(UiKit.Fill(plus, "Label", 0, 0, 0, 6), "+", 56, Color.white, TextAnchor.MiddleCenter, 4f);
        gm.getCoinButton = coinPill.gameObject.AddComponent<Button>();
        gm.getCoinButton.targetGraphic = pillFace;
        gm.getCoinButton.onClick.AddListener(gm.OnCoinButton);
        ButtonPopper.AttachTo(gm.getCoinButton, outsideForce: true);

        // Rank and experience, top right.
        var rankPill = UiKit.Rect(menu, "Rank", TopRight, new Vector2(-36, -44), new Vector2(470, 150));
        UiKit.Panel(rankPill, UiKit.Ink.WithAlpha(0.55f), 40);
        // No sprite yet: the icon stays without a picture until gm sets one for the player's rank.
        gm.mainMenuRankIcon = UiKit.Picture(UiKit.Rect(rankPill, "RankIcon", new Vector2(0, 0.5f), new Vector2(-18, 0), new Vector2(150, 150)), null);
        gm.rankNameText = UiKit.Label(rankPill, "RankName", "", 50, UiKit.Sun, TopLeft, new Vector2(140, -10), new Vector2(310, 64), TextAnchor.MiddleLeft);
        var barBack = UiKit.Rect(rankPill, "ExpBar", new Vector2(0, 0), new Vector2(140, 22), new Vector2(300, 56));
        UiKit.Panel(barBack, UiKit.Ink.WithAlpha(0.8f), 28);
        // An inset of 6 on each side leaves 44 of the bar's 56 in height, so the fill's corner
        // radius of 22 is half its height, just as 28 is for the back. Change the bar's height and
        // both radii have to follow.
        var barFill = UiKit.Fill(barBack, "Fill", 6, 6, 6, 6);
        gm.mainMenuExpBar = UiKit.Panel(barFill, UiKit.Sky, 22, null, 0, Color.Hex("#7FD3FF"));
        // A filled image shows progress by cutting the picture off, so the fill's rectangle and
        // its rounded left end keep their shape at any amount.
        gm.mainMenuExpBar.type = Image.Type.Filled;
        gm.mainMenuExpBar.fillMethod = Image.FillMethod.Horizontal;
        gm.mainMenuExpBar.raycastTarget = false;
        gm.expBGRT = UiKit.Fill(barBack, "RewardTarget");
        // Added after the fill so that the text is drawn on top of it.
        gm.expAmountText = UiKit.Label(UiKit.Fill(barBack, "ExpText"), "0/0", 36, Color.white, TextAnchor.MiddleCenter, 4f);

        // Title.
        UiKit.Label(menu, "Title", "KARTLING\nARENA", 132, UiKit.Sun, Top, new Vector2(0, -250), new Vector2(1000, 320), TextAnchor.MiddleCenter, 9f);

        // Name field: tap to type a name.
        var nameBox = UiKit.Rect(menu, "Name", Bottom, new Vector2(0, 500), new Vector2(660, 118));
        var nameBg = UiKit.Panel(nameBox, UiKit.Cream.WithAlpha(0.92f), 59, UiKit.Ink, 6f);
        var field = nameBox.gameObject.AddComponent<InputField>();
        field.targetGraphic = nameBg;
        // The length limit and the character rule both come from GameManager, so change them there
        // and not in this field.
        field.characterLimit = GameManager.NameCharacterLimit;
        field.onValidateInput = (_, _, c) => GameManager.IsAllowedNameChar(c);
        // The name everyone starts with goes on the first key; a chosen name is kept for editing.
        field.replaceOnFirstKey = name => name == PlayerProfile.DefaultName;
        var editText = UiKit.Label(UiKit.Fill(nameBox, "EditText", 40, 40, 0, 0), "", 58, UiKit.Ink, TextAnchor.MiddleCenter, 0f);
        field.textComponent = editText;
        gm.nameInputField = field;
        // Same box and same insets as the edit text, so the name keeps its place when one label
        // takes over from the other. NameFieldView gets the field, this label and the pencil to
        // work with.
        gm.mainMenuName = UiKit.Label(UiKit.Fill(nameBox, "NameLabel", 40, 40, 0, 0), "", 58, Color.white, TextAnchor.MiddleCenter, 5f);
        gm.playerNameColorDefault = Color.white;
        gm.playerNameColorChanged = UiKit.Sun;
        var pencil = UiKit.Rect(nameBox, "EmptyIcon", Middle, Vector2.Zero, new Vector2(96, 96));
        UiKit.Picture(pencil, Icons.Pencil());
        gm.nameInputFieldEmptyIcon = pencil.gameObject;
        nameBox.gameObject.AddComponent<NameFieldView>().Bind(field, gm.mainMenuName, pencil.gameObject);
        field.onValueChanged.AddListener(_ => gm.OnNameInputFieldChange());
        field.onEndEdit.AddListener(_ => gm.SetName());
        // Set without notifying, because the listeners are already attached and an ordinary change
        // would run gm.OnNameInputFieldChange while the scene is still being built.
        field.SetTextWithoutNotify(gm.currentName);

        // Start.
        gm.startButton = UiKit.Button(menu, "StartButton", "PLAY", UiKit.Grass, Bottom, new Vector2(0, 230), new Vector2(640, 200), gm.OnStartButton, 96);

        // This assignment starts the list afresh, while the overlay, loading and pause canvases
        // append themselves to it. Building the menu after them would drop their scalers, and
        // appending before it to a null list would throw.
        gm.canvases = new[] { scaler };
        gm.mainMenuPanel = menu.gameObject;
        gm.mainMenuCanvas = canvasGo;
        _ = content;
    }

    static void BuildOverlayUi(GameManager gm)
    {
        var canvasGo = UiKit.Canvas("OverlayCanvas", 50);
        var root = canvasGo.transform;
        // A canvas left out of this list is missed by whatever gm does to all its scalers, so
        // every new canvas needs this step.
        gm.canvases = gm.canvases.Append(canvasGo.GetComponent<CanvasScaler>()!).ToArray();

        // Level-up screen.
        var levelScreen = gm.screens.Get<LevelUpScreen>()!;
        // Dialogs under this root are drawn in the order they are created, so later ones cover
        // earlier ones.
        var level = UiKit.Fill(root, "LevelUp");
        UiKit.Panel(level, UiKit.Ink.WithAlpha(0.75f));
        var card = UiKit.Rect(level, "Card", Middle, new Vector2(0, 60), new Vector2(820, 900));
        UiKit.Panel(card, UiKit.Plum, 70, UiKit.Ink, 8f, Color.Hex("#8F6FE0"));
        // Top to bottom with gaps: header 60-210, shield 230-530, name 540-660, button 680-840 of the card's 900.
        UiKit.Label(card, "Header", "RANK UP!", 110, UiKit.Sun, Top, new Vector2(0, -60), new Vector2(760, 150), TextAnchor.MiddleCenter, 8f);
        // Centred on the card and raised by 70, the 300 high shield runs from 450 - 70 - 150 = 230
        // to 530 below the card's top.
        levelScreen.rankImage = UiKit.Picture(UiKit.Rect(card, "RankIcon", Middle, new Vector2(0, 70), new Vector2(300, 300)), null);
        levelScreen.rankName = UiKit.Label(card, "RankName", "", 86, Color.white, Middle, new Vector2(0, -150), new Vector2(760, 120));
        UiKit.Button(card, "Close", "NICE!", UiKit.Grass, Bottom, new Vector2(0, 60), new Vector2(480, 160), gm.CloseLevelUpSequenceUI, 76);
        levelScreen.panel = level.gameObject;
        level.gameObject.SetActive(false);

        // Quit dialog.
        var quitDialog = gm.quitDialog;
        // The state names come from quitDialog itself, opening first and closing second, so the
        // animator built here knows the same names that the dialog plays.
        var (quit, qcard, quitAnim) = UiKit.Dialog(root, "QuitDialog", new Vector2(820, 600), quitDialog.animNames[0], quitDialog.animNames[1]);
        UiKit.Label(qcard, "Question", "Leave the arena?", 78, UiKit.Ink, Top, new Vector2(0, -80), new Vector2(760, 200), TextAnchor.MiddleCenter, 0f);
        // Side by side: each button is centred on its anchor, so the two keep a gap whatever the card's width.
        var stay = UiKit.Button(qcard, "Stay", "STAY", UiKit.Grass, new Vector2(0.27f, 0), new Vector2(0, 70), new Vector2(330, 160), () => gm.ToggleQuitGameUI(false), 68);
        var quitButton = UiKit.Button(qcard, "Quit", "QUIT", UiKit.Berry, new Vector2(0.73f, 0), new Vector2(0, 70), new Vector2(330, 160), gm.ConfirmQuitGame, 68);
        // A rect otherwise takes its anchor as its pivot. On the 820 wide card the anchors lie at
        // about 221 and 599, so with centred pivots STAY ends at 386 and QUIT starts at 434. With
        // pivots of 0.27 and 0.73 the two would overlap by about 100.
        stay.rectTransform.pivot = quitButton.rectTransform.pivot = new Vector2(0.5f, 0);
        quitDialog.anim = quitAnim;
        quitDialog.panel = quit;

        BuildRateUsDialog(gm, root);

        // The one warning of the game: no rewarded video to show.
        var (noAds, ncard, _) = UiKit.Dialog(root, "NoAdsWarning", new Vector2(820, 560), "NoAdsOpen", "NoAdsClose");
        // The text ends 320 below the card's top and the button starts at 560 - 60 - 150 = 350,
        // which leaves 30 between them.
        UiKit.Label(ncard, "Text", "No video right now.\nPlease try again later!", 64, UiKit.Ink, Top, new Vector2(0, -60), new Vector2(760, 260), TextAnchor.MiddleCenter, 0f);
        UiKit.Button(ncard, "Ok", "OK", UiKit.Sky, Bottom, new Vector2(0, 60), new Vector2(360, 150), () => gm.ToggleNoAdsWarning(false), 70);
        // Left off the router: while it shows, the back key still goes to the screen under it.
        gm.noVideoDialog.panel = noAds;

        // The save cannot be read: said before anything is played, since nothing will be saved.
        var (saveProblem, scard, _) = UiKit.Dialog(root, "SaveProblem", new Vector2(860, 780), "SaveProblemOpen", "SaveProblemClose");
        // From the card's top: title 60-180, text 195-425, detail 440-540, button 570-720 of 780.
        // A longer text needs a taller card or a lower detail line.
        UiKit.Label(scard, "Title", "SAVE NOT READ", 84, UiKit.Berry, Top, new Vector2(0, -60), new Vector2(800, 120), TextAnchor.MiddleCenter, 6f);
        UiKit.Label(scard, "Text", GameManager.SaveProblemText, 46, UiKit.Ink, Top, new Vector2(0, -195), new Vector2(800, 230), TextAnchor.MiddleCenter, 0f);
        // Empty until gm has a reason to show, so the dialog still reads properly without one.
        gm.saveProblemDetail = UiKit.Label(scard, "Detail", "", 30, UiKit.Ink.WithAlpha(0.7f), Top, new Vector2(0, -440), new Vector2(800, 100), TextAnchor.MiddleCenter, 0f);
        UiKit.Button(scard, "Ok", "OK", UiKit.Sky, Bottom, new Vector2(0, 60), new Vector2(360, 150), () => gm.ToggleSaveProblem(false), 70);
        gm.saveProblemDialog.panel = saveProblem;

        // Blocker over everything but the loading screen.
        gm.genericBlockerPanel = UiKit.Blocker(root, "Blocker", Color.clear);
        // Its colour is clear, so a blocker left active would stop input with nothing on screen to
        // show why.
        gm.genericBlockerPanel.SetActive(false);

        // Loading screen.
        var loadingCanvas = UiKit.Canvas("LoadingCanvas", 100);
        var loading = UiKit.Fill(loadingCanvas.transform, "Loading");
        UiKit.Panel(loading, UiKit.Sky, 0, null, 0, Color.Hex("#7FD3FF"));
        UiKit.Picture(UiKit.Rect(loading, "Paw", Middle, new Vector2(0, 160), new Vector2(260, 260)), Icons.Paw(Color.white));
        UiKit.Label(loading, "Text", "Loading...", 84, Color.white, Middle, new Vector2(0, -80), new Vector2(900, 140));
        // Left active, unlike the other panels: the loading screen is up from the moment it is
        // built until gm switches it off.
        gm.loadingPanel = loading.gameObject;
        gm.canvases = gm.canvases.Append(loadingCanvas.GetComponent<CanvasScaler>()!).ToArray();
    }
}
