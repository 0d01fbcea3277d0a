using System.Numerics;
using Duettia.Engine;
using Duettia.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// The app's font, and the fonts the system has for characters it lacks. Letter widths come from
/// the font files themselves, so measuring builds nothing; the glyph atlases are made per pixel
/// size only when a line of that size is first drawn, and hold only the characters drawn at that
/// size so far (small sizes take the characters' whole block of 64 at once). A character that no
/// font on the system can draw is shown as a box. Lines are shaped first (see
/// <see cref="TextShaping"/>). Call from the window's thread only.
/// </summary>
public sealed class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>The atlas sizes in pixels; a draw takes the smallest at or above its pixel size.</summary>
    public static readonly int[] PixelSizes = [16, 24, 32, 48, 64, 96, 128, 160, 224];
    public const float LineHeightFactor = 1.2f;
    /// <summary>Atlases up to this size take a missing character's whole block of 64; larger ones only the characters drawn.</summary>
    public const int BlockLoadMaxSize = 64;
    /// <summary>What a small atlas of the app's own font holds from the start: the basic Latin and Cyrillic letters of the app's own texts.</summary>
    private static readonly (int From, int To)[] FirstBlocks = [(0x20, 0x7E), (0x400, 0x45F)];
    private const float BoxAdvance = 0.6f;
    private const int NoFace = -1;

    private readonly Log _log;
    private readonly FallbackFonts _fallbacks;
    private readonly List<Face> _faces = new();
    private readonly Dictionary<int, int> _faceOf = new();
    private readonly Dictionary<string, string> _shaped = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _shapedLookup;
    private readonly List<int> _pending = new();
    private Font _default;
    private bool _defaultLoaded;

    private sealed class Face(TrueTypeFile file)
    {
        public readonly TrueTypeFile File = file;
        public readonly Dictionary<int, Atlas> BySize = new();
    }

    /// <summary>One glyph in an atlas: its bitmap's rectangle there (border included) and its offset from the line's top-left, in atlas pixels.</summary>
    private readonly record struct Glyph(Rectangle Source, float OffsetX, float OffsetY);

    /// <summary>The glyphs of one font at one pixel size, in one texture that we pack ourselves.</summary>
    private sealed class Atlas(int size)
    {
        public readonly int Size = size;
        public Texture2D Texture;
        public bool Valid;
        public readonly Dictionary<int, Glyph> Glyphs = new();
        /// <summary>What the atlas was asked to hold (a character that could not be had stays here, so it is not asked again).</summary>
        public readonly HashSet<int> Codepoints = new();
    }

    /// <summary>The clear border around each glyph, so that filtering at the glyph's edge reads nothing of its neighbours.</summary>
    public const int GlyphPadding = 4;

    private FontSet(TrueTypeFile? main, Log log, FallbackFonts? fallbacks)
    {
        _log = log;
        _fallbacks = fallbacks ?? new FallbackFonts();
        if (main != null) _faces.Add(new Face(main));
        _shapedLookup = _shaped.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>True when the font file was missing or unreadable and raylib's built-in font is used.</summary>
    public bool UsingBuiltIn => _faces.Count == 0;

    /// <summary>The atlases made so far, as (font file, pixel size, characters).</summary>
    public IEnumerable<(string File, int Size, int Glyphs)> Atlases =>
        _faces.SelectMany(f => f.BySize.Select(a => (f.File.Path, a.Key, a.Value.Codepoints.Count)));

    /// <summary>Finds and reads the font; on failure logs why and keeps raylib's built-in font. Needs no window.</summary>
    public static FontSet Load(Log log, FallbackFonts? fallbacks = null)
    {
        var path = FontLocator.Find(out var error);
        TrueTypeFile? main = null;
        if (path == null) log.Error(error!);
        else
        {
            main = TrueTypeFile.Load(path, out var readError);
            if (main == null)
                log.Error($"Font file {readError}; using the built-in font, which has no Cyrillic.");
        }
        return new FontSet(main, log, fallbacks);
    }

    /// <summary>
    /// The atlas size to draw <paramref name="pixelSize"/> from when the same text at rest is
    /// <paramref name="restPixelSize"/> (0 when not known). Text shrunk below its rest size, as during a
    /// pop-in, is drawn scaled down from its rest size's atlas, so growing text makes no atlas for each
    /// size it passes through; otherwise the smallest atlas at or above the size.
    /// </summary>
    public static int AtlasSizeFor(float pixelSize, float restPixelSize) =>
        AtlasSizeFor(restPixelSize > pixelSize ? restPixelSize : pixelSize);

    /// <summary>The atlas size to draw <paramref name="pixelSize"/> from: the smallest at or above it, else the largest.</summary>
    public static int AtlasSizeFor(float pixelSize)
    {
        foreach (var s in PixelSizes)
            if (s >= pixelSize - 0.01f) return s;
        return PixelSizes[^1];
    }

    /// <summary>Characters with no width and no glyph: controls, joiners, direction marks, variation selectors.</summary>
    public static bool IsInvisible(int cp) =>
        cp < 0x20 || cp is (>= 0x7F and < 0xA0) or 0xAD or (>= 0x200B and <= 0x200F) or (>= 0x2028 and <= 0x202E)
            or (>= 0x2060 and <= 0x2069) or (>= 0xFE00 and <= 0xFE0F) or 0xFEFF or (>= 0xE0100 and <= 0xE01EF);

    /// <summary>Which font draws a character: 0 the app's own, above 0 a fallback, -1 none (a box).</summary>
    private int FaceOf(int cp)
    {
        if (_faceOf.TryGetValue(cp, out var known)) return known;
        var face = NoFace;
        if (_faces.Count > 0 && _faces[0].File.Has(cp)) face = 0;
        else if (_faces.Count > 0)
        {
            var file = _fallbacks.For(cp);
            if (file != null)
            {
                face = _faces.FindIndex(f => ReferenceEquals(f.File, file));
                if (face < 0) { _faces.Add(new Face(file)); face = _faces.Count - 1; }
                _log.Information($"U+{cp:X4} is drawn from {file.Path}.");
            }
            else _log.Once($"font-missing:{cp}", LogLevel.Information, $"No font on this system draws U+{cp:X4}; it is shown as a box.");
        }
        _faceOf[cp] = face;
        return face;
    }

    /// <summary>Width of one character as a fraction of the font size.</summary>
    public float Advance(int codepoint)
    {
        if (IsInvisible(codepoint)) return 0;
        if (UsingBuiltIn) return BuiltInAdvance(codepoint);
        var face = FaceOf(codepoint);
        return face == NoFace ? BoxAdvance : _faces[face].File.Advance(codepoint);
    }

    /// <summary>The characters to draw for a line, left to right (shaped once per distinct line and kept).</summary>
    public ReadOnlySpan<char> Shape(ReadOnlySpan<char> text)
    {
        if (!TextShaping.NeedsShaping(text)) return text;
        if (_shapedLookup.TryGetValue(text, out var done)) return done;
        if (_shaped.Count > 1024) _shaped.Clear();
        var s = new string(text);
        var shaped = TextShaping.ToVisual(s);
        _shaped[s] = shaped;
        return shaped;
    }

    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        var w = 0f;
        foreach (var r in Shape(text).EnumerateRunes()) w += Advance(r.Value);
        return w * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * LineHeightFactor;

    /// <summary>Called before an atlas is unloaded to be grown (the renderer draws what it has queued).</summary>
    public Action? BeforeUnload { get; set; }

    /// <summary>
    /// Draws one line at a pixel position (top-left of the line box) and pixel size; a line shrunk below
    /// <paramref name="restPixelSize"/> is drawn from the atlas of that size (see <see cref="AtlasSizeFor(float, float)"/>).
    /// </summary>
    public void DrawLine(DrawList draws, ReadOnlySpan<char> text, Vector2 topLeftPx, float pixelSize, Raylib_cs.Color color, float restPixelSize = 0)
    {
        text = Shape(text);
        // The glyph box is one font size tall; centre it in its line.
        var y = MathF.Round(topLeftPx.Y + pixelSize * (LineHeightFactor - 1) / 2);
        var x = topLeftPx.X;
        if (UsingBuiltIn)
        {
            var font = Default();
            foreach (var r in text.EnumerateRunes())
            {
                if (!IsBlank(r.Value)) draws.Codepoint(font, r.Value, new Vector2(MathF.Round(x), y), pixelSize, color);
                x += BuiltInAdvance(r.Value) * pixelSize;
            }
            return;
        }
        var size = AtlasSizeFor(pixelSize, restPixelSize);
        EnsureGlyphs(text, size);
        foreach (var r in text.EnumerateRunes())
        {
            var cp = r.Value;
            var advance = Advance(cp);
            if (advance == 0 && IsInvisible(cp)) continue;
            var face = FaceOf(cp);
            if (face == NoFace) DrawBox(draws, new Vector2(x, y), pixelSize, color);
            else if (!IsBlank(cp))
            {
                // A character that could not be had at this size is a box, as one no font has.
                if (_faces[face].BySize.TryGetValue(size, out var atlas) && atlas.Valid && atlas.Glyphs.TryGetValue(cp, out var glyph))
                    DrawGlyph(draws, atlas, glyph, new Vector2(MathF.Round(x), y), pixelSize, color);
                else DrawBox(draws, new Vector2(x, y), pixelSize, color);
            }
            x += advance * pixelSize;
        }
    }

    private static bool IsBlank(int cp) => cp is ' ' or '\t' or 0xA0;

    /// <summary>Adds to the atlases of <paramref name="size"/> the characters of the line they do not hold yet.</summary>
    private void EnsureGlyphs(ReadOnlySpan<char> text, int size)
    {
        for (var face = 0; face < _faces.Count; face++)
        {
            _pending.Clear();
            var atlas = _faces[face].BySize.GetValueOrDefault(size);
            foreach (var r in text.EnumerateRunes())
            {
                var cp = r.Value;
                if (IsInvisible(cp) || FaceOf(cp) != face) continue;
                if (atlas != null && atlas.Codepoints.Contains(cp)) continue;
                _pending.Add(cp);
            }
            if (_pending.Count > 0) Grow(_faces[face], size, _pending);
        }
    }

    private void Grow(Face face, int size, List<int> missing)
    {
        if (!face.BySize.TryGetValue(size, out var atlas))
        {
            face.BySize[size] = atlas = new Atlas(size);
            atlas.Codepoints.Add(' ');
            // One build then serves nearly every line the app draws at that size.
            if (size <= BlockLoadMaxSize && ReferenceEquals(face, _faces[0]))
                foreach (var (from, to) in FirstBlocks)
                    for (var c = from; c <= to; c++)
                        if (face.File.Has(c)) atlas.Codepoints.Add(c);
        }
        foreach (var cp in missing)
        {
            if (size <= BlockLoadMaxSize)
            {
                var start = cp & ~63;
                for (var c = start; c < start + 64; c++)
                    if (!IsInvisible(c) && face.File.Has(c)) atlas.Codepoints.Add(c);
            }
            atlas.Codepoints.Add(cp);
        }
        // Blanks are never drawn; everything else is rasterised and packed anew, the old glyphs with the new.
        var codepoints = atlas.Codepoints.Where(c => !IsBlank(c)).Order().ToArray();
        var built = Build(face.File, size, codepoints, out var why);
        if (built == null)
        {
            // The atlas drawn so far stays; the new characters are drawn as boxes.
            _log.Once($"font-atlas:{face.File.Path}:{size}", LogLevel.Error,
                $"Font file '{face.File.Path}' could not be made into a {size}-px atlas of {codepoints.Length} characters ({why}); the characters it lacks are shown as boxes.");
            return;
        }
        if (atlas.Valid)
        {
            // Glyphs of this atlas may be queued for the frame: they are drawn before it goes.
            BeforeUnload?.Invoke();
            RL.UnloadTexture(atlas.Texture);
        }
        atlas.Texture = built.Value.Texture;
        atlas.Valid = true;
        atlas.Glyphs.Clear();
        foreach (var (cp, glyph) in built.Value.Glyphs) atlas.Glyphs[cp] = glyph;
        foreach (var cp in codepoints)
            if (!atlas.Glyphs.ContainsKey(cp))
                _log.Once($"glyph-missing:{face.File.Path}:{cp}", LogLevel.Error,
                    $"U+{cp:X4} could not be rasterised from '{face.File.Path}' at {size} px; it is shown as a box.");
    }

    /// <summary>
    /// Rasterises the characters at <paramref name="size"/> px and packs them into one new texture. Every
    /// bitmap the font library hands back is checked; a character whose bitmap is unusable is left out
    /// (and drawn as a box). Null, with the reason, when no texture can be made.
    /// </summary>
    private static unsafe (Texture2D Texture, List<(int Codepoint, Glyph Glyph)> Glyphs)? Build(TrueTypeFile file, int size, int[] codepoints, out string why)
    {
        why = "";
        if (codepoints.Length == 0)
        {
            why = "no characters";
            return null;
        }
        GlyphInfo* infos;
        // raylib warns about every glyph taller than the size (accents, combining marks); they load fine.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (byte* data = file.Data)
        fixed (int* cps = codepoints)
            infos = RL.LoadFontData(data, file.Data.Length, size, cps, codepoints.Length, FontType.Default);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (infos == null)
        {
            why = "the font library could not read it";
            return null;
        }
        try
        {
            // A bitmap is usable when it is the character asked for, of a sane size, with pixels where it has area.
            var usable = new List<int>(codepoints.Length);
            var sizes = new List<(int, int)>(codepoints.Length);
            for (var i = 0; i < codepoints.Length; i++)
            {
                var image = infos[i].Image;
                var w = image.Width;
                var h = image.Height;
                if (infos[i].Value != codepoints[i] || w < 0 || h < 0 || w > 4 * size || h > 4 * size
                    || (w * h > 0 && (image.Data == null || image.Format != PixelFormat.UncompressedGrayscale)))
                    continue;
                usable.Add(i);
                sizes.Add((w, h));
            }
            if (GlyphPacker.Pack(sizes, GlyphPadding) is not { } layout)
            {
                why = $"more than {GlyphPacker.MaxSide}×{GlyphPacker.MaxSide} pixels";
                return null;
            }
            // White with the glyph's coverage as alpha, as the text shader expects.
            var pixels = new byte[layout.Width * layout.Height * 2];
            for (var k = 0; k < pixels.Length; k += 2) pixels[k] = 255;
            var glyphs = new List<(int, Glyph)>(usable.Count);
            for (var n = 0; n < usable.Count; n++)
            {
                var info = infos[usable[n]];
                var (w, h) = sizes[n];
                var (px, py) = layout.Places[n];
                var src = (byte*)info.Image.Data;
                for (var row = 0; row < h; row++)
                {
                    var to = ((py + row) * layout.Width + px) * 2 + 1;
                    for (var col = 0; col < w; col++) pixels[to + 2 * col] = src[row * w + col];
                }
                var source = new Rectangle(px - GlyphPadding, py - GlyphPadding, w + 2 * GlyphPadding, h + 2 * GlyphPadding);
                glyphs.Add((codepoints[usable[n]], new Glyph(source, info.OffsetX, info.OffsetY)));
            }
            Texture2D texture;
            fixed (byte* p = pixels)
            {
                var image = new Raylib_cs.Image { Data = p, Width = layout.Width, Height = layout.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                texture = RL.LoadTextureFromImage(image);
            }
            if (texture.Id == 0)
            {
                why = $"the GPU refused a {layout.Width}×{layout.Height} texture";
                return null;
            }
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            return (texture, glyphs);
        }
        finally
        {
            RL.UnloadFontData(infos, codepoints.Length);
        }
    }

    /// <summary>Draws a glyph with its top-left at <paramref name="pos"/>, as raylib's own text drawing places it.</summary>
    private static void DrawGlyph(DrawList draws, Atlas atlas, Glyph glyph, Vector2 pos, float pixelSize, Raylib_cs.Color color)
    {
        var src = glyph.Source;
        if (src.Width <= 2 * GlyphPadding || src.Height <= 2 * GlyphPadding) return;
        var scale = pixelSize / atlas.Size;
        var dst = new Rectangle(pos.X + (glyph.OffsetX - GlyphPadding) * scale, pos.Y + (glyph.OffsetY - GlyphPadding) * scale,
            src.Width * scale, src.Height * scale);
        draws.TexturePro(atlas.Texture, src, dst, Vector2.Zero, 0, color);
    }

    /// <summary>The replacement box: an outlined rectangle in the letter's place, so a missing letter is seen as missing.</summary>
    private static void DrawBox(DrawList draws, Vector2 topLeft, float pixelSize, Raylib_cs.Color color)
    {
        var w = BoxAdvance * pixelSize;
        var rect = new Rectangle(MathF.Round(topLeft.X + w * 0.12f), MathF.Round(topLeft.Y + pixelSize * 0.12f),
            MathF.Round(w * 0.76f), MathF.Round(pixelSize * 0.74f));
        draws.Lines(rect, MathF.Max(1, MathF.Round(pixelSize / 16)), color);
    }

    private Font Default()
    {
        if (!_defaultLoaded) { _default = RL.GetFontDefault(); _defaultLoaded = true; }
        return _default;
    }

    private unsafe float BuiltInAdvance(int cp)
    {
        if (IsInvisible(cp)) return 0;
        var font = Default();
        var baseSize = font.BaseSize > 0 ? font.BaseSize : 10;
        var i = RL.GetGlyphIndex(font, cp);
        if (i < 0 || i >= font.GlyphCount) return 0.5f;
        var adv = font.Glyphs[i].AdvanceX;
        return (adv != 0 ? adv : font.Recs[i].Width) / (float)baseSize;
    }

    public void Dispose()
    {
        foreach (var face in _faces)
        {
            foreach (var a in face.BySize.Values)
                if (a.Valid) RL.UnloadTexture(a.Texture);
            face.BySize.Clear();
        }
    }

    public override string ToString() => "FontSet " + (_faces.Count > 0 ? _faces[0].File.Path : "(built-in)");
}
