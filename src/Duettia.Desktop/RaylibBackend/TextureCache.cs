using Duettia.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>Sprite textures, loaded once per file and shared; a file that cannot be loaded is logged once and drawn as nothing.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _byFile = new(StringComparer.Ordinal);
    /// <summary>The version loaded for each file whose picture changes while the app runs.</summary>
    private readonly Dictionary<string, int> _versions = new(StringComparer.Ordinal);
    private readonly Log _log;

    public TextureCache(Log log) => _log = log;

    public int Count => _byFile.Count;

    /// <summary>Called before a texture is unloaded while the app runs (the renderer draws what it has queued).</summary>
    public Action? BeforeUnload { get; set; }

    public Texture2D? Get(Sprite sprite)
    {
        if (sprite.Version != 0 && (!_versions.TryGetValue(sprite.File, out var loaded) || loaded < sprite.Version))
        {
            // A newer picture in the same file: the older texture goes.
            if (_byFile.Remove(sprite.File, out var old) && old is { } oldTexture)
            {
                BeforeUnload?.Invoke();
                RL.UnloadTexture(oldTexture);
            }
            _versions[sprite.File] = sprite.Version;
        }
        if (_byFile.TryGetValue(sprite.File, out var cached)) return cached;
        Texture2D? tex = null;
        if (!File.Exists(sprite.File))
            _log.Error($"Picture '{sprite.Path}' is missing: no file at {sprite.File}.");
        else
        {
            var t = Load(sprite.File);
            if (t.Id == 0) _log.Error($"Picture '{sprite.Path}' could not be read from {sprite.File} (not a PNG raylib can decode).");
            else
            {
                RL.SetTextureFilter(t, TextureFilter.Bilinear);
                tex = t;
            }
        }
        _byFile[sprite.File] = tex;
        return tex;
    }

    /// <summary>
    /// Loads a picture with the colour of its edge spread into the transparent pixels next to it:
    /// drawn smaller or larger, the filter then blends the edge with its own colour, not with the
    /// black of "transparent black", so no dark fringe runs round a picture.
    /// </summary>
    private static unsafe Texture2D Load(string file)
    {
        var image = RL.LoadImage(file);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return default;
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        BleedIntoTransparent(new Span<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
        var t = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        return t;
    }

    /// <summary>
    /// Gives fully transparent pixels of an RGBA picture the mean colour of their coloured
    /// neighbours (of the four beside them), <paramref name="passes"/> pixels deep; alpha is kept.
    /// </summary>
    public static void BleedIntoTransparent(Span<byte> rgba, int width, int height, int passes = 2)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("The pixels do not fill the picture.", nameof(rgba));
        var coloured = new bool[width * height];
        for (var i = 0; i < coloured.Length; i++) coloured[i] = rgba[i * 4 + 3] > 0;
        var next = new List<int>();
        for (var pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                {
                    var i = y * width + x;
                    if (coloured[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (var k = 0; k < 4; k++)
                    {
                        var j = k switch
                        {
                            0 => x > 0 ? i - 1 : -1,
                            1 => x < width - 1 ? i + 1 : -1,
                            2 => y > 0 ? i - width : -1,
                            _ => y < height - 1 ? i + width : -1,
                        };
                        if (j < 0 || !coloured[j]) continue;
                        r += rgba[j * 4];
                        g += rgba[j * 4 + 1];
                        b += rgba[j * 4 + 2];
                        n++;
                    }
                    if (n == 0) continue;
                    rgba[i * 4] = (byte)(r / n);
                    rgba[i * 4 + 1] = (byte)(g / n);
                    rgba[i * 4 + 2] = (byte)(b / n);
                    next.Add(i);
                }
            if (next.Count == 0) return;
            foreach (var i in next) coloured[i] = true;
        }
    }

    public void Dispose()
    {
        foreach (var t in _byFile.Values)
            if (t is { } tex) RL.UnloadTexture(tex);
        _byFile.Clear();
    }
}
