using Kartling.Engine;

namespace Kartling.Game;

/// <summary>The gateway to rewarded ads. Knows whether an ad is on screen, which mutes some unit sounds.</summary>
public sealed class AdsManager : Component
{
    static AdsManager? current;
    public static AdsManager? instance { get => Live(current) ? current : null; private set => current = value; }
    public bool adsOngoing;

    protected override void Awake()
    {
        if (instance != null && instance != this) { Destroy(gameObject); return; }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy() { if (current == this) current = null; }
}
