/*
 * Builds the cat shop, the two shortcut buttons on the main menu and the house ad out of scene
 * objects, and hands the parts to the components that run them. BuildShop leads the shop's work:
 * it copies the tuning, builds the 3D stage, then the canvas with its two pages, and last
 * registers both pages with gm.screens. It belongs after the cameras are made, because it takes
 * the shop layer out of their masks. BuildMenuShopButtons needs the main menu panel, while
 * BuildAds uses only gm.canvases. The stage, the shop canvas, the cat page and the ad start
 * inactive.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// The cat shop (its 3D stage and camera, the cat page, the coin page), the main menu's shop and growth buttons,
// and the house ad's card.
public static partial class GameScene
{
    /// <summary>Far to the side of the world, out of the menu's and the match's sight; only the shop camera looks here.</summary>
    public static readonly Vector3 ShopStagePosition = new(400, 0, 0);
    /// <summary>World units per unit of the row's own space (400 apart, 100 a cat's scale).</summary>
    public const float ShopRowScale = 0.006f;

    /// <summary>
    /// The order inside matters: the coin page prints the tuned coin amount while it is built, and
    /// the pages get their layout and panel from the two build calls before they are registered.
    /// </summary>
    static void BuildShop(GameManager gm, Transform world)
    {
        var go = new GameObject("ShopManager");
        var shop = go.AddComponent<ShopManager>();
        // The component can already be marked for destruction when AddComponent returns. Stopping
        // here keeps a discarded manager from getting a stage, a canvas and registered pages of
        // its own.
        if (shop.IsDestroyPending) return;
        var tuning = ContentSet.Current.shop;
        shop.watchAdCoinAmount = tuning.watchAdCoinAmount;
        shop.rotateDuration = tuning.rotateDuration;
        BuildShopStage(shop, world);
        BuildShopUi(gm, shop);
        // Takes whatever gm.menuCamera holds now, so the world must be built first. The camera
        // loop below skips a missing camera, which would then keep the shop layer in its mask.
        gm.dressingRoomCam = gm.menuCamera;
        gm.screens.Register(shop.catPage);
        gm.screens.Register(shop.coinPage);
        // The other cameras never draw the row.
        foreach (var cam in new[] { gm.menuCamera?.GetComponent<Camera>(), gm.mainCharacterCam })
            if (cam != null) cam.cullingMask &= ~(1 << Layers.Shop);
    }

    /// <summary>
    /// Builds everything in the stage's local space, with the row at z 0, the camera in front of it
    /// on the negative side and the sky behind. Moving ShopStagePosition therefore moves the whole
    /// set together.
    /// </summary>
    static void BuildShopStage(ShopManager shop, Transform world)
    {
        var stage = new GameObject("ShopStage", world);
        stage.transform.position = ShopStagePosition;
        var camGo = new GameObject("Shop Camera", stage.transform);
        // The view drops 4 degrees over the 16.5 units to the row, about 1.15, so its centre meets
        // the row near height 0.95 (2.1 - 1.15).
        camGo.transform.localPosition = new Vector3(0, 2.1f, -16.5f);
        camGo.transform.localRotation = VecMath.Euler(4, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        // The far plane has to stay beyond the backdrop, which is 30.5 units from the camera (16.5
        // + 14).
        cam.farClipPlane = 80f;
        cam.depth = 2;
        // Draws the shop layer and nothing else. BuildShop removes the same bit from the menu and
        // match cameras, so the two places must name the same layer.
        cam.cullingMask = 1 << Layers.Shop;
        cam.backgroundColor = Color.Hex("#7FC8F8");

        // A sky behind the row and a round stage under the spotlight cat.
        var sky = new GameObject("Backdrop", stage.transform);
        sky.transform.localPosition = new Vector3(0, 3, 14);
        var skyRenderer = sky.AddComponent<SpriteRenderer>();
        skyRenderer.sprite = Icons.Sky(Color.Hex("#5FA8F5"), Color.Hex("#D8F0FF"), 7);
        skyRenderer.size = new Vector2(60, 30);
        var podiumMat = new Material(Color.Hex("#E9A23B"), "shop-podium") { shininess = 0.2f };
        var podium = MapArt.Solid(stage.transform, "Podium", new MeshBuilder("shop-podium").Frustum(1.9f, 1.7f, 0.35f, 48).ToMesh(), podiumMat);
        // Given in stage units: 1.5 towards the camera equals 250 of the row's own units (1.5 /
        // 0.006). A change to ShopRowScale shifts that match.
        podium.transform.localPosition = new Vector3(0, -0.36f, -1.5f);
        var floorMat = new Material(Color.Hex("#58B85A"), "shop-floor") { shininess = 0.05f };
        var floor = MapArt.Solid(stage.transform, "Floor", new MeshBuilder("shop-floor").Disc(40f, 48).ToMesh(), floorMat);
        floor.transform.localPosition = new Vector3(0, -0.37f, 4f);

        // The row moves in its own units (400 between cats), so it hangs under a scaled holder.
        var rowSpace = new GameObject("RowSpace", stage.transform);
        // With 0.006 here, cats 400 apart stand 2.4 world units apart, and a cat scaled to 100
        // ends up at 0.6. The scale sits on the holder so that the row's own position stays in row
        // units.
        rowSpace.transform.localScale = new Vector3(ShopRowScale, ShopRowScale, ShopRowScale);
        var row = new GameObject("LineUp", rowSpace.transform);
        shop.lineUpParent = row.transform;
        // Runs after the whole stage is built, since it reaches only the objects that exist now.
        // Anything hung under the row later needs the shop layer set again, or the shop camera
        // will not draw it.
        ShopManager.SetLayerRecursively(stage, Layers.Shop);
        shop.catPage.layout = stage;
        // The shop camera is a child of the stage, so it renders nothing until the stage is
        // switched on.
        stage.SetActive(false);
    }

    /// <summary>
    /// Canvas order 20 puts the shop under the flying rewards (40), the notices (60) and the
    /// settings (70), so those stay visible over it.
    /// </summary>
    static void BuildShopUi(GameManager gm, ShopManager shop)
    {
        var canvasGo = UiKit.Canvas("ShopCanvas", 20);
        // Append makes a new array, so gm.canvases must not be null here, and a reference taken
        // earlier does not contain this scaler.
        gm.canvases = gm.canvases.Append(canvasGo.GetComponent<CanvasScaler>()!).ToArray();
        shop.shopCanvas = canvasGo;
        shop.coinPage.coinButtonSprite = Icons.Coin();
        BuildCatPage(shop, canvasGo.transform);
        BuildCoinPage(gm, shop, canvasGo.transform);
        canvasGo.SetActive(false);
    }

    /// <summary>
    /// Siblings made later lie on top of earlier ones, so the order of creation is also the drawing
    /// and touch order of the page.
    /// </summary>
    static void BuildCatPage(ShopManager shop, Transform canvas)
    {
        var page = UiKit.Fill(canvas, "CatPage");
        // The swipe area lies under everything else of the page.
        var swipe = UiKit.Fill(page, "SwipeArea");
        // Clear but still a raycast target: it catches swipes wherever nothing above it takes the
        // touch.
        UiKit.Panel(swipe, Color.clear).raycastTarget = true;
        swipe.gameObject.AddComponent<SwipeButton>();

        UiKit.Label(page, "Title", "CATS", 110, UiKit.Sun, Top, new Vector2(0, -60), new Vector2(600, 150), TextAnchor.MiddleCenter, 8f);
        UiKit.Button(page, "Close", "<", UiKit.Berry, TopLeft, new Vector2(36, -44), new Vector2(150, 130), shop.OnCloseShopMenuButton, 84);
        var coins = UiKit.Rect(page, "Coins", TopRight, new Vector2(-36, -44), new Vector2(320, 112));
        UiKit.Panel(coins, UiKit.Ink.WithAlpha(0.55f), 56).raycastTarget = false;
        UiKit.Picture(UiKit.Rect(coins, "Icon", new Vector2(0, 0.5f), new Vector2(-14, 0), new Vector2(124, 124)), Icons.Coin());
        shop.shopCoinText = UiKit.Label(coins, "Amount", "0", 60, Color.white, new Vector2(0, 0.5f), new Vector2(120, 0), new Vector2(180, 100), TextAnchor.MiddleLeft);
        shop.shopCoinText.bestFit = true;
        shop.shopCoinText.minFontSize = 34;

        // Hints that the row swipes, on both sides of the spotlight.
        UiKit.Label(page, "HintLeft", "<", 120, Color.white.WithAlpha(0.85f), new Vector2(0, 0.56f), new Vector2(70, 0), new Vector2(120, 200), TextAnchor.MiddleCenter, 6f);
        UiKit.Label(page, "HintRight", ">", 120, Color.white.WithAlpha(0.85f), new Vector2(1, 0.56f), new Vector2(-70, 0), new Vector2(120, 200), TextAnchor.MiddleCenter, 6f);

        // The spotlight cat's card.
        var card = UiKit.Rect(page, "InfoCard", Bottom, new Vector2(0, 50), new Vector2(980, 600));
        // The card takes touches itself, so a drag that starts on it does not reach the swipe area
        // beneath.
        UiKit.Panel(card, UiKit.Cream.WithAlpha(0.96f), 64, UiKit.Ink, 7f).raycastTarget = true;
        var anim = card.gameObject.AddComponent<Animator>();
        UiAnims.AddDialogStates(anim, shop.panelAnimName[0], shop.panelAnimName[1]);
        // Sits on the page while the animator is on the card, so each activation of the page plays
        // the card's first state. Both names come from shop.panelAnimName, which needs at least
        // two entries.
        page.gameObject.AddComponent<PlayOnEnable>().Set(anim, shop.panelAnimName[0]);
        shop.catPage.anim = anim;
        shop.kartlingNameText = UiKit.Label(card, "Name", "", 96, UiKit.Sun, Top, new Vector2(0, -30), new Vector2(900, 130), TextAnchor.MiddleCenter, 7f);
        shop.unlockDescription = UiKit.Label(card, "Description", "", 54, UiKit.Ink, Top, new Vector2(0, -160), new Vector2(900, 90), TextAnchor.MiddleCenter, 0f);

        var newTag = UiKit.Rect(card, "NewTag", TopRight, new Vector2(30, 40), new Vector2(200, 96));
        UiKit.Panel(newTag, UiKit.Berry, 48, Color.white, 5f).raycastTarget = false;
        UiKit.Label(UiKit.Fill(newTag, "Label", 0, 0, 0, 4), "NEW!", 56, Color.white, TextAnchor.MiddleCenter, 4f);
        shop.newSkinGO = newTag.gameObject;

        var progress = UiKit.Rect(card, "Progress", Top, new Vector2(0, -262), new Vector2(760, 76));
        UiKit.Panel(progress, UiKit.Ink.WithAlpha(0.85f), 38).raycastTarget = false;
        var fill = UiKit.Fill(progress, "Fill", 7, 7, 7, 7);
        // The corner radius follows the track's: 38 less the inset of 7 gives 31, half of the
        // fill's height of 62.
        shop.unlockProgressBar = UiKit.Panel(fill, UiKit.Grass, 31, null, 0, Color.Lerp(UiKit.Grass, Color.white, 0.3f));
        // Filled horizontally, the bar shows progress by revealing part of its width while its
        // rect keeps its size.
        shop.unlockProgressBar.type = Image.Type.Filled;
        shop.unlockProgressBar.fillMethod = Image.FillMethod.Horizontal;
        shop.unlockProgressBar.raycastTarget = false;
        shop.unlockProgressText = UiKit.Label(UiKit.Fill(progress, "Text"), "0 / 0", 48, Color.white, TextAnchor.MiddleCenter, 4f);
        shop.progressBarGO = progress.gameObject;

        // Buy, Choose and Locked share this place and size and so cover each other exactly. Only
        // one of them should be active at a time, and that choice is not made here.
        var buttonPos = new Vector2(0, 50);
        var buttonSize = new Vector2(620, 180);
        shop.unlockWithCoinButton = UiKit.Button(card, "Buy", "", UiKit.Grass, Bottom, buttonPos, buttonSize, shop.UnlockThisCatWithCoin);
        var price = shop.unlockWithCoinButton.transform;
        UiKit.Picture(UiKit.Rect(price, "Coin", new Vector2(0.5f, 0.5f), new Vector2(-150, 4), new Vector2(120, 120)), Icons.Coin());
        shop.unlockWithCoinCostText = UiKit.Label(price, "Cost", "0", 84, Color.white, new Vector2(0.5f, 0.5f), new Vector2(60, 4), new Vector2(320, 140), TextAnchor.MiddleCenter);
        var tuning = ContentSet.Current.shop;
        // Both labels are copied before the Choose button is built, because its caption is read
        // from shop.chooseLabel on creation.
        shop.chooseLabel = tuning.chooseLabel;
        shop.inUseLabel = tuning.inUseLabel;
        shop.equipThisButton = UiKit.Button(card, "Choose", shop.chooseLabel, UiKit.Sky, Bottom, buttonPos, buttonSize, shop.UseThisCat, 84);
        // Single throws unless the button holds exactly one Text, inactive ones included, so a
        // second label on this button would break the build.
        shop.equipThisText = shop.equipThisButton.GetComponentsInChildren<Text>(true).Single();
        // On the cat already in use the button wears a faded blue face under its label: done, not offered, and
        // never mistaken for the grey LOCKED button.
        var inUse = UiKit.Fill(shop.equipThisButton, "InUse");
        var muted = Color.Hex("#93B4D3");
        // Inset 14 at the top and -14 at the bottom, the darker lip is the face shifted down by
        // 14. The face is added after it, leaving just that strip visible below. Both use a radius
        // of 57.6 (180 * 0.32).
        UiKit.Panel(UiKit.Fill(inUse, "Lip", 0, 0, 14, -14), muted * 0.7f, buttonSize.Y * 0.32f).raycastTarget = false;
        UiKit.Panel(UiKit.Fill(inUse, "Face"), muted, buttonSize.Y * 0.32f, UiKit.Ink, 6f).raycastTarget = false;
        // Added last, the look would cover the caption. Taking the caption's index puts it
        // directly beneath: with the caption at 2 and the look at 3, they end up at 3 and 2.
        inUse.transform.SetSiblingIndex(shop.equipThisText.transform.GetSiblingIndex());
        inUse.gameObject.SetActive(false);
        shop.equipInUseLook = inUse.gameObject;
        // A tap here only plays the button sound, and does nothing when there is no AudioManager
        // at that moment.
        shop.lockedButton = UiKit.Button(card, "Locked", "LOCKED", Color.Hex("#8C8799"), Bottom, buttonPos, buttonSize, () => AudioManager.instance?.PlayButtonSFX(), 84);

        shop.catPage.panel = page.gameObject;
        page.gameObject.SetActive(false);
    }

    /// <summary>
    /// Reads shop.watchAdCoinAmount once, so the tuning must be in place before this runs, and a
    /// later change of the amount does not reach the label.
    /// </summary>
    static void BuildCoinPage(GameManager gm, ShopManager shop, Transform canvas)
    {
        var (page, card, _) = UiKit.Dialog(canvas, "CoinPage", new Vector2(860, 980), "CoinPageOpen", "CoinPageClose", UiKit.Cream);
        UiKit.Label(card, "Header", "FREE COINS", 100, UiKit.Sun, Top, new Vector2(0, -60), new Vector2(800, 140), TextAnchor.MiddleCenter, 8f);
        UiKit.Button(card, "Close", "X", UiKit.Berry, TopRight, new Vector2(40, 40), new Vector2(130, 130), () => shop.CloseSelectedShopMenu(1), 72);

        // The offer starts under the header: the coin never covers it.
        var offer = UiKit.Rect(card, "Offer", Middle, new Vector2(0, -100), new Vector2(760, 760));
        // The offer's 760 units are filled from the top: coin 0 to 260, amount 262 to 402, text
        // 410 to 560, button 580 to 750. A taller piece needs the ones below it moved.
        var coin = UiKit.Rect(offer, "Coin", Top, new Vector2(0, 0), new Vector2(260, 260));
        UiKit.Picture(coin, Icons.Coin(256));
        UiKit.Label(offer, "Amount", "+" + shop.watchAdCoinAmount.ToString(System.Globalization.CultureInfo.InvariantCulture), 110, UiKit.Sun, Top, new Vector2(0, -262), new Vector2(700, 140), TextAnchor.MiddleCenter, 8f);
        UiKit.Label(offer, "Text", "Watch a short video\nfor free coins!", 56, UiKit.Ink, Top, new Vector2(0, -410), new Vector2(720, 150), TextAnchor.MiddleCenter, 0f);
        UiKit.Button(offer, "Watch", "WATCH", UiKit.Grass, Bottom, new Vector2(0, 10), new Vector2(560, 170), shop.OnWatchAdToEarnCoin, 84);
        shop.coinPage.watchAdContainer = offer.gameObject;
        offer.gameObject.SetActive(false);

        // The coin burst while the coins are counted in.
        var burst = UiKit.Rect(card, "CoinBurst", Top, new Vector2(0, -160), new Vector2(600, 400));
        burst.gameObject.AddComponent<CanvasGroup>();
        for (int i = 0; i < 7; i++)
        {
            // Spreads seven coins evenly on an ellipse: coin 0 lies at (230, 0), coin 1 at about
            // (143, 117). The float divisor matters, as whole-number division would give 0 for
            // each i. With half a coin (48) added, the ring stays inside the 600 by 400 box.
            float a = i / 7f * MathF.Tau;
            var c = UiKit.Rect(burst, "Coin" + i, Middle, new Vector2(MathF.Cos(a) * 230, MathF.Sin(a) * 150), new Vector2(96, 96));
            UiKit.Picture(c, Icons.Coin());
        }
        var popAnim = burst.gameObject.AddComponent<Animator>();
        UiAnims.AddPopState(popAnim);
        // Switching the burst on is enough to play Pop, and switching it off and on again replays
        // it.
        burst.gameObject.AddComponent<PlayOnEnable>().Set(popAnim, "Pop");
        shop.watchAdEarnCoinAnimObj = burst.gameObject;
        burst.gameObject.SetActive(false);

        shop.coinPage.panel = page;
        _ = gm;
    }

    /// <summary>The cat shop's button and the growth button, on the main menu either side of the cat.</summary>
    static void BuildMenuShopButtons(GameManager gm)
    {
        // Without a main menu panel no button is made and gm.adGrowthButton stays as it was.
        var menu = gm.mainMenuPanel?.transform;
        if (menu == null) return;
        // The lambda reads gm.screens when tapped, so it need not be set yet while the menu is
        // being built.
        var cats = UiKit.Button(menu, "CatsButton", "", UiKit.Plum, new Vector2(0, 0), new Vector2(40, 640), new Vector2(230, 210), () => gm.screens.Open(GameManager.SKINSHOP));
        var rt = cats.GetComponent<RectTransform>()!;
        // With anchor and pivot both at the bottom left, the offset is the button's own corner: it
        // covers 40 to 270 across and 640 to 850 up. The growth button mirrors this from the right
        // edge.
        rt.pivot = new Vector2(0, 0);
        UiKit.Picture(UiKit.Rect(cats, "Paw", new Vector2(0.5f, 0.5f), new Vector2(0, 26), new Vector2(110, 110)), Icons.Paw(Color.white));
        UiKit.Label(cats, "Label", "CATS", 52, Color.white, Bottom, new Vector2(0, 22), new Vector2(220, 70));

        var grow = UiKit.Button(menu, "GrowButton", "", UiKit.Grass, new Vector2(1, 0), new Vector2(-40, 640), new Vector2(230, 210), gm.OnAdGrowthButton);
        grow.GetComponent<RectTransform>()!.pivot = new Vector2(1, 0);
        // Above the caption, clear of it: the arrow fits its own box.
        UiKit.Label(grow, "Arrow", "^", 80, Color.white, new Vector2(0.5f, 0.5f), new Vector2(0, 36), new Vector2(200, 100));
        UiKit.Label(grow, "Label", "GROW", 52, Color.white, Bottom, new Vector2(0, 22), new Vector2(220, 70));
        var tag = UiKit.Rect(grow, "VideoTag", TopRight, new Vector2(22, 26), new Vector2(96, 60));
        UiKit.Panel(tag, UiKit.Sun, 30, UiKit.Ink, 4f).raycastTarget = false;
        UiKit.Label(UiKit.Fill(tag, "Label", 0, 0, 0, 2), "AD", 40, UiKit.Ink, TextAnchor.MiddleCenter, 0f);
        gm.adGrowthButton = grow;
    }

    /// <summary>The house ad's card over everything, and the second ad gateway with its own invisible blocker.</summary>
    static void BuildAds(GameManager gm)
    {
        var canvasGo = UiKit.Canvas("AdCanvas", 150);
        gm.canvases = gm.canvases.Append(canvasGo.GetComponent<CanvasScaler>()!).ToArray();
        var root = UiKit.Fill(canvasGo.transform, "HouseAd");
        // The full-screen panel is a raycast target, so touches do not pass through the ad to the
        // screens below.
        UiKit.Panel(root, UiKit.Plum, 0, null, 0, Color.Hex("#3B2A6B")).raycastTarget = true;
        // The component sits on the canvas and not on the root it shows, so it stays active while
        // the root is switched off.
        var card = canvasGo.AddComponent<HouseAdCard>();
        card.root = root.gameObject;

        var adTag = UiKit.Rect(root, "AdTag", TopLeft, new Vector2(40, -50), new Vector2(150, 84));
        UiKit.Panel(adTag, UiKit.Sun, 42, UiKit.Ink, 5f).raycastTarget = false;
        UiKit.Label(UiKit.Fill(adTag, "Label", 0, 0, 0, 3), "AD", 54, UiKit.Ink, TextAnchor.MiddleCenter, 0f);
        var clock = UiKit.Rect(root, "Countdown", TopRight, new Vector2(-40, -40), new Vector2(130, 130));
        UiKit.Panel(clock, UiKit.Ink.WithAlpha(0.8f), 65, Color.white, 6f).raycastTarget = false;
        card.countdown = UiKit.Label(UiKit.Fill(clock, "Seconds", 0, 0, 0, 4), "5", 72, Color.white, TextAnchor.MiddleCenter, 0f);

        UiKit.Label(root, "From", "FROM THE ARENA", 50, Color.Hex("#CDB8FF"), Top, new Vector2(0, -230), new Vector2(1000, 80), TextAnchor.MiddleCenter, 0f);
        card.headline = UiKit.Label(root, "Headline", "", 104, UiKit.Sun, Top, new Vector2(0, -330), new Vector2(1040, 160), TextAnchor.MiddleCenter, 8f);
        card.headline.bestFit = true;
        card.headline.minFontSize = 56;
        var frame = UiKit.Rect(root, "Frame", Middle, new Vector2(0, 80), new Vector2(640, 640));
        UiKit.Panel(frame, UiKit.Sky, 90, Color.white, 10f, Color.Hex("#9FDcFF")).raycastTarget = false;
        card.picture = UiKit.Picture(UiKit.Fill(frame, "Picture", 40, 40, 40, 40), null);
        card.line = UiKit.Label(root, "Line", "", 62, Color.white, Middle, new Vector2(0, -370), new Vector2(1000, 200), TextAnchor.MiddleCenter, 5f);
        card.waitHint = UiKit.Label(root, "Wait", "Your reward is on its way...", 50, Color.Hex("#CDB8FF"), Bottom, new Vector2(0, 200), new Vector2(1000, 90), TextAnchor.MiddleCenter, 0f);
        card.skipButton = UiKit.Button(root, "Skip", "SKIP", UiKit.Berry, Bottom, new Vector2(0, 140), new Vector2(480, 170), card.OnSkipButton, 80);
        // Skip spans 140 to 310 from the bottom and would cover the waiting hint at 200 to 290, so
        // it starts hidden.
        card.skipButton.gameObject.SetActive(false);
        root.gameObject.SetActive(false);

        var controllerGo = new GameObject("AdsController");
        // One step below the ad canvas at 150: the blocker covers the rest of the game's canvases,
        // yet the house ad's buttons stay on top of it.
        var blockerCanvas = UiKit.Canvas("AdsControllerCanvas", 149, controllerGo.transform);
        var blocker = UiKit.Blocker(blockerCanvas.transform, "TransparentBlocker", Color.clear);
        blocker.SetActive(false);
        var controller = controllerGo.AddComponent<AdsController>();
        // Assigned after AddComponent returns, so code the controller runs while being added
        // cannot use the blocker yet.
        controller.transparentBlocker = blocker;
    }
}
