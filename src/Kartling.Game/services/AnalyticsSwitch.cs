using Kartling.Engine;

namespace Kartling.Game;

/// <summary>The settings panel's analytics switch: shows the state each time the panel opens and changes it when flipped.</summary>
public sealed class AnalyticsSwitch : Component
{
    public Toggle? toggle;

    public void Bind(Toggle t)
    {
        toggle = t;
        t.onValueChanged.AddListener(on => AnalyticsManager.instance?.SetAnalyticsEnabled(on));
    }

    protected override void OnEnable()
    {
        var analytics = AnalyticsManager.instance;
        if (toggle == null || analytics == null) return;
        toggle.SetIsOnWithoutNotify(analytics.GetAnalyticsEnabled());
        // A run started with --no-analytics stays without; the switch says so and cannot be flipped.
        toggle.interactable = !analytics.launchedWithout;
    }
}
