namespace Duettia.Engine;

/// <summary>
/// The colours of the app's look, shared by the app's screens and the house adverts. Text keeps a
/// contrast of at least 4.5:1 on the surfaces it sits on (white on the primary and purple buttons,
/// the primary and secondary text on white and on the background), 3:1 from the heading size up;
/// text on gold is the deep text colour.
/// </summary>
public static class Palette
{
    public static readonly Color Rose = Color.Hex("#FFD6E0");
    public static readonly Color Lavender = Color.Hex("#E8D5FF");
    public static readonly Color Primary = Color.Hex("#C8336A");
    public static readonly Color DeepText = Color.Hex("#3B1F2B");
    public static readonly Color SecondaryText = Color.Hex("#6B4D59");
    public static readonly Color Gold = Color.Hex("#F2B33D");
    public static readonly Color Success = Color.Hex("#3DBE8B");
    public static readonly Color Purple = Color.Hex("#8547C4");
    /// <summary>The accent that marks keyboard focus.</summary>
    public static readonly Color Accent = Primary;
}
