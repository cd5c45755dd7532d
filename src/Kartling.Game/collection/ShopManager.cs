using System.Collections;
using System.Globalization;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

public enum DIRECTION { NONE, LEFT, RIGHT }

/// <summary>
/// The two shop screens. The cat page shows the roster as a row of 3D copies under the shop's own camera; the row
/// is swiped left and right and the cat in the centre (the spotlight cat) is shown enlarged with its name, how it
/// unlocks and its price or progress; owned cats can be chosen, coin cats bought. The coin page gives coins for a
/// rewarded ad. The row's easing and snapping run in <see cref="Update"/>, one frame at a time.
/// </summary>
public sealed class ShopManager : Manager<ShopManager>
{
    // Scene references.
    /// <summary>The canvas both pages share.</summary>
    public GameObject? shopCanvas;
    /// <summary>The cat page; the names below forward to it.</summary>
    public readonly CatPageScreen catPage;
    public GameObject? shopLayout { get => catPage.layout; set => catPage.layout = value; }
    public Animator? panelAnim { get => catPage.anim; set => catPage.anim = value; }
    public string[] panelAnimName { get => catPage.animNames; set => catPage.animNames = value; }
    public GameObject? skinPageUI { get => catPage.panel; set => catPage.panel = value; }
    public GameObject? newSkinGO;
    public GameObject? progressBarGO;
    public Transform? lineUpParent;
    public Text? kartlingNameText, unlockDescription, unlockWithCoinCostText, unlockProgressText;
    public Image? unlockProgressBar;
    public Button? lockedButton, unlockWithCoinButton, equipThisButton;
    /// <summary>The equip button's label, and the muted face it wears on the cat already in use (still the same button).</summary>
    public Text? equipThisText;
    public GameObject? equipInUseLook;
    public string chooseLabel = "CHOOSE", inUseLabel = "IN USE";
    /// <summary>The coin page; the names below forward to it.</summary>
    public readonly CoinPageScreen coinPage;
    public Sprite? coinButtonSprite { get => coinPage.coinButtonSprite; set => coinPage.coinButtonSprite = value; }
    public GameObject? coinPageUI { get => coinPage.panel; set => coinPage.panel = value; }
    public GameObject? watchAdEarnCoinContainer { get => coinPage.watchAdContainer; set => coinPage.watchAdContainer = value; }
    public GameObject? watchAdEarnCoinAnimObj;
    public int watchAdCoinAmount = 25;
    /// <summary>The player's coins as the cat page shows them (the main menu's counter is hidden there).</summary>
    public Text? shopCoinText;

    // Tuning.
    public int adjacentDistance = 400;
    public Vector3 defaultScale = new(100, 100, 100);
    public float highlightedScaleFactor = 3f;
    public Vector3 spotlightScale;
    public int scaleSpeed = 50;
    public float swipeThreshold = 0.1f;
    public int rotationSpeed = 50;
    public float rotateDuration = 2f;
    public const int onDragScaleSpeed = 8;
    public const float moveBy = 100f;
    public static readonly Vector3 RowEuler = new(0, 155, 0);

    // State.
    public Kartling[] allCatsRef = Array.Empty<Kartling>();
    public int totalCats;
    public Kartling[] shopCat = Array.Empty<Kartling>();
    public Transform[] selectableCatArray = Array.Empty<Transform>();
    public Kartling? spotlightCat;
    public int currentCatIndex;
    /// <summary>
    /// The middle index is the cat a swipe starts from. A neighbour past either end comes out as -1
    /// or totalCats, so each use checks the range before indexing.
    /// </summary>
    public int leftCatIndex = -1, middleCatIndex = -1, rightCatIndex = -1;
    /// <summary>
    /// isScreenTouched outlives the touch: it stays true while the row is settling and is cleared
    /// by FinishSettle. Update reads it to choose between settling the row and easing the spotlight
    /// cat's size.
    /// </summary>
    public bool canSwipe, isDragging, isScreenTouched, tooManyFingers;
    public float fingerTimer;
    public int touchCount;
    public Touch currentTouch;
    /// <summary>
    /// A lastTouchPosition of zero means that the swipe has already been measured, or that there
    /// was none to measure.
    /// </summary>
    public Vector2 firstTouchPosition, lastTouchPosition;
    public float swipeDistance, normalizedSwipeDistance;
    public DIRECTION currentDirection;
    /// <summary>
    /// Set by a purchase and cleared when the spin ends. While it is true Update does nothing but
    /// spin, and neither another purchase nor a carousel step is accepted.
    /// </summary>
    public bool canRotate;
    public float rotateTimer, deceleration;
    public float inlineY, inlineZ;

