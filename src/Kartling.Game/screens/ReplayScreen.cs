namespace Kartling.Game;

/// <summary>
/// The knock-out replay as the router sees it: an overlay over the result screen (the router goes on reporting
/// the match), laid while the replay's view is open; the back key leaves it for the result screen.
/// </summary>
public sealed class ReplayScreen : GameScreen
{
    readonly KnockoutReplay replay;

    public ReplayScreen(KnockoutReplay replay) => this.replay = replay;

    public override void Open() => replay.Open();

    public override void Close() => replay.Close();
}
