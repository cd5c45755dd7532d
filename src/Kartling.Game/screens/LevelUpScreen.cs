using Kartling.Engine;

namespace Kartling.Game;

/// <summary>The rank-up screen; closing it, by its button or the back key, may offer the rate-us dialog.</summary>
public sealed class LevelUpScreen : GameScreen
{
    readonly GameManager game;

    public GameObject? panel;
    public Image? rankImage;
    public Text? rankName;
    /// <summary>Once on screen: the rank's cats unlock and the rank counts as shown.</summary>
    public Action? shown;
    /// <summary>Once closed: what comes after the rank-up (the rate-us offer).</summary>
    public Action? closed;

    public LevelUpScreen(GameManager game) : base(GameManager.LEVEL) => this.game = game;

    public void ShowRank(PlayerRank rank)
    {
        if (rankImage != null) rankImage.sprite = rank.rankSprite;
        if (rankName != null) rankName.text = rank.name;
    }

    public override void Open()
    {
        var audio = AudioManager.instance;
        audio?.ChangeBgmWithFade(audio.noBGM, 1f);
        audio?.PlayRankUpSFX();
        panel?.SetActive(true);
        game.screens.Show(Name);
        shown?.Invoke();
    }

    public override void Close()
    {
        var audio = AudioManager.instance;
        audio?.ChangeBgmWithFade(audio.gameBGM, 0.5f);
        panel?.SetActive(false);
        game.screens.Show(GameManager.MAINMENU);
        closed?.Invoke();
    }
}
