using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Turns game moments into custom events of the analytics service; one instance for the whole run.</summary>
public sealed class AnalyticsManager : Component
{
    public static AnalyticsManager? instance { get; private set; }

    static readonly IReadOnlyDictionary<string, object> NoParameters = new Dictionary<string, object>();

    static IAnalyticsService? Service => GameRuntime.Current.GetService<IAnalyticsService>();

    protected override void Awake()
    {
        if (Live(instance) && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        Debug.Log("Flushing Analytics data...");
        Service?.Flush();
        instance = null;
    }

    public void EndMapProgressionFunnel()
    {
        Debug.Log("Map Progression Funnel Ended!");
        Service?.CustomEvent("map_progress_complete", NoParameters);
    }
}
