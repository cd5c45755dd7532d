/*
 * Builds the daily mission's part of a game scene: the manager with its content, the button on the
 * main menu, and a canvas holding the mission card and the prize panel. BuildDailyMission has to
 * run first, because both UI builders take its DailyMissionManager and store the widgets they make
 * in its dailyScreen. That screen is how the layout here meets the code that fills in texts, plays
 * animation states and shows or hides groups. Parts that wait for their moment are built and then
 * switched off. The icons come from the Make methods through ArtCache, keyed by name and size.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// The daily mission: its manager and content, the daily button on the main menu and the daily screen.
public static partial class GameScene
{
    /// <summary>
    /// Ribbon also colours the painted gift, bow and glow. The darker gold beside it in the icons
    /// is written out there and does not follow a change made here.
    /// </summary>
    static readonly Color Gift = Color.Hex("#FF5E8A"), Ribbon = Color.Hex("#FFC93C");

    /// <summary>The manager and its catalogue; GameManager initialises it after the cats and before the audio.</summary>
    static DailyMissionManager BuildDailyMission(GameManager gm)
    {
        var content = ContentSet.Current.missions;
        var missions = new GameObject("DailyMissionManager").AddComponent<DailyMissionManager>();
        // The new component can already be marked for destruction when AddComponent returns. The
        // existing instance is then handed back as it is, and none of the setup below runs on it.
        if (missions.IsDestroyPending) return DailyMissionManager.instance!;
        // ToList runs the conversion here, once; a lazy query would make new mission objects each
        // time it was read.
        missions.allDailyMission = content.missions.Select(r => r.ToMission()).ToList();
        missions.timeCheckerString = content.timeCheckerString;
        missions.coinRewardAmount = content.coinRewardAmount;
        // This is the same screens object that the daily button asks to open DAILY.
        gm.screens.Register(missions.dailyScreen);
        // GameManager.instance is looked up when the coins fly, not when this is built, so the
        // callback does not hold on to the gm passed in.
        missions.spawnCoinFlight = (amount, landed) =>
            GameManager.instance.SpawnRewardUi(GameManager.RewardCoin, DailyMissionManager.PrizeIconCount, null, landed);
        return missions;
    }

    /// <summary>The daily button sits on the main menu, left, under the title.</summary>
    static void BuildDailyButton(GameManager gm, DailyMissionManager missions)
    {
        // Without a main menu there is no button, and the screen's menuTimeLeft, alert,
        // collectedOverlay and buttonAnim are not set here.
        if (gm.mainMenuPanel == null) return;
        var screen = missions.dailyScreen;
        var menu = gm.mainMenuPanel.transform;
        var root = UiKit.Rect(menu, "DailyButton", TopLeft, new Vector2(40, -600), new Vector2(250, 270));
        var look = UiKit.Fill(root, "Look");
        // An inset of 12 at the top and -12 at the bottom moves the panel 12 units down at full
        // size, so a darker strip shows below the face. It is made before the face because later
        // siblings are drawn over earlier ones.
        var lip = UiKit.Fill(look, "Lip", 0, 0, 12, -12);
        UiKit.Panel(lip, Gift * 0.7f, 56).raycastTarget = false;
        var face = UiKit.Panel(UiKit.Fill(look, "Face"), Gift, 56, UiKit.Ink, 6f, Color.Lerp(Gift, Color.white, 0.25f));
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddListener(() => gm.screens.Open(GameManager.DAILY));
        // The wiggle plays on the look inside; the press and pop scale the whole button.
        ButtonPopper.AttachTo(button);
        // Dimmed once today's prize is collected: a veil on the face, under the gift and the label, and a tick
        // in the corner where the prize's alert was, clear of the label.
        var overlay = UiKit.Fill(look, "Collected");
        // The veil takes no raycasts, so it does not itself stop a press on the dimmed button.
        UiKit.Panel(overlay, UiKit.Ink.WithAlpha(0.55f), 56).raycastTarget = false;
        // As a child of the veil, the tick shows and hides with it and needs no switch of its own.
        var tick = UiKit.Rect(overlay, "Tick", TopRight, new Vector2(26, 26), new Vector2(96, 96));
        UiKit.Panel(tick, Color.white, 48).raycastTarget = false;
        UiKit.Picture(UiKit.Fill(tick, "Mark", 5, 5, 5, 5), TickIcon());
        screen.collectedOverlay = overlay.gameObject;
        overlay.gameObject.SetActive(false);
        UiKit.Picture(UiKit.Rect(look, "Icon", Top, new Vector2(0, -18), new Vector2(140, 140)), GiftIcon());
        // Clear of the timer pill below it, with the real font too.
        UiKit.Label(look, "Title", "DAILY", 44, Color.white, Top, new Vector2(0, -130), new Vector2(240, 58), TextAnchor.MiddleCenter, 4f);
        // In the 270-high button the pill covers 208 to 260 from the top. The title ends at 130 +
        // 58 = 188, which leaves 20 units between them.
        var timerPill = UiKit.Rect(look, "Timer", Bottom, new Vector2(0, 10), new Vector2(226, 52));
        UiKit.Panel(timerPill, UiKit.Ink.WithAlpha(0.8f), 26);
        screen.menuTimeLeft = UiKit.Label(UiKit.Fill(timerPill, "Text"), "", 36, Color.white, TextAnchor.MiddleCenter, 0f);

        // A prize is waiting.
        var alert = UiKit.Rect(root, "Alert", TopRight, new Vector2(26, 26), new Vector2(86, 86));
        UiKit.Panel(alert, Color.Hex("#FF3B3B"), 43, Color.white, 6f).raycastTarget = false;
        UiKit.Label(UiKit.Fill(alert, "Mark"), "!", 58, Color.white, TextAnchor.MiddleCenter, 3f);
        var alertAnim = alert.gameObject.AddComponent<Animator>();
        // The beat is over at 0.45 s; the last key holds scale 1 until 0.9 s, which gives a pause
        // and lets the loop restart without a jump.
        alertAnim.AddState("Beat", new AnimationClip(0.9f, loop: true).Scale(0f, 1f).Scale(0.2f, 1.18f, Ease.EaseOut).Scale(0.45f, 1f, Ease.EaseIn).Scale(0.9f, 1f));
        // The alert is shown by activating its object, so the beat starts then without a separate
        // call.
        alert.gameObject.AddComponent<PlayOnEnable>().Set(alertAnim, "Beat");
        screen.alert = alert.gameObject;
        alert.gameObject.SetActive(false);

        var anim = look.gameObject.AddComponent<Animator>();
        // The look swings 5, -4 and 2 degrees and is level again at 0.6 s. The key at 2.4 s keeps
        // it still for the other 1.8 s of each loop.
        anim.AddState(screen.buttonAnimNames[0], new AnimationClip(2.4f, loop: true)
            .Rotation(0f, 0f).Rotation(0.15f, 5f, Ease.EaseOut).Rotation(0.3f, -4f, Ease.EaseInOut).Rotation(0.45f, 2f, Ease.EaseInOut)
            .Rotation(0.6f, 0f, Ease.EaseOut).Rotation(2.4f, 0f));
        // Rotation is keyed to 0 here too, so a switch in the middle of a wiggle does not leave
        // the look tilted.
        anim.AddState(screen.buttonAnimNames[1], new AnimationClip(0.2f).Rotation(0f, 0f).Scale(0f, 1f).Scale(0.2f, 0.94f, Ease.EaseOut));
        screen.buttonAnim = anim;
    }

    /// <summary>The daily screen: a card with the mission, its bar, the time left and the prize box; and the prize panel.</summary>
    static void BuildDailyScreen(GameManager gm, DailyMissionManager missions)
    {
        var screen = missions.dailyScreen;
        var canvasGo = UiKit.Canvas("DailyCanvas", 20);
        // Append makes a new array, so a reference to gm.canvases taken before this line does not
        // include the daily canvas.
        gm.canvases = gm.canvases.Append(canvasGo.GetComponent<CanvasScaler>()!).ToArray();
        var root = canvasGo.transform;
        // The top strip stays clear so the coin counter can be seen counting up the prize.
        UiKit.Blocker(root, "Backdrop", UiKit.Ink.WithAlpha(0.72f)).GetComponent<RectTransform>()!.Stretch(0, 0, 190, 0);

        var panel = UiKit.Rect(root, "Mission", Middle, new Vector2(0, -70), new Vector2(900, 1380));
        UiKit.Panel(panel, UiKit.Plum, 70, UiKit.Ink, 8f, Color.Hex("#8F6FE0"));
        var panelAnim = panel.gameObject.AddComponent<Animator>();
        UiAnims.AddPopState(panelAnim, "Pop", 0.3f);
        // The card pops whenever it is switched on, so the code that opens it only has to activate
        // it.
        panel.gameObject.AddComponent<PlayOnEnable>().Set(panelAnim, "Pop");
        UiKit.Label(panel, "Header", "DAILY", 110, UiKit.Sun, Top, new Vector2(0, -50), new Vector2(600, 140), TextAnchor.MiddleCenter, 8f);
        screen.closeButton = UiKit.Button(panel, "Close", "X", UiKit.Berry, TopRight, new Vector2(40, 40), new Vector2(130, 130), missions.CloseDailyMissionUI, 70);

        // The task, its bar and "n/m".
        var desc = UiKit.Rect(panel, "Description", Top, new Vector2(0, -200), new Vector2(820, 330));
        // The box leaves the lowest 120 of the 330 units free. The bar takes 10 to 100 of them, so
        // 20 stay between the two.
        var descBox = UiKit.Fill(desc, "Box", 0, 0, 0, 120);
        UiKit.Panel(descBox, UiKit.Cream, 40, UiKit.Ink, 6f);
        screen.descriptionText = UiKit.Label(UiKit.Fill(descBox, "Text", 30, 30, 10, 10), "", 62, UiKit.Ink, TextAnchor.MiddleCenter, 0f);
        var bar = UiKit.Rect(desc, "Bar", Bottom, new Vector2(0, 10), new Vector2(820, 90));
        UiKit.Panel(bar, UiKit.Ink.WithAlpha(0.85f), 45);
        // The corner radius is the bar's 45 less the inset of 8, so the fill's round ends run
        // parallel to the bar's.
        var fill = UiKit.Panel(UiKit.Fill(bar, "Fill", 8, 8, 8, 8), UiKit.Grass, 37, null, 0, Color.Hex("#9BEF84"));
        // Progress is shown by how much of the image is drawn, while its rect keeps its size.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.raycastTarget = false;
        screen.progressBar = fill;
        screen.progressText = UiKit.Label(UiKit.Fill(bar, "Text"), "0/0", 54, Color.white, TextAnchor.MiddleCenter, 4f);
        // The text box and the bar are both children of this object, so they are shown and hidden
        // together.
        screen.description = desc.gameObject;

        // The prize box with its glow and amount.
        var prize = UiKit.Rect(panel, "Prize", Middle, new Vector2(0, -40), new Vector2(560, 470));
        // The glow stays round the prize, clear of the progress bar's count.
        var glow = UiKit.Rect(prize, "Glow", Middle, new Vector2(0, 20), new Vector2(270, 270));
        UiKit.Picture(glow, GlowSprite());
        var glowAnim = glow.gameObject.AddComponent<Animator>();
        // The turn ends at 360 degrees and the pulse at scale 1, both looking the same as at time
        // 0, so the loop has no visible seam.
        glowAnim.AddState("Spin", new AnimationClip(6f, loop: true).Rotation(0f, 0f).Rotation(6f, 360f).Scale(0f, 1f).Scale(3f, 1.08f, Ease.EaseInOut).Scale(6f, 1f, Ease.EaseInOut));
        glow.gameObject.AddComponent<PlayOnEnable>().Set(glowAnim, "Spin");
        screen.glow = glow.gameObject;
        var box = UiKit.Rect(prize, "Box", Middle, new Vector2(0, 40), new Vector2(300, 300));
        var boxBody = UiKit.Rect(box, "Body", Bottom, new Vector2(0, 0), new Vector2(260, 190));
        UiKit.Panel(boxBody, Gift, 24, UiKit.Ink, 6f, Color.Lerp(Gift, Color.white, 0.2f)).raycastTarget = false;
        UiKit.Panel(UiKit.Rect(boxBody, "Ribbon", Middle, Vector2.Zero, new Vector2(50, 190)), Ribbon).raycastTarget = false;
        // The lid rests 180 above the box's bottom, 10 below the top of the 190-high body, so no
        // gap shows between them. The clips start from this same value; if layout and clips
        // differed, the lid would jump when a state begins.
        var lidRest = new Vector3(0, 180, 0);
        // The clips reach this object by its name, so "Lid" has to stay the same here and in each
        // key below.
        var lid = UiKit.Rect(box, "Lid", Bottom, new Vector2(lidRest.X, lidRest.Y), new Vector2(290, 70));
        UiKit.Panel(lid, Color.Lerp(Gift, Color.white, 0.1f), 20, UiKit.Ink, 6f).raycastTarget = false;
        UiKit.Panel(UiKit.Rect(lid, "Ribbon", Middle, Vector2.Zero, new Vector2(50, 70)), Ribbon).raycastTarget = false;
        UiKit.Picture(UiKit.Rect(lid, "Bow", Top, new Vector2(0, 60), new Vector2(130, 80)), BowIcon());
        var boxAnim = box.gameObject.AddComponent<Animator>();
        // The index gives each name its clip: 0 closed and still, 1 opening, 2 closed and
        // jiggling, 3 opened. The array needs at least four names in that order.
        var names = screen.boxAnimNames;
        // A pose rather than a movement: it keys the box and the lid, so it undoes whatever an
        // earlier state left behind.
        boxAnim.AddState(names[0], new AnimationClip(0.01f).Scale(0f, 1f).Rotation(0f, 0f).Position(0f, lidRest, Ease.Linear, "Lid").Rotation(0f, 0f, Ease.Linear, "Lid"));
        // The box shakes until 0.32 s, squashing at 0.2 s, and ends at scale 1.1. Meanwhile the
        // lid goes from (0, 180) to (40, 350) and tilts 25 degrees.
        boxAnim.AddState(names[1], new AnimationClip(0.55f)
            .Scale(0f, 1f).Scale(0.2f, new Vector3(1.15f, 0.85f, 1f), Ease.EaseOut).Scale(0.55f, 1.1f, Ease.Back)
            .Rotation(0f, 0f).Rotation(0.08f, 8f).Rotation(0.16f, -8f).Rotation(0.24f, 6f).Rotation(0.32f, 0f)
            .Position(0f, lidRest, Ease.Linear, "Lid").Position(0.55f, lidRest + new Vector3(40, 170, 0), Ease.EaseOut, "Lid")
            .Rotation(0f, 0f, Ease.Linear, "Lid").Rotation(0.55f, 25f, Ease.EaseOut, "Lid"));
        // The hop is over at 0.6 s and the box rests until 1.2 s. The lid is keyed to its closed
        // place, since this state may follow one that moved it.
        boxAnim.AddState(names[2], new AnimationClip(1.2f, loop: true)
            .Scale(0f, 1f).Scale(0.3f, new Vector3(1.08f, 0.94f, 1f), Ease.EaseOut).Scale(0.6f, 1f, Ease.Back).Scale(1.2f, 1f)
            .Rotation(0f, 0f).Rotation(0.1f, 6f).Rotation(0.2f, -6f).Rotation(0.3f, 0f)
            .Position(0f, lidRest, Ease.Linear, "Lid").Rotation(0f, 0f, Ease.Linear, "Lid"));
        // The box is slightly smaller and the lid lies askew at (80, 180), turned the other way
        // from the opening clip.
        boxAnim.AddState(names[3], new AnimationClip(0.01f).Scale(0f, 0.9f).Rotation(0f, 0f)
            .Position(0f, lidRest + new Vector3(80, 0, 0), Ease.Linear, "Lid").Rotation(0f, -20f, Ease.Linear, "Lid"));
        screen.boxAnim = boxAnim;
        var amount = UiKit.Rect(prize, "Amount", Bottom, new Vector2(0, 0), new Vector2(340, 100));
        UiKit.Panel(amount, UiKit.Ink.WithAlpha(0.8f), 50);
        UiKit.Picture(UiKit.Rect(amount, "Coin", new Vector2(0, 0.5f), new Vector2(-10, 0), new Vector2(110, 110)), Icons.Coin());
        screen.rewardAmountText = UiKit.Label(amount, "Text", "0", 60, UiKit.Sun, new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(220, 96), TextAnchor.MiddleCenter, 4f);
        screen.prize = prize.gameObject;

        // The time left.
        var timer = UiKit.Rect(panel, "TimeLeft", Bottom, new Vector2(0, 280), new Vector2(700, 90));
        UiKit.Label(timer, "Caption", "New mission in", 44, Color.white, new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(360, 80), TextAnchor.MiddleLeft, 3f);
        var timerPill = UiKit.Rect(timer, "Pill", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(300, 80));
        UiKit.Panel(timerPill, UiKit.Ink.WithAlpha(0.8f), 40);
        screen.timeLeftText = UiKit.Label(UiKit.Fill(timerPill, "Text"), "", 48, Color.white, TextAnchor.MiddleCenter, 0f);
        // Caption and pill are switched as one. The group starts at 280 from the card's bottom, 40
        // above the top of the groups below it (70 + 170).
        screen.timeLeftGroup = timer.gameObject;

        // Not done yet: a word of encouragement where the buttons would be.
        var incomplete = UiKit.Rect(panel, "Incomplete", Bottom, new Vector2(0, 70), new Vector2(800, 170));
        UiKit.Label(UiKit.Fill(incomplete, "Text"), "Finish the mission\nto open the box!", 54, UiKit.Cream, TextAnchor.MiddleCenter, 4f);
        screen.incompleteGroup = incomplete.gameObject;

        // Done: open the prize, or once it is collected, a fresh mission for a video.
        var completed = UiKit.Rect(panel, "Completed", Bottom, new Vector2(0, 70), new Vector2(800, 170));
        // This button and the next are centred on the same spot and both are active as built, so
        // the screen has to show one at a time.
        screen.openPrizeButton = UiKit.Button(completed, "Open", "OPEN", UiKit.Grass, Middle, Vector2.Zero, new Vector2(520, 160), missions.OnOpenRewardButton, 80);
        screen.newMissionButton = UiKit.Button(completed, "Refresh", "NEW MISSION", UiKit.Sky, Middle, Vector2.Zero, new Vector2(640, 160), missions.OnRefreshMissionButton, 62);
        UiKit.Picture(UiKit.Rect(screen.newMissionButton, "Video", new Vector2(0, 1), new Vector2(-20, 30), new Vector2(90, 90)), VideoIcon());
        screen.completedGroup = completed.gameObject;
        // Completed and Incomplete share one place on the card, so they must not be active
        // together; Incomplete is the one left on.
        completed.gameObject.SetActive(false);

        screen.panel = panel.gameObject;

        // The prize panel, shown once the box is open.
        var reward = UiKit.Rect(root, "Prize", Middle, new Vector2(0, -70), new Vector2(900, 1380));
        UiKit.Panel(reward, UiKit.Plum, 70, UiKit.Ink, 8f, Color.Hex("#8F6FE0"));
        var rewardAnim = reward.gameObject.AddComponent<Animator>();
        UiAnims.AddPopState(rewardAnim, "Pop", 0.4f);
        reward.gameObject.AddComponent<PlayOnEnable>().Set(rewardAnim, "Pop");
        UiKit.Label(reward, "Header", "MISSION PRIZE!", 96, UiKit.Sun, Top, new Vector2(0, -80), new Vector2(840, 140), TextAnchor.MiddleCenter, 7f);
        UiKit.Label(reward, "Info", "Well done!\nHere is your prize.", 56, UiKit.Cream, Top, new Vector2(0, -240), new Vector2(800, 160), TextAnchor.MiddleCenter, 4f);
        UiKit.Picture(UiKit.Rect(reward, "Glow", Middle, new Vector2(0, 40), new Vector2(560, 560)), GlowSprite());
        UiKit.Picture(UiKit.Rect(reward, "Coin", Middle, new Vector2(0, 40), new Vector2(300, 300)), Icons.Coin(256));
        // This text is made once from the amount set in BuildDailyMission; a later change of
        // coinRewardAmount does not reach it.
        var amountText = UiKit.Label(reward, "Amount", "+" + missions.coinRewardAmount, 110, UiKit.Sun, Middle, new Vector2(0, -230), new Vector2(600, 150), TextAnchor.MiddleCenter, 7f);
        var container = UiKit.Rect(reward, "CloseContainer", Bottom, new Vector2(0, 90), new Vector2(480, 160));
        screen.closePrizeButton = UiKit.Button(container, "Collect", "NICE!", UiKit.Grass, Middle, Vector2.Zero, new Vector2(480, 160), missions.OnCloseRewardUi, 80);
        // The container lets the screen show or hide the collect button apart from the panel
        // around it.
        screen.closeContainer = container.gameObject;
        screen.rewardPanel = reward.gameObject;
        reward.gameObject.SetActive(false);
        _ = amountText;

        screen.coinButtonSprite = Icons.Coin();
        screen.canvas = canvasGo;
        panel.gameObject.SetActive(false);
        // The canvas, the card and the prize panel all start switched off. Showing either panel
        // takes two activations, its own and the canvas's; the canvas alone would show just the
        // backdrop.
        canvasGo.SetActive(false);
    }

    // Painted once per process: every game scene shows the same picture.
    static Sprite GiftIcon(int size = 128) => ArtCache.Get(("GiftIcon", size), () => MakeGiftIcon(size));

    /// <summary>
    /// Measures are fractions of the size, with y growing downward. Shapes are painted back to
    /// front: each dark rectangle is a little larger than the light one over it, and the rim left
    /// showing is the outline, about 5 pixels at 128.
    /// </summary>
    static Sprite MakeGiftIcon(int size)
    {
        float s = size;
        return new Paint(size, size, "gift")
            .RoundRect(s * 0.14f, s * 0.42f, s * 0.86f, s * 0.92f, s * 0.08f, Color.Hex("#3B2A5A"))
            .RoundRect(s * 0.18f, s * 0.46f, s * 0.82f, s * 0.88f, s * 0.06f, Color.Hex("#FFF1DC"))
            .RoundRect(s * 0.08f, s * 0.28f, s * 0.92f, s * 0.48f, s * 0.06f, Color.Hex("#3B2A5A"))
            .RoundRect(s * 0.12f, s * 0.31f, s * 0.88f, s * 0.45f, s * 0.05f, Color.white)
            .RoundRect(s * 0.43f, s * 0.31f, s * 0.57f, s * 0.88f, 0, Ribbon)
            .Ellipse(s * 0.36f, s * 0.2f, s * 0.14f, s * 0.09f, Ribbon)
            .Ellipse(s * 0.64f, s * 0.2f, s * 0.14f, s * 0.09f, Ribbon)
            .Circle(s * 0.5f, s * 0.25f, s * 0.07f, Color.Hex("#E8A317"))
            .ToSprite();
    }

    // Painted once per process: every game scene shows the same picture.
    static Sprite BowIcon(int size = 128) => ArtCache.Get(("BowIcon", size), () => MakeBowIcon(size));

    /// <summary>
    /// The ribbon-coloured loops are smaller than the dark ones and sit 0.02 higher, so the rim is
    /// 0.04 of the size at the top and 0.08 at the bottom, like a shadow.
    /// </summary>
    static Sprite MakeBowIcon(int size)
    {
        float s = size;
        // At 128 the picture is 64 + 16 = 80 high, close to the shape of the 130 by 80 rect on the
        // lid. The loops reach down to 0.55 of the size, about 70, so they are not cut off.
        return new Paint(size, size / 2 + size / 8, "bow")
            .Ellipse(s * 0.3f, s * 0.35f, s * 0.24f, s * 0.2f, Color.Hex("#E8A317"))
            .Ellipse(s * 0.7f, s * 0.35f, s * 0.24f, s * 0.2f, Color.Hex("#E8A317"))
            .Ellipse(s * 0.3f, s * 0.33f, s * 0.18f, s * 0.14f, Ribbon)
            .Ellipse(s * 0.7f, s * 0.33f, s * 0.18f, s * 0.14f, Ribbon)
            .Circle(s * 0.5f, s * 0.4f, s * 0.12f, Color.Hex("#E8A317"))
            .ToSprite();
    }

    // Painted once per process: every game scene shows the same picture.
    static Sprite TickIcon(int size = 128) => ArtCache.Get(("TickIcon", size), () => MakeTickIcon(size));

    static Sprite MakeTickIcon(int size)
    {
        float s = size;
        // The corners run round the mark in order, along its upper edge from left to right and
        // back by the lowest point; another order would make the edges cross. All six lie within
        // the disc's radius of 0.48.
        var outer = new[] { new Vector2(s * 0.12f, s * 0.5f), new Vector2(s * 0.26f, s * 0.36f), new Vector2(s * 0.42f, s * 0.52f), new Vector2(s * 0.76f, s * 0.18f), new Vector2(s * 0.9f, s * 0.32f), new Vector2(s * 0.42f, s * 0.8f) };
        return new Paint(size, size, "tick")
            .Circle(s * 0.5f, s * 0.5f, s * 0.48f, UiKit.Grass)
            .Polygon(outer, Color.white)
            .ToSprite();
    }

    // Painted once per process: every game scene shows the same picture.
    static Sprite VideoIcon(int size = 96) => ArtCache.Get(("VideoIcon", size), () => MakeVideoIcon(size));

    static Sprite MakeVideoIcon(int size)
    {
        float s = size;
        // The corners' x values average (0.4 + 0.7 + 0.4) / 3 = 0.5, so the triangle's centre of
        // mass is the disc's centre and it looks centred.
        var play = new[] { new Vector2(s * 0.4f, s * 0.32f), new Vector2(s * 0.7f, s * 0.5f), new Vector2(s * 0.4f, s * 0.68f) };
        return new Paint(size, size, "video")
            .Circle(s * 0.5f, s * 0.5f, s * 0.48f, UiKit.Ink)
            .Circle(s * 0.5f, s * 0.5f, s * 0.42f, UiKit.Berry)
            .Polygon(play, Color.white)
            .ToSprite();
    }

    // Painted once per process: every game scene shows the same picture.
    static Sprite GlowSprite(int size = 256) => ArtCache.Get(("GlowSprite", size), () => MakeGlowSprite(size));

    static Sprite MakeGlowSprite(int size)
    {
        // Half the size serves as both the centre's coordinates and the glow's radius, so the glow
        // just reaches the picture's edges.
        float c = size / 2f;
        var p = new Paint(size, size, "glow").Glow(c, c, c, Ribbon.WithAlpha(0.8f));
        for (int i = 0; i < 10; i++)
        {
            // Steps of 36 degrees, so ten rays go once round.
            float a = i * MathF.PI / 5f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The ray's direction turned by 90 degrees, used to give the ray its width.
            var n = new Vector2(-d.Y, d.X);
            var centre = new Vector2(c, c);
            // Each ray widens from 12 pixels at the centre, whatever the size, to 0.32 of c at its
            // end: about 41 pixels at 256. Its outer corners lie about 0.993 of c from the centre,
            // still inside the picture.
            p.Polygon(new[] { centre + n * 6f, centre + d * c * 0.98f + n * c * 0.16f, centre + d * c * 0.98f - n * c * 0.16f, centre - n * 6f }, Color.white.WithAlpha(0.18f));
        }
        return p.ToSprite();
    }
}
