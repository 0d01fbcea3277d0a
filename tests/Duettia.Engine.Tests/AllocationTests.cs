/*
 * Checks that a running scene allocates no managed memory per frame. SteadyScene builds a scene
 * with layouts, labels, a scroll view, a focused field and tickers; a test may add tweens and
 * routines to it, then Measure runs frames and returns the bytes allocated. Set-up has to come
 * before Measure, whose warm-up frames keep its one-time cost out of the count.
 */
using System.Collections;
using System.Numerics;
using Duettia.Engine.Hosting;

namespace Duettia.Engine.Tests;

/// <summary>A per-frame step that reads a little state, as the app's coin labels do.</summary>
internal sealed class Ticker : Component
{
    /// <summary>
    /// Lets a test prove that the component steps really ran, since a scene that did nothing would
    /// also allocate nothing.
    /// </summary>
    public int Frames;
    protected internal override void OnFrame() => Frames++;
}

public class AllocationTests
{
    private static HeadlessHost SteadyScene()
    {
        var host = Kit.Host(s =>
        {
            var canvas = s.CreateNode("Canvas");
            canvas.Size = new Vector2(Scene.CanvasWidth, Scene.CanvasHeight);
            canvas.Add<Image>();
            var col = s.CreateNode("Column", canvas);
            col.Size = new Vector2(800, 0);
            col.Add<ColumnLayout>().FitContent = true;
            for (var i = 0; i < 5; i++)
            {
                Kit.Button(s, "b" + i, col);
                var label = s.CreateNode("l" + i, col);
                label.Size = new Vector2(600, 80);
                label.Add<Label>().Text = "Совместимость " + i;
            }
            var row = s.CreateNode("Row", canvas);
            row.Add<RowLayout>().FitContent = true;
            for (var i = 0; i < 3; i++) Kit.Box(s, "r" + i, row, 80, 80);
            var grid = s.CreateNode("Grid", canvas);
            grid.Size = new Vector2(900, 0);
            var g = grid.Add<GridLayout>();
            g.FitContent = true;
            for (var i = 0; i < 12; i++) Kit.Box(s, "g" + i, grid);
            var viewport = Kit.Box(s, "Viewport", canvas, 600, 600, 0, -600);
            var content = Kit.Box(s, "Content", viewport, 600, 2000);
            viewport.Add<ScrollView>().Content = content;
            Kit.Field(s, "Field", canvas, 700);
            for (var i = 0; i < 20; i++) s.CreateNode("t" + i, canvas).Add<Ticker>();
        });
        host.Click("Canvas/Field"); // a focused field with a blinking caret
        return host;
    }

    /// <summary>
    /// The counter covers the calling thread alone, so this sees what Frame allocates there and
    /// nothing from other threads. Only the frame loop may stand between the two readings, because
    /// anything else allocated there would be counted as well.
    /// </summary>
    private static long Measure(HeadlessHost host, int frames)
    {
        for (var i = 0; i < 30; i++) host.Frame(); // warm up: first frames, lists grown, JIT done
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) host.Frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var host = SteadyScene();
        Assert.Equal(0, Measure(host, 300));
        // Warm-up and measurement make 30 + 300 = 330 frames, so a ticker that runs once per frame
        // ends above 300.
        Assert.True(host.Scene.FindComponent<Ticker>()!.Frames > 300);
    }

    [Fact]
    public void Running_tweens_routines_and_a_pending_delayed_call_allocate_nothing_per_frame()
    {
        var host = SteadyScene();
        var s = host.Scene;
        var n = s.Find("Canvas/Row/r0")!;
        var owner = s.Find("Canvas/t0")!.Get<Ticker>()!;
        n.Parent!.Get<RowLayout>()!.Destroy(); // let the tween own the position
        // The long durations here and below keep the tweens under way while frames are counted, so
        // the cost of finishing one does not enter this test.
        n.MoveX(500, 100).SetEase(Ease.InOutSine);
        n.ScaleTo(2, 100);
        s.Find("Canvas/Column/l0")!.Get<Label>()!.FadeTo(0, 100);
        s.Sequence().Append(s.Find("Canvas/Row/r1")!.MoveY(300, 50)).Append(s.Find("Canvas/Row/r1")!.MoveY(0, 50));
        var ticks = 0;
        // Yielding null resumes the routine on the next frame, so ticks grows with the frames and
        // shows at the end that the routine kept running.
        IEnumerator Spin() { while (true) { ticks++; yield return null; } }
        // The wait objects and the delegate are made once, ahead of the count, so what is measured
        // is the cost of checking pending waits and not of creating them.
        var wait = Wait.Seconds(1000);
        IEnumerator Sleep() { yield return wait; }
        Func<bool> never = () => false;
        var until = Wait.Until(never);
        IEnumerator Watch() { yield return until; }
        owner.StartRoutine(Spin());
        owner.StartRoutine(Sleep());
        owner.StartRoutine(Watch());
        owner.Invoke("later", 1000, () => { });
        Assert.Equal(0, Measure(host, 300));
        Assert.True(ticks > 300);
    }

    [Fact]
    public void Tweens_taking_properties_over_in_looping_sequences_allocate_nothing_per_frame()
    {
        var host = SteadyScene();
        var s = host.Scene;
        var n = s.Find("Canvas/Row/r0")!;
        n.Parent!.Get<RowLayout>()!.Destroy();
        // Each loop's tweens take the scale and the position over from the ones before them.
        s.Sequence().Append(n.ScaleTo(2, 0.1f)).Append(n.ScaleTo(1, 0.1f)).Join(n.MoveX(40, 0.05f)).SetLoops(-1);
        // This endless move runs beside the sequence, whose joined tween drives X of the same
        // node, so both axes of one position are in use by different tweens.
        n.MoveY(300, 0.2f).SetLoops(-1, LoopType.Yoyo);
        s.Find("Canvas/Column/l0")!.Get<Label>()!.FadeTo(0, 100);
        Assert.Equal(0, Measure(host, 300));
        // Yoyo brings Y back down as well, so the check asks for a value above 0 and not for the
        // target of 300.
        Assert.True(n.Y > 0);
    }
}
