namespace Kartling.Game;

/// <summary>A match in play. The pause overlay takes the back key itself, so the match screen ignores it.</summary>
public sealed class MatchScreen : GameScreen
{
    public MatchScreen() : base(GameManager.MATCH) { }

    public override void Back() { }
}
