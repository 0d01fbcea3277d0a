using System.Text;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// Turns a line of text as typed into the characters to draw, left to right: decomposed letters
/// combined (Unicode NFC), Arabic letters in their joined forms, and right-to-left runs (Hebrew,
/// Arabic) in their own reading order. Text with nothing of that is returned as it is.
/// </summary>
public static class TextShaping
{
    /// <summary>True when <paramref name="text"/> needs <see cref="ToVisual"/> at all (anything from U+0300 up but Cyrillic and common punctuation).</summary>
    public static bool NeedsShaping(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            if (c >= 0x300 && !(c >= 0x400 && c <= 0x4FF) && !(c >= 0x2010 && c <= 0x2044)) return true;
        return false;
    }

    /// <summary>The characters to draw from left to right.</summary>
    public static string ToVisual(string text)
    {
        if (!NeedsShaping(text)) return text;
        string s;
        try { s = text.IsNormalized(NormalizationForm.FormC) ? text : text.Normalize(NormalizationForm.FormC); }
        catch (ArgumentException) { s = text; } // lone surrogates: drawn as they are
        var cps = new List<int>(s.Length);
        foreach (var r in s.EnumerateRunes()) cps.Add(r.Value);
        JoinArabic(cps);
        Reorder(cps);
        var sb = new StringBuilder(s.Length);
        foreach (var cp in cps) sb.Append(char.ConvertFromUtf32(cp));
        return sb.ToString();
    }

    // ---- Arabic joining -------------------------------------------------------------------------

    /// <summary>Letters that join on both sides (D) or only to the letter before (R), with their isolated form; the final, initial and medial forms follow it.</summary>
    private static readonly Dictionary<int, (int Isolated, bool Dual)> Forms = new()
    {
        [0x0622] = (0xFE81, false), [0x0623] = (0xFE83, false), [0x0624] = (0xFE85, false), [0x0625] = (0xFE87, false),
        [0x0626] = (0xFE89, true), [0x0627] = (0xFE8D, false), [0x0628] = (0xFE8F, true), [0x0629] = (0xFE93, false),
        [0x062A] = (0xFE95, true), [0x062B] = (0xFE99, true), [0x062C] = (0xFE9D, true), [0x062D] = (0xFEA1, true),
        [0x062E] = (0xFEA5, true), [0x062F] = (0xFEA9, false), [0x0630] = (0xFEAB, false), [0x0631] = (0xFEAD, false),
        [0x0632] = (0xFEAF, false), [0x0633] = (0xFEB1, true), [0x0634] = (0xFEB5, true), [0x0635] = (0xFEB9, true),
        [0x0636] = (0xFEBD, true), [0x0637] = (0xFEC1, true), [0x0638] = (0xFEC5, true), [0x0639] = (0xFEC9, true),
        [0x063A] = (0xFECD, true), [0x0641] = (0xFED1, true), [0x0642] = (0xFED5, true), [0x0643] = (0xFED9, true),
        [0x0644] = (0xFEDD, true), [0x0645] = (0xFEE1, true), [0x0646] = (0xFEE5, true), [0x0647] = (0xFEE9, true),
        [0x0648] = (0xFEED, false), [0x0649] = (0xFEEF, false), [0x064A] = (0xFEF1, true),
        [0x067E] = (0xFB56, true), [0x0686] = (0xFB7A, true), [0x0698] = (0xFB8A, false), [0x06A9] = (0xFB8E, true),
        [0x06AF] = (0xFB92, true), [0x06CC] = (0xFBFC, true),
    };

    private const int Tatweel = 0x0640;

    /// <summary>Marks drawn over the letter before: they do not break a join.</summary>
    private static bool IsTransparent(int cp) => cp is (>= 0x064B and <= 0x065F) or 0x0670 or (>= 0x0610 and <= 0x061A) or (>= 0x06D6 and <= 0x06ED);

    private static bool JoinsForward(int cp) => cp == Tatweel || (Forms.TryGetValue(cp, out var f) && f.Dual);
    private static bool JoinsBackward(int cp) => cp == Tatweel || Forms.ContainsKey(cp);

