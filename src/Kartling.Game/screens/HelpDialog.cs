using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The first-match help, shown before the player's first match until it is dismissed. It is left off the
/// router: the back key goes to the match being set up under it, which ignores it.
/// </summary>
public sealed class HelpDialog : Dialog
{
    public HelpDialog(Component owner) : base(owner, 0.5f) => animNames = new[] { "HelpOpen", "HelpClose" };

    public override void Open()
    {
        // Without a panel there is nothing to wait for.
        if (panel == null) { closed?.Invoke(); return; }
        Toggle(true);
    }
}
