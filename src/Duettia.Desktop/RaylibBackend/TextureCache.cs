using Duettia.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// Sprite textures, loaded once per file and shared; a file that cannot be loaded is logged once and
/// drawn as nothing. Pictures decoded ahead (<see cref="Prepare"/>) only need their upload when first drawn.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _byFile = new(StringComparer.Ordinal);
    /// <summary>The version loaded for each file whose picture changes while the app runs.</summary>
    private readonly Dictionary<string, int> _versions = new(StringComparer.Ordinal);
    private readonly Log _log;
    private Task<Dictionary<string, Image>>? _preparing;
    private Dictionary<string, Image>? _prepared;

    public TextureCache(Log log) => _log = log;

    /// <summary>
    /// Decodes the pictures in <paramref name="files"/> and spreads their edges (as a first draw
    /// would) on a worker thread, one after another, without the window: what the first frame shows is then only
    /// uploaded. A file that cannot be read is left to the first draw, which says why.
    /// </summary>
    public static Task<Dictionary<string, Image>> Prepare(IEnumerable<string> files)
    {
        var list = files.Distinct(StringComparer.Ordinal).ToList();
        return Task.Run(() =>
        {
            var images = new Image?[list.Count];
            // One worker, one picture after another: the Windows build ended in a fatal runtime error
            // at start whenever the pictures were decoded by several workers at once (Parallel.For).
            for (var i = 0; i < list.Count; i++) images[i] = Decode(list[i]);
            var byFile = new Dictionary<string, Image>(StringComparer.Ordinal);
            for (var i = 0; i < list.Count; i++)
                if (images[i] is { } image) byFile[list[i]] = image;
            return byFile;
        });
    }

    private static Image? Decode(string file)
    {
        if (!File.Exists(file)) return null;
        var bytes = MemoryFiles.Read(file, out _);
        if (bytes == null) return null;
        var image = DecodeWithEdges(file, bytes);
        return image.Width > 0 ? image : null;
    }

    /// <summary>Pictures from <see cref="Prepare"/> for the first draws; the cache frees those never drawn.</summary>
    public void UsePrepared(Task<Dictionary<string, Image>> preparing) => _preparing = preparing;

    /// <summary>Frees a <see cref="Prepare"/> result that no cache took (the program stops before its first frame).</summary>
    public static void Discard(Task<Dictionary<string, Image>> preparing)
    {
        try
        {
            foreach (var image in preparing.GetAwaiter().GetResult().Values) RL.UnloadImage(image);
        }
        catch (Exception e) when (e is AggregateException or IOException or UnauthorizedAccessException)
        {
            // Nothing was decoded; nothing to free.
        }
    }

    /// <summary>The decoded picture of <paramref name="file"/> from <see cref="UsePrepared"/>, taken out (the caller frees it).</summary>
    private bool TakePrepared(string file, out Image image)
    {
        if (_preparing != null)
        {
            try { _prepared = _preparing.GetAwaiter().GetResult(); }
            catch (Exception e) when (e is AggregateException or IOException or UnauthorizedAccessException) { _prepared = null; }
            _preparing = null;
        }
        image = default;
        return _prepared != null && _prepared.Remove(file, out image);
    }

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
            // A picture changed while the app runs is read anew; any other may have been decoded ahead.
            var picture = default(Image);
            string? readError = null;
            if (sprite.Version != 0 || !TakePrepared(sprite.File, out picture))
            {
                var bytes = MemoryFiles.Read(sprite.File, out readError);
                if (bytes != null) picture = DecodeWithEdges(sprite.File, bytes);
            }
            if (readError != null) _log.Error($"Picture '{sprite.Path}' could not be read from {sprite.File}: {readError}");
            else
            {
                var t = Upload(picture);
                if (t.Id == 0) _log.Error($"Picture '{sprite.Path}' could not be read from {sprite.File} (not a PNG raylib can decode).");
                else
                {
                    RL.SetTextureFilter(t, TextureFilter.Bilinear);
                    tex = t;
                }
            }
        }
        _byFile[sprite.File] = tex;
        return tex;
    }

    /// <summary>
    /// Loads a picture from its bytes with the colour of its edge spread into the transparent pixels
    /// next to it: drawn smaller or larger, the filter then blends the edge with its own colour, not
    /// with the black of "transparent black", so no dark fringe runs round a picture.
    /// </summary>
    private static unsafe Image DecodeWithEdges(string file, byte[] bytes)
    {
        var image = MemoryFiles.LoadImage(file, bytes);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            if (image.Data != null) RL.UnloadImage(image);
            return default;
        }
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        BleedIntoTransparent(new Span<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
        return image;
    }

    /// <summary>The texture of a decoded picture (an empty one for none), which is freed.</summary>
    private static Texture2D Upload(Image image)
    {
        if (image.Width <= 0) return default;
        var t = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        return t;
    }

    /// <summary>
    /// Gives fully transparent pixels of an RGBA picture the mean colour of their coloured
    /// neighbours (of the four beside them), <paramref name="passes"/> pixels deep; alpha is kept.
    /// </summary>
    /// <remarks>
    /// A pass reads only pixels coloured before it, so the order a pass fills in does not matter.
    /// The first pass looks at every pixel; each later one only at the neighbours of what the pass
    /// before filled, the only pixels that can have gained a coloured neighbour. Pictures load on the
    /// first frame that shows them, the start's first frame among them, so this runs at the least
    /// cost a pixel.
    /// </remarks>
    public static void BleedIntoTransparent(Span<byte> rgba, int width, int height, int passes = 2)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("The pixels do not fill the picture.", nameof(rgba));
        if (width <= 0 || height <= 0 || passes <= 0) return;
        var count = width * height;
        // Each pixel is Clear, Coloured, or Clear and Queued for the next pass's look.
        var state = new byte[count];
        var anyClear = false;
        for (var i = 0; i < count; i++)
        {
            var c = rgba[i * 4 + 3] > 0;
            state[i] = c ? Coloured : Clear;
            anyClear |= !c;
        }
        if (!anyClear) return;
        var filled = new List<int>();
        for (var y = 0; y < height; y++)
        {
            var row = y * width;
            for (var x = 0; x < width; x++)
                if (state[row + x] == Clear && Fill(rgba, state, row + x, x, y, width, height)) filled.Add(row + x);
        }
        var candidates = new List<int>();
        for (var pass = 1; pass < passes && filled.Count > 0; pass++)
        {
            foreach (var i in filled) state[i] = Coloured;
            candidates.Clear();
            foreach (var i in filled)
            {
                int x = i % width, y = i / width;
                if (x > 0) Queue(i - 1);
                if (x < width - 1) Queue(i + 1);
                if (y > 0) Queue(i - width);
                if (y < height - 1) Queue(i + width);
            }
            filled.Clear();
            foreach (var i in candidates)
            {
                state[i] = Clear;
                if (Fill(rgba, state, i, i % width, i / width, width, height)) filled.Add(i);
            }
        }

        void Queue(int j)
        {
            if (state[j] != Clear) return;
            state[j] = Queued;
            candidates.Add(j);
        }
    }

    private const byte Clear = 0, Coloured = 1, Queued = 2;

    /// <summary>Gives the clear pixel <paramref name="i"/> the mean colour of its coloured neighbours; false when it has none.</summary>
    private static bool Fill(Span<byte> rgba, byte[] state, int i, int x, int y, int width, int height)
    {
        int r = 0, g = 0, b = 0, n = 0;
        if (x > 0 && state[i - 1] == Coloured) Add(rgba, i - 1, ref r, ref g, ref b, ref n);
        if (x < width - 1 && state[i + 1] == Coloured) Add(rgba, i + 1, ref r, ref g, ref b, ref n);
        if (y > 0 && state[i - width] == Coloured) Add(rgba, i - width, ref r, ref g, ref b, ref n);
        if (y < height - 1 && state[i + width] == Coloured) Add(rgba, i + width, ref r, ref g, ref b, ref n);
        if (n == 0) return false;
        var p = i * 4;
        rgba[p] = (byte)(r / n);
        rgba[p + 1] = (byte)(g / n);
        rgba[p + 2] = (byte)(b / n);
        return true;
    }

    private static void Add(Span<byte> rgba, int j, ref int r, ref int g, ref int b, ref int n)
    {
        var p = j * 4;
        r += rgba[p];
        g += rgba[p + 1];
        b += rgba[p + 2];
        n++;
    }

    public void Dispose()
    {
        foreach (var t in _byFile.Values)
            if (t is { } tex) RL.UnloadTexture(tex);
        _byFile.Clear();
        if (_preparing != null) Discard(_preparing);
        _preparing = null;
        foreach (var image in _prepared?.Values ?? Enumerable.Empty<Image>()) RL.UnloadImage(image);
        _prepared = null;
    }
}