    private static void JoinArabic(List<int> cps)
    {
        var any = false;
        foreach (var c in cps) if (Forms.ContainsKey(c)) { any = true; break; }
        if (!any) return;
        var source = cps.ToArray();
        int Neighbour(int i, int step)
        {
            for (var j = i + step; j >= 0 && j < source.Length; j += step)
                if (!IsTransparent(source[j])) return source[j];
            return -1;
        }
        for (var i = 0; i < source.Length; i++)
        {
            var c = source[i];
            if (!Forms.TryGetValue(c, out var form)) continue;
            var prev = Neighbour(i, -1);
            var next = Neighbour(i, 1);
            var joinPrev = prev >= 0 && JoinsForward(prev);
            var joinNext = form.Dual && next >= 0 && JoinsBackward(next);
            cps[i] = form.Isolated + (joinPrev, joinNext) switch
            {
                (true, true) => 3,
                (false, true) => 2,
                (true, false) => 1,
                _ => 0,
            };
        }
        // Lam followed by alef becomes one ligature.
        for (var i = 0; i + 1 < cps.Count; i++)
        {
            if (source.Length != cps.Count || source[i] != 0x0644) continue;
            var lig = source[i + 1] switch { 0x0622 => 0xFEF5, 0x0623 => 0xFEF7, 0x0625 => 0xFEF9, 0x0627 => 0xFEFB, _ => 0 };
            if (lig == 0) continue;
            var prev = Neighbour(i, -1);
            cps[i] = lig + (prev >= 0 && JoinsForward(prev) ? 1 : 0);
            cps.RemoveAt(i + 1);
            source = [.. source[..(i + 1)], .. source[(i + 2)..]];
        }
    }

    // ---- Reading order --------------------------------------------------------------------------

    private enum Dir : byte { L, R, Number, Neutral, Mark }

    private static Dir Classify(int cp)
    {
        if (cp is (>= 0x0590 and <= 0x08FF) or (>= 0xFB1D and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF) or (>= 0x10800 and <= 0x10FFF) or (>= 0x1E800 and <= 0x1EFFF))
        {
            if (cp is (>= 0x0591 and <= 0x05C7) && cp is not (0x05BE or 0x05C0 or 0x05C3 or 0x05C6)) return Dir.Mark;
            if (IsTransparent(cp)) return Dir.Mark;
            if (cp is (>= 0x0660 and <= 0x0669) or (>= 0x06F0 and <= 0x06F9)) return Dir.Number;
            return Dir.R;
        }
        if (cp is >= '0' and <= '9') return Dir.Number;
        var cat = Rune.GetUnicodeCategory(new Rune(cp));
        return cat switch
        {
            System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark => Dir.Mark,
            System.Globalization.UnicodeCategory.DecimalDigitNumber => Dir.Number,
            _ when Rune.IsLetter(new Rune(cp)) || cat is System.Globalization.UnicodeCategory.OtherSymbol => Dir.L,
            _ => Dir.Neutral,
        };
    }

