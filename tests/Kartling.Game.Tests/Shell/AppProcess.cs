using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kartling.Game.Tests;

/// <summary>The real game started as a child process, for what only a whole process shows: signals, kills, locks, modes.</summary>
sealed class AppProcess : IDisposable
{
    public readonly Process process;
    readonly List<string> errors = new();

    AppProcess(Process p) { process = p; }

    public static string AppDll
    {
        get
        {
            // Tests run from tests/<project>/bin/<configuration>/<framework>/; the game is built beside, in the same configuration.
            var bin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var framework = bin.Name;
            var configuration = bin.Parent!.Name;
            var root = bin.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
            return Path.Combine(root, "src", "Kartling.App", "bin", configuration, framework, "Kartling.App.dll");
        }
    }

    const string DefaultSignals = "--default-signal=INT,TERM,HUP";

    /// <summary>The user a root test run starts the game as, where permissions have to bind (the system's "nobody").</summary>
    public const int Nobody = 65534;

    /// <param name="asNobody">Run the game as <see cref="Nobody"/> (the suite runs as root; for file permissions to bind).</param>
    /// <param name="dll">another copy of the game to start instead of the built one</param>
    public static AppProcess Start(IEnumerable<string> args, IDictionary<string, string?>? env = null, string? shellPrefix = null, bool asNobody = false,
        string? dll = null)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // An ignored signal is inherited through exec, and a suite started in the background (a shell's `&`, nohup)
        // ignores SIGINT and maybe SIGHUP; the game rightly keeps such a signal ignored. The child gets the default
        // disposition back, as a game started from a terminal has, so the quit-signal tests test the game.
        if (shellPrefix != null)
        {
            // For what has to be set up in the child before the runtime starts, such as the umask.
            psi.FileName = "/bin/sh";
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add($"{shellPrefix}; exec env {DefaultSignals} dotnet \"$@\"");
            psi.ArgumentList.Add("sh");
        }
        else if (asNobody)
        {
            psi.FileName = "setpriv";
            foreach (var a in new[] { $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "env", DefaultSignals, "dotnet" }) psi.ArgumentList.Add(a);
            // Root's home is closed to that user; the runtime only needs somewhere to keep its first-run marker.
            psi.Environment["HOME"] = psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        }
        else
        {
            psi.FileName = "env";
            psi.ArgumentList.Add(DefaultSignals);
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(dll ?? AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        var p = Process.Start(psi)!;
        var app = new AppProcess(p);
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (app.errors) app.errors.Add(e.Data); };
        p.BeginErrorReadLine();
        return app;
    }

    /// <summary>Reads standard output until a line starts with <paramref name="prefix"/>; false when the game ended first.</summary>
    public bool WaitForLine(string prefix)
    {
        for (string? line; (line = process.StandardOutput.ReadLine()) != null;)
            if (line.StartsWith(prefix, StringComparison.Ordinal)) return true;
        return false;
    }

    public int WaitForExit(int timeoutMs = 60_000)
    {
        // Keep the pipe drained so a chatty game never blocks on a full one.
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(timeoutMs)) { process.Kill(true); throw new TimeoutException("the game did not exit"); }
        process.WaitForExit();
        return process.ExitCode;
    }

    public string[] Errors { get { lock (errors) return errors.ToArray(); } }

    [DllImport("libc", SetLastError = true, EntryPoint = "kill")]
    static extern int SysKill(int pid, int signal);

    public void Signal(int signal) => Assert.Equal(0, SysKill(process.Id, signal));

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(true); } catch (InvalidOperationException) { }
        process.Dispose();
    }
}
