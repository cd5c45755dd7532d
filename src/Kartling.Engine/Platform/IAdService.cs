namespace Kartling.Engine;

public enum AdResult { FINISHED, SKIPPED, FAILED }

/// <summary>Rewarded video ads by placement.</summary>
public interface IAdService
{
    void Initialize(string appId);
    bool IsReady(string placement);
    /// <summary>Shows an ad; <paramref name="onResult"/> runs on the main thread once it closes or fails.</summary>
    void Show(string placement, Action<AdResult>? onResult);
    /// <summary>Whether the service can run on this machine at all; an unsupported one is never initialised.</summary>
    bool IsSupported => true;
    bool IsInitialized => true;
}
