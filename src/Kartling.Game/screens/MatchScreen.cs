using System.Globalization;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// A match in play and its heads-up display: the player's kill count and the kill feed. The back key does
/// nothing here; the pause key lays the pause overlay over the match.
/// </summary>
public sealed class MatchScreen : GameScreen
{
    /// <summary>The match's canvas: the stick, the countdown, the heads-up display and the result panel.</summary>
    public GameObject? canvas;
    public GameObject? hud;
    public GameObject? killCountObj;
    public Text? killCountText;
    public Text? killFeedText;

    public MatchScreen() : base(GameManager.MATCH) { }

    /// <summary>The match's canvas in place of the menu's (the cameras swap under the wipe, before this).</summary>
    public override void Open()
    {
        Router?.Get<MainMenuScreen>()?.StepAside();
        canvas?.SetActive(true);
    }

    /// <summary>The menu's canvas back in place of the match's.</summary>
    public override void Close()
    {
        canvas?.SetActive(false);
        Router?.Get<MainMenuScreen>()?.StepBack();
    }

    public override void Back() { }

    public override void PauseKey() => Router?.Get<PauseScreen>()?.Open();

    /// <summary>A new match: no kills, no feed line.</summary>
    public void ResetHud()
    {
        if (killCountText != null) killCountText.text = "0";
        killCountObj?.SetActive(true);
        killFeedText?.gameObject.SetActive(false);
    }

    public void ShowKills(int kills)
    {
        if (killCountText != null) killCountText.text = kills.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowKillFeed(string text)
    {
        if (killFeedText == null) return;
        // Re-activating restarts the line's entrance.
        killFeedText.gameObject.SetActive(false);
        killFeedText.text = text;
        killFeedText.gameObject.SetActive(true);
    }
}