    /// <summary>
    /// Puts the characters in display order: the line reads in the direction of its first strong
    /// letter; runs of the other direction are turned around as wholes; digits keep their order;
    /// spaces and punctuation between letters of one direction go with them, else with the line;
    /// brackets in right-to-left runs are mirrored.
    /// </summary>
    private static void Reorder(List<int> cps)
    {
        var n = cps.Count;
        var dirs = new Dir[n];
        var anyR = false;
        for (var i = 0; i < n; i++)
        {
            dirs[i] = Classify(cps[i]);
            if (dirs[i] == Dir.Mark) dirs[i] = i > 0 ? dirs[i - 1] : Dir.Neutral;
            anyR |= dirs[i] == Dir.R;
        }
        if (!anyR) return;
        var baseRtl = false;
        foreach (var d in dirs) if (d is Dir.L or Dir.R) { baseRtl = d == Dir.R; break; }
        // Digits after right-to-left letters act as part of that run (drawn left to right inside it).
        var levels = new byte[n];
        var lastStrong = baseRtl ? Dir.R : Dir.L;
        for (var i = 0; i < n; i++)
        {
            if (dirs[i] is Dir.L or Dir.R) lastStrong = dirs[i];
            levels[i] = dirs[i] switch
            {
                Dir.L => (byte)(baseRtl ? 2 : 0),
                Dir.R => 1,
                Dir.Number => (byte)(baseRtl || lastStrong == Dir.R ? 2 : 0),
                _ => 255,
            };
        }
        PairBrackets(cps, dirs, levels, baseRtl);
        for (var i = 0; i < n; i++)
        {
            if (levels[i] != 255) continue;
            var j = i;
            while (j < n && levels[j] == 255) j++;
            var before = i > 0 ? StrongOf(dirs, levels, i - 1, baseRtl) : (baseRtl ? Dir.R : Dir.L);
            var after = j < n ? StrongOf(dirs, levels, j, baseRtl) : (baseRtl ? Dir.R : Dir.L);
            var level = before == after ? (byte)(before == Dir.R ? 1 : baseRtl ? 2 : 0) : (byte)(baseRtl ? 1 : 0);
            for (var k = i; k < j; k++) levels[k] = level;
            i = j - 1;
        }
        for (var i = 0; i < n; i++) if (levels[i] % 2 == 1) cps[i] = Mirror(cps[i]);
        // From the highest level down to 1, turn around every run at that level or above.
        for (var level = 2; level >= 1; level--)
            for (var i = 0; i < n; i++)
            {
                if (levels[i] < level) continue;
                var j = i;
                while (j < n && levels[j] >= level) j++;
                cps.Reverse(i, j - i);
                Array.Reverse(levels, i, j - i);
                i = j - 1;
            }
    }

    /// <summary>
    /// A pair of brackets takes one direction: the line's when it encloses a letter of that
    /// direction, the other when it encloses only letters of the other and that direction also
    /// comes before it; so "Anna (שרה) 12" keeps its brackets round the Hebrew name.
    /// </summary>
    private static void PairBrackets(List<int> cps, Dir[] dirs, byte[] levels, bool baseRtl)
    {
        var open = new Stack<(int At, int Close)>();
        var embedding = baseRtl ? Dir.R : Dir.L;
        for (var i = 0; i < cps.Count; i++)
        {
            if (dirs[i] != Dir.Neutral) continue;
            var close = cps[i] switch { '(' => ')', '[' => ']', '{' => '}', _ => -1 };
            if (close >= 0) { open.Push((i, close)); continue; }
            if (cps[i] is not (')' or ']' or '}')) continue;
            // The nearest opener of this kind; openers inside it that never closed are dropped.
            while (open.Count > 0 && open.Peek().Close != cps[i]) open.Pop();
            if (open.Count == 0) continue;
            var start = open.Pop().At;
            bool hasEmbedding = false, hasOther = false;
            for (var k = start + 1; k < i; k++)
            {
                var d = dirs[k] == Dir.Number ? Dir.R : dirs[k];
                if (d == embedding) hasEmbedding = true;
                else if (d is Dir.L or Dir.R) hasOther = true;
            }
            if (!hasEmbedding && !hasOther) continue;
            var dir = embedding;
            if (!hasEmbedding)
            {
                var before = embedding;
                for (var k = start - 1; k >= 0; k--)
                    if (dirs[k] is Dir.L or Dir.R or Dir.Number) { before = dirs[k] == Dir.L ? Dir.L : Dir.R; break; }
                if (before != embedding) dir = before;
            }
            dirs[start] = dirs[i] = dir;
            levels[start] = levels[i] = dir == Dir.R ? (byte)1 : baseRtl ? (byte)2 : (byte)0;
        }
    }

    /// <summary>The direction a neighbour of a neutral run counts as (digits count as right-to-left).</summary>
    private static Dir StrongOf(Dir[] dirs, byte[] levels, int i, bool baseRtl) =>
        dirs[i] == Dir.Number ? (levels[i] == 2 && !baseRtl ? Dir.R : baseRtl ? Dir.R : Dir.L) : dirs[i];

    private static int Mirror(int cp) => cp switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        0xAB => 0xBB,
        0xBB => 0xAB,
        0x2039 => 0x203A,
        0x203A => 0x2039,
        _ => cp,
    };
}
