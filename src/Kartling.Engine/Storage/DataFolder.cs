namespace Kartling.Engine;

/// <summary>Where the game keeps its files: $XDG_DATA_HOME, else ~/.local/share; %APPDATA% on Windows; macOS's Application Support.</summary>
public static class DataFolder
{
    /// <summary>The folder for <paramref name="appName"/>; <paramref name="overridePath"/> (a command-line choice) wins when given.
    /// Null when there is no absolute home folder (HOME unset or relative) and nothing else names a folder.</summary>
    public static string? Resolve(string appName, string? overridePath = null)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        string root;
        if (OperatingSystem.IsWindows()) root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS()) root = Home() is string home ? Path.Combine(home, "Library", "Application Support") : "";
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // The XDG base-directory rules say a relative value is to be ignored.
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Home() is string home ? Path.Combine(home, ".local", "share") : "";
        }
        return Path.IsPathRooted(root) ? Path.Combine(root, appName) : null;
    }

    // HOME itself: the runtime's user-profile folder falls back to the account's entry when HOME is unset (root's
    // folder for a service run as root), a place nobody chose.
    static string? Home() => Environment.GetEnvironmentVariable("HOME") is string home && Path.IsPathRooted(home) ? home : null;
}
