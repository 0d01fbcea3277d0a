using System.Numerics;

namespace Duettia.Engine;

/// <summary>
/// What the scene draws with. Rectangles are in canvas units (centre origin, y up); the backend
/// maps them to the window. Rotations are degrees counter-clockwise about the rectangle's centre.
/// </summary>
public interface IRenderer
{
    /// <summary>A shift of the whole canvas (the vibration shake), in canvas units.</summary>
    void SetCanvasOffset(Vector2 offset);
    void FillRect(Rect rect, Color color, float cornerRadius, float rotation);
    void FillGradient(Rect rect, Color top, Color bottom, float cornerRadius);
    void FillEllipse(Rect rect, Color color, float rotation);
    /// <summary>Fills <paramref name="polygon"/> stretched over <paramref name="rect"/> and turned about its centre.</summary>
    void FillPolygon(Polygon polygon, Rect rect, Color color, float rotation);
    void DrawOutline(Rect rect, Color color, float thickness, float cornerRadius);
    /// <summary>
    /// A soft shadow of a rounded rectangle (or of an ellipse): <paramref name="color"/> under the
    /// shape, fading to nothing <paramref name="softness"/> canvas units beyond its edge.
    /// </summary>
    /// <param name="coveredBy">
    /// When not null: the shape itself, opaque, of the same size and corner radius, is drawn next at
    /// this rectangle over the shadow. A renderer may then leave out the part of the shadow that the
    /// shape hides.
    /// </param>
    /// <remarks>Without a renderer's own soft shadow, a few growing, fainter layers stand in for it.</remarks>
    void FillShadow(Rect rect, float cornerRadius, bool ellipse, float softness, float rotation, Color color, Rect? coveredBy = null)
    {
        const int layers = 4;
        var layer = color.WithAlpha(color.A / 255f / layers);
        for (var i = layers; i >= 1; i--)
        {
            var grow = softness * i / layers;
            var r = new Rect(rect.X - grow, rect.Y - grow, rect.Width + 2 * grow, rect.Height + 2 * grow);
            if (ellipse) FillEllipse(r, layer, rotation);
            else FillRect(r, layer, cornerRadius + grow, rotation);
        }
    }
    void DrawSprite(Sprite sprite, Rect rect, float rotation, Color tint);
    /// <summary>
    /// One line of text whose top-left corner is at <paramref name="topLeft"/>. <paramref name="restFontSize"/>
    /// is the size the text has when its node is not scaled (0 when not known): while a node is shrunk, as in a
    /// pop-in, the backend may draw the text from the glyphs made for that size instead of making glyphs for
    /// every size the text passes through.
    /// </summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color, float restFontSize = 0);
    void PushClip(Rect rect);
    void PopClip();

    /// <summary>
    /// Whether an opaque, upright, square-cornered fill of <paramref name="rect"/>, drawn with no clip
    /// pushed, would replace every pixel of the canvas: then nothing drawn before it can show and the
    /// scene leaves it undrawn. False (the default) draws everything.
    /// </summary>
    bool HidesCanvas(Rect rect) => false;
}

/// <summary>A renderer that records nothing; the headless default.</summary>
public sealed class NullRenderer : IRenderer
{
    public int Calls { get; private set; }
    public void SetCanvasOffset(Vector2 offset) { }
    public void FillRect(Rect rect, Color color, float cornerRadius, float rotation) => Calls++;
    public void FillGradient(Rect rect, Color top, Color bottom, float cornerRadius) => Calls++;
    public void FillEllipse(Rect rect, Color color, float rotation) => Calls++;
    public void FillPolygon(Polygon polygon, Rect rect, Color color, float rotation) => Calls++;
    public void DrawOutline(Rect rect, Color color, float thickness, float cornerRadius) => Calls++;
    public void FillShadow(Rect rect, float cornerRadius, bool ellipse, float softness, float rotation, Color color, Rect? coveredBy = null) => Calls++;
    public void DrawSprite(Sprite sprite, Rect rect, float rotation, Color tint) => Calls++;
    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color, float restFontSize = 0) => Calls++;
    public void PushClip(Rect rect) { }
    public void PopClip() { }

    /// <summary>A fill hides the canvas when it covers all of it (so headless frames skip what a window would not show).</summary>
    public bool HidesCanvas(Rect rect) =>
        rect.Left <= -Scene.CanvasWidth / 2 && rect.Right >= Scene.CanvasWidth / 2 && rect.Bottom <= -Scene.CanvasHeight / 2 && rect.Top >= Scene.CanvasHeight / 2;
}

/// <summary>A component that clips its node's children to the node's rectangle.</summary>
public interface IClipper
{
    bool Clips { get; }
    /// <summary>The rectangle the children are clipped to, given the node's own (the node's rectangle by default).</summary>
    Rect ClipRect(Rect nodeRect) => nodeRect;
}

/// <summary>
/// A component that limits which of its node's children are drawn and hit-tested: only those at
/// indexes [<see cref="FirstChild"/>, <see cref="EndChild"/>). A long row (thousands of roulette
/// tiles) then costs only the few children near the view.
/// </summary>
public interface IChildWindow
{
    int FirstChild { get; }
    int EndChild { get; }
}
