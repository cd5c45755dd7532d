using System.Globalization;
using Kartling.Engine;
using Kartling.Platform;

namespace Kartling.Game;

/// <summary>The command line of the game, parsed. Parsing never throws: faults come back as one line.</summary>
public sealed class LaunchOptions
{
    public string? dataDir;
    public int width = 540, height = 960;
    public float? quitAfter;
    public string? screenshot;
    public bool verbose, help, version, headless, autoplay, noAnalytics;
    /// <summary>True when --size was given (it then wins over the saved window).</summary>
    public bool sizeGiven;
    /// <summary>Seconds to run the bare input probe for; null runs the game.</summary>
    public float? inputProbe;
    /// <summary>Where to write the game's icon as a PNG (for desktop installs); null runs the game.</summary>
    public string? exportIcon;
    /// <summary>Developer build: the developer panel, a corner button on the main menu and F3.</summary>
    public bool dev;
    public string? showcase;
    public int matches = 1;
    public int? seed;
    /// <summary>Which bot plays an autoplay run.</summary>
    public AUTOBOT bot = AUTOBOT.STANDARD;
    /// <summary>Frames per second of a headless run's game clock.</summary>
    public int fps = 60;
    /// <summary>House ads as usual, none at all ("never") or every show finished at once ("instant").</summary>
    public AdMode ads = AdMode.HOUSE;
    /// <summary>Folder for a layout check's screenshots; null runs the game as usual.</summary>
    public string? layoutCheck;
    /// <summary>Folder to keep a picture of the window in every tenth of a second; null keeps none.</summary>
    public string? frames;
    /// <summary>Window sizes a layout check walks every screen at.</summary>
    public List<(int w, int h)> layoutSizes = new();
    /// <summary>Cat models drawn at one level of detail only (to compare the two); by default each picks by its size on screen.</summary>
    public int detail = DetailLevel.Auto;
    /// <summary>Show this scheduled reminder through the desktop and exit, without a window (run by the reminder's timer).</summary>
    public int? deliverReminder;
    /// <summary>A kept match to watch (in the window) or re-simulate (with --headless); null plays the game.</summary>
    public string? replay;

    public const string Usage =
        "usage: Kartling.App [options]\n" +
        "\n" +
        "  --data-dir DIR          keep saves and the log in DIR instead of the user's data folder\n" +
        "  --size WxH              window size in pixels (default: a portrait size that fits the screen)\n" +
        "  --quit-after SECONDS    quit after that many seconds, as closing the window does\n" +
        "  --screenshot FILE       write the last drawn frame to FILE as a PNG on exit\n" +
        "  --verbose               copy the log to the console\n" +
        "  --showcase NAME         units: a small arena of bumping cats; render: a lit scene of what the renderer\n" +
        "                          draws; rewards: notices, flying icons and the no-video warning; dialogs: the\n" +
        "                          rate-us dialog and the first-match help\n" +
        "  --autoplay              a simple bot plays through the same stick a player uses\n" +
        "  --matches N             with --autoplay: how many matches (default 1)\n" +
        "  --seed S                with --autoplay: the random seed\n" +
        "  --bot NAME              with --autoplay: standard (the default), or newcomer: plays as a first-time player\n" +
        "                          does (arrow keys, a quarter-second late, no aiming at backs, sees only the screen)\n" +
        "  --fps N                 with --headless: frames per second of the game clock (10 to 240, default 60)\n" +
        "  --ads never|instant     no rewarded video is ever ready, or every video finishes at once\n" +
        "  --headless              no window; with --autoplay, plays as fast as the machine allows\n" +
        "  --replay FILE           watch a kept match (Space pauses, F or 2 doubles the speed, Escape quits); with\n" +
        "                          --headless, re-simulate it as fast as the machine allows and print its match line\n" +
        "  --dev                   the developer panel: a DEV button in the main menu's corner, and F3\n" +
        "  --no-analytics          keep no analytics for this run (they never leave the machine anyway)\n" +
        "  --input-probe SECONDS   a bare window counting clicks and Space presses (for checking input)\n" +
        "  --layout-check DIR      walk every screen at each --layout-size (default 540x960 and 1280x720), resizing the\n" +
        "                          window under it, check nothing overlaps or spills, keep a screenshot of each in DIR\n" +
        "  --frames DIR            keep a picture of the window every tenth of a second in DIR (for a strip)\n" +
        "  --layout-size WxH       a size for --layout-check (may be given several times)\n" +
        "  --detail full|light     draw every cat model in full or light detail (default: by its size on screen)\n" +
        "  --export-icon FILE      write the game's icon to FILE as a 256x256 PNG and exit\n" +
        "  --deliver-reminder ID   show scheduled reminder ID as a desktop notification and exit (the desktop's\n" +
        "                          scheduler runs this when a reminder falls due while the game is closed)\n" +
        "  --version               print the version and exit\n" +
        "  --help, -h              print this help and exit";

