using System.Numerics;
using Duettia.Engine.Hosting;

namespace Duettia.Engine.Tests;

/// <summary>
/// What an opaque backdrop over the whole canvas hides is not drawn at all; everything from the
/// backdrop on is drawn as before, and a backdrop that cannot hide everything hides nothing.
/// Scroll views' cells out of view are not drawn either. A press finds the same node it would
/// find walking everything.
/// </summary>
public class CoverTests
{
    /// <summary>Records the colour of every fill that reaches it; a fill of the whole canvas hides it.</summary>
    private sealed class Recorder : IRenderer
    {
        public List<Color> Fills { get; } = new();
        public void SetCanvasOffset(Vector2 offset) { }
        public void FillRect(Rect rect, Color color, float cornerRadius, float rotation) => Fills.Add(color);
        public void FillGradient(Rect rect, Color top, Color bottom, float cornerRadius) => Fills.Add(top);
        public void FillEllipse(Rect rect, Color color, float rotation) => Fills.Add(color);
        public void FillPolygon(Polygon polygon, Rect rect, Color color, float rotation) => Fills.Add(color);
        public void DrawOutline(Rect rect, Color color, float thickness, float cornerRadius) { }
        public void FillShadow(Rect rect, float cornerRadius, bool ellipse, float softness, float rotation, Color color, Rect? coveredBy = null) { }
        public void DrawSprite(Sprite sprite, Rect rect, float rotation, Color tint) => Fills.Add(tint);
        public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color, float restFontSize = 0) => Fills.Add(color);
        public void PushClip(Rect rect) { }
        public void PopClip() { }
        public bool HidesCanvas(Rect rect) => new NullRenderer().HidesCanvas(rect);
    }

    private static readonly Color Menu = new(10, 0, 0), MenuButton = new(11, 0, 0), Roulette = new(20, 0, 0), Collection = new(30, 0, 0), Tile = new(31, 0, 0);

    /// <summary>The menu, the roulette over it and the collection over both, each a screen with a backdrop and a button.</summary>
    private static (HeadlessHost Host, Image Top, Node TopScreen) Stack()
    {
        Image top = null!;
        Node screen = null!;
        var host = Kit.Host(s =>
        {
            var canvas = s.CreateNode("Canvas");
            canvas.Size = new Vector2(Scene.CanvasWidth, Scene.CanvasHeight);
            foreach (var (name, back, button) in new[] { ("Menu", Menu, MenuButton), ("Roulette", Roulette, Roulette), ("Collection", Collection, Tile) })
            {
                screen = Kit.Box(s, name, canvas, Scene.CanvasWidth, Scene.CanvasHeight);
                top = screen.Get<Image>()!;
                top.Color = back;
                Kit.Box(s, "Button", screen, 300, 100).Get<Image>()!.Color = button;
            }
        });
        return (host, top, screen);
    }

    private static List<Color> Frame(HeadlessHost host)
    {
        var r = new Recorder();
        host.Frame();
        host.Scene.Draw(r);
        return r.Fills;
    }

    [Fact]
    public void Under_an_opaque_backdrop_nothing_is_drawn_and_from_it_on_everything_is()
    {
        var (host, top, screen) = Stack();
        Assert.Equal([Collection, Tile], Frame(host));

        // Half see-through, turned or not covering: the roulette's backdrop below it is the one that hides the menu.
        top.Opacity = 0.5f;
        Assert.Equal([Roulette, Roulette, Collection.WithAlpha(0.5f), Tile], Frame(host));
        top.Opacity = 1;
        screen.Rotation = 1;
        Assert.Equal([Roulette, Roulette, Collection, Tile], Frame(host));
        screen.Rotation = 0;
        screen.X = 10;
        Assert.Equal([Roulette, Roulette, Collection, Tile], Frame(host));
        screen.X = 0;
        // On a shaking canvas no backdrop covers it all.
        host.Scene.Shake.Vibrate();
        Assert.Equal(6, Frame(host).Count);
    }

    [Fact]
    public void A_hidden_top_screen_uncovers_the_one_below_and_a_backdrop_under_a_clip_hides_nothing()
    {
        var (host, _, screen) = Stack();
        screen.Hide();
        Assert.Equal([Roulette, Roulette], Frame(host));
        screen.Show();
        screen.Parent!.Add<ClipArea>();
        Assert.Equal(6, Frame(host).Count);
    }

    [Fact]
    public void A_scroll_view_draws_the_cells_in_view_and_those_within_its_margin_only()
    {
        var host = Kit.Host(s =>
        {
            var viewport = Kit.Box(s, "Viewport", null, 600, 400);
            viewport.Get<Image>()!.Color = Color.Transparent;
            var content = Kit.Box(s, "Content", viewport, 600, 4000);
            content.Get<Image>()!.Color = Color.Transparent;
            content.Y = -1800; // the top of the content at the top of the view
            for (var i = 0; i < 40; i++) Kit.Box(s, "Cell" + i, content, 600, 100, 0, 1950 - i * 100).Get<Image>()!.Color = new Color(100, 0, (byte)i);
            viewport.Add(new ScrollView { Content = content }).Clips = true;
        });
        var drawn = Frame(host).Where(c => c.R == 100).Select(c => (int)c.B).ToList();
        // Four cells in view, and the next one, whose rectangle is within the margin of 120.
        Assert.Equal([0, 1, 2, 3, 4, 5], drawn);
    }

    [Fact]
    public void A_press_finds_what_it_found_before_whether_the_backdrop_over_it_takes_presses_or_not()
    {
        var (host, top, screen) = Stack();
        var ui = host.Scene.Ui;
        Assert.Same(screen.Children[0], ui.HitTest(Vector2.Zero));
        Assert.Same(screen, ui.HitTest(new Vector2(300, 300)));
        // A backdrop that lets presses through: the press reaches the roulette's backdrop below it.
        top.RaycastTarget = false;
        Assert.Same(screen.Children[0], ui.HitTest(Vector2.Zero));
        Assert.Same(host.Scene.Find("Canvas/Roulette"), ui.HitTest(new Vector2(300, 300)));
        screen.Children[0].Get<Image>()!.RaycastTarget = false;
        Assert.Same(host.Scene.Find("Canvas/Roulette/Button"), ui.HitTest(Vector2.Zero));
    }
}
