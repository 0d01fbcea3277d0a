using System.Numerics;
using Duettia.Engine;
using Duettia.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// The app's font at several pixel sizes. Glyphs are placed with the advances of one reference
/// size, so what <see cref="Measure"/> says is where the renderer puts every glyph, whatever size
/// of atlas it draws from. Atlases are loaded on first use; call from the window's thread only.
/// </summary>
public sealed class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>The atlas sizes in pixels; a draw takes the smallest at or above its pixel size.</summary>
    public static readonly int[] PixelSizes = [16, 24, 32, 48, 64, 96, 128, 160, 224];
    public const int ReferenceSize = 160;
    public const float LineHeightFactor = 1.2f;

    private readonly string? _file;
    private readonly Log _log;
    private readonly Dictionary<int, Font> _atlases = new();
    private readonly Dictionary<int, float> _advance = new();
    private readonly int[] _codepoints = Codepoints();
    private float _fallbackAdvance = 0.5f;
    private Font _default;

    private FontSet(string? file, Log log)
    {
        _file = file;
        _log = log;
    }

    /// <summary>True when the font file was missing or unreadable and raylib's built-in font is used.</summary>
    public bool UsingBuiltIn => _file == null;

    /// <summary>Finds and loads the font; on failure logs why and keeps raylib's built-in font.</summary>
    public static FontSet Load(Log log)
    {
        var file = FontLocator.Find(out var error);
        if (file == null) log.Error(error!);
        var set = new FontSet(file, log);
        set.LoadReference();
        return set;
    }

    /// <summary>The characters every atlas holds.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int from, int to) { for (var c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);     // Basic Latin
        Range(0xA0, 0xFF);     // Latin-1
        Range(0x400, 0x4FF);   // Cyrillic
        Range(0x2010, 0x2044); // general punctuation (dashes, quotes, …)
        Range(0x2648, 0x2653); // zodiac signs
        list.AddRange([0x2665, 0x2661, 0x2605, 0x2606, 0x2713, 0x2715, 0x2116, 0x2190, 0x2191, 0x2192, 0x2193]);
        // The symbols the app draws as icons: ⌂ ⚤ ✦ ✧ ✿ ❤ ● ✔ ✖ ☺ ☀ ♪ ♫ ↻ ▲
        list.AddRange([0x2302, 0x26A4, 0x2726, 0x2727, 0x273F, 0x2764, 0x25CF, 0x2714, 0x2716, 0x263A, 0x2600, 0x266A, 0x266B, 0x21BB, 0x25B2]);
        // The minigame's icons: ▶ (play) and ▦ (the collection).
        list.AddRange([0x25B6, 0x25A6]);
        // The share sheet's copy and open icons: ❐ ↗
        list.AddRange([0x2750, 0x2197]);
        return list.Distinct().ToArray();
    }

    /// <summary>The atlas size to draw <paramref name="pixelSize"/> from: the smallest at or above it, else the largest.</summary>
    public static int AtlasSizeFor(float pixelSize)
    {
        foreach (var s in PixelSizes)
            if (s >= pixelSize - 0.01f) return s;
        return PixelSizes[^1];
    }

    private void LoadReference()
    {
        _default = RL.GetFontDefault();
        var reference = Atlas(ReferenceSize);
        var baseSize = reference.BaseSize > 0 ? reference.BaseSize : 10;
        foreach (var cp in _codepoints)
            _advance[cp] = AdvanceOf(reference, cp) / baseSize;
        _fallbackAdvance = _advance.TryGetValue('?', out var q) ? q : 0.5f;
    }

    private static unsafe float AdvanceOf(Font font, int codepoint)
    {
        var i = RL.GetGlyphIndex(font, codepoint);
        if (i < 0 || i >= font.GlyphCount) return 0;
        var adv = font.Glyphs[i].AdvanceX;
        return adv != 0 ? adv : font.Recs[i].Width;
    }

    /// <summary>The atlas for a pixel size, loading it on first use.</summary>
    public Font Atlas(int size)
    {
        if (UsingBuiltIn) return _default;
        if (_atlases.TryGetValue(size, out var f)) return f;
        // raylib warns about every glyph taller than the size (accents, combining marks); they load fine.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        f = RL.LoadFontEx(_file!, size, _codepoints, _codepoints.Length);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!RL.IsFontValid(f) || f.Texture.Id == _default.Texture.Id || f.GlyphCount == 0)
        {
            _log.Once("font-load:" + _file, LogLevel.Error,
                $"Font file '{_file}' could not be read as {FontLocator.Family}; using the built-in font, which has no Cyrillic.");
            f = _default;
        }
        else RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _atlases[size] = f;
        return f;
    }

    /// <summary>Width of one glyph as a fraction of the font size.</summary>
    public float Advance(int codepoint) => _advance.TryGetValue(codepoint, out var a) ? a : _fallbackAdvance;

    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        var w = 0f;
        foreach (var r in text.EnumerateRunes()) w += Advance(r.Value);
        return w * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * LineHeightFactor;

    /// <summary>Draws one line at a pixel position (top-left of the line box) and pixel size.</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 topLeftPx, float pixelSize, Raylib_cs.Color color)
    {
        var font = Atlas(AtlasSizeFor(pixelSize));
        // The glyph box is one font size tall; centre it in its line.
        var y = MathF.Round(topLeftPx.Y + pixelSize * (LineHeightFactor - 1) / 2);
        var x = topLeftPx.X;
        foreach (var r in text.EnumerateRunes())
        {
            var cp = r.Value;
            if (cp != ' ' && cp != '\t' && cp != 0xA0)
                RL.DrawTextCodepoint(font, cp, new Vector2(MathF.Round(x), y), pixelSize, color);
            x += Advance(cp) * pixelSize;
        }
    }

    public void Dispose()
    {
        foreach (var f in _atlases.Values.Distinct())
            if (f.Texture.Id != _default.Texture.Id) RL.UnloadFont(f);
        _atlases.Clear();
    }

    public override string ToString() => "FontSet " + (_file ?? "(built-in)");
}
