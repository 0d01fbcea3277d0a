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
            var bytes = MemoryFiles.Read(sprite.File, out var readError);
            if (bytes == null) _log.Error($"Picture '{sprite.Path}' could not be read from {sprite.File}: {readError}");
            else
            {
                var t = LoadTexture(sprite.File, bytes);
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

    private static unsafe Texture2D LoadTexture(string file, byte[] bytes)
    {
        var image = MemoryFiles.LoadImage(file, bytes);
        if (image.Data == null) return default;
        var t = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _byFile.Values)
            if (t is { } tex) RL.UnloadTexture(tex);
        _byFile.Clear();
    }
}
