using System.Diagnostics;

namespace Duettia.Services.Tests;

/// <summary>
/// Makes a folder and some files in it unchangeable for the test's life, as a read-only disk is:
/// with chattr +i as root (whom file modes do not stop), else by taking away the write bits.
/// </summary>
internal sealed class ReadOnlyPlace : IDisposable
{
    private readonly string[] _paths;
    private readonly bool _immutable;

    private ReadOnlyPlace(string[] paths, bool immutable)
    {
        _paths = paths;
        _immutable = immutable;
    }

    /// <summary>The read-only place, or null where this system cannot make one.</summary>
    public static ReadOnlyPlace? Make(string folder, params string[] files)
    {
        if (OperatingSystem.IsWindows()) return null;
        string[] paths = [.. files.Where(File.Exists), folder];
        if (Environment.UserName == "root" || geteuid() == 0)
        {
            if (!Chattr("+i", paths)) { Chattr("-i", paths); return null; }
            return new ReadOnlyPlace(paths, immutable: true);
        }
        foreach (var p in paths) File.SetUnixFileMode(p, File.GetUnixFileMode(p) & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        return new ReadOnlyPlace(paths, immutable: false);
    }

    public void Dispose()
    {
        if (_immutable) Chattr("-i", _paths);
        else if (!OperatingSystem.IsWindows()) foreach (var p in _paths) File.SetUnixFileMode(p, File.GetUnixFileMode(p) | UnixFileMode.UserWrite);
    }

    private static bool Chattr(string flag, string[] paths)
    {
        try
        {
            var psi = new ProcessStartInfo("chattr") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(flag);
            foreach (var p in paths) psi.ArgumentList.Add(p);
            using var proc = Process.Start(psi);
            if (proc == null) return false;
            proc.WaitForExit();
            return proc.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint geteuid();
}
