using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Stitchtime;

/// <summary>
/// Before a window is asked for: is there a display to put it on? Without one the windowing library fails
/// inside native code and takes the process down with no word, so the program asks first and says why.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Null when a window can be tried, else the one-line reason and the fix.</summary>
    public static string? Problem(Func<string, string?>? getEnvironment = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        getEnvironment ??= Environment.GetEnvironmentVariable;
        var display = getEnvironment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "no display: DISPLAY is not set, so the window cannot open. Run it in a desktop session, under xvfb-run, or with --headless";
        }
        var local = LocalDisplay().Match(display);
        if (!local.Success) return null; // a remote display: only the library can tell
        var socket = "/tmp/.X11-unix/X" + local.Groups[1].Value;
        if (CanConnect(socket, abstractName: false) || CanConnect(socket, abstractName: true)) return null;
        return $"no display: nothing answers on DISPLAY={display}, so the window cannot open. Start the X server, fix DISPLAY, run under xvfb-run, or use --headless";
    }

    private static bool CanConnect(string path, bool abstractName)
    {
        if (!abstractName && !File.Exists(path)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(abstractName ? "\0" + path : path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    [GeneratedRegex(@"^(?:unix)?:(\d+)(?:\.\d+)?$")]
    private static partial Regex LocalDisplay();
}
