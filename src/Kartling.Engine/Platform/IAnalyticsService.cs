namespace Kartling.Engine;

/// <summary>One analytics event as queued: when, what, and a copy of its parameters.</summary>
public sealed record AnalyticsEvent(DateTime timeUtc, string name, IReadOnlyDictionary<string, object> parameters);

/// <summary>Game analytics: events are queued and sent (written) on Flush.</summary>
public interface IAnalyticsService
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);
    void Flush();
    /// <summary>Off: events are dropped and nothing is written.</summary>
    bool Enabled { get; }
    void SetEnabled(bool value);
}
