/*
 * Checks that a scaled label passes two sizes to the renderer: the one it is drawn at and the one
 * it has at scale 1. The OutlineRecorder used by the ring tests captures both.
 */
using System.Numerics;

namespace Duettia.Engine.Tests;

public class LabelScaleTests
{
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1.15f)]
    public void A_scaled_label_is_drawn_at_its_scaled_size_and_tells_its_rest_size(float scale)
    {
        Label? label = null;
        var host = Kit.Host(s =>
        {
            var n = s.CreateNode("Title");
            n.Size = new Vector2(400, 80);
            label = n.Add(new Label { Text = "Совместимость", FontSize = 40 });
        });
        host.Frame();
        label!.Node.LocalScale = new Vector3(scale, scale, 1);
        var r = new OutlineRecorder();
        host.Scene.RunFrame(1 / 60f, r);
        // At 40 the 13 characters measure 260 of the 400 available, so the label stays on one line
        // and gives a single text call.
        var (text, size, rest) = Assert.Single(r.Texts);
        Assert.Equal("Совместимость", text);
        Assert.Equal(label.FittedFontSize, rest);
        Assert.Equal(rest * scale, size, 3);
    }
}