    // Keys, wheel and pad: the previous frame's stick and shoulders, so each push steps one cat.
    int padStepHeld;
    /// <summary>
    /// Starts at a value no ordinary balance has, so the first refresh writes the label even for 0
    /// coins.
    /// </summary>
    int shownCoins = int.MinValue;

    static GameManager? GM => GameManager.HasInstance ? GameManager.instance : null;

    public ShopManager()
    {
        catPage = new CatPageScreen(this);
        coinPage = new CoinPageScreen(this);
    }
    static CatManager? Roster => CatManager.instance;

    public void Initialize()
    {
        // Left and right step the row of cats on the cat page (see ReadStepKeys), so they do not move the ring there;
        // a warning over the page has its own buttons side by side.
        EventSystem.Ensure().focus.ClaimDirections(this, () => (skinPageUI?.ActiveInHierarchy ?? false) && !(coinPageUI?.ActiveInHierarchy ?? false)
            && !(GameManager.HasInstance && (GameManager.instance.noAdsWarningPanel?.ActiveInHierarchy ?? false)), verticalToo: false);
        spotlightScale = defaultScale * highlightedScaleFactor;
        if (lineUpParent != null)
        {
            inlineY = lineUpParent.localPosition.Y;
            inlineZ = lineUpParent.localPosition.Z;
        }
        allCatsRef = Roster?.GetAllKartlings() ?? Array.Empty<Kartling>();
        totalCats = allCatsRef.Length;
        shopCat = new Kartling[totalCats];
        selectableCatArray = new Transform[totalCats];
        for (int i = 0; i < totalCats; i++)
        {
            var copy = EngineObject.Instantiate(allCatsRef[i], lineUpParent);
            SetLayerRecursively(copy.gameObject, Layers.Shop);
            MakeStill(copy);
            shopCat[i] = copy;
            selectableCatArray[i] = copy.transform;
            copy.transform.localScale = defaultScale;
            copy.transform.localPosition = new Vector3(i * adjacentDistance, 0, -250);
            copy.transform.localRotation = VecMath.Euler(RowEuler);
        }
        if (totalCats == 0)
        {
            Debug.LogError("No characters found!");
            return;
        }
        UpdateSpotlightCatInfo();
    }

    /// <summary>A shop copy is a picture of its cat: no body, no agent, no steering, nothing over its head.</summary>
    static void MakeStill(Kartling copy)
    {
        copy.FactoryReset();
        if (copy.agent != null) copy.agent.enabled = false;
        if (copy.bodyRef != null) copy.bodyRef.enabled = false;
        foreach (var c in copy.GetComponentsInChildren<Collider>(true)) c.enabled = false;
        copy.floatingUI?.SetActive(false);
        copy.mainCharacterRing?.SetActive(false);
        copy.isMainCharacter = copy.isEnemy = false;
        copy.enabled = false;
        copy.gameObject.SetActive(true);
    }

    // ---- pages ----

    /// <summary>0 the cat page, 1 the coin page.</summary>
    public void OpenShopMenu(int shopIndex)
    {
        if (shopIndex == 1) coinPage.Open();
        else if (shopIndex == 0) catPage.Open();
        else shopCanvas?.SetActive(true);
    }

    /// <summary>The row as the cat page opens: still, centred on the menu's cat, that cat enlarged.</summary>
    public void ShowRowAtMenuCat()
    {
        isScreenTouched = false;
        currentCatIndex = Math.Clamp(Roster?.GetMainMenuKartlingIndex() ?? 0, 0, Math.Max(0, totalCats - 1));
        SetRowX(-currentCatIndex * adjacentDistance);
        UpdateShopCat();
        UpdateSpotlightCatInfo();
        foreach (var t in selectableCatArray) t.localScale = defaultScale;
        if (totalCats > 0) selectableCatArray[currentCatIndex].localScale = spotlightScale;
    }

