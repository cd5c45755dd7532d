namespace Kartling.Game;

/// <summary>The rate-us dialog.</summary>
public sealed class RateUsScreen : GameScreen
{
    readonly GameManager game;

    public RateUsScreen(GameManager game) : base(GameManager.RATE) => this.game = game;

    public override void Open() => game.ToggleRateUsUi(true);

    public override void Close() => game.ToggleRateUsUi(false);
}
