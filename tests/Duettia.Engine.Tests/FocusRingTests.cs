/*
 * Checks what a scene draws for focus rings, shaped outlines and inherited colours by looking at
 * the draw calls themselves. OutlineRecorder takes the place of the renderer: a test builds a
 * scene, brings it into the wanted state with key presses or clicks, passes the recorder to
 * RunFrame and then searches its lists. The recorder never clears itself, so a test that draws
 * twice has to empty the list in between.
 */
using System.Numerics;

namespace Duettia.Engine.Tests;

/// <summary>Records the outlines, the polygons, the shadows and the text a frame draws, and counts every other drawing call.</summary>
internal sealed class OutlineRecorder : IRenderer
{
    public List<(Rect Rect, Color Color, float Thickness, float Radius)> Outlines { get; } = new();
    public List<(Polygon Polygon, Rect Rect, float Rotation)> Polygons { get; } = new();
    /// <summary>Each shadow, with the opaque shape the renderer is told covers it.</summary>
    public List<(Rect Rect, Rect? CoveredBy)> Shadows { get; } = new();
    /// <summary>
    /// Shadows and lines of text are counted here as well as listed. Outlines and polygons are
    /// listed only.
    /// </summary>
    public int OtherCalls { get; private set; }
    /// <summary>
    /// The offset is dropped, so recorded rectangles are exactly those passed to the draw calls.
    /// </summary>
    public void SetCanvasOffset(Vector2 offset) { }
    public void FillRect(Rect rect, Color color, float cornerRadius, float rotation) => OtherCalls++;
    public void FillGradient(Rect rect, Color top, Color bottom, float cornerRadius) => OtherCalls++;
    public void FillEllipse(Rect rect, Color color, float rotation) => OtherCalls++;
    public void FillPolygon(Polygon polygon, Rect rect, Color color, float rotation) => Polygons.Add((polygon, rect, rotation));
    public void DrawOutline(Rect rect, Color color, float thickness, float cornerRadius) => Outlines.Add((rect, color, thickness, cornerRadius));
    public void FillShadow(Rect rect, float cornerRadius, bool ellipse, float softness, float rotation, Color color, Rect? coveredBy = null)
    {
        Shadows.Add((rect, coveredBy));
        OtherCalls++;
    }
    public void DrawSprite(Sprite sprite, Rect rect, float rotation, Color tint) => OtherCalls++;
    /// <summary>Each line of text: the size it is drawn at and the size it has at rest.</summary>
    public List<(string Text, float Size, float RestSize)> Texts { get; } = new();
    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color, float restFontSize = 0)
    {
        // The span may be used only during the call, so the text is copied into a string of its
        // own.
        Texts.Add((new string(text), fontSize, restFontSize));
        OtherCalls++;
    }
    /// <summary>
    /// Clips are ignored, so something drawn outside its clip is still recorded.
    /// </summary>
    public void PushClip(Rect rect) { }
    public void PopClip() { }
}