    /// <summary>The row as the cat page closes: no swipe, and no spin left running.</summary>
    public void StopRow()
    {
        canSwipe = false;
        // The carousel stops with the page: a spin left running would hold the bought cat turned and finish
        // on whichever cat the page opens on next.
        if (canRotate) EndSpin();
    }

    /// <summary>0 the cat page, at once; 1 the coin page.</summary>
    public void CloseSelectedShopMenu(int shopIndex)
    {
        if (shopIndex == 1) coinPage.Close();
        else if (shopIndex == 0) catPage.Shut();
    }

    public void OnCloseShopMenuButton() => catPage.Close();

    public IEnumerator CloseShopMenuCorou() => catPage.CloseSequence();

    // ---- the cats ----

    public void UpdateShopCat()
    {
        // Matches by id, not by index, and stops at the first copy that fits. Ids should therefore
        // be unique: with a duplicate, only the first copy would be updated.
        var roster = Roster;
        foreach (var cat in allCatsRef)
        {
            foreach (var copy in shopCat)
            {
                if (!string.Equals(copy.id, cat.id, StringComparison.Ordinal)) continue;
                copy.currentProgress = cat.currentProgress;
                copy.owned = cat.owned;
                if (roster != null) copy.ChangeMaterialColor(copy.owned > 0 ? roster.activeCatMatColor : roster.disableCatMatColor);
                break;
            }
        }
        UpdateSpotlightCatInfo();
    }

    public void UpdateSpotlightCatInfo()
    {
        if (totalCats == 0) return;
        currentCatIndex = Math.Clamp(currentCatIndex, 0, totalCats - 1);
        var cat = spotlightCat = selectableCatArray[currentCatIndex].GetComponent<Kartling>()!;
        if (kartlingNameText != null) kartlingNameText.text = cat.catName;
        if (unlockDescription != null) unlockDescription.text = cat.unlockDescription;
        bool counter = cat.unlockType is UNLOCKTYPE.ELIM or UNLOCKTYPE.WIN or UNLOCKTYPE.DAY or UNLOCKTYPE.RANK or UNLOCKTYPE.PLAY;
        bool showProgress = cat.owned == 0 && counter;
        progressBarGO?.SetActive(showProgress);
        if (showProgress)
        {
            if (unlockProgressBar != null) unlockProgressBar.fillAmount = cat.maxProgress > 0 ? Mathf.Clamp01((float)cat.currentProgress / cat.maxProgress) : 0f;
            if (unlockProgressText != null) unlockProgressText.text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", cat.currentProgress, cat.maxProgress);
        }
        newSkinGO?.SetActive(false);
        if (cat.owned > 0) ShowButtons(coin: false, locked: false, equip: true);
        else if (cat.unlockType == UNLOCKTYPE.COIN)
        {
            if (unlockWithCoinCostText != null) unlockWithCoinCostText.text = cat.cost.ToString(CultureInfo.InvariantCulture);
            ShowButtons(coin: true, locked: false, equip: false);
        }
        else if (counter)
        {
            bool done = cat.currentProgress >= cat.maxProgress;
            ShowButtons(coin: false, locked: !done, equip: done);
        }
        ShowEquipLook(cat);
        var roster = Roster;
        if (roster != null && roster.CheckForCatIdInAlert(cat.id))
        {
            newSkinGO?.SetActive(true);
            roster.StandbyToRemoveCatAlert(cat.id);
        }
        RefreshCoins();
    }

    void ShowButtons(bool coin, bool locked, bool equip)
    {
        unlockWithCoinButton?.gameObject.SetActive(coin);
        lockedButton?.gameObject.SetActive(locked);
        equipThisButton?.gameObject.SetActive(equip);
    }

    /// <summary>The equip button of the cat already on the menu says so; on any other cat it offers the choice.</summary>
    void ShowEquipLook(Kartling cat)
    {
        bool inUse = cat.owned > 0 && string.Equals(Roster?.GetMainMenuCat()?.id, cat.id, StringComparison.Ordinal);
        if (equipThisText != null) equipThisText.text = inUse ? inUseLabel : chooseLabel;
        equipInUseLook?.SetActive(inUse);
    }

