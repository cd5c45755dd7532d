/*
 * Keeps one flag and one counter in memory: Init sets the flag once but runs its callback on every
 * call, and ActivateApp counts only after Init, otherwise it logs a warning and returns.
 */
using Kartling.Engine;

namespace Kartling.Platform;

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
