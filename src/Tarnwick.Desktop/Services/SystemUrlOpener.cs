using System.ComponentModel;
using System.Diagnostics;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Services;

/// <summary>
/// Opens a web link with the system's opener (xdg-open, open, explorer), started directly, never
/// through a shell, with the link as its one argument. Only absolute http(s) links are handed over.
/// When no opener can be started the player is told so (<paramref name="tell"/>): a button was pressed
/// and nothing else would show why nothing happened.
/// </summary>
internal sealed class SystemUrlOpener(DebugLog log, Func<ProcessStartInfo, bool>? start = null, Action? tell = null) : IUrlOpener
{
    public bool OpenURL(Uri link)
    {
        if (link is null || !WebLink.TryParse(link.OriginalString, out var checkedLink))
        {
            log.Warning($"link refused, not an absolute http(s) address: \"{link?.OriginalString}\"");
            return false;
        }
        var info = StartInfo(checkedLink, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());
        try
        {
            var started = (start ?? Launch)(info);
            if (started) log.Log("opened " + checkedLink.AbsoluteUri);
            else
            {
                log.Warning($"the system's link opener ({info.FileName}) did not start");
                tell?.Invoke();
            }
            return started;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"the system's link opener ({info.FileName}) could not be started: {e.Message}");
            tell?.Invoke();
            return false;
        }
    }

    internal static ProcessStartInfo StartInfo(Uri link, bool windows, bool mac)
    {
        var info = new ProcessStartInfo(windows ? "explorer.exe" : mac ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(link.AbsoluteUri);
        return info;
    }

    private static bool Launch(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }
}