    public static bool TryParse(string[] args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help": case "-h": options.help = true; break;
                case "--verbose": options.verbose = true; break;
                case "--version": options.version = true; break;
                case "--export-icon":
                    var iconFile = Next();
                    if (string.IsNullOrWhiteSpace(iconFile)) { error = "option --export-icon needs a file name"; return false; }
                    options.exportIcon = iconFile;
                    break;
                case "--deliver-reminder":
                    var rid = Next();
                    if (!int.TryParse(rid, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var reminderId))
                    { error = $"option --deliver-reminder needs a whole-number id, got '{rid}'"; return false; }
                    options.deliverReminder = reminderId;
                    break;
                case "--input-probe":
                    var ps = Next();
                    if (!float.TryParse(ps, NumberStyles.Float, CultureInfo.InvariantCulture, out var probeSecs) || !(probeSecs > 0) || float.IsInfinity(probeSecs))
                    { error = $"option --input-probe needs a number of seconds, got '{ps}'"; return false; }
                    options.inputProbe = probeSecs;
                    break;
                case "--headless": options.headless = true; break;
                case "--autoplay": options.autoplay = true; break;
                case "--dev": options.dev = true; break;
                case "--no-analytics": options.noAnalytics = true; break;
                case "--data-dir":
                    var dir = Next();
                    if (string.IsNullOrWhiteSpace(dir)) { error = "option --data-dir needs a folder"; return false; }
                    options.dataDir = dir;
                    break;
                case "--size":
                    var size = Next();
                    if (!TryParseSize(size, out options.width, out options.height)) { error = $"option --size needs WxH (for example 540x960), got '{size}'"; return false; }
                    options.sizeGiven = true;
                    break;
                case "--quit-after":
                    var q = Next();
                    if (!float.TryParse(q, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || !(secs >= 0) || float.IsInfinity(secs))
                    { error = $"option --quit-after needs a number of seconds, got '{q}'"; return false; }
                    options.quitAfter = secs;
                    break;
                case "--replay":
                    var replayFile = Next();
                    if (string.IsNullOrWhiteSpace(replayFile)) { error = "option --replay needs a replay file"; return false; }
                    options.replay = replayFile;
                    break;
                case "--screenshot":
                    var file = Next();
                    if (string.IsNullOrWhiteSpace(file)) { error = "option --screenshot needs a file name"; return false; }
                    options.screenshot = file;
                    break;
                case "--showcase":
                    var name = Next();
                    if (name is not ("units" or "render" or "rewards" or "dialogs")) { error = $"option --showcase needs 'units', 'render', 'rewards' or 'dialogs', got '{name}'"; return false; }
                    options.showcase = name;
                    break;
                case "--matches":
                    var m = Next();
                    if (!int.TryParse(m, NumberStyles.None, CultureInfo.InvariantCulture, out options.matches) || options.matches < 1)
                    { error = $"option --matches needs a whole number of at least 1, got '{m}'"; return false; }
                    break;
                case "--layout-check":
                    var ldir = Next();
                    if (string.IsNullOrWhiteSpace(ldir)) { error = "option --layout-check needs a folder"; return false; }
                    options.layoutCheck = ldir;
                    break;
                case "--frames":
                    var fdir = Next();
                    if (string.IsNullOrWhiteSpace(fdir)) { error = "option --frames needs a folder"; return false; }
                    options.frames = fdir;
                    break;
                case "--layout-size":
                    var ls = Next();
                    if (!TryParseSize(ls, out var lw, out var lh)) { error = $"option --layout-size needs WxH (for example 540x960), got '{ls}'"; return false; }
                    options.layoutSizes.Add((lw, lh));
                    break;
                case "--seed":
                    var s = Next();
                    if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) { error = $"option --seed needs a whole number, got '{s}'"; return false; }
                    options.seed = seed;
                    break;
                case "--bot":
                    var which = Next();
                    switch (which)
                    {
                        case "standard": options.bot = AUTOBOT.STANDARD; break;
                        case "newcomer": options.bot = AUTOBOT.NEWCOMER; break;
                        default: error = $"option --bot needs 'standard' or 'newcomer', got '{which}'"; return false;
                    }
                    break;
                case "--fps":
                    var f = Next();
                    if (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out options.fps) || options.fps < 10 || options.fps > 240)
                    { error = $"option --fps needs a whole number from 10 to 240, got '{f}'"; return false; }
                    break;
                case "--detail":
                    var level = Next();
                    switch (level)
                    {
                        case "full": options.detail = DetailLevel.Full; break;
                        case "light": options.detail = DetailLevel.Light; break;
                        default: error = $"option --detail needs 'full' or 'light', got '{level}'"; return false;
                    }
                    break;
                case "--ads":
                    var mode = Next();
                    switch (mode)
                    {
                        case "never": options.ads = AdMode.NEVER; break;
                        case "instant": options.ads = AdMode.INSTANT; break;
                        default: error = $"option --ads needs 'never' or 'instant', got '{mode}'"; return false;
                    }
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Both sides must lie from 200 to 16384, ends included. "199x960" returns false with w and h
    /// left at 199 and 960.
    /// </summary>
    static bool TryParseSize(string? text, out int w, out int h)
    {
        // Both need a value before the early return, and the && chain below may stop before it
        // writes h.
        w = h = 0;
        if (text == null) return false;
        // "540x" splits into "540" and an empty part, which fails to parse; "1x2x3" gives three
        // parts and fails the count.
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 200 && h >= 200 && w <= 16384 && h <= 16384;
    }

