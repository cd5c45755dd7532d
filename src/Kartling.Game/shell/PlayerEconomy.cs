using System.Collections;
using System.Globalization;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Coins, experience and ranks over the profile: the count-ups, spending, the rank check and the rank a
/// reward to come will reach, the level-up sequence and the menu's counters.
/// </summary>
public sealed class PlayerEconomy
{
    readonly Component owner;
    readonly PlayerProfile profile;

    public readonly RankTable ranks = new();
    public LevelUpScreen? levelScreen;
    public int nextLevel;
    public bool futurePredicted;
    public Text? coinAmountText;
    public Text? expAmountText;
    public Image? mainMenuExpBar;
    public Text? rankNameText;
    public Image? mainMenuRankIcon;
    public Button? getCoinButton;
    public Image? getCoinButtonImage;
    public Sprite? coinButtonSprite;
    public bool coinButtonAnimState = true;

    /// <summary>Writes the profile.</summary>
    public Action? save;
    /// <summary>The full-screen input blocker up or down.</summary>
    public Action<bool>? blocker;
    /// <summary>Whether start-up is over and the menu is the player's.</summary>
    public Func<bool> loaded = () => true;
    /// <summary>Whether the rate-us offer is due now (asking may end the offers for good).</summary>
    public Func<bool> rateDue = () => false;
    public Action<bool>? offerRate;
    /// <summary>The rank whose level-up screen has shown, as the profile keeps it.</summary>
    public Action<int>? rankShown;
    /// <summary>Coins and experience a count-up has taken on (positive) or put in the counters (negative).</summary>
    public Action<int>? coinsMoving;
    public Action<float>? expMoving;
    public Action? coinSound;

    public PlayerEconomy(Component owner, PlayerProfile profile)
    {
        this.owner = owner;
        this.profile = profile;
    }

    public PlayerRank[] rankDb { get => ranks.ranks; set => ranks.ranks = value; }

    /// <summary>The coin count-up; the amount is part of every save from the call on, and lands in the profile at its end.</summary>
    public IEnumerator EarnCoinCorou(int amount, Action? ended)
    {
        coinsMoving?.Invoke(amount);
        return CountCoins(amount, ended);
    }

    IEnumerator CountCoins(int amount, Action? ended)
    {
        coinSound?.Invoke();
        float dt = Time.deltaTime;
        float step = amount * dt * 5f;
        float shown = profile.coin;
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
        profile.coin = Saturating.Add(profile.coin, amount);
        coinsMoving?.Invoke(-amount);
        RefreshUI();
        save?.Invoke();
        ended?.Invoke();
    }

    /// <summary>Spends coins; the caller checks the balance first.</summary>
    public void UseCoin(int amount)
    {
        profile.coin = Saturating.Add(profile.coin, -(long)amount);
        RefreshUI();
        save?.Invoke();
    }

    /// <summary>The experience count-up; like the coins, the amount is saved from the call on.</summary>
    public IEnumerator EarnEXPCorou(int amount, Action? ended)
    {
        expMoving?.Invoke(amount);
        return CountExp(amount, ended);
    }

    IEnumerator CountExp(int amount, Action? ended)
    {
        float dt = Time.deltaTime;
        float step = amount * dt * 5f;
        // Counted from the experience held, not from the rank a prediction has put up: a count that crosses a rank
        // fills the old rank's span, then goes on in the new one.
        float shown = profile.exp;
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
        profile.exp = Saturating.AddExp(profile.exp, amount);
        expMoving?.Invoke(-(float)amount);
        CheckCurrentLevel();
        RefreshUI();
        save?.Invoke();
        ended?.Invoke();
    }

    public void CheckCurrentLevel()
    {
        if (rankDb.Length == 0) return;
        int old = profile.currentLevel;
        profile.currentLevel = ranks.Reached(profile.exp);
        if (profile.currentLevel > old)
        {
            blocker?.Invoke(true);
            owner.StartCoroutine(LevelUpSequence());
        }
        else
        {
            rankShown?.Invoke(profile.currentLevel);
            blocker?.Invoke(false);
            if (loaded() && rateDue()) offerRate?.Invoke(true);
        }
        if (mainMenuRankIcon != null) mainMenuRankIcon.sprite = rankDb[profile.currentLevel].rankSprite;
        nextLevel = ranks.Next(profile.currentLevel);
    }

    /// <summary>Puts up the rank that <paramref name="futureEXP"/> more will reach; the blocker holds the menu while a rank-up or the rate-us offer is on its way.</summary>
    public void FutureSight(float futureEXP)
    {
        if (rankDb.Length == 0) return;
        int old = profile.currentLevel;
        futurePredicted = false;
        profile.currentLevel = ranks.Reached(profile.exp + futureEXP);
        if (profile.currentLevel > old) futurePredicted = true;
        else if (loaded() && rateDue()) futurePredicted = true;
        Debug.Log("FUTURE IS " + (futurePredicted ? "True" : "False"));
        blocker?.Invoke(futurePredicted);
    }

    public IEnumerator LevelUpSequence()
    {
        PutRankOnLevelUpScreen(profile.currentLevel);
        yield return Wait.Seconds(0.5f);
        // A rank reached before the last run ended shows once the menu is up, as the player's screen.
        if (!loaded()) yield return Wait.Until(loaded);
        levelScreen?.Open();
        yield return Wait.Seconds(1f);
        blocker?.Invoke(false);
    }

    /// <summary>The rank's icon and name on the level-up screen.</summary>
    public void PutRankOnLevelUpScreen(int level) => levelScreen?.ShowRank(rankDb[level]);

    /// <summary>The level-up screen is up: the rank's cats unlock, and from here a restart does not show it again.</summary>
    public void LevelUpShown()
    {
        CatManager.instance?.UpdateDummyCatProgress(UNLOCKTYPE.RANK);
        rankShown?.Invoke(profile.currentLevel);
        save?.Invoke();
    }

    public void LevelUpClosed()
    {
        if (profile.rated == 0) offerRate?.Invoke(rateDue());
    }

    public void RefreshUI()
    {
        var inv = CultureInfo.InvariantCulture;
        if (coinAmountText != null) coinAmountText.text = profile.coin.ToString(inv);
        ShowExperience(profile.exp, counting: false);
        // The rank the experience gives, also while a prediction holds the next one for the rank-up to come.
        if (rankNameText != null) rankNameText.text = ranks.Name(rankDb.Length > 0 ? ranks.Reached(profile.exp) : profile.currentLevel);
    }

    /// <summary>
    /// The experience text and bar for experience x, within the rank x is in: "50/100" (whole numbers while a
    /// count-up runs), "MAX" at the top rank.
    /// </summary>
    void ShowExperience(float x, bool counting)
    {
        int level = ranks.Reached(x);
        int next = Math.Min(level + 1, rankDb.Length - 1);
        float a = x - ranks.ExpReq(level), b = ranks.ExpReq(next) - ranks.ExpReq(level);
        if (counting) a = MathF.Floor(a);
        if (expAmountText != null)
            expAmountText.text = rankDb.Length > 0 && next == level ? string.Format(CultureInfo.InvariantCulture, "{0}", "MAX") : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", a, b);
        if (mainMenuExpBar != null) mainMenuExpBar.fillAmount = b == 0 ? 1f : Mathf.Clamp01(a / b);
    }

    public void ChangeCoinButtonSprite(Sprite? sprite)
    {
        if (getCoinButtonImage != null) getCoinButtonImage.sprite = sprite ?? coinButtonSprite;
    }
}
