namespace Kartling.Engine;

/// <summary>The social network SDK: initialised once, told each time the app is activated.</summary>
public interface ISocialSdk
{
    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs on the main thread when it is ready.</summary>
    void Init(Action? onComplete);
    bool IsInitialized { get; }
    void ActivateApp();
}
