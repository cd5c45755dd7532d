using System.Globalization;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Turns game moments into custom events of the analytics service; one instance for the whole run. The service
/// keeps them on this machine only. The player's switch is the "analytics" setting; --no-analytics turns it
/// off for one run whatever the setting says.
/// </summary>
public sealed class AnalyticsManager : Manager<AnalyticsManager>
{
    public const string SettingKey = "analytics";
    static readonly IReadOnlyDictionary<string, object> NoParameters = new Dictionary<string, object>();

    /// <summary>Cat ids with an event of their own, and the event.</summary>
    public static readonly IReadOnlyDictionary<string, string> CatPurchaseEvents = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["BOX_0"] = "CATBOUGHT_BOX0",
        ["TAN_0"] = "CATBOUGHT_TAN0",
        ["SKI_0"] = "CATBOUGHT_SKI0",
        ["SKA_0"] = "CATBOUGHT_SKA0",
        ["UFO_0"] = "CATBOUGHT_UFO0",
        ["STO_0"] = "CATBOUGHT_STO0",
        ["DRN_0"] = "CATBOUGHT_DRN0",
        ["NIN_0"] = "CATBOUGHT_NIN0",
        ["ROC_0"] = "CATBOUGHT_ROC0",
    };

    static readonly string[] ConsoleRegistrationIds = { "BOX_0", "TAN_0", "SKI_0", "SKA_0", "UFO_0", "STO_0", "BOX_0", "DRN_0", "NIN_0", "ROC_0" };

    static IAnalyticsService? Service => GameRuntime.Current.GetService<IAnalyticsService>();

    /// <summary>True when the run was started without analytics (--no-analytics): the player's switch cannot turn them on.</summary>
    public bool launchedWithout;

    protected override void Start()
    {
        if (!IsTheInstance) return;
        var service = Service;
        if (service == null) return;
        launchedWithout = !service.Enabled;
        // A player who switched analytics off keeps it off; the launch option can only turn it off.
        if (Prefs.GetString(SettingKey, "1") == "0") service.SetEnabled(false);
    }

    protected override void OnDestroy()
    {
        if (!IsTheInstance) return;
        Flush();
        base.OnDestroy();
    }

    /// <summary>Writes what is queued; runs when the manager goes and when the game closes.</summary>
    public void Flush()
    {
        Debug.Log("Flushing Analytics data...");
        Service?.Flush();
    }

    public bool GetAnalyticsEnabled() => Service?.Enabled ?? false;

    /// <summary>The settings switch: kept in the "analytics" setting, and what is queued is written before it goes off.</summary>
    public void SetAnalyticsEnabled(bool state)
    {
        var service = Service;
        if (service == null || (state && launchedWithout)) return;
        if (!state) service.Flush();
        service.SetEnabled(state);
        Prefs.SetString(SettingKey, state ? "1" : "0");
    }

    public void AdWatchedFor(int index)
    {
        var name = index switch { 2 => "AD_2XREWARD", 3 => "AD_BOOSTME", 4 => "AD_25GOLD", 5 => "AD_REFRESHDAILY", _ => null };
        if (name != null) Service?.CustomEvent(name, NoParameters);
    }

    public void TimesPlayedToPassMap(int mapIndex, int timesPlayed)
        => Service?.CustomEvent(string.Format(CultureInfo.InvariantCulture, "MAP_{0}_PLAYED", mapIndex),
            new Dictionary<string, object> { ["TIMES_PLAYED"] = timesPlayed });

    public void StartMapProgressionFunnel()
    {
        Debug.Log("Map Progression Funnel Started!");
        Service?.CustomEvent("map_progress_start", NoParameters);
    }

    public void EndMapProgressionFunnel()
    {
        Debug.Log("Map Progression Funnel Ended!");
        Service?.CustomEvent("map_progress_complete", NoParameters);
    }

    public void CatPurchased(string catId)
    {
        if (catId != null && CatPurchaseEvents.TryGetValue(catId, out var name)) Service?.CustomEvent(name, NoParameters);
    }

    /// <summary>A developer aid: sends every cat event once so the names are known before real purchases.</summary>
    public void RegisterAnalyticsToConsole()
    {
        Debug.Log("Analytics Registered");
        foreach (var id in ConsoleRegistrationIds) CatPurchased(id);
    }
}
