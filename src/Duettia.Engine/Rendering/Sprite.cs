namespace Duettia.Engine;

/// <summary>A picture loaded from the resources; the renderer loads its texture once and shares it.</summary>
public sealed class Sprite
{
    public Sprite(string path, string file, int width, int height, int version = 0)
    {
        Path = path;
        File = file;
        Width = width;
        Height = height;
        Version = version;
    }

    /// <summary>The resource path, e.g. "images/heart".</summary>
    public string Path { get; }
    /// <summary>The file on disk.</summary>
    public string File { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// 0 for a resource picture, which never changes. A picture whose file is rewritten while the app
    /// runs (the shared screenshot) gets a higher version each time, so its texture is loaded again.
    /// </summary>
    public int Version { get; }

    public override string ToString() => Path;
}
