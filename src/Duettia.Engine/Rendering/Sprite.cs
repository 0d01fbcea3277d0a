namespace Duettia.Engine;

/// <summary>A picture loaded from the resources; the renderer loads its texture once and shares it.</summary>
public sealed class Sprite
{
    public Sprite(string path, string file, int width, int height)
    {
        Path = path;
        File = file;
        Width = width;
        Height = height;
    }

    /// <summary>The resource path, e.g. "images/heart".</summary>
    public string Path { get; }
    /// <summary>The file on disk.</summary>
    public string File { get; }
    public int Width { get; }
    public int Height { get; }

    public override string ToString() => Path;
}
