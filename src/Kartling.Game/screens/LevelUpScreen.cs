namespace Kartling.Game;

/// <summary>The rank-up screen; closing it, by its button or the back key, may offer the rate-us dialog.</summary>
public sealed class LevelUpScreen : GameScreen
{
    readonly GameManager game;

    public LevelUpScreen(GameManager game) : base(GameManager.LEVEL) => this.game = game;

    public override void Open() => game.ShowLevelUpSequenceUI();

    public override void Close() => game.CloseLevelUpSequenceUI();
}
