/*
 * Checks how a DrawList, compared with the frame it kept, fills a FrameDamage with the rectangles
 * to redraw, without sending anything to a renderer. Frames are described as Draw values, which
 * Queue turns into DrawList calls. The order matters: queue one frame, Finish it with keep, queue
 * the next, then ask for Damage while that one is still unfinished. The answers are checked
 * against the Draw values themselves, by sampled pixels, by total area and by the list of draws
 * that reach a pixel. The last test feeds rectangles to FrameDamage directly.
 */
using System.Numerics;
using Duettia.Desktop.RaylibBackend;
using Raylib_cs;

namespace Duettia.Desktop.Tests;

/// <summary>
/// A kept frame redraws only where its draws differ from the frame before: every pixel outside the
/// damage must be reached by the same draws, in the same order, in both frames.
/// </summary>
public class FrameDamageTests
{
    private static readonly PixelRect Screen = new(0, 0, 540, 960);

    /// <summary>
    /// Value equality matters here: the random test compares lists of these, so a draw that differs
    /// only in Shade or Texture counts as different. Texture has an effect in Queue only for the
    /// Textured pass.
    /// </summary>
    public readonly record struct Draw(DrawPass Pass, float X, float Y, float W, float H, byte Shade, int Texture = 0);

    private static DrawList NewList()
    {
        // The callback throws, so a check that caused the list to send its draws would fail at
        // once.
        var list = new DrawList(_ => throw new InvalidOperationException("nothing is sent in these checks"));
        list.SetClip(Screen);
        return list;
    }

    private static void Queue(DrawList list, IEnumerable<Draw> draws)
    {
        foreach (var d in draws)
        {
            // Shade feeds two channels in opposite directions, so changing it always changes the
            // vertex colour: 30 gives (30, 225, 90, 200).
            var c = new Color(d.Shade, (byte)(255 - d.Shade), (byte)90, (byte)200);
            if (d.Pass == DrawPass.Textured)
            {
                list.TexturePro(new Texture2D { Id = (uint)(7 + d.Texture), Width = 8, Height = 8 }, new Rectangle(0, 0, 8, 8), new Rectangle(d.X, d.Y, d.W, d.H), Vector2.Zero, 0, c);
                continue;
            }
            // The corners go round the rectangle from top left: top right, bottom right, bottom
            // left.
            list.BeginQuads(d.Pass);
            list.Vertex(new Vector2(d.X, d.Y), c);
            list.Vertex(new Vector2(d.X + d.W, d.Y), c);
            list.Vertex(new Vector2(d.X + d.W, d.Y + d.H), c);
            list.Vertex(new Vector2(d.X, d.Y + d.H), c);
            list.EndQuads();
        }
    }

    /// <summary>The damage of the frame <paramref name="now"/> after the frame <paramref name="before"/>.</summary>
    private static FrameDamage DamageOf(IEnumerable<Draw> before, IEnumerable<Draw> now)
    {
        var list = NewList();
        Queue(list, before);
        // Keeping the first frame is what gives Damage something to compare with; the draws queued
        // after it form the second frame.
        list.Finish(keep: true);
        Queue(list, now);
        var damage = new FrameDamage();
        Assert.True(list.Damage(damage), "a kept frame before is compared with");
        return damage;
    }

    /// <summary>
    /// Right and bottom edges are exclusive, so rectangles that only touch share no pixel: Screen
    /// holds x = 539 but not x = 540.
    /// </summary>
    private static bool Inside(PixelRect r, int x, int y) => x >= r.X && x < r.Right && y >= r.Y && y < r.Bottom;

    private static bool Damaged(FrameDamage d, int x, int y) => d.Rects.Any(r => Inside(r, x, y));

    /// <summary>
    /// The backdrop fills the screen and the label lies within the button, so damage that spread to
    /// a draw underneath would exceed the area allowed for a small change.
    /// </summary>
    private static readonly Draw Backdrop = new(DrawPass.Flat, 0, 0, 540, 960, 30);
    private static readonly Draw Button = new(DrawPass.Shape, 40, 300, 460, 80, 120);
    private static readonly Draw Label = new(DrawPass.Textured, 100, 320, 200, 40, 250);
    private static readonly Draw Heart = new(DrawPass.Shape, 30, 600, 50, 45, 200);

