/*
 * Checks the order in which DrawList would send a frame's draws, without drawing anything. A list
 * from NewList is filled through Add, then CopyOrder gives the draws' numbers in sending order and
 * RunCount the number of shader runs. Fixed cases pin down exact orders, one test changes the clip
 * midway, and a seeded random test checks the rule beneath them all: draws that overlap keep their
 * order.
 */
using System.Numerics;
using Duettia.Desktop.RaylibBackend;
using Raylib_cs;

namespace Duettia.Desktop.Tests;

/// <summary>The frame's draws are regrouped by shader only where no pixel can tell.</summary>
public class DrawListTests
{
    private static readonly PixelRect Screen = new(0, 0, 540, 960);

    private static DrawList NewList()
    {
        // The callback throws, so a test that caused anything to be sent would fail at once.
        var list = new DrawList(_ => throw new InvalidOperationException("nothing is sent in these checks"));
        list.SetClip(Screen);
        return list;
    }

    /// <summary>
    /// One call makes one draw, whichever branch it takes, so the numbers in the expected orders
    /// follow the calls. The texture is the same each time, which lets textured draws share a run.
    /// </summary>
    private static void Add(DrawList list, DrawPass pass, float x, float y, float w, float h)
    {
        if (pass == DrawPass.Textured)
        {
            list.TexturePro(new Texture2D { Id = 7, Width = 8, Height = 8 }, new Rectangle(0, 0, 8, 8), new Rectangle(x, y, w, h), Vector2.Zero, 0, Color.White);
            return;
        }
        list.BeginQuads(pass);
        list.Vertex(new Vector2(x, y), Color.White);
        list.Vertex(new Vector2(x + w, y), Color.White);
        list.Vertex(new Vector2(x + w, y + h), Color.White);
        list.Vertex(new Vector2(x, y + h), Color.White);
        list.EndQuads();
    }

    private static List<int> Order(DrawList list)
    {
        var order = new List<int>();
        list.CopyOrder(order);
        return order;
    }

