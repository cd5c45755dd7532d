namespace Kartling.Engine;

/// <summary>The social network SDK: initialised once, told each time the app is activated.</summary>
public interface ISocialSdk
{
    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs on the main thread when it is ready.</summary>
    void Init(Action? onComplete);
    bool IsInitialized { get; }
    void ActivateApp();
}

/// <summary>The desktop stand-in: ready at once, logs and counts activations.</summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }
    public int ActivationCount { get; private set; }

    public void Init(Action? onComplete)
    {
        if (!IsInitialized) { IsInitialized = true; Debug.Log("Social SDK initialised (local)"); }
        onComplete?.Invoke();
    }

    public void ActivateApp()
    {
        if (!IsInitialized) { Debug.LogWarning("Social SDK: ActivateApp before Init ignored"); return; }
        ActivationCount++;
        Debug.Log($"Social SDK: app activated ({ActivationCount})");
    }
}