    /// <summary>The user's data folder for the game: XDG data home, else ~/.local/share; %APPDATA% on Windows.
    /// Null when there is no usable (absolute) home folder: a folder relative to wherever the game was started
    /// from would scatter saves, so the caller asks for --data-dir instead.
    /// HOME itself is read, not the runtime's user-profile folder: with HOME unset that falls back to the account's
    /// entry (root's folder for a service run as root), a place the player never chose.</summary>
    public static string? DefaultDataDir() => DefaultDataDir(Environment.GetEnvironmentVariable,
        OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData) : Environment.GetEnvironmentVariable("HOME"));

    /// <summary>
    /// The environment and home folder are passed in, so the rule can be run without the real ones.
    /// Off Windows, home "/home/player" gives "/home/player/.local/share/kartling-arena", while an
    /// XDG_DATA_HOME of "/data" gives "/data/kartling-arena".
    /// </summary>
    public static string? DefaultDataDir(Func<string, string?> env, string? home)
    {
        string root;
        // Here home is already the application data folder, so nothing is put between it and the
        // game's folder, and env is not asked.
        if (OperatingSystem.IsWindows()) root = home ?? "";
        else
        {
            var xdg = env("XDG_DATA_HOME");
            // A relative XDG_DATA_HOME is to be ignored.
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg
                : string.IsNullOrEmpty(home) ? "" : Path.Combine(home, ".local", "share");
        }
        // Turns both the empty root and one built on a relative home into null.
        return Path.IsPathRooted(root) ? Path.Combine(root, "kartling-arena") : null;
    }

    /// <summary>
    /// The fault line to show when DefaultDataDir gives null.
    /// </summary>
    public const string NoHomeFault = "no usable home folder to keep saves in (HOME is not set or not absolute); give one with --data-dir DIR";

    /// <summary>Creates a folder for pictures the run is to write and checks a file can be written there; returns why
    /// not, or null.</summary>
    public static string? PrepareOutputFolder(string dir)
    {
        string? probe = null;
        try
        {
            Directory.CreateDirectory(dir);
            probe = Path.Combine(dir, $".write-check-{Environment.ProcessId}");
            // A byte, not an empty file: an empty one can be made on a full disk.
            File.WriteAllBytes(probe, [0]);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try { if (probe != null) File.Delete(probe); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return global::Kartling.Engine.UserFile.IsDiskFull(e) ? $"the disk is full ({e.Message})" : e.Message;
        }
    }

    /// <summary>Creates the data folder (user-only) and checks it can be written; returns a fault line or null.</summary>
    public static string? PrepareDataDir(string dir)
    {
        // The four exception kinds caught below become a fault line; others go on to the caller.
        try
        {
            global::Kartling.Engine.UserFile.CreateUserFolder(dir);
            // The process id keeps two copies of the game starting at once from writing or
            // deleting each other's probe.
            var probe = Path.Combine(dir, $".write-check-{Environment.ProcessId}");
            // A folder that exists may still be read-only, so only a real write settles it. A
            // failed delete counts as a fault as well.
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot use data folder '{dir}': {e.Message}";
        }
    }
}
