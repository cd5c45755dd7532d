using Kartling.Engine;

namespace Kartling.Game;

/// <summary>The gateway to rewarded ads. Knows whether an ad is on screen, which mutes some unit sounds.</summary>
public sealed class AdsManager : Component
{
    public static AdsManager? instance { get; private set; }
    public bool adsOngoing;

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed && instance != this) { Destroy(gameObject); return; }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }
}
