using System.Diagnostics;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Progression;

namespace Pebblewick.Desktop.Host;

/// <summary>Opens a checked https address with the desktop's opener, as its own process with the address as its only argument (no shell).</summary>
internal sealed class DesktopLinkOpener(Log log) : ILinkOpener
{
    public void Open(Uri address)
    {
        var info = new ProcessStartInfo(Opener())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var p = Process.Start(info);
            log.Info($"Opening {address.AbsoluteUri}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open {address.AbsoluteUri}: {e.Message}");
        }
    }

    private static string Opener()
    {
        if (OperatingSystem.IsMacOS()) return "open";
        if (OperatingSystem.IsWindows()) return "explorer.exe";
        return "xdg-open";
    }
}
