using Duettia.Engine;

namespace Duettia;

/// <summary>A small scene of real widgets, shown until the app's screens are in place.</summary>
public static class Showcase
{
    public static void Build(Scene scene)
    {
        var root = scene.CreateNode("Showcase");
        root.Size = new(Scene.CanvasWidth, Scene.CanvasHeight);
        var bg = root.Add<Image>();
        bg.Shape = ImageShape.Gradient;
        bg.Color = Color.Hex("#FFD6E0");
        bg.GradientBottom = Color.Hex("#E8D5FF");
    }
}