public class FocusRingTests
{
    /// <summary>
    /// The text is both the case name and its script: the test matches its beginning and ending, so
    /// rewording a row can change what the test does. "nothing focused" matches no branch and
    /// leaves the scene untouched.
    /// </summary>
    public static TheoryData<string, bool> Cases() => new()
    {
        // what happens before the frame is drawn → whether the accent ring is drawn around the second button
        { "tab twice", true },
        { "tab twice, then the button fades out", false },
        { "tab twice, then the button hides", false },
        { "nothing focused", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_focused_button_carries_an_accent_ring(string steps, bool ring)
    {
        Button? second = null;
        var host = Kit.Host(s =>
        {
            Kit.Button(s, "First", null, 200, 100, 0, 300);
            second = Kit.Button(s, "Second", null, 300, 120, 50, -200);
        });
        host.Frame();
        // The first Tab focuses the first button and the second Tab moves on to the second one.
        if (steps.StartsWith("tab twice", StringComparison.Ordinal)) { host.Press(Key.Tab); host.Press(Key.Tab); }
        if (steps.EndsWith("fades out", StringComparison.Ordinal)) second!.Node.GroupAlpha = 0;
        if (steps.EndsWith("hides", StringComparison.Ordinal)) second!.Node.Hide();
        var r = new OutlineRecorder();
        host.Scene.RunFrame(1 / 60f, r);
        // Filtering by colour keeps out any outlines that are not the ring.
        var accent = r.Outlines.Where(o => o.Color == host.Scene.Ui.FocusRingColor).ToList();
        if (!ring) { Assert.Empty(accent); return; }
        var (rect, _, thickness, _) = Assert.Single(accent);
        var grow = UiEvents.FocusRingGap + UiEvents.FocusRingThickness;
        // The button is 300 × 120 around (50, -200), so its corner is at (-100, -260). The ring
        // moves that corner out by gap plus thickness, and the size grows by twice as much because
        // both sides move.
        Assert.Equal(new Rect(50 - 150 - grow, -200 - 60 - grow, 300 + 2 * grow, 120 + 2 * grow), rect);
        Assert.Equal(UiEvents.FocusRingThickness, thickness);
    }

    [Fact]
    public void A_focused_field_carries_the_ring_and_it_follows_the_focus()
    {
        TextInput? field = null;
        Button? button = null;
        var host = Kit.Host(s =>
        {
            field = Kit.Field(s, "Name", null, 200);
            button = Kit.Button(s, "Go", null, 200, 100, 0, -300);
        });
        host.Click(field!.Node);
        var r = new OutlineRecorder();
        host.Scene.RunFrame(1 / 60f, r);
        // The ring grows evenly on all sides, so its centre matches the field's even though the
        // rectangles differ.
        Assert.Contains(r.Outlines, o => o.Color == host.Scene.Ui.FocusRingColor && o.Rect.Center == field.Node.WorldRect.Center);
        host.Press(Key.Tab);
        // Without this the ring from the previous frame would still be listed, and Assert.Single
        // below would find two.
        r.Outlines.Clear();
        host.Scene.RunFrame(1 / 60f, r);
        var ring = Assert.Single(r.Outlines, o => o.Color == host.Scene.Ui.FocusRingColor);
        Assert.Equal(button!.Node.WorldRect.Center, ring.Rect.Center);
    }

    /// <summary>
    /// For round shapes the radius is half the shorter side, so a 200 × 100 ellipse gets 50, the
    /// same as a pill of that height. A plain rectangle keeps square corners.
    /// </summary>
    [Theory]
    [InlineData(ImageShape.Ellipse, 110, 110, 55)]   // a round button: a round outline
    [InlineData(ImageShape.Ellipse, 200, 100, 50)]
    [InlineData(ImageShape.Pill, 300, 100, 50)]
    [InlineData(ImageShape.Rect, 100, 100, 0)]
    public void Outlines_follow_the_shape(ImageShape shape, float w, float h, float radius)
    {
        var host = Kit.Host(s =>
        {
            var n = s.CreateNode("Shape");
            n.Size = new Vector2(w, h);
            n.Add(new Image { Shape = shape, OutlineThickness = 4, OutlineColor = Color.Black });
        });
        var r = new OutlineRecorder();
        host.Scene.RunFrame(1 / 60f, r);
        Assert.Equal(radius, Assert.Single(r.Outlines).Radius);
    }

    [Fact]
    public void The_ring_and_text_without_a_colour_of_their_own_take_the_scene_settings()
    {
        Label? plain = null, coloured = null;
        TextInput? field = null;
        var host = Kit.Host(s =>
        {
            plain = s.CreateNode("Plain").Add(new Label { Text = "a" });
            coloured = s.CreateNode("Coloured").Add(new Label { Text = "b", Color = Color.White });
            field = Kit.Field(s, "Name", null, 200);
        });
        // Before the scene sets a colour of its own, a label without one falls back to the neutral
        // colour.
        Assert.Equal(UiEvents.NeutralTextColor, plain!.Color);
        var look = new Color(10, 20, 30);
        var ring = new Color(200, 40, 90);
        // The settings change after the labels and the field were built, so those must look the
        // colour up when asked; a copy made at creation would still hold the neutral one.
        host.Scene.Ui.TextColor = look;
        host.Scene.Ui.FocusRingColor = ring;

        host.Click(field!.Node);
        var r = new OutlineRecorder();
        host.Scene.RunFrame(1 / 60f, r);

        // The label with its own white stays white, while the other label and the field follow the
        // scene.
        Assert.Equal((look, Color.White, look), (plain.Color, coloured!.Color, field.Color));
        Assert.Contains(r.Outlines, o => o.Color == ring);
        // The scene's colour has to replace the neutral ring, not be drawn in addition to it.
        Assert.DoesNotContain(r.Outlines, o => o.Color == UiEvents.NeutralFocusRingColor);
    }
}
