namespace Kartling.Game;

/// <summary>The main menu: the back key asks whether to quit.</summary>
public sealed class MainMenuScreen : GameScreen
{
    readonly GameManager game;

    public MainMenuScreen(GameManager game) : base(GameManager.MAINMENU) => this.game = game;

    public override void Back() => game.quitDialog.Open();
}
