using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The cat shop's purchase event until the analytics manager reports purchases itself (an instance method of the
/// same name takes precedence over this one, so this steps aside on its own).
/// </summary>
public static class ShopAnalytics
{
    static readonly IReadOnlyDictionary<string, object> NoParameters = new Dictionary<string, object>();

    public static void CatPurchased(this AnalyticsManager manager, string catId)
    {
        if (string.IsNullOrEmpty(catId)) return;
        GameRuntime.Current.GetService<IAnalyticsService>()?.CustomEvent("CATBOUGHT_" + catId.Replace("_", "", StringComparison.Ordinal), NoParameters);
    }
}
