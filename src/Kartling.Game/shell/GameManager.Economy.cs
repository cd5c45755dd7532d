using System.Collections;
using System.Globalization;
using Kartling.Engine;

namespace Kartling.Game;

// Coins, experience, ranks and the level-up screen.
public sealed partial class GameManager
{
    public readonly RankTable ranks = new();
    readonly LevelUpScreen levelScreen;

    public PlayerRank[] rankDb { get => ranks.ranks; set => ranks.ranks = value; }
    public int nextLevel;
    public bool futurePredicted;
    public Text? coinAmountText;
    public Text? expAmountText;
    public Image? mainMenuExpBar;
    public Text? rankNameText;
    public Image? mainMenuRankIcon;
    public GameObject? levelUpSequenceUIPanel { get => levelScreen.panel; set => levelScreen.panel = value; }
    public Image? levelUpSequenceCurrentLevelImage { get => levelScreen.rankImage; set => levelScreen.rankImage = value; }
    public Text? levelUpSequenceCurrentLevelName { get => levelScreen.rankName; set => levelScreen.rankName = value; }
    public Button? getCoinButton;
    public Image? getCoinButtonImage;
    public Sprite? coinButtonSprite;
    public bool coinButtonAnimState = true;
    public readonly Dialog noVideoDialog;
    public GameObject? noAdsWarningPanel { get => noVideoDialog.panel; set => noVideoDialog.panel = value; }

    public void EarnCoin(int amount) => StartCoroutine(EarnCoinCorou(amount));

    /// <summary>The coin count-up; the amount is part of every save from the call on, and lands in <see cref="coin"/> at its end.</summary>
    public IEnumerator EarnCoinCorou(int amount) => EarnCoinCorou(amount, null);

    /// <summary>
    /// Deliberately not an iterator: an iterator's body does not run until it is first advanced,
    /// while this adds to coinsOnTheWay during the call itself. Merging it with CountCoins would
    /// leave a gap in which a save misses the amount.
    /// </summary>
    IEnumerator EarnCoinCorou(int amount, Action? ended)
    {
        coinsOnTheWay += amount;
        return CountCoins(amount, ended);
    }

    IEnumerator CountCoins(int amount, Action? ended)
    {
        AudioManager.instance?.PlayCoinEndSFX();
        // The frame time is read once, so the step stays constant and the count takes about a
        // fifth of a second. With 100 coins and a 0.02 s frame the step is about 10, which gives
        // roughly ten frames.
        float dt = Time.deltaTime;
        float step = amount * dt * 5f;
        float shown = coin;
        float remainder = amount;
        // A zero frame time would make the step zero and the loop endless, so the count-up is
        // skipped and the amount lands directly.
        if (amount > 0 && step > 0f)
        {
            while (true)
            {
                remainder -= step;
                shown += step;
                // A step that overshoots is not drawn; RefreshUI writes the exact balance below.
                if (remainder < 0f) break;
                if (coinAmountText != null) coinAmountText.text = ((int)shown).ToString(CultureInfo.InvariantCulture);
                yield return null;
                if (!(remainder > 0f)) break;
            }
        }
        // The balance grows and the pending amount shrinks with no yield between them and before
        // SaveData, so no save counts the coins twice or loses them.
        coin = Saturating.Add(coin, amount);
        coinsOnTheWay -= amount;
        RefreshUI();
        SaveData();
        ended?.Invoke();
    }

    /// <summary>Spends coins; the caller checks the balance first.</summary>
    public void UseCoin(int amount)
    {
        // Widening to long before negating keeps even int.MinValue from overflowing.
        coin = Saturating.Add(coin, -(long)amount);
        RefreshUI();
        SaveData();
    }

    public int GetCurrentCoin() => coin;

    /// <summary>
    /// The cast drops the fraction, so 12.9 earns 12.
    /// </summary>
    public void EarnExp(float amount) => StartCoroutine(EarnEXPCorou((int)amount));

    /// <summary>The experience count-up; like the coins, the amount is saved from the call on.</summary>
    public IEnumerator EarnEXPCorou(int amount) => EarnEXPCorou(amount, null);

    /// <summary>
    /// Like the coin version, this registers the pending amount at the call and leaves the frames
    /// to CountExp.
    /// </summary>
    IEnumerator EarnEXPCorou(int amount, Action? ended)
    {
        expOnTheWay += amount;
        return CountExp(amount, ended);
    }

    IEnumerator CountExp(int amount, Action? ended)
    {
        float dt = Time.deltaTime;
        float step = amount * dt * 5f;
        // Counted from the experience held, not from the rank a prediction has put up: a count that crosses a rank
        // fills the old rank's span, then goes on in the new one.
        float shown = exp;
        float remainder = amount;
        if (amount > 0 && step > 0f)
        {
            while (true)
            {
                remainder -= step;
                shown += step;
                if (remainder < 0f) break;
                ShowExperience(shown, counting: true);
                yield return null;
                if (!(remainder > 0f)) break;
            }
        }
        exp = Saturating.AddExp(exp, amount);
        expOnTheWay -= amount;
        CheckCurrentLevel();
        RefreshUI();
        SaveData();
        ended?.Invoke();
    }

