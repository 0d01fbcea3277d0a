namespace Duettia.Engine;

/// <summary>The colours of the app's look, shared by the app's screens and the house adverts.</summary>
public static class Palette
{
    public static readonly Color Rose = Color.Hex("#FFD6E0");
    public static readonly Color Lavender = Color.Hex("#E8D5FF");
    public static readonly Color Primary = Color.Hex("#E0457B");
    public static readonly Color DeepText = Color.Hex("#3B1F2B");
    public static readonly Color SecondaryText = Color.Hex("#7A5C68");
    public static readonly Color Gold = Color.Hex("#F2B33D");
    public static readonly Color Success = Color.Hex("#3DBE8B");
    public static readonly Color Purple = Color.Hex("#9B59D6");
    /// <summary>The accent that marks keyboard focus.</summary>
    public static readonly Color Accent = Primary;
}
