using System.Globalization;
using System.Net.Sockets;

namespace Kartling.Engine;

/// <summary>
/// Checks, before any window is opened, that the display the environment names answers. The window library
/// crashes the process outright when it does not, so this is the only chance to say so in one line.
/// </summary>
public static class DisplayProbe
{
    public const string X11SocketFolder = "/tmp/.X11-unix";

    /// <summary>A fault line, or null when a window can be tried.</summary>
    public static string? Check(string? display, string? waylandDisplay, string socketFolder = X11SocketFolder, int timeoutMs = 1000)
    {
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(waylandDisplay)
                ? "cannot open a window: no display (DISPLAY is not set); use --headless to run without one"
                : null;
        if (!TryParse(display, out var host, out int number))
            return $"cannot open a window: DISPLAY '{display}' is not of the form [host]:number[.screen]";
        bool answers = host.Length == 0 || host == "unix"
            ? ConnectsLocal(socketFolder, number)
            : ConnectsTcp(host, 6000 + number, timeoutMs);
        return answers ? null : $"cannot open a window: no display server answers at DISPLAY '{display}'; use --headless to run without one";
    }

    /// <summary>"[host]:number[.screen]" into host and number.</summary>
    public static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = -1;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number >= 0 && number < 10000;
    }

    static bool ConnectsLocal(string folder, int number)
    {
        var path = Path.Combine(folder, "X" + number.ToString(CultureInfo.InvariantCulture));
        // Servers on Linux listen on an abstract socket of the same name as well as on the file.
        return (OperatingSystem.IsLinux() && Connects(new UnixDomainSocketEndPoint("\0" + path))) || (File.Exists(path) && Connects(new UnixDomainSocketEndPoint(path)));
    }

    static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(endPoint);
            return true;
        }
        catch (SocketException) { return false; }
    }

    static bool ConnectsTcp(string host, int port, int timeoutMs)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(timeoutMs) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException) { return false; }
    }
}