    /// <summary>
    /// Each row holds a name, the frame before, the frame now and the draws whose places must be
    /// damaged. A draw that moved is listed at both its old and its new place.
    /// </summary>
    public static TheoryData<string, Draw[], Draw[], Draw[]> Changes => new()
    {
        { "the same frame again changes nothing", [Backdrop, Button, Label, Heart], [Backdrop, Button, Label, Heart], [] },
        { "a heart that drifts damages where it was and where it is", [Backdrop, Heart, Button], [Backdrop, Heart with { Y = 604 }, Button], [Heart, Heart with { Y = 604 }] },
        { "a label that changes colour damages only the label", [Backdrop, Button, Label], [Backdrop, Button, Label with { Shade = 10 }], [Label] },
        { "a picture that changes texture damages only the picture", [Backdrop, Button, Label], [Backdrop, Button, Label with { Texture = 3 }], [Label] },
        { "a draw that comes in the middle damages only itself", [Backdrop, Button, Label, Heart], [Backdrop, Button, Heart with { X = 300 }, Label, Heart], [Heart with { X = 300 }] },
        { "a draw that goes from the middle damages only where it was", [Backdrop, Button, Label, Heart], [Backdrop, Button, Heart], [Label] },
        { "a draw that goes from the end damages only where it was", [Backdrop, Button, Label, Heart], [Backdrop, Button, Label], [Heart] },
    };

    /// <summary>
    /// Tests both directions: the changed places must be covered, and the total area must stay
    /// small enough that nothing much else is.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_is_damaged_exactly_where_its_draws_differ(string name, Draw[] before, Draw[] now, Draw[] changed)
    {
        var damage = DamageOf(before, now);

        // Every pixel of a changed draw is damaged; pixels far from them are not.
        foreach (var c in changed)
        {
            // Samples every third pixel each way, starting at the draw's top left corner.
            for (var y = (int)c.Y; y < c.Y + c.H; y += 3)
                for (var x = (int)c.X; x < c.X + c.W; x += 3)
                    Assert.True(Damaged(damage, x, y), $"{name}: ({x}, {y}) of a changed draw is not redrawn");
        }
        // Allows one extra pixel on each side of a draw: the 200 by 40 label may cost 202 * 42 =
        // 8484 pixels. With no changed draws the limit is 0, so an identical frame must give no
        // damage.
        var area = changed.Sum(c => (long)(c.W + 2) * (c.H + 2));
        Assert.True(damage.Area <= area, $"{name}: {damage.Area} pixels redrawn for {area} that changed");
    }

    [Fact]
    public void Without_a_frame_before_the_whole_frame_is_to_be_drawn()
    {
        var list = NewList();
        Queue(list, [Backdrop, Button]);
        var damage = new FrameDamage();
        Assert.False(list.Damage(damage));

        list.Finish(keep: true);
        Queue(list, [Backdrop, Button]);
        // The same draws are queued again, so only the forgotten frame can make Damage return
        // false here.
        list.Forget();
        Assert.False(list.Damage(damage));

        // A frame sent without being kept (a capture drawn off screen) is no frame before either.
        list.Finish(keep: false);
        Queue(list, [Backdrop, Button]);
        Assert.False(list.Damage(damage));
    }

    /// <summary>
    /// The button spans y 300 to 380, inside both the old clip (200 to 600) and the new one (200 to
    /// 500). Its pixels would look the same, yet the draw counts as changed because its clip
    /// differs.
    /// </summary>
    [Fact]
    public void A_change_of_clip_damages_the_draw_it_clips()
    {
        var list = NewList();
        Queue(list, [Backdrop]);
        list.SetClip(new PixelRect(0, 200, 540, 400));
        Queue(list, [Button]);
        list.Finish(keep: true);
        list.SetClip(Screen);
        Queue(list, [Backdrop]);
        list.SetClip(new PixelRect(0, 200, 540, 300));
        Queue(list, [Button]);
        var damage = new FrameDamage();

        Assert.True(list.Damage(damage));
        Assert.True(Damaged(damage, 200, 340));
        // Only the backdrop reaches this point, and its clip is Screen in both frames.
        Assert.False(Damaged(damage, 200, 100));
    }