    void RefreshCoins()
    {
        int coins = GM?.GetCurrentCoin() ?? 0;
        // Update calls this every frame, so the text is rebuilt only when the balance changes.
        // With no label set, shownCoins is left alone, and a label assigned later still gets its
        // first value.
        if (coins == shownCoins || shopCoinText == null) return;
        shownCoins = coins;
        shopCoinText.text = coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>True when the roster cat behind the spotlight copy may be played: owned, or its counter reached.</summary>
    static bool Playable(Kartling cat)
    {
        if (cat.owned > 0) return true;
        // A maximum of 0 or less never counts as reached here; such a cat has to be owned to be
        // playable.
        bool counter = cat.unlockType is UNLOCKTYPE.ELIM or UNLOCKTYPE.WIN or UNLOCKTYPE.DAY or UNLOCKTYPE.RANK or UNLOCKTYPE.PLAY;
        return counter && cat.maxProgress > 0 && cat.currentProgress >= cat.maxProgress;
    }

    public void UseThisCat()
    {
        var roster = Roster;
        var cat = spotlightCat;
        if (roster == null || cat == null) return;
        // The button is only shown for a playable cat; a press that slips past it still never picks a locked one.
        if (!Playable(roster.GetKartlingWithId(cat.id)))
        {
            Debug.LogWarning($"Cat '{cat.id}' is locked and cannot be chosen");
            return;
        }
        roster.SetMainMenuCat(cat.id);
        roster.MainMenuCatBounce();
        roster.SaveData();
        StartCoroutine(CloseShopMenuCorou());
    }

    public void UnlockThisCatWithCoin()
    {
        var gm = GM;
        var cat = spotlightCat;
        if (gm == null || cat == null || canRotate) return;
        if (cat.owned > 0 || cat.unlockType != UNLOCKTYPE.COIN) return;
        if (gm.GetCurrentCoin() < cat.cost || cat.cost < 0)
        {
            Debug.Log("NOT ENOUGH COINS!");
            AudioManager.instance?.PlayButtonSFX();
            OpenShopMenu(1);
            return;
        }
        canRotate = true;
        AudioManager.instance?.PlayBuyCatSFX();
        gm.UseCoin(cat.cost);
        cat.owned = 1;
        var roster = Roster;
        if (roster != null)
        {
            cat.ChangeMaterialColor(roster.activeCatMatColor);
            cat.EnableMaterialLerp();
            roster.GetKartlingWithId(cat.id).owned = 1;
            roster.SaveData();
        }
        AnalyticsManager.instance?.CatPurchased(cat.id);
        unlockWithCoinButton?.gameObject.SetActive(false);
        lockedButton?.gameObject.SetActive(false);
        equipThisButton?.gameObject.SetActive(true);
        ShowEquipLook(cat);
        RefreshCoins();
    }

    // ---- the coin page ----

    public void OnWatchAdToEarnCoin()
    {
        var ads = AdsManager.instance;
        if (ads == null || !ads.IsAdsReady(AdsManager.RewardedPlacement))
        {
            GM?.ToggleNoAdsWarning(true);
            return;
        }
        // The callback passed in does nothing; the coins come from the coroutine started below.
        ads.ShowAds(AdsManager.RewardedPlacement, () => { }, null, null);
        AnalyticsManager.instance?.AdWatchedFor(4);
        StartCoroutine(WatchAdEarnCoinCorou());
    }

    /// <summary>The coins of a watched ad, credited a fixed time after asking whatever the ad's outcome.</summary>
    public IEnumerator WatchAdEarnCoinCorou()
    {
        yield return Wait.Seconds(0.5f);
        watchAdEarnCoinAnimObj?.SetActive(true);
        var gm = GM;
        // The coins fly to the menu's counter when it is on screen; on the cat page they are just counted in.
        if (gm != null && gm.mainMenu.IsShown) gm.SpawnRewardUi(GameManager.RewardCoin, 3, null, null);
        yield return Wait.Seconds(0.65f);
        gm = GM;
        gm?.EarnCoin(watchAdCoinAmount);
        watchAdEarnCoinAnimObj?.SetActive(false);
    }

    // ---- small operations ----

    public void ResetCat()
    {
        // The spotlight cat is passed over, so a spin in progress keeps its angle.
        foreach (var t in selectableCatArray)
            if (spotlightCat == null || t != spotlightCat.transform) t.localRotation = VecMath.Euler(RowEuler);
    }

    public void SetCanSwipe(bool state) => canSwipe = state;
    public bool GetCanSwipe() => canSwipe;

    public void InitLeftRightCatIndex()
    {
        middleCatIndex = currentCatIndex;
        leftCatIndex = middleCatIndex - 1;
        rightCatIndex = middleCatIndex + 1;
    }

    public static void SetLayerRecursively(GameObject? go, int layer)
    {
        if (go == null) return;
        foreach (var t in go.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = layer;
    }

    float RowX => lineUpParent?.localPosition.X ?? 0f;

    void SetRowX(float x)
    {
        if (lineUpParent != null) lineUpParent.localPosition = new Vector3(x, inlineY, inlineZ);
    }

    void BlendRowTowards(float x, float fraction)
    {
        if (lineUpParent == null) return;
        lineUpParent.localPosition = Vector3.Lerp(lineUpParent.localPosition, new Vector3(x, inlineY, inlineZ), Mathf.Clamp01(fraction));
    }

    void EaseScale(int index, Vector3 target, float fraction)
    {
        var t = selectableCatArray[index];
        t.localScale = Vector3.Lerp(t.localScale, target, Mathf.Clamp01(fraction));
    }

    /// <summary>
    /// The remainder takes the sign of x, so the test is one-sided for a negative x. At a spacing
    /// of 400, -400.4 leaves -0.4 and counts as snapped, while -399.6 leaves -399.6 and does not.
    /// </summary>
    public bool IsCatSelectParentSnapped() => isScreenTouched && MathF.Round(RowX % adjacentDistance) == 0f;

    /// <summary>
    /// The row is moving left, so the cat on the right grows towards spotlight size while the
    /// others shrink. Each call covers only a fraction of the remaining difference, 0.16 of it in a
    /// frame of 0.02 s, so it has to be called every frame.
    /// </summary>
    public void SwipeLeft()
    {
        float f = Time.deltaTime * onDragScaleSpeed;
        if (leftCatIndex >= 0 && leftCatIndex < totalCats - 1) EaseScale(leftCatIndex, defaultScale, f);
        if (rightCatIndex >= 0 && rightCatIndex < totalCats - 1) EaseScale(rightCatIndex, spotlightScale, f);
        if (middleCatIndex >= 0 && middleCatIndex < totalCats - 1) EaseScale(middleCatIndex, defaultScale, f);
    }

    public void SwipeRight()
    {
        float f = Time.deltaTime * onDragScaleSpeed;
        if (leftCatIndex >= 0 && leftCatIndex < totalCats) EaseScale(leftCatIndex, spotlightScale, f);
        if (rightCatIndex >= 0 && rightCatIndex < totalCats) EaseScale(rightCatIndex, defaultScale, f);
        if (middleCatIndex >= 0 && middleCatIndex < totalCats) EaseScale(middleCatIndex, defaultScale, f);
    }

    // ---- the carousel, every frame ----

    protected override void Update()
    {
        // Nothing moves while the cat page is hidden or the roster is empty, so the steps below
        // may index the row freely.
        if (!(skinPageUI?.ActiveInHierarchy ?? false) || totalCats == 0) return;
        RefreshCoins();
        float dt = Time.deltaTime;
        if (canRotate)
        {
            Spin(dt);
            return;
        }
        if (canSwipe)
        {
            touchCount = Input.touchCount;
            // While fingerTimer runs after a touch with several fingers, touches are ignored and
            // the row settles even if a finger is still down.
            if (touchCount >= 1 && fingerTimer <= 0f) DragStep();
            else if (isScreenTouched) SettleStep(sound: false);
            else EaseSpotlight(dt);
            if (tooManyFingers)
            {
                fingerTimer -= dt;
                if (fingerTimer <= 0f)
                {
                    fingerTimer = 0f;
                    tooManyFingers = false;
                }
            }
            return;
        }
        // Keys are read only while the row is at rest. A step accepted here sets isScreenTouched,
        // so its first settle step runs in this same frame.
        if (!isScreenTouched) ReadStepKeys();
        if (isScreenTouched) SettleStep(sound: true);
        else EaseSpotlight(dt);
    }

    void EaseSpotlight(float dt)
    {
        if (spotlightCat == null) return;
        var t = spotlightCat.transform;
        t.localScale = Vector3.Lerp(t.localScale, spotlightScale, Mathf.Clamp01(dt * scaleSpeed));
    }

    void Spin(float dt)
    {
        rotateTimer += dt;
        deceleration = rotationSpeed / (rotateTimer < 0.75f ? rotateDuration * 0.35f : rotateTimer);
        spotlightCat?.transform.Rotate(0f, dt * deceleration, 0f);
        if (rotateTimer < rotateDuration) return;
        EndSpin();
    }

    void EndSpin()
    {
        canRotate = false;
        rotateTimer = 0f;
        if (spotlightCat != null) spotlightCat.transform.localRotation = VecMath.Euler(RowEuler);
    }

    void DragStep()
    {
        tooManyFingers = touchCount > 1;
        isScreenTouched = true;
        currentTouch = Input.GetTouch(touchCount - 1);
        var p = currentTouch.position;
        if (!isDragging)
        {
            // The first frame of a drag only records where it began and which cats are involved;
            // movement starts with the next one.
            firstTouchPosition = lastTouchPosition = p;
            middleCatIndex = currentCatIndex;
            leftCatIndex = currentCatIndex - 1;
            rightCatIndex = currentCatIndex + 1;
            isDragging = true;
        }
        else
        {
            float dt = Time.deltaTime;
            if (p.X < lastTouchPosition.X)
            {
                currentDirection = DIRECTION.LEFT;
                // Blending by dt towards a point moveBy away moves the row about 100 units a
                // second, whatever the finger's speed: 2 units in a frame of 0.02 s. Only the
                // direction of the finger counts here.
                BlendRowTowards(RowX - moveBy, dt);
                SwipeLeft();
            }
            else if (p.X > lastTouchPosition.X)
            {
                currentDirection = DIRECTION.RIGHT;
                BlendRowTowards(RowX + moveBy, dt);
                SwipeRight();
            }
            lastTouchPosition = Input.mousePosition;
        }
        if (tooManyFingers && currentTouch.phase == TouchPhase.Ended) fingerTimer = 0.5f;
    }

    void SettleStep(bool sound)
    {
        isDragging = false;
        currentDirection = DIRECTION.NONE;
        if (lastTouchPosition != Vector2.Zero)
        {
            swipeDistance = lastTouchPosition.X - firstTouchPosition.X;
            normalizedSwipeDistance = swipeDistance / Math.Max(1, Screen.width);
            lastTouchPosition = Vector2.Zero;
        }
        if (normalizedSwipeDistance < 0f) SwipeLeft();
        else if (normalizedSwipeDistance > 0f) SwipeRight();
        if (IsCatSelectParentSnapped())
        {
            // Resting on a cat ends the settle. A click that never moved the row lands here on its first frame:
            // left touched, the row would refuse every key, wheel and pad step until the next real drag. At a low
            // frame rate the blend can also land exactly on the next cat; it finishes there with that cat's info.
            // Only a change of cat sounds.
            FinishSettle(sound && -(int)MathF.Round(RowX / adjacentDistance) != currentCatIndex);
            return;
        }

        float x = RowX;
        int r = (int)(x % adjacentDistance);
        int offset = SettleOffset(r, normalizedSwipeDistance, swipeThreshold, adjacentDistance);
        BlendRowTowards(x - offset, Time.deltaTime * 15f);
        if (spotlightCat != null)
        {
            var t = spotlightCat.transform;
            t.localScale = Vector3.Lerp(t.localScale, defaultScale, Mathf.Clamp01(Time.deltaTime * scaleSpeed));
        }
        x = RowX;
        float low = adjacentDistance * (1 - totalCats);
        if (offset is -1 or 0 or 1) SetRowX(MathF.Round(x / adjacentDistance) * adjacentDistance);
        else if (!(x > 0f || x < low)) return;
        FinishSettle(sound);
    }

    /// <summary>
    /// How far the row still has to go, from the remainder of its x by the spacing: past the threshold a swipe
    /// carries on to the next cat its way, under it the row goes back to the cat it is nearest towards zero.
    /// </summary>
    public static int SettleOffset(int r, float normalizedSwipe, float threshold, int spacing)
    {
        // With a spacing of 400 and x at -430, r is -30. A short swipe returns -30, which leads
        // back to -400, and a long left swipe returns 370, which leads on to -800. A long right
        // swipe gives -430, which the remainder below cuts to -30, so it stops at -400 and does
        // not skip a cat.
        if (!(normalizedSwipe < -threshold || normalizedSwipe > threshold)) return r;
        int offset = normalizedSwipe > 0f ? r - spacing : r + spacing;
        if (Math.Abs(offset) > spacing) offset %= spacing;
        return offset;
    }

    void FinishSettle(bool sound)
    {
        float x = RowX;
        // The x that centres the last cat: five cats at a spacing of 400 give -1600. The row may
        // rest only between this and 0.
        float low = adjacentDistance * (1 - totalCats);
        if (x > 0f) x = 0f;
        if (x < low) x = low;
        SetRowX(x);
        isScreenTouched = false;
        // The index must be set before the refresh, which picks the new spotlight cat from it.
        // EaseSpotlight then enlarges that cat in the following frames.
        currentCatIndex = Math.Clamp(-(int)MathF.Round(x / adjacentDistance), 0, totalCats - 1);
        UpdateSpotlightCatInfo();
        if (sound) AudioManager.instance?.PlaySkinScrollSFX();
    }

    /// <summary>
    /// Arrow keys, A/D, the wheel, the pad's stick and shoulders step one cat: the row is nudged off its rest and
    /// settles as after a swipe past the threshold, so it glides the same way a finger makes it.
    /// </summary>
    void ReadStepKeys()
    {
        if (coinPageUI?.ActiveInHierarchy ?? false) return;
        int step = 0;
        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D) || Input.GetKeyDown(Key.PadRight) || Input.GetKeyDown(Key.PadRightShoulder)) step = 1;
        else if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A) || Input.GetKeyDown(Key.PadLeft) || Input.GetKeyDown(Key.PadLeftShoulder)) step = -1;
        else if (Input.mouseScrollDelta < 0f) step = 1;
        else if (Input.mouseScrollDelta > 0f) step = -1;
        // The stick steps once per push past half way.
        int pad = Input.gamepadLeftStick.X > 0.5f ? 1 : Input.gamepadLeftStick.X < -0.5f ? -1 : 0;
        // A held stick matches padStepHeld and does not step again. It has to return to the middle
        // or cross to the other side first.
        if (pad != 0 && pad != padStepHeld && step == 0) step = pad;
        padStepHeld = pad;
        if (step != 0) StepCarousel(step);
    }

    /// <summary>Moves the spotlight one cat on (+1) or back (−1); nothing past either end.</summary>
    public void StepCarousel(int step)
    {
        if (canRotate || isScreenTouched || totalCats == 0) return;
        // Only the sign of step counts, so 3 moves one cat just as 1 does.
        int target = currentCatIndex + Math.Sign(step);
        if (target < 0 || target >= totalCats) return;
        InitLeftRightCatIndex();
        isScreenTouched = true;
        isDragging = false;
        // Tells SettleStep that there is no swipe to measure, so the distance set below is not
        // overwritten.
        lastTouchPosition = Vector2.Zero;
        // A step on is a leftward swipe; a step back a rightward one.
        normalizedSwipeDistance = step > 0 ? -1f : 1f;
        // Exactly on a cat the row would count as snapped and never leave. One unit off is enough:
        // from -400 a step on goes to -401, where the offset is 399 and the row glides to -800; a
        // step back goes to -399, where it is -399 and the row glides to 0.
        SetRowX(RowX - Math.Sign(step));
    }
}
