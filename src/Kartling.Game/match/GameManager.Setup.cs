namespace Kartling.Game;

// Match set-up: the start button and what it sets in motion.
public sealed partial class GameManager
{
    /// <summary>Set when the match set-up exists; the start button does nothing until then.</summary>
    internal Action? startMatch;

    public void OnStartButton() => startMatch?.Invoke();
}
