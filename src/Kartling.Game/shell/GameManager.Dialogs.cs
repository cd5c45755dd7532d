using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

// The rate-us dialog: offered after set numbers of played matches, until the player rates or the last offer passes.
public sealed partial class GameManager
{
    /// <summary>The setting that holds the address of the game's store page.</summary>
    public const string StorePageUrlKey = "storePageUrl";
    /// <summary>Used while the setting is absent; the real listing is set in the settings file.</summary>
    public const string DefaultStorePageUrl = "https://kartling-arena.example/store";

    public GameObject? rateUsPanel;
    public Animator? rateAnim;
    public string[] rateAnimName = { "RateOpen", "RateClose" };
    public int[] matchPlayedToShowRateApp = { 3, 8, 15 };

    /// <summary>Whether the rate-us offer is due now; <paramref name="@override"/> forces it for a player who has not rated.</summary>
    public bool CanShowRateApp(bool @override)
    {
        if (rated > 0 || @override) return @override && rated <= 0;
        if (matchPlayedToShowRateApp.Length == 0) return false;
        // Past the last offer the offers are over; the record takes it with the next save.
        if (matchPlayed >= matchPlayedToShowRateApp[^1]) rated = 1;
        return Array.IndexOf(matchPlayedToShowRateApp, matchPlayed) >= 0;
    }

    public void ToggleRateUsUi(bool state)
    {
        if (!state)
        {
            StartCoroutine(CloseRateUsCorou());
            return;
        }
        AudioManager.instance?.PlayRateSFX();
        rateUsPanel?.SetActive(true);
        SetCurrentScene(RATE);
    }

    public IEnumerator CloseRateUsCorou()
    {
        if (rateAnim != null && rateAnimName.Length > 1) rateAnim.Play(rateAnimName[1]);
        yield return Wait.Seconds(0.25f);
        rateUsPanel?.SetActive(false);
        SetCurrentScene(MAINMENU);
    }

    /// <summary>The rate button: opens the store page, and the player counts as rated whether or not it opened.</summary>
    public void ConfirmRate()
    {
        OpenStorePage();
        rated = 1;
        SaveData();
        ToggleRateUsUi(false);
    }

    /// <summary>Opens the configured store page; only a plain https address is handed to the desktop's opener.</summary>
    public bool OpenStorePage()
    {
        var url = Prefs.GetString(StorePageUrlKey, DefaultStorePageUrl);
        if (!IsStorePageUrl(url))
        {
            Debug.LogWarning($"Store page setting \"{url}\" is not a plain https address; nothing opened");
            return false;
        }
        var platform = GameRuntime.Current.GetService<IAppPlatform>();
        if (platform == null) return false;
        return platform.OpenUrl(url);
    }

    /// <summary>An absolute https address with a host and nothing a command line could read as its own.</summary>
    public static bool IsStorePageUrl(string? url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        foreach (char c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '"' or '\'' or ';' or '<' or '>' or '\\' or '`') return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps
            && !string.IsNullOrEmpty(uri.Host) && string.IsNullOrEmpty(uri.UserInfo);
    }
}
