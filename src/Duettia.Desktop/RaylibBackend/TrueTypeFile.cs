using System.Buffers.Binary;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// What the text layout needs from a TrueType or OpenType font file without rasterising it:
/// which characters it maps to glyphs, whether a glyph has an outline the rasteriser can draw,
/// and each glyph's advance as a fraction of the size the rasteriser scales to (ascent − descent).
/// </summary>
public sealed class TrueTypeFile
{
    private readonly byte[] _data;
    private readonly Dictionary<int, int> _glyphOf = new();
    private readonly ushort[] _advances;
    private readonly float _scale;
    private readonly int _locaFormat, _loca = -1, _numGlyphs;
    private readonly bool _cff;

    private TrueTypeFile(string path, byte[] data)
    {
        Path = path;
        _data = data;
        var tables = ReadTables(data);
        int Table(string tag) => tables.TryGetValue(tag, out var o) ? o : throw new InvalidDataException($"no '{tag}' table");
        var head = Table("head");
        UnitsPerEm = U16(head + 18);
        _locaFormat = S16(head + 50);
        var hhea = Table("hhea");
        var ascent = S16(hhea + 4);
        var descent = S16(hhea + 6);
        var metrics = U16(hhea + 34);
        _numGlyphs = U16(Table("maxp") + 4);
        _scale = 1f / Math.Max(1, ascent - descent);
        var hmtx = Table("hmtx");
        _advances = new ushort[Math.Max(1, (int)metrics)];
        for (var i = 0; i < metrics; i++) _advances[i] = U16(hmtx + 4 * i);
        if (tables.TryGetValue("loca", out var loca) && tables.ContainsKey("glyf")) _loca = loca;
        _cff = tables.ContainsKey("CFF ");
        ReadCmap(Table("cmap"));
    }

    public string Path { get; }
    public int UnitsPerEm { get; }
    public byte[] Data => _data;

    /// <summary>Reads a font file; null with the reason when it is missing or not a font.</summary>
    public static TrueTypeFile? Load(string path, out string? error)
    {
        try
        {
            var file = new TrueTypeFile(path, File.ReadAllBytes(path));
            error = null;
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            error = $"'{path}' is not a font that can be read: {e.Message}";
            return null;
        }
    }

    /// <summary>The glyph of a character, or 0 (the missing glyph) when the font has none.</summary>
    public int GlyphOf(int codepoint) => _glyphOf.TryGetValue(codepoint, out var g) ? g : 0;

    /// <summary>True when the font maps the character to a glyph that can be drawn (an outline, or a space).</summary>
    public bool Has(int codepoint)
    {
        var g = GlyphOf(codepoint);
        return g != 0 && g < _numGlyphs && (HasOutline(g) || IsBlank(codepoint));
    }

    private static bool IsBlank(int cp) => cp is ' ' or '\t' or 0xA0 || (cp >= 0x2000 && cp <= 0x200F) || cp is 0x202F or 0x205F or 0x3000;

    /// <summary>Advance of the character's glyph as a fraction of the rasteriser's font size.</summary>
    public float Advance(int codepoint)
    {
        var g = GlyphOf(codepoint);
        var a = _advances[Math.Min(g, _advances.Length - 1)];
        return a * _scale;
    }

    private bool HasOutline(int glyph)
    {
        if (_cff) return true;
        if (_loca < 0) return false; // bitmap-only (colour) fonts: the rasteriser cannot draw them
        int start, end;
        if (_locaFormat == 0) { start = U16(_loca + 2 * glyph) * 2; end = U16(_loca + 2 * glyph + 2) * 2; }
        else { start = (int)U32(_loca + 4 * glyph); end = (int)U32(_loca + 4 * glyph + 4); }
        return end > start;
    }

    private static Dictionary<string, int> ReadTables(byte[] d)
    {
        if (d.Length < 12) throw new InvalidDataException("too short");
        var tag = BinaryPrimitives.ReadUInt32BigEndian(d);
        var offset = 0;
        if (tag == 0x74746366) offset = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(12)); // a collection: its first font
        var version = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(offset));
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) throw new InvalidDataException("not a TrueType or OpenType font");
        var count = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(offset + 4));
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var rec = offset + 12 + 16 * i;
            var name = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            var at = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 12));
            if (at < 0 || length < 0 || (long)at + length > d.Length) throw new InvalidDataException($"table '{name}' lies outside the file");
            tables[name] = at;
        }
        return tables;
    }

    private void ReadCmap(int cmap)
    {
        var count = U16(cmap + 2);
        int best = -1, bestRank = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + 8 * i;
            var platform = U16(rec);
            var encoding = U16(rec + 2);
            var sub = cmap + (int)U32(rec + 4);
            var format = U16(sub);
            // Prefer a full Unicode table (format 12), then the Basic Multilingual Plane (format 4).
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) or (0, _, 4) => 2,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        if (best < 0) throw new InvalidDataException("no Unicode character map");
        if (U16(best) == 12) ReadFormat12(best);
        else ReadFormat4(best);
    }

    private void ReadFormat4(int t)
    {
        var segs = U16(t + 6) / 2;
        int ends = t + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        for (var s = 0; s < segs; s++)
        {
            int end = U16(ends + 2 * s), start = U16(starts + 2 * s), delta = S16(deltas + 2 * s), range = U16(ranges + 2 * s);
            if (start == 0xFFFF) continue;
            for (var c = start; c <= end; c++)
            {
                int g;
                if (range == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    var at = ranges + 2 * s + range + 2 * (c - start);
                    g = U16(at);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g != 0) _glyphOf[c] = g;
            }
        }
    }

    private void ReadFormat12(int t)
    {
        var groups = (int)U32(t + 12);
        for (var i = 0; i < groups; i++)
        {
            var rec = t + 16 + 12 * i;
            var start = (int)U32(rec);
            var end = (int)U32(rec + 4);
            var glyph = (int)U32(rec + 8);
            if (end - start > 0x10FFFF) continue;
            for (var c = start; c <= end && c <= 0x10FFFF; c++) _glyphOf[c] = glyph + (c - start);
        }
    }

    private ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));
    private short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));
}
