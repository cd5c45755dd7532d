using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The developer panel as the router sees it: an overlay that stays in front of whatever opens after it,
/// closed by the back key. Opening clears the panel's overrides and closing grants its coins
/// (<see cref="Cheat.ToggleCheatInterface"/>); the screen is the one way the panel shows and hides.
/// </summary>
public sealed class DeveloperScreen : GameScreen
{
    readonly Cheat cheat;

    public GameObject? panel;

    public DeveloperScreen(Cheat cheat) => this.cheat = cheat;

    public override bool StaysInFront => true;

    public bool IsOpen => panel != null && panel.ActiveSelf;

    public override void Open()
    {
        panel?.SetActive(true);
        Router?.Lay(this);
        cheat.Shown();
    }

    /// <summary>Every closing grants the panel's coins, also of a panel already closed.</summary>
    public override void Close()
    {
        // Hiding ends an entry still being typed, so its value counts for this closing.
        panel?.SetActive(false);
        Router?.Lift(this);
        cheat.Hidden();
    }

    /// <summary>F3: opens the panel, or closes it.</summary>
    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }
}
