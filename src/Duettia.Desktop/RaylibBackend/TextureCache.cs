using System.Collections.Concurrent;
using Duettia.Engine;
using Raylib_cs;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// Sprite textures, loaded once per file and shared; a file that cannot be loaded is logged once
/// and drawn as nothing. Pictures known to be drawn soon can be decoded ahead on workers
/// (<see cref="Prefetch"/>), so that their first draw only hands the pixels to the GPU. Textures
/// are made and drawn on the window's thread only.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _byFile = new(StringComparer.Ordinal);
    /// <summary>Pictures being decoded ahead, by file; taken out by their first <see cref="Get"/>.</summary>
    private readonly ConcurrentDictionary<string, Task<RImage?>> _decoding = new(StringComparer.Ordinal);
    /// <summary>The version loaded for each file whose picture changes while the app runs.</summary>
    private readonly Dictionary<string, int> _versions = new(StringComparer.Ordinal);
    private readonly Log _log;

    public TextureCache(Log log) => _log = log;

    public int Count => _byFile.Count;

    public Texture2D? Get(Sprite sprite)
    {
        if (sprite.Version != 0 && (!_versions.TryGetValue(sprite.File, out var loaded) || loaded < sprite.Version))
        {
            // A newer picture in the same file: the older texture goes.
            if (_byFile.Remove(sprite.File, out var old) && old is { } oldTexture) RL.UnloadTexture(oldTexture);
            _versions[sprite.File] = sprite.Version;
        }
        if (_byFile.TryGetValue(sprite.File, out var cached)) return cached;
        Texture2D? tex = null;
        if (!File.Exists(sprite.File))
            _log.Error($"Picture '{sprite.Path}' is missing: no file at {sprite.File}.");
        else
        {
            var t = Load(sprite);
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
    /// Starts decoding the files of these sprites on workers (each file once; files that are
    /// missing, already loaded or of a picture that changes while the app runs are left to
    /// <see cref="Get"/>). May be called from any thread before the window's thread draws them.
    /// </summary>
    public void Prefetch(IEnumerable<Sprite> sprites)
    {
        foreach (var s in sprites)
        {
            if (s.Version != 0 || _decoding.ContainsKey(s.File) || !File.Exists(s.File)) continue;
            var file = s.File;
            _decoding.TryAdd(file, Task.Run(() => Decode(file)));
        }
    }

    private static RImage? Decode(string file)
    {
        var image = RL.LoadImage(file);
        return RL.IsImageValid(image) ? image : null;
    }

    /// <summary>The texture of a sprite's file as raylib's LoadTexture makes it, from the picture decoded ahead when there is one.</summary>
    private Texture2D Load(Sprite sprite)
    {
        // A picture that changes while the app runs is read as it is now.
        if (!_decoding.TryRemove(sprite.File, out var decoding)) return RL.LoadTexture(sprite.File);
        if (sprite.Version != 0)
        {
            if (decoding.GetAwaiter().GetResult() is { } stale) RL.UnloadImage(stale);
            return RL.LoadTexture(sprite.File);
        }
        if (decoding.GetAwaiter().GetResult() is not { } image) return default;
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        return texture;
    }

    public void Dispose()
    {
        foreach (var decoding in _decoding.Values)
            if (decoding.GetAwaiter().GetResult() is { } image) RL.UnloadImage(image);
        _decoding.Clear();
        foreach (var t in _byFile.Values)
            if (t is { } tex) RL.UnloadTexture(tex);
        _byFile.Clear();
    }
}
