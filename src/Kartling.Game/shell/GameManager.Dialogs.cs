namespace Kartling.Game;

// Hooks to the rate-us dialog, which plugs itself in when it exists.
public sealed partial class GameManager
{
    internal Func<bool, bool>? rateUsCanShow;
    internal Action<bool>? rateUsToggle;

    /// <summary>Whether the rate-us offer is due; never while no dialog is present.</summary>
    public bool CanShowRateApp(bool force) => rateUsCanShow?.Invoke(force) ?? false;

    public void ToggleRateUsUi(bool state) => rateUsToggle?.Invoke(state);
}