    public float GetCurrentExp() => exp;

    public float GetRankExpReq(int level) => ranks.ExpReq(level);
    public string GetRankName(int level) => ranks.Name(level);
    public Sprite? GetRankSprite(int level) => ranks.Sprite(level);

    public void CheckCurrentLevel()
    {
        if (rankDb.Length == 0) return;
        int old = currentLevel;
        currentLevel = ranks.Reached(exp);
        if (currentLevel > old)
        {
            ToggleGenericBlocker(true);
            StartCoroutine(LevelUpSequence());
        }
        else
        {
            levelShown = currentLevel;
            ToggleGenericBlocker(false);
            if (gameLoaded && CanShowRateApp(false)) ToggleRateUsUi(true);
        }
        if (mainMenuRankIcon != null) mainMenuRankIcon.sprite = rankDb[currentLevel].rankSprite;
        nextLevel = ranks.Next(currentLevel);
    }

    public void FutureSight(float futureEXP)
    {
        if (rankDb.Length == 0) return;
        int old = currentLevel;
        futurePredicted = false;
        currentLevel = ranks.Reached(exp + futureEXP);
        if (currentLevel > old) futurePredicted = true;
        else if (gameLoaded && CanShowRateApp(false)) futurePredicted = true;
        Debug.Log("FUTURE IS " + (futurePredicted ? "True" : "False"));
        ToggleGenericBlocker(futurePredicted);
    }

    public IEnumerator LevelUpSequence()
    {
        PutRankOnLevelUpScreen(currentLevel);
        yield return Wait.Seconds(0.5f);
        // A rank reached before the last run ended shows once the menu is up, as the player's screen.
        if (!gameLoaded) yield return Wait.Until(() => gameLoaded);
        ShowLevelUpSequenceUI();
        yield return Wait.Seconds(1f);
        ToggleGenericBlocker(false);
    }

    /// <summary>The rank's icon and name on the level-up screen.</summary>
    public void PutRankOnLevelUpScreen(int level) => levelScreen.ShowRank(rankDb[level]);

    public void ShowLevelUpSequenceUI() => levelScreen.Open();

    public void CloseLevelUpSequenceUI() => levelScreen.Close();

    void LevelUpShown()
    {
        CatManager.instance?.UpdateDummyCatProgress(UNLOCKTYPE.RANK);
        // Shown and its cats unlocked: from here a restart does not show it again.
        levelShown = currentLevel;
        SaveData();
    }

    void LevelUpClosed()
    {
        if (rated == 0) ToggleRateUsUi(CanShowRateApp(false));
    }

    public void RefreshUI()
    {
        var inv = CultureInfo.InvariantCulture;
        if (coinAmountText != null) coinAmountText.text = coin.ToString(inv);
        ShowExperience(exp, counting: false);
        // The rank the experience gives, also while a prediction holds the next one for the rank-up to come.
        if (rankNameText != null) rankNameText.text = GetRankName(rankDb.Length > 0 ? ranks.Reached(exp) : currentLevel);
    }

    /// <summary>
    /// The experience text and bar for experience x, within the rank x is in: "50/100" (whole numbers while a
    /// count-up runs), "MAX" at the top rank.
    /// </summary>
    void ShowExperience(float x, bool counting)
    {
        int level = ranks.Reached(x);
        int next = Math.Min(level + 1, rankDb.Length - 1);
        float a = x - GetRankExpReq(level), b = GetRankExpReq(next) - GetRankExpReq(level);
        if (counting) a = MathF.Floor(a);
        if (expAmountText != null)
            expAmountText.text = rankDb.Length > 0 && next == level ? string.Format(CultureInfo.InvariantCulture, "{0}", "MAX") : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", a, b);
        if (mainMenuExpBar != null) mainMenuExpBar.fillAmount = b == 0 ? 1f : Mathf.Clamp01(a / b);
    }

    public void ChangeCoinButtonSprite(Sprite? sprite)
    {
        // Passing null restores the button's usual sprite.
        if (getCoinButtonImage != null) getCoinButtonImage.sprite = sprite ?? coinButtonSprite;
    }

    public void ToggleCoinButtonAnim(bool state) => coinButtonAnimState = state;

    public void OnCoinButton()
    {
        if (!screens.Open(COINSHOP)) Debug.Log("Coin button: no coin page to open");
    }

    public void ToggleNoAdsWarning(bool state) => noVideoDialog.Toggle(state);
}
