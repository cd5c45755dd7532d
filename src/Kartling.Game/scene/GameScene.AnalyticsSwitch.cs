namespace Kartling.Game;

// The analytics switch joins the settings panel's rows.
public static partial class GameScene
{
    static void BuildAnalyticsSwitch(AudioManager audio)
    {
        var rows = audio.settingsRows;
        if (rows == null) return;
        var toggle = SettingsSwitch(rows, "Analytics", "ANALYTICS", rows.transform.childCount);
        toggle.gameObject.AddComponent<AnalyticsSwitch>().Bind(toggle);
    }
}
