using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Turns game moments into custom events of the analytics service; one instance for the whole run.</summary>
public sealed class AnalyticsManager : Manager<AnalyticsManager>
{
    static readonly IReadOnlyDictionary<string, object> NoParameters = new Dictionary<string, object>();

    static IAnalyticsService? Service => GameRuntime.Current.GetService<IAnalyticsService>();

    protected override void OnDestroy()
    {
        if (!IsTheInstance) return;
        Debug.Log("Flushing Analytics data...");
        Service?.Flush();
        base.OnDestroy();
    }

    public void StartMapProgressionFunnel()
    {
        Debug.Log("Map Progression Funnel Started!");
        Service?.CustomEvent("map_progress_start", NoParameters);
    }

    public void TimesPlayedToPassMap(int mapIndex, int timesPlayed)
        => Service?.CustomEvent(string.Format(System.Globalization.CultureInfo.InvariantCulture, "MAP_{0}_PLAYED", mapIndex),
            new Dictionary<string, object> { ["TIMES_PLAYED"] = timesPlayed });

    public void AdWatchedFor(int index)
    {
        var name = index switch { 2 => "AD_2XREWARD", 3 => "AD_BOOSTME", 4 => "AD_25GOLD", 5 => "AD_REFRESHDAILY", _ => null };
        if (name != null) Service?.CustomEvent(name, NoParameters);
    }

    public void EndMapProgressionFunnel()
    {
        Debug.Log("Map Progression Funnel Ended!");
        Service?.CustomEvent("map_progress_complete", NoParameters);
    }
}
