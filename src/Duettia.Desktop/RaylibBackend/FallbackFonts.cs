namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// Finds, for a character the app's font lacks, another font on the system that can draw it:
/// fontconfig lists the fonts that hold the character; the first whose glyph has an outline is
/// taken (regular styles first; for emoji, emoji fonts first). Font files already opened are
/// asked before fontconfig is. A font that only has colour bitmaps cannot be drawn and is passed over.
/// </summary>
public sealed class FallbackFonts
{
    private readonly Func<int, IReadOnlyList<string>> _candidates;
    private readonly Dictionary<string, TrueTypeFile?> _opened = new(StringComparer.Ordinal);
    private readonly Dictionary<int, TrueTypeFile?> _byCodepoint = new();

    /// <param name="candidates">The font files that may hold a character; fontconfig's answer by default.</param>
    public FallbackFonts(Func<int, IReadOnlyList<string>>? candidates = null) => _candidates = candidates ?? AskFontconfig;

    /// <summary>A font that can draw <paramref name="codepoint"/>, or null when the system has none.</summary>
    public TrueTypeFile? For(int codepoint)
    {
        if (_byCodepoint.TryGetValue(codepoint, out var known)) return known;
        TrueTypeFile? found = null;
        foreach (var f in _opened.Values)
            if (f != null && f.Has(codepoint)) { found = f; break; }
        if (found == null)
            foreach (var path in Ranked(_candidates(codepoint), IsEmoji(codepoint)))
            {
                if (!_opened.TryGetValue(path, out var file))
                    _opened[path] = file = TrueTypeFile.Load(path, out _);
                if (file != null && file.Has(codepoint)) { found = file; break; }
            }
        _byCodepoint[codepoint] = found;
        return found;
    }

    public static bool IsEmoji(int cp) => cp is (>= 0x1F300 and <= 0x1FAFF) or (>= 0x2600 and <= 0x27BF) or (>= 0x1F000 and <= 0x1F2FF);

    private static IEnumerable<string> Ranked(IReadOnlyList<string> files, bool emoji) =>
        files.Distinct(StringComparer.Ordinal)
            .OrderBy(f => emoji && Path.GetFileName(f).Contains("emoji", StringComparison.OrdinalIgnoreCase) ? 0 : 1)
            .ThenBy(f => IsStyled(Path.GetFileName(f)) ? 1 : 0)
            .ThenBy(f => f, StringComparer.Ordinal);

    private static bool IsStyled(string name) =>
        name.Contains("Bold", StringComparison.OrdinalIgnoreCase) || name.Contains("Italic", StringComparison.OrdinalIgnoreCase) ||
        name.Contains("Oblique", StringComparison.OrdinalIgnoreCase) || name.Contains("Light", StringComparison.OrdinalIgnoreCase) ||
        name.Contains("Condensed", StringComparison.OrdinalIgnoreCase) || name.Contains("Mono", StringComparison.OrdinalIgnoreCase);

    /// <summary>The font files fontconfig says hold the character; none when fontconfig is missing or slow.</summary>
    public static IReadOnlyList<string> AskFontconfig(int codepoint)
    {
        var output = FontLocator.RunTool("fc-list", 3000, "-f", "%{file}\n", $":charset={codepoint:x}");
        if (output == null) return [];
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .ToList();
    }
}
