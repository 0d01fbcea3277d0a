namespace Duettia.Engine;

/// <summary>Something drawn in its node's rectangle: an image or a label.</summary>
public abstract class Graphic : Component
{
    private Color? _color;

    /// <summary>Tint (for sprites) or fill colour (for shapes and text); until set, the graphic's default.</summary>
    public Color Color { get => _color ?? DefaultColor; set => _color = value; }

    /// <summary>The colour while none is set: white (a sprite's own colours, a white shape).</summary>
    protected virtual Color DefaultColor => Color.White;
    /// <summary>0 = invisible, 1 = as <see cref="Color"/> says. Fades change only this.</summary>
    public float Opacity { get; set; } = 1;
    /// <summary>Whether pointer presses stop at this graphic (and reach the button on it or above it).</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>A multiplier the owning button sets for its pressed look.</summary>
    public Color StateTint { get; set; } = Color.White;
    public bool Visible { get; set; } = true;

    protected Color Effective(float alpha)
    {
        var c = StateTint == Color.White ? Color : Color.Multiply(StateTint);
        return c.MultiplyAlpha(Math.Clamp(Opacity, 0, 1) * alpha);
    }

    /// <summary>Draws into <paramref name="rect"/> (canvas units), rotated by <paramref name="rotation"/> degrees.</summary>
    public abstract void Draw(IRenderer renderer, Rect rect, float rotation, float alpha);

    /// <summary>Whether the graphic, drawn at this opacity and turn, fills its whole rectangle with opaque colour and square corners.</summary>
    internal virtual bool FillsOpaquely(float alpha, float rotation) => false;
}

/// <summary>What an image without a sprite draws; <see cref="Polygon"/> fills the image's <see cref="Image.Polygon"/>.</summary>
public enum ImageShape { Rect, RoundedRect, Pill, Ellipse, Polygon, Gradient }

/// <summary>A sprite, or a drawn shape when there is no sprite.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageShape Shape { get; set; } = ImageShape.Rect;
    /// <summary>Corner radius in canvas units, for <see cref="ImageShape.RoundedRect"/> and <see cref="ImageShape.Gradient"/>.</summary>
    public float CornerRadius { get; set; }
    /// <summary>The bottom colour of <see cref="ImageShape.Gradient"/> (the top is <see cref="Graphic.Color"/>).</summary>
    public Color GradientBottom { get; set; } = Color.White;
    /// <summary>The outline that <see cref="ImageShape.Polygon"/> fills; without one the image draws nothing.</summary>
    public Polygon? Polygon { get; set; }
    /// <summary>A soft drop shadow under the shape (not under sprites or polygons).</summary>
    public bool Shadow { get; set; }
    /// <summary>An outline drawn over the shape, when its thickness is above 0 (not around polygons).</summary>
    public float OutlineThickness { get; set; }
    public Color OutlineColor { get; set; } = Color.White;
    /// <summary>Keep the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; } = true;

    /// <summary>How far below the shape its shadow falls, and how far beyond its edge it fades out (canvas units).</summary>
    public const float ShadowDrop = 12, ShadowSoftness = 16;
    private const float ShadowOpacity = 0.19f;
    private static readonly Color ShadowShade = new(59, 31, 43);

    internal override bool FillsOpaquely(float alpha, float rotation) =>
        Visible && Sprite == null && rotation == 0
        && (Shape == ImageShape.Rect || (Shape is ImageShape.RoundedRect or ImageShape.Gradient && CornerRadius <= 0))
        && Effective(alpha).A == 255 && (Shape != ImageShape.Gradient || GradientBottom.A == 255);

    public override void Draw(IRenderer renderer, Rect rect, float rotation, float alpha)
    {
        var color = Effective(alpha);
        if (color.A == 0) return;
        if (Sprite != null)
        {
            var target = rect;
            if (PreserveAspect && Sprite.Width > 0 && Sprite.Height > 0)
            {
                var k = MathF.Min(rect.Width / Sprite.Width, rect.Height / Sprite.Height);
                target = Rect.FromCenter(rect.Center, new System.Numerics.Vector2(Sprite.Width * k, Sprite.Height * k));
            }
            renderer.DrawSprite(Sprite, target, rotation, color);
            return;
        }
        if (Shape == ImageShape.Polygon)
        {
            if (Polygon != null) renderer.FillPolygon(Polygon, rect, color, rotation);
            return;
        }
        var radius = Shape switch
        {
            // An ellipse's outline follows its round edge (a circle for a square rectangle).
            ImageShape.Pill or ImageShape.Ellipse => MathF.Min(rect.Width, rect.Height) / 2,
            ImageShape.RoundedRect or ImageShape.Gradient => CornerRadius,
            _ => 0,
        };
        if (Shadow)
        {
            // A soft drop shadow, a little below the shape, as dark as the shape is opaque. An opaque
            // shape hides the shadow's middle.
            var sh = new Rect(rect.X, rect.Y - ShadowDrop, rect.Width, rect.Height);
            var opaque = color.A == 255 && (Shape != ImageShape.Gradient || GradientBottom.A == 255);
            renderer.FillShadow(sh, radius, Shape == ImageShape.Ellipse, ShadowSoftness, rotation, ShadowShade.WithAlpha(ShadowOpacity * color.A / 255f),
                opaque ? rect : null);
        }
        switch (Shape)
        {
            case ImageShape.Ellipse: renderer.FillEllipse(rect, color, rotation); break;
            case ImageShape.Gradient: renderer.FillGradient(rect, color, GradientBottom.MultiplyAlpha(color.A / 255f), radius); break;
            default: renderer.FillRect(rect, color, radius, rotation); break;
        }
        if (OutlineThickness > 0) renderer.DrawOutline(rect, OutlineColor.MultiplyAlpha(color.A / 255f), OutlineThickness, radius);
    }
}
