using System.Runtime.InteropServices;

namespace Pebblewick.Desktop.Host;

/// <summary>
/// Checks for a usable X display before the window library tries one: without this a missing
/// display ends in a native crash instead of a message.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when a window can be opened, else the reason for the user.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return "No display: the DISPLAY environment variable is not set. Pebblewick needs an X11 display " +
                   "with OpenGL; run it from a desktop session, or headless under Xvfb: xvfb-run -s \"-screen 0 1280x720x24\" <command>.";
        try
        {
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero)
                return $"No display: cannot open the X display \"{display}\" named by DISPLAY. Check that the X server is running " +
                       "and that this user may connect to it (xauth), or run under Xvfb.";
            XCloseDisplay(d);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "No display: the X11 client library (libX11.so.6) is not installed. On Debian or Ubuntu: " +
                   "apt-get install libx11-6 libgl1 libxcursor1 libxrandr2 libxinerama1 libxi6.";
        }
    }
}
