using System.Diagnostics;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>Finds the app's font file: its own copy in the content folder first, then the usual font folders, then fontconfig.</summary>
public static class FontLocator
{
    public const string Family = "DejaVu Sans";

    public static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        @"C:\Windows\Fonts\DejaVuSans.ttf",
    ];

    /// <summary>The font file, or null with the reason in <paramref name="error"/>.</summary>
    public static string? Find(out string? error) => Find(ResourceRoot.OwnFont, out error);

    /// <summary>The font file, <paramref name="ownCopy"/> when it exists, or null with the reason in <paramref name="error"/>.</summary>
    public static string? Find(string? ownCopy, out string? error)
    {
        // The app's own copy is the same on every system (Windows has no DejaVu Sans of its own).
        if (ownCopy != null && File.Exists(ownCopy)) { error = null; return ownCopy; }
        // Looking in the usual folders costs nothing; starting fc-match costs a noticeable part of the start.
        foreach (var p in KnownPaths)
            if (File.Exists(p)) { error = null; return p; }
        var viaFontconfig = AskFontconfig();
        if (viaFontconfig != null) { error = null; return viaFontconfig; }
        error = $"Font '{Family}' not found (not at {ownCopy}, fontconfig does not know it and it is in none of the usual folders); " +
                "install it (on Debian or Ubuntu: apt-get install fonts-dejavu-core). Falling back to the built-in font, which has no Cyrillic.";
        return null;
    }

    /// <summary>Asks fc-match for the family; null when fontconfig is missing or only offers a substitute.</summary>
    private static string? AskFontconfig()
    {
        var output = RunTool("fc-match", 5000, "-f", "%{family}\n%{file}", Family);
        if (output == null) return null;
        var lines = output.Split('\n');
        if (lines.Length < 2) return null;
        // fc-match always answers with something; a substitute of another family does not count.
        var families = lines[0].Split(',');
        if (!families.Any(f => f.Trim() == Family)) return null;
        var file = lines[1].Trim();
        return file.Length > 0 && File.Exists(file) ? file : null;
    }

    /// <summary>What a fontconfig tool prints; null when it is missing, fails or takes longer than <paramref name="timeoutMs"/>.</summary>
    internal static string? RunTool(string tool, int timeoutMs, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutMs)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 ? output.Result : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
        catch (InvalidOperationException) { return null; }
    }
}