    /// <summary>
    /// Each case holds a name, the draws, the expected order and the number of runs. In the second
    /// case, flat draw 2 spans y 100 to 160 and misses textured draw 1 at y 20 to 50, so it joins
    /// draw 0; draw 3 then joins draw 1, giving 0, 2, 1, 3 in two runs. A draw hidden by an opaque
    /// one is left out of the order but keeps its number. Where the opaque draw ends at y 480, draw
    /// 0 stays although covered, because draw 1 of its run reaches y 720.
    /// </summary>
    public static TheoryData<string, (DrawPass Pass, float X, float Y, float W, float H)[], int[], int> Cases => new()
    {
        {
            "a label over its button comes after it",
            [(DrawPass.Flat, 10, 10, 200, 60), (DrawPass.Textured, 40, 20, 100, 30)],
            [0, 1], 2
        },
        {
            "buttons apart from each other: shapes together, then their labels",
            [(DrawPass.Flat, 10, 10, 200, 60), (DrawPass.Textured, 40, 20, 100, 30), (DrawPass.Flat, 10, 100, 200, 60), (DrawPass.Textured, 40, 110, 100, 30)],
            [0, 2, 1, 3], 2
        },
        {
            "a shape stops at the first draw it overlaps",
            [(DrawPass.Flat, 10, 10, 200, 60), (DrawPass.Textured, 40, 20, 100, 30), (DrawPass.Flat, 100, 25, 20, 20)],
            [0, 1, 2], 3
        },
        {
            "draws that only touch with their soft rims still keep their order",
            [(DrawPass.Flat, 10, 10, 100, 50), (DrawPass.Textured, 300, 10, 50, 50), (DrawPass.Flat, 110.5f, 10, 100, 50), (DrawPass.Textured, 351, 10, 50, 50)],
            [0, 2, 1, 3], 2
        },
        {
            "nothing moves before an opaque backdrop, and what it covers is not sent",
            [(DrawPass.Flat, 10, 10, 20, 20), (DrawPass.Opaque, 0, 0, 540, 960), (DrawPass.Flat, 400, 400, 20, 20)],
            [1, 2], 2
        },
        {
            "a second screen's backdrop hides the first screen's draws and its backdrop",
            [(DrawPass.Opaque, 0, 0, 540, 960), (DrawPass.Shape, 10, 10, 100, 40), (DrawPass.Textured, 20, 20, 50, 20), (DrawPass.Opaque, 0, 0, 540, 960), (DrawPass.Textured, 20, 20, 50, 20)],
            [3, 4], 2
        },
        {
            "an opaque draw over part of the canvas hides nothing when a draw reaches past it",
            [(DrawPass.Flat, 10, 10, 20, 20), (DrawPass.Flat, 10, 700, 20, 20), (DrawPass.Opaque, 0, 0, 540, 480)],
            [0, 1, 2], 2
        },
        {
            "an opaque draw over part of the canvas hides what lies wholly under it",
            [(DrawPass.Flat, 10, 10, 20, 20), (DrawPass.Opaque, 0, 0, 540, 480), (DrawPass.Flat, 10, 700, 20, 20)],
            [1, 2], 2
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Draws_join_an_earlier_run_of_their_shader_only_past_draws_they_do_not_touch(
        string name, (DrawPass Pass, float X, float Y, float W, float H)[] draws, int[] expected, int runs)
    {
        var list = NewList();
        foreach (var d in draws) Add(list, d.Pass, d.X, d.Y, d.W, d.H);
        Assert.True(expected.SequenceEqual(Order(list)), $"{name}: sent as {string.Join(", ", Order(list))}");
        Assert.Equal(runs, list.RunCount);
    }

    [Fact]
    public void Draws_in_another_clip_are_not_mixed_in_and_draws_clipped_away_are_dropped()
    {
        var list = NewList();
        Add(list, DrawPass.Flat, 10, 10, 50, 50);
        list.SetClip(new PixelRect(0, 300, 540, 300));
        Add(list, DrawPass.Flat, 10, 400, 50, 50);
        Add(list, DrawPass.Flat, 10, 10, 50, 50);
        list.SetClip(Screen);
        Add(list, DrawPass.Flat, 100, 10, 50, 50);

        // The third call lies above the clip that starts at y 300, so it is dropped and takes no
        // number; the fourth call is therefore draw 2. It joins draw 0, which has the same clip
        // and pass, ahead of draw 1.
        Assert.Equal([0, 2, 1], Order(list));
        Assert.Equal(2, list.RunCount);
    }

    [Fact]
    public void Many_random_draws_keep_the_order_of_every_two_that_overlap()
    {
        // A fixed seed makes a failure repeatable.
        var random = new Random(12345);
        var list = NewList();
        var rects = new List<(float X, float Y, float W, float H)>();
        for (var i = 0; i < 600; i++)
        {
            var pass = random.Next(12) == 0 ? DrawPass.Opaque : random.Next(2) == 0 ? DrawPass.Flat : DrawPass.Textured;
            // Corners stay below 500 and 900, inside the 540 by 960 screen, so no draw is clipped
            // away entirely, though some reach past the edge.
            var r = (X: (float)random.Next(500), Y: (float)random.Next(900), W: 1f + random.Next(80), H: 1f + random.Next(80));
            rects.Add(r);
            Add(list, pass, r.X, r.Y, r.W, r.H);
        }
        var order = Order(list);

        // Sorted, the order must be 0 to 599 without a gap or a repeat: regrouping neither loses
        // nor doubles a draw.
        Assert.Equal(Enumerable.Range(0, rects.Count), order.Order());
        var place = new int[order.Count];
        // Inverts the order, so place tells when a draw is sent: the order 0, 2, 1 gives draw 2
        // place 1 and draw 1 place 2.
        for (var k = 0; k < order.Count; k++) place[order[k]] = k;
        for (var i = 0; i < rects.Count; i++)
        {
            // Starting at i + 1 visits each pair once, with i as the draw added first.
            for (var j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                // The comparisons are strict, so rectangles that merely share an edge do not count
                // as overlapping and may be sent either way round.
                var overlap = a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
                Assert.False(overlap && place[i] > place[j], $"draw {j} was moved before draw {i}, which it overlaps");
            }
        }
    }
}
