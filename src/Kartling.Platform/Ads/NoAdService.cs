using Kartling.Engine;

namespace Kartling.Platform;

/// <summary>No ads at all: never ready; showing reports a failure at once.</summary>
public sealed class NoAdService : IAdService
{
    public void Initialize(string appId) => Debug.Log($"Ads disabled (app id {appId})");
    public bool IsReady(string placement) => false;

    public void Show(string placement, Action<AdResult>? onResult)
    {
        Debug.LogWarning($"Ad '{placement}' requested but ads are disabled");
        onResult?.Invoke(AdResult.FAILED);
    }
}