    [Fact]
    public void Outside_the_damage_every_pixel_is_reached_by_the_same_draws_in_the_same_order()
    {
        // A fixed seed repeats the same sequence, so a failing round can be reproduced.
        var random = new Random(2027);
        for (var round = 0; round < 60; round++)
        {
            var before = new List<Draw> { Backdrop };
            for (var i = 0; i < 40; i++) before.Add(RandomDraw(random));
            var now = new List<Draw>(before);
            for (var k = random.Next(1, 6); k > 0; k--)
            {
                // Starting from 1 leaves the backdrop first and untouched. At most five edits to
                // 41 draws leave at least 36, so the range is never empty.
                var at = random.Next(1, now.Count);
                switch (random.Next(4))
                {
                    // Y moves by 1 to 4, so this edit always shifts the draw even when X moves by
                    // 0.
                    case 0: now[at] = now[at] with { X = now[at].X + random.Next(-3, 4), Y = now[at].Y + random.Next(1, 5) }; break;
                    case 1: now[at] = now[at] with { Shade = (byte)random.Next(256) }; break;
                    case 2: now.Insert(at, RandomDraw(random)); break;
                    default: now.RemoveAt(at); break;
                }
            }
            var damage = DamageOf(before, now);
            Assert.True(damage.Rects.Count <= FrameDamage.MaxRects);

            for (var probe = 0; probe < 400; probe++)
            {
                int x = random.Next(540), y = random.Next(960);
                // Damaged pixels are redrawn anyway; only those left alone must have the same
                // draws in the same order.
                if (Damaged(damage, x, y)) continue;
                Assert.Equal(Reaching(before, x, y), Reaching(now, x, y));
            }
        }
    }

    /// <summary>
    /// A draw can hang over the right or bottom of Screen, for instance x = 499 with a width of
    /// 121.
    /// </summary>
    private static Draw RandomDraw(Random random) =>
        new(random.Next(3) switch { 0 => DrawPass.Flat, 1 => DrawPass.Shape, _ => DrawPass.Textured },
            random.Next(500), random.Next(920), 2 + random.Next(120), 2 + random.Next(120), (byte)random.Next(256));

    /// <summary>The draws whose area holds the pixel's centre, in the order they are queued.</summary>
    private static List<Draw> Reaching(List<Draw> draws, int x, int y) =>
        draws.Where(d => x + 0.5f > d.X && x + 0.5f < d.X + d.W && y + 0.5f > d.Y && y + 0.5f < d.Y + d.H).ToList();

    [Fact]
    public void Damage_rectangles_never_overlap_stay_few_and_cover_all_that_was_added()
    {
        var random = new Random(7);
        var damage = new FrameDamage();
        for (var round = 0; round < 40; round++)
        {
            // One FrameDamage serves all rounds, so it is emptied before the next set is added.
            damage.Clear();
            var added = new List<PixelRect>();
            for (var i = random.Next(1, 40); i > 0; i--)
            {
                // These may reach past the screen too, and the part outside must still be covered.
                var r = new PixelRect(random.Next(540), random.Next(960), 1 + random.Next(90), 1 + random.Next(90));
                added.Add(r);
                damage.Add(r);
            }
            var rects = damage.Rects;
            // At least one rectangle was added, so an empty result would be wrong.
            Assert.InRange(rects.Count, 1, FrameDamage.MaxRects);
            for (var a = 0; a < rects.Count; a++)
                for (var b = a + 1; b < rects.Count; b++)
                    Assert.True(rects[a].Intersect(rects[b]).Width == 0 || rects[a].Intersect(rects[b]).Height == 0, $"{rects[a]} overlaps {rects[b]}");
            foreach (var r in added)
            {
                // Probes the four corners and the middle; the -1 picks the last pixel inside the
                // exclusive edges.
                foreach (var (x, y) in new[] { (r.X, r.Y), (r.Right - 1, r.Y), (r.X, r.Bottom - 1), (r.Right - 1, r.Bottom - 1), (r.X + r.Width / 2, r.Y + r.Height / 2) })
                    Assert.True(rects.Any(d => Inside(d, x, y)), $"({x}, {y}) of {r} is not covered");
            }
        }
    }
}
