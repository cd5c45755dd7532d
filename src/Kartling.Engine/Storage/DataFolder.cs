namespace Kartling.Engine;

/// <summary>Where the game keeps its files: $XDG_DATA_HOME, else ~/.local/share; %APPDATA% on Windows; macOS's Application Support.</summary>
public static class DataFolder
{
    /// <summary>The folder for <paramref name="appName"/>; <paramref name="overridePath"/> (a command-line choice) wins when given.</summary>
    public static string Resolve(string appName, string? overridePath = null)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        string root;
        if (OperatingSystem.IsWindows()) root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS()) root = Path.Combine(Home(), "Library", "Application Support");
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // The XDG base-directory rules say a relative value is to be ignored.
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(Home(), ".local", "share");
        }
        return Path.Combine(root, appName);
    }

    static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}
