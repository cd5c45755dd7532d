using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The main menu: the back key asks whether to quit. Pages opened over it ask it to step aside and to lend
/// them its coin button instead of switching its panels themselves.
/// </summary>
public sealed class MainMenuScreen : GameScreen
{
    readonly GameManager game;

    public MainMenuScreen(GameManager game) : base(GameManager.MAINMENU) => this.game = game;

    public override void Back() => game.quitDialog.Open();

    /// <summary>The menu is on screen (not stepped aside for a page or a match).</summary>
    public bool IsShown => game.mainMenuCanvas?.ActiveInHierarchy ?? false;

    /// <summary>The menu's panels and its camera out of the way of a full-screen page.</summary>
    public void StepAside()
    {
        game.mainMenuCanvas?.SetActive(false);
        game.dressingRoomCam?.SetActive(false);
    }

    public void StepBack()
    {
        game.dressingRoomCam?.SetActive(true);
        game.mainMenuCanvas?.SetActive(true);
    }

    /// <summary>A page over the menu keeps the coin counter in view: still, not pressable, in the page's picture.</summary>
    public void LendCoinButton(Sprite? sprite)
    {
        if (game.getCoinButton != null) game.getCoinButton.interactable = false;
        game.ToggleCoinButtonAnim(false);
        game.ChangeCoinButtonSprite(sprite);
    }

    public void TakeBackCoinButton()
    {
        if (game.getCoinButton != null) game.getCoinButton.interactable = true;
        game.ToggleCoinButtonAnim(true);
        game.ChangeCoinButtonSprite(null);
    }
}
