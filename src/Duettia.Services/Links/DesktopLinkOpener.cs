using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Services;

public enum DesktopOs { Linux, MacOS, Windows }

/// <summary>
/// Hands http, https and mailto links (see <see cref="LinkRules"/>), and existing local folders, to
/// the system's opener; anything else is refused with a log line. The link is passed as one item of an argument list (<c>xdg-open</c> on Linux,
/// <c>open</c> on macOS), never through a shell; on Windows the link itself is shell-executed,
/// which opens the handler registered for its scheme.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    private readonly Log _log;
    // Null for the real start, which is bound at the first link: the process library is loaded
    // when a link is opened, not with the opener at start-up.
    private readonly Func<ProcessStartInfo, bool>? _start;
    private readonly DesktopOs _os;

    /// <summary>Opens links with the running system's opener.</summary>
    /// <param name="log">Where refused links and failed starts are reported.</param>
    public DesktopLinkOpener(Log log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _os = CurrentOs();
    }

    /// <param name="log">Where refused links and failed starts are reported.</param>
    /// <param name="start">Starts a process and says whether it started; the real process start by default.</param>
    /// <param name="os">Which opener to use; the running system by default.</param>
    public DesktopLinkOpener(Log log, Func<ProcessStartInfo, bool>? start, DesktopOs? os = null)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _start = start;
        _os = os ?? CurrentOs();
    }

    public bool Open(string url)
    {
        if (!LinkRules.IsAllowed(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            _log.Error($"Link refused (only http and https links without a user name and mailto links without a file are opened): {ForLog(url)}");
            return false;
        }
        return Start(StartInfoFor(uri.AbsoluteUri, _os), "the link " + ForLog(url));
    }

    /// <summary>Shows an existing folder in the file manager: its file:// link goes to the same opener, as one argument.</summary>
    public bool OpenFolder(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { full = ""; }
        if (full.Length == 0 || !Directory.Exists(full))
        {
            _log.Error($"Folder not opened (it does not exist): {ForLog(path)}");
            return false;
        }
        var link = new Uri(full.EndsWith(Path.DirectorySeparatorChar) ? full : full + Path.DirectorySeparatorChar).AbsoluteUri;
        var info = _os == DesktopOs.Windows ? new ProcessStartInfo { FileName = full, UseShellExecute = true } : StartInfoFor(link, _os);
        return Start(info, "the folder " + ForLog(full));
    }

    /// <summary>Starts the opener; a start that fails is logged with <paramref name="what"/> it was to open.</summary>
    private bool Start(ProcessStartInfo info, string what)
    {
        try
        {
            if ((_start ?? StartProcess)(info)) return true;
            _log.Error($"Could not open {what}: {info.FileName} did not start.");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            _log.Error($"Could not open {what}: {info.FileName} failed to start ({e.Message.TrimEnd('.')}).");
        }
        return false;
    }

    /// <summary>How a checked link is handed to the system's opener.</summary>
    public static ProcessStartInfo StartInfoFor(string url, DesktopOs os)
    {
        if (os == DesktopOs.Windows)
            return new ProcessStartInfo { FileName = url, UseShellExecute = true };
        var info = new ProcessStartInfo { FileName = os == DesktopOs.MacOS ? "open" : "xdg-open", UseShellExecute = false };
        info.ArgumentList.Add(url);
        return info;
    }

    private static DesktopOs CurrentOs() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? DesktopOs.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? DesktopOs.MacOS
        : DesktopOs.Linux;

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null || info.UseShellExecute;
    }

    /// <summary>The link as one quoted log line: control characters escaped, long links cut.</summary>
    private static string ForLog(string? url)
    {
        if (url == null) return "(none)";
        var sb = new StringBuilder("\"");
        foreach (var c in url.Length > 200 ? url[..200] : url)
            sb.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c);
        if (url.Length > 200) sb.Append('…');
        return sb.Append('"').ToString();
    }
}
