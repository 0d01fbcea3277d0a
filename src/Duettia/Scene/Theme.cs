using Duettia.Engine;

namespace Duettia;

/// <summary>
/// The app's palette and type scale (canvas units). Text keeps a contrast of at least 4.5:1 on the
/// surfaces it sits on (white on the primary and purple buttons, the primary and secondary text on
/// white and on the background), 3:1 from the heading size up; text on gold is the deep text colour.
/// </summary>
public static class Theme
{
    public static readonly Color Rose = Color.Hex("#FFD6E0");
    public static readonly Color Lavender = Color.Hex("#E8D5FF");
    public static readonly Color Primary = Color.Hex("#C8336A");
    public static readonly Color Text = Color.Hex("#3B1F2B");
    public static readonly Color TextSecondary = Color.Hex("#6B4D59");
    public static readonly Color Gold = Color.Hex("#F2B33D");
    public static readonly Color Success = Color.Hex("#3DBE8B");
    public static readonly Color Purple = Color.Hex("#8547C4");
    /// <summary>The outline of white text over a picture with light parts (the zodiac heart's percentage).</summary>
    public static readonly Color PercentOutline = Color.Hex("#7A1240");
    public static readonly Color White = Color.White;
    public static readonly Color Card = Color.White;
    public static readonly Color Scrim = new(59, 31, 43, 110);

    public const float Title = 96, Heading = 64, Body = 44, Small = 32;
    /// <summary>No text is drawn smaller than this, however it shrinks to fit.</summary>
    public const float MinText = 28;

    /// <summary>Gives a scene the app's look where the engine draws on its own: the keyboard focus ring and text that sets no colour.</summary>
    public static void Apply(Scene scene)
    {
        scene.Ui.FocusRingColor = Primary;
        scene.Ui.TextColor = Text;
    }
}

/// <summary>Pictures from the resources, for the builders in Builders.cs.</summary>
public static partial class Ui
{
    /// <summary>A picture from the resources; a missing one is logged once and shows nothing.</summary>
    public static Sprite? Sprite(string path)
    {
        var s = AppServices.Devices.Resources.LoadSprite(path);
        if (s == null) AppServices.Log.Once("sprite:" + path, LogLevel.Error, $"Picture '{path}' is missing from the resources.");
        return s;
    }
}
