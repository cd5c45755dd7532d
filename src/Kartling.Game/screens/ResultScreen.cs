using System.Globalization;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The result panel over a decided match: the place, the kills, the reward and its doubling, the win or
/// loss header, and the button back to the menu. It shows what it is told; the match's places and reward
/// are worked out elsewhere. It lies over the match, so the router still reports the match and the back
/// key does nothing here.
/// </summary>
public sealed class ResultScreen : GameScreen
{
    public Sprite[] rankingSprites = Array.Empty<Sprite>();
    public string[] rankingNames = Array.Empty<string>();
    public GameObject? panel, blackBG, winHeader, victoryBG, victoryFX;
    public Text? loseHeader;
    public GameObject? rankingBG, totalKilledBG, expGetBG, coinGetBG;
    public Image? rankingImage;
    public Text? rankingText, totalKillText, expGetText, coinGetText;
    public Animator? expGetTextAnim, coinGetTextAnim;
    public string[] rewardAnimNames = { "RewardIdle", "RewardDouble" };
    public float[] rewardAnimClips = { 0.3f, 0.8f };
    public GameObject? doubleRewardContainer, endContainer;
    public Button? doubleRewardButton, quitMatchButton;

    public ResultScreen() : base(GameManager.MATCH) { }

    public override void Back() { }

    static string Plus(float v) => "+" + v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The place, its picture, the kills and the reward, with every header hidden and the panel up.</summary>
    public void ShowPlaceAndReward(int rank, int kills, float experience, int coins)
    {
        if (rankingImage != null && rank < rankingSprites.Length) rankingImage.sprite = rankingSprites[rank];
        if (rankingText != null)
            rankingText.text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", rank + 1, rank < rankingNames.Length ? rankingNames[rank] : "");
        if (totalKillText != null) totalKillText.text = kills.ToString(CultureInfo.InvariantCulture);
        ShowReward(experience, coins);
        winHeader?.SetActive(false);
        victoryBG?.SetActive(false);
        victoryFX?.SetActive(false);
        loseHeader?.gameObject.SetActive(false);
        panel?.SetActive(true);
    }

    public void ShowReward(float experience, int coins)
    {
        if (expGetText != null) expGetText.text = Plus(experience);
        if (coinGetText != null) coinGetText.text = Plus(coins);
    }

    public void ShowWinHeader()
    {
        winHeader?.SetActive(true);
        victoryBG?.SetActive(true);
        victoryFX?.SetActive(true);
    }

    /// <summary>Who bumped the player off, if anyone; the header itself appears later.</summary>
    public void SetLoseHeader(Kartling? hitter)
    {
        if (loseHeader == null) return;
        if (hitter == null) loseHeader.text = "<color=#FF7A9C>Oopsy</color>";
        // The last bump counts for 3 s, so the cat credited can have fallen before the player did: said so, not
        // shown as if it were still driving.
        else if (hitter.isEliminated)
            loseHeader.text = string.Format(CultureInfo.InvariantCulture, "<color=#FF7A9C>Bumped off by</color>\n<color=#9ED8FF>{0}</color><color=#FF7A9C>, already out</color>", RichText.Escape(hitter.playerName));
        else
            loseHeader.text = string.Format(CultureInfo.InvariantCulture, "<color=#FF7A9C>Bumped off by</color>\n<color=#9ED8FF>{0}</color>", RichText.Escape(hitter.playerName));
    }

    public void ShowLoseHeader() => loseHeader?.gameObject.SetActive(true);

    /// <summary>One part of the result screen appears, with a pop on a win.</summary>
    public static void Reveal(bool win, AudioManager? audio, GameObject? part)
    {
        part?.SetActive(true);
        if (win) audio?.PlayUIPopSFX();
    }

    /// <summary>The menu button takes a press from here on.</summary>
    public void ShowQuitButton()
    {
        if (quitMatchButton == null) return;
        quitMatchButton.interactable = true;
        quitMatchButton.gameObject.SetActive(true);
    }

    /// <summary>The menu button was pressed: it takes no second press.</summary>
    public void LockQuitButton()
    {
        if (quitMatchButton != null) quitMatchButton.interactable = false;
    }

    /// <summary>Both reward lines start their doubling animation.</summary>
    public void PlayDoubling()
    {
        expGetTextAnim?.Play(rewardAnimNames[1]);
        coinGetTextAnim?.Play(rewardAnimNames[1]);
    }

    /// <summary>Half the doubling animation: the moment the doubled numbers replace the old ones.</summary>
    public float DoublingMidpoint => rewardAnimClips[1] / 2f;

    /// <summary>Back to the menu: the victory backdrop goes with the match.</summary>
    public void ClearVictory()
    {
        victoryBG?.SetActive(false);
        victoryFX?.SetActive(false);
    }
}
