/*
 * Checks when the drawing code reports that a shape hides its own shadow. Each case builds one
 * node with a shadowed image, runs a frame into an OutlineRecorder and inspects the single shadow
 * recorded, with its covering rectangle. The covering rectangle must be null as soon as any part
 * of the shape lets the shadow show through.
 */
using System.Numerics;

namespace Duettia.Engine.Tests;

public class ShadowCoverTests
{
    public static TheoryData<string, bool> Cases() => new()
    {
        // the shape over the shadow → whether the renderer may leave out the part of the shadow it hides
        { "opaque rounded rectangle", true },
        { "opaque pill, pressed (darker)", true },
        { "opaque gradient", true },
        { "gradient fading out at the bottom", false },
        { "rounded rectangle of a translucent colour", false },
        { "rounded rectangle at half opacity (disabled)", false },
        { "opaque rounded rectangle in a fading group", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_an_opaque_shape_is_said_to_cover_its_shadow(string shape, bool covers)
    {
        Node? node = null;
        var host = Kit.Host(s =>
        {
            node = s.CreateNode("Shape");
            node.Size = new Vector2(400, 120);
            node.LocalPosition = new Vector3(30, -50, 0);
            var image = new Image { Shape = ImageShape.RoundedRect, CornerRadius = 40, Shadow = true, Color = new Color(224, 69, 123) };
            // The case text itself selects the setup, and several of these lines can apply to one
            // case: "gradient fading out at the bottom" becomes a gradient and then gets a
            // transparent lower colour. Rewording a case can silently drop its setup.
            if (shape.Contains("pill", StringComparison.Ordinal)) { image.Shape = ImageShape.Pill; image.StateTint = new Color(200, 200, 200); }
            if (shape.Contains("gradient", StringComparison.Ordinal)) { image.Shape = ImageShape.Gradient; image.GradientBottom = new Color(232, 213, 255); }
            if (shape.Contains("fading out", StringComparison.Ordinal)) image.GradientBottom = new Color(232, 213, 255, 0);
            if (shape.Contains("translucent", StringComparison.Ordinal)) image.Color = new Color(255, 255, 255, 200);
            if (shape.Contains("half opacity", StringComparison.Ordinal)) image.Opacity = 0.5f;
            node.Add(image);
        });
        // The image's own colours stay opaque here, so this case fails unless the group's alpha is
        // taken into account as well.
        if (shape.Contains("fading group", StringComparison.Ordinal)) node!.GroupAlpha = 0.6f;
        var r = new OutlineRecorder();
        host.Scene.RunFrame(1 / 60f, r);
        var (shadow, coveredBy) = Assert.Single(r.Shadows);
        var rect = node!.WorldRect;
        // The shadow falls a little below the shape, the same size.
        Assert.Equal(new Rect(rect.X, rect.Y - Image.ShadowDrop, rect.Width, rect.Height), shadow);
        Assert.Equal(covers ? rect : null, coveredBy);
    }
}
