using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Services;

public enum DesktopOs { Linux, MacOS, Windows }

/// <summary>What the system's opener answered: opened, not started, or the exit status it failed with (any other value).</summary>
public enum OpenerOutcome { Opened = 0, NotStarted = -1 }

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
    private readonly Func<ProcessStartInfo, Task<OpenerOutcome>>? _start;
    private readonly DesktopOs _os;

    /// <summary>Opens links with the running system's opener.</summary>
    /// <param name="log">Where refused links and failed starts are reported.</param>
    public DesktopLinkOpener(Log log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _os = CurrentOs();
    }

    /// <param name="log">Where refused links and failed starts are reported.</param>
    /// <param name="start">Starts a process and completes with its answer; the real process start by default.</param>
    /// <param name="os">Which opener to use; the running system by default.</param>
    public DesktopLinkOpener(Log log, Func<ProcessStartInfo, Task<OpenerOutcome>>? start, DesktopOs? os = null)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _start = start;
        _os = os ?? CurrentOs();
    }

    public Task<bool> Open(string url)
    {
        if (!LinkRules.IsAllowed(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            _log.Error($"Link refused (only http and https links without a user name and mailto links without a file are opened): {ForLog(url)}");
            return Task.FromResult(false);
        }
        return Start(StartInfoFor(uri.AbsoluteUri, _os), "the link " + ForLog(url));
    }

    /// <summary>Shows an existing folder in the file manager: its file:// link goes to the same opener, as one argument.</summary>
    public Task<bool> OpenFolder(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { full = ""; }
        if (full.Length == 0 || !Directory.Exists(full))
        {
            _log.Error($"Folder not opened (it does not exist): {ForLog(path)}");
            return Task.FromResult(false);
        }
        var link = new Uri(full.EndsWith(Path.DirectorySeparatorChar) ? full : full + Path.DirectorySeparatorChar).AbsoluteUri;
        var info = _os == DesktopOs.Windows ? new ProcessStartInfo { FileName = full, UseShellExecute = true } : StartInfoFor(link, _os);
        return Start(info, "the folder " + ForLog(full));
    }

    /// <summary>
    /// Starts the opener and waits for its answer. Only an opener that reports success counts: one
    /// that cannot be started, or that exits with another status than 0 (xdg-open's "no method
    /// available" is 3), is logged with <paramref name="what"/> it was to open and is a failure.
    /// </summary>
    private async Task<bool> Start(ProcessStartInfo info, string what)
    {
        try
        {
            var outcome = await (_start ?? StartProcess)(info);
            if (outcome == OpenerOutcome.Opened) return true;
            _log.Error(outcome == OpenerOutcome.NotStarted
                ? $"Could not open {what}: {info.FileName} did not start."
                : $"Could not open {what}: {info.FileName} reported a failure (exit status {(int)outcome}).");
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

    /// <summary>How long an opener may take to answer; one still running then has started the application it hands to (some stay until it closes).</summary>
    public static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(8);

    private Task<OpenerOutcome> StartProcess(ProcessStartInfo info) => RunOpener(info, _log);

    /// <summary>
    /// Starts an opener and completes with its answer: its exit status, or opened when the shell
    /// took the link or when it still runs after <see cref="AnswerTime"/>. A program that cannot be
    /// started throws as <see cref="Process.Start(ProcessStartInfo)"/> does.
    /// </summary>
    public static async Task<OpenerOutcome> RunOpener(ProcessStartInfo info, Log log)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(log);
        using var process = Process.Start(info);
        // The shell hands a link to the registered program and says nothing more.
        if (process == null) return info.UseShellExecute ? OpenerOutcome.Opened : OpenerOutcome.NotStarted;
        if (info.UseShellExecute) return OpenerOutcome.Opened;
        using var wait = new CancellationTokenSource(AnswerTime);
        try
        {
            await process.WaitForExitAsync(wait.Token);
        }
        catch (OperationCanceledException)
        {
            log.Information($"{info.FileName} is still running after {AnswerTime.TotalSeconds:0} s; the link counts as opened.");
            return OpenerOutcome.Opened;
        }
        return process.ExitCode == 0 ? OpenerOutcome.Opened : (OpenerOutcome)process.ExitCode;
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
