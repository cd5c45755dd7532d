using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The daily missions and their prize: its canvas and panels, opened over the menu with the coin button
/// lent to it. Only its close control leaves it, and not while the prize is paying out.
/// </summary>
public sealed class DailyScreen : GameScreen
{
    readonly DailyMissionManager daily;

    public GameObject? canvas, panel, rewardPanel;
    /// <summary>What the menu's coin button shows while the daily screen borrows it.</summary>
    public Sprite? coinButtonSprite;

    public DailyScreen(DailyMissionManager daily) : base(GameManager.DAILY) => this.daily = daily;

    public bool IsOpen => panel != null && panel.ActiveSelf && canvas != null && canvas.ActiveSelf;

    static GameManager? Game => GameManager.HasInstance ? GameManager.instance : null;

    public override void Open()
    {
        var gm = Game;
        if (gm != null)
        {
            gm.mainMenu.LendCoinButton(coinButtonSprite);
            gm.SetCurrentScene(GameManager.DAILY);
        }
        canvas?.SetActive(true);
        panel?.SetActive(true);
        rewardPanel?.SetActive(false);
        daily.UpdateDailyMissionUI();
    }

    public override void Close()
    {
        // The close control is hidden while the prize runs; a stray call then would leave the coins half paid on screen.
        if (daily.prizeSequenceRunning) return;
        var gm = Game;
        if (gm != null)
        {
            gm.mainMenu.TakeBackCoinButton();
            gm.SetCurrentScene(GameManager.MAINMENU);
        }
        canvas?.SetActive(false);
        panel?.SetActive(false);
        daily.UpdateMainMenuDailyUI();
    }

    public override void Back() { }
}
