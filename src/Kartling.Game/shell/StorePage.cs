using Kartling.Engine;

namespace Kartling.Game;

/// <summary>The game's store page, opened from the rate-us dialog.</summary>
public static class StorePage
{
    /// <summary>The setting that holds the address of the game's store page.</summary>
    public const string UrlKey = "storePageUrl";
    /// <summary>Used while the setting is absent; the real listing is set in the settings file.</summary>
    public const string DefaultUrl = "https://kartling-arena.example/store";

    /// <summary>Opens the configured store page; only a plain https address is handed to the desktop's opener.</summary>
    public static bool Open(IAppPlatform? platform)
    {
        var url = Prefs.GetString(UrlKey, DefaultUrl);
        if (!IsPlainAddress(url))
        {
            Debug.LogWarning($"Store page setting \"{url}\" is not a plain https address; nothing opened");
            return false;
        }
        if (platform == null) return false;
        return platform.OpenUrl(url);
    }

    /// <summary>An absolute https address with a host and nothing a command line could read as its own.</summary>
    public static bool IsPlainAddress(string? url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        foreach (char c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '"' or '\'' or ';' or '<' or '>' or '\\' or '`') return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps
            && !string.IsNullOrEmpty(uri.Host) && string.IsNullOrEmpty(uri.UserInfo);
    }
}
