using System.Collections;
using System.Globalization;
using Kartling.Engine;

namespace Kartling.Game;

// Coins, experience, ranks and the level-up screen.
public sealed partial class GameManager
{
    public PlayerRank[] rankDb = Array.Empty<PlayerRank>();
    public int nextLevel;
    public bool futurePredicted;
    public Text? coinAmountText;
    public Text? expAmountText;
    public Image? mainMenuExpBar;
    public Text? rankNameText;
    public Image? mainMenuRankIcon;
    public GameObject? levelUpSequenceUIPanel;
    public Image? levelUpSequenceCurrentLevelImage;
    public Text? levelUpSequenceCurrentLevelName;
    public Button? getCoinButton;
    public Image? getCoinButtonImage;
    public Sprite? coinButtonSprite;
    public bool coinButtonAnimState = true;
    public GameObject? noAdsWarningPanel;

    public void EarnCoin(int amount) => StartCoroutine(EarnCoinCorou(amount));

    /// <summary>The coin count-up; the amount is part of every save from the call on, and lands in <see cref="coin"/> at its end.</summary>
    public IEnumerator EarnCoinCorou(int amount) => EarnCoinCorou(amount, null);

    IEnumerator EarnCoinCorou(int amount, Action? ended)
    {
        coinsOnTheWay += amount;
        return CountCoins(amount, ended);
    }

    IEnumerator CountCoins(int amount, Action? ended)
    {
        AudioManager.instance?.PlayCoinEndSFX();
        float dt = Time.deltaTime;
        float step = amount * dt * 5f;
        float shown = coin;
        float remainder = amount;
        if (amount > 0 && step > 0f)
        {
            while (true)
            {
                remainder -= step;
                shown += step;
                if (remainder < 0f) break;
                if (coinAmountText != null) coinAmountText.text = ((int)shown).ToString(CultureInfo.InvariantCulture);
                yield return null;
                if (!(remainder > 0f)) break;
            }
        }
        coin = Saturating.Add(coin, amount);
        coinsOnTheWay -= amount;
        RefreshUI();
        SaveData();
        ended?.Invoke();
    }

    /// <summary>Spends coins; the caller checks the balance first.</summary>
    public void UseCoin(int amount)
    {
        coin = Saturating.Add(coin, -(long)amount);
        RefreshUI();
        SaveData();
    }

    public int GetCurrentCoin() => coin;

    public void EarnExp(float amount) => StartCoroutine(EarnEXPCorou((int)amount));

    /// <summary>The experience count-up; like the coins, the amount is saved from the call on.</summary>
    public IEnumerator EarnEXPCorou(int amount) => EarnEXPCorou(amount, null);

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

    public float GetRankExpReq(int level) => level >= 0 && level < rankDb.Length ? rankDb[level].expReq : 0f;
    public string GetRankName(int level) => level >= 0 && level < rankDb.Length ? rankDb[level].name : "";
    public Sprite? GetRankSprite(int level) => rankDb[level].rankSprite;

    /// <summary>The rank index reached with experience x; relies on rising thresholds.</summary>
    int RankWalk(float x)
    {
        int level = rankDb.Length - 1;
        for (int i = 0; i < rankDb.Length; i++)
        {
            if (x >= rankDb[i].expReq) continue;
            level = Math.Max(0, i - 1);
            break;
        }
        return Math.Max(0, level);
    }

    public void CheckCurrentLevel()
    {
        if (rankDb.Length == 0) return;
        int old = currentLevel;
        currentLevel = RankWalk(exp);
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
        nextLevel = Math.Min(currentLevel + 1, rankDb.Length - 1);
    }

    public void FutureSight(float futureEXP)
    {
        if (rankDb.Length == 0) return;
        int old = currentLevel;
        futurePredicted = false;
        currentLevel = RankWalk(exp + futureEXP);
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
    public void PutRankOnLevelUpScreen(int level)
    {
        if (levelUpSequenceCurrentLevelImage != null) levelUpSequenceCurrentLevelImage.sprite = rankDb[level].rankSprite;
        if (levelUpSequenceCurrentLevelName != null) levelUpSequenceCurrentLevelName.text = rankDb[level].name;
    }

    public void ShowLevelUpSequenceUI()
    {
        var audio = AudioManager.instance;
        audio?.ChangeBgmWithFade(audio.noBGM, 1f);
        audio?.PlayRankUpSFX();
        levelUpSequenceUIPanel?.SetActive(true);
        SetCurrentScene(LEVEL);
        CatManager.instance?.UpdateDummyCatProgress(UNLOCKTYPE.RANK);
        // Shown and its cats unlocked: from here a restart does not show it again.
        levelShown = currentLevel;
        SaveData();
    }

    public void CloseLevelUpSequenceUI()
    {
        var audio = AudioManager.instance;
        audio?.ChangeBgmWithFade(audio.gameBGM, 0.5f);
        levelUpSequenceUIPanel?.SetActive(false);
        SetCurrentScene(MAINMENU);
        if (rated == 0) ToggleRateUsUi(CanShowRateApp(false));
    }

    public void RefreshUI()
    {
        var inv = CultureInfo.InvariantCulture;
        if (coinAmountText != null) coinAmountText.text = coin.ToString(inv);
        ShowExperience(exp, counting: false);
        // The rank the experience gives, also while a prediction holds the next one for the rank-up to come.
        if (rankNameText != null) rankNameText.text = GetRankName(rankDb.Length > 0 ? RankWalk(exp) : currentLevel);
    }

    /// <summary>
    /// The experience text and bar for experience x, within the rank x is in: "50/100" (whole numbers while a
    /// count-up runs), "MAX" at the top rank.
    /// </summary>
    void ShowExperience(float x, bool counting)
    {
        int level = RankWalk(x);
        int next = Math.Min(level + 1, rankDb.Length - 1);
        float a = x - GetRankExpReq(level), b = GetRankExpReq(next) - GetRankExpReq(level);
        if (counting) a = MathF.Floor(a);
        if (expAmountText != null)
            expAmountText.text = rankDb.Length > 0 && next == level ? string.Format(CultureInfo.InvariantCulture, "{0}", "MAX") : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", a, b);
        if (mainMenuExpBar != null) mainMenuExpBar.fillAmount = b == 0 ? 1f : Mathf.Clamp01(a / b);
    }

    public void ChangeCoinButtonSprite(Sprite? sprite)
    {
        if (getCoinButtonImage != null) getCoinButtonImage.sprite = sprite ?? coinButtonSprite;
    }

    public void ToggleCoinButtonAnim(bool state) => coinButtonAnimState = state;

    public void OnCoinButton()
    {
        if (!screens.Open(COINSHOP)) Debug.Log("Coin button: no coin page to open");
    }

    public void ToggleNoAdsWarning(bool state) => noAdsWarningPanel?.SetActive(state);
}
