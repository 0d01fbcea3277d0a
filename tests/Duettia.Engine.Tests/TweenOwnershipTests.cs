using System.Numerics;

namespace Duettia.Engine.Tests;

/// <summary>A tween owns the property it drives: a newer tween on it stops the older one without completion.</summary>
public class TweenOwnershipTests
{
    /// <summary>A node "n" at (10, 20, 30) with an image, and a child "l" with a label.</summary>
    private static (Duettia.Engine.Hosting.HeadlessHost Host, Node N) Make()
    {
        var host = Kit.Host();
        var n = host.Scene.CreateNode("n");
        n.LocalPosition = new Vector3(10, 20, 30);
        n.Add<Image>();
        host.Scene.CreateNode("l", n).Add<Label>();
        return (host, n);
    }

    private static Image Img(Node n) => n.Get<Image>()!;
    private static Label Lbl(Node n) => n.FindPath("l")!.Get<Label>()!;

    public static TheoryData<string, Func<Node, Tween>, Func<Node, Tween>, bool, Func<Node, float>, float> Cases() => new()
    {
        // name, older tween (made first, half-way when the newer one is made), newer tween,
        // whether the older one is replaced, the value to read, its value once both are done.
        // The older tween still takes the next frame's step (to three quarters) before the newer
        // one starts playing there and takes its start value from where the older one stands.
        { "same axis", n => n.MoveX(500, 1), n => n.MoveX(-40, 0.5f), true, n => n.X, -40 },
        { "relative on the same axis", n => n.MoveX(500, 1), n => n.MoveXBy(100, 0.5f), true, n => n.X, 477.5f },
        { "one axis of a whole move", n => n.Move(new Vector3(110, 120, 130), 1), n => n.MoveY(0, 0.5f), true, n => n.X, 85 },
        { "another axis", n => n.MoveX(500, 1), n => n.MoveY(90, 0.5f), false, n => n.X, 500 },
        { "another axis, z", n => n.MoveZ(500, 1), n => n.MoveX(90, 0.5f), false, n => n.Z, 500 },
        { "scale by a punch", n => n.ScaleTo(3, 1), n => n.PunchScale(Vector3.One, 0.5f), true, n => n.LocalScale.X, 2.5f },
        { "scale beside a move", n => n.ScaleTo(3, 1), n => n.MoveX(0, 0.5f), false, n => n.LocalScale.X, 3 },
        { "rotation", n => n.RotateTo(90, 1), n => n.RotateTo(10, 0.5f), true, n => n.Rotation, 10 },
        { "opacity of the same image", n => Img(n).FadeTo(0, 1), n => Img(n).FadeTo(0.8f, 0.5f), true, n => Img(n).Opacity, 0.8f },
        { "opacity of another graphic", n => Img(n).FadeTo(0, 1), n => Lbl(n).FadeTo(0.3f, 0.5f), false, n => Img(n).Opacity, 0 },
        { "group fade", n => n.FadeGroupTo(0, 1), n => n.FadeGroupTo(0.6f, 0.5f), true, n => n.GroupAlpha, 0.6f },
        { "group fade beside an image fade", n => n.FadeGroupTo(0, 1), n => Img(n).FadeTo(0.5f, 0.5f), false, n => n.GroupAlpha, 0 },
        { "zero-duration reset during a slide", n => n.MoveX(500, 1), n => n.MoveX(10, 0), true, n => n.X, 10 },
        { "zero-duration reset of a fade", n => Img(n).FadeTo(0, 1), n => Img(n).FadeTo(1, 0), true, n => Img(n).Opacity, 1 },
        { "delayed reset waits for its delay", n => n.MoveX(500, 1), n => n.MoveX(10, 0).SetDelay(0.25f), true, n => n.X, 10 },
        { "a value tween owns nothing", n => n.MoveX(500, 1), n => n.To(() => 0, _ => { }, 1, 0.5f), false, n => n.X, 500 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_newer_tween_takes_the_property_over(string name, Func<Node, Tween> makeOlder, Func<Node, Tween> makeNewer,
        bool replaced, Func<Node, float> read, float end)
    {
        _ = name;
        var (host, n) = Make();
        var completed = false;
        var older = makeOlder(n).SetEase(Ease.Linear).Then(() => completed = true);
        host.Frame(0.5f);
        var newer = makeNewer(n).SetEase(Ease.Linear);
        for (var i = 0; i < 8; i++) host.Frame(0.25f);

        Assert.True(newer.IsComplete);
        Assert.Equal(end, read(n), 3);
        Assert.Equal(replaced, older.IsStopped);
        Assert.Equal(!replaced, completed); // a replaced tween's completion never runs
        // Its awaiters return as for a stopped tween, without a fault.
        Assert.Equal(TaskStatus.RanToCompletion, older.Task.Status);
        Assert.Equal(0, host.Scene.Tweens.Count);
    }

    [Fact]
    public void A_reset_wins_over_a_slide_at_once_and_on_every_later_frame()
    {
        var (host, n) = Make();
        var slide = n.MoveX(3000, 1).SetEase(Ease.Linear);
        host.Frame(0.5f);
        n.MoveX(0, 0);
        Assert.Equal(0, n.X);
        host.Frame(0.1f);
        Assert.True(slide.IsStopped);
        Assert.Equal(0, n.X);
        host.Frame(1f);
        Assert.Equal(0, n.X);
    }

    [Fact]
    public void A_second_press_takes_over_the_slide_from_where_it_stands()
    {
        var (host, n) = Make();
        n.X = 0;
        var first = n.MoveXBy(100, 1).SetEase(Ease.Linear);
        host.Frame(0.5f);
        var second = n.MoveXBy(100, 1).SetEase(Ease.Linear);
        host.Frame(0.25f);
        Assert.True(first.IsStopped);
        Assert.Equal(100, n.X, 3); // the first reached 75, the second starts there
        host.Frame(0.75f);
        Assert.True(second.IsComplete);
        Assert.Equal(175, n.X, 3);
    }

    [Fact]
    public void A_tween_inside_a_sequence_is_replaced_and_the_rest_of_the_sequence_goes_on()
    {
        var (host, n) = Make();
        var log = new List<string>();
        var slide = n.MoveX(110, 1).SetEase(Ease.Linear).Then(() => log.Add("slide"));
        var grow = n.ScaleTo(2, 1).SetEase(Ease.Linear).Then(() => log.Add("grow"));
        var seq = host.Scene.Sequence().Append(slide).Append(grow).AppendCallback(() => log.Add("callback"));
        seq.OnComplete(() => log.Add("sequence"));
        host.Frame(0.5f);
        Assert.Equal(60, n.X, 3);
        var reset = n.MoveX(0, 0);
        host.Frame(0.25f);
        Assert.True(slide.IsStopped);
        Assert.True(slide.Task.IsCompleted);
        Assert.Equal(0, n.X);
        for (var i = 0; i < 10; i++) host.Frame(0.25f);
        Assert.True(reset.IsComplete);
        Assert.Equal(0, n.X); // the sequence never writes the replaced tween's value again
        Assert.Equal(2, n.LocalScale.X, 3);
        Assert.True(seq.IsComplete);
        Assert.Equal(new[] { "grow", "callback", "sequence" }, log);
    }

    [Fact]
    public void A_tween_inside_a_sequence_takes_over_a_standalone_one_when_the_timeline_reaches_it()
    {
        var (host, n) = Make();
        n.X = 0;
        var standalone = n.MoveX(200, 2).SetEase(Ease.Linear);
        // Made for a sequence, the zero-duration tween must not stop the standalone one at once.
        host.Scene.Sequence().AppendInterval(1).Append(n.MoveX(-500, 0)).Append(n.MoveX(-400, 0.5f).SetEase(Ease.Linear));
        host.Frame(0.5f);
        Assert.True(standalone.IsPlaying);
        Assert.Equal(50, n.X, 3);
        host.Frame(0.75f);
        Assert.True(standalone.IsStopped);
        Assert.Equal(-450, n.X, 3);
        host.Frame(1f);
        Assert.Equal(-400, n.X, 3);
    }

    [Fact]
    public void A_looping_sequence_plays_a_replaced_tween_again_on_its_next_loop()
    {
        var (host, n) = Make();
        n.X = 0;
        var inner = n.MoveX(100, 1).SetEase(Ease.Linear);
        host.Scene.Sequence().Append(inner).SetLoops(-1);
        host.Frame(0.5f);
        n.MoveY(0, 0);
        n.MoveX(-10, 0.25f).SetEase(Ease.Linear);
        host.Frame(0.25f);
        host.Frame(0.25f);
        Assert.Equal(-10, n.X, 3);
        host.Frame(0.5f); // half-way through the next loop: the inner tween moves again
        Assert.True(inner.IsPlaying);
        Assert.Equal(45, n.X, 3);
    }

    [Fact]
    public void Stop_tweens_reaches_tweens_inside_sequences_and_with_children_everything_below()
    {
        var host = Kit.Host();
        var s = host.Scene;
        var parent = s.CreateNode("p");
        var child = s.CreateNode("c", parent);
        var grandchild = s.CreateNode("g", child);
        var other = s.CreateNode("o");
        var log = new List<string>();
        var parentMove = parent.MoveX(100, 1).SetEase(Ease.Linear);
        var parentScale = parent.ScaleTo(2, 1);               // waits in the sequence
        var childMove = child.MoveX(100, 2).SetEase(Ease.Linear);
        var grandchildFade = grandchild.FadeGroupTo(0, 2);    // standalone
        var grandchildMove = grandchild.MoveY(50, 1);         // waits in the sequence
        var otherMove = other.MoveX(100, 3);
        var seq = s.Sequence().Append(parentMove).Join(childMove).Append(parentScale).Append(grandchildMove)
            .AppendCallback(() => log.Add("callback"));
        seq.OnComplete(() => log.Add("sequence"));
        host.Frame(0.5f);

        Assert.Equal(2, parent.StopTweens()); // the moving one and the waiting one, not the children's
        Assert.True(parentMove.IsStopped && parentScale.IsStopped);
        Assert.True(childMove.IsPlaying && grandchildFade.IsPlaying);
        Assert.Equal(3, parent.StopTweens(includeChildren: true));
        Assert.True(childMove.IsStopped && grandchildFade.IsStopped && grandchildMove.IsStopped);
        var (px, cx, alpha) = (parent.X, child.X, grandchild.GroupAlpha);
        for (var i = 0; i < 20; i++) host.Frame(0.25f);

        Assert.Equal((px, cx, alpha, 0f), (parent.X, child.X, grandchild.GroupAlpha, grandchild.Y));
        Assert.Equal(Vector3.One, parent.LocalScale);
        Assert.True(otherMove.IsComplete);
        Assert.True(seq.IsComplete); // the sequence itself runs out its timeline
        Assert.Equal(new[] { "callback", "sequence" }, log);
        Assert.Equal(0, parent.StopTweens(includeChildren: true));
    }

    [Fact]
    public void A_looping_sequence_does_not_play_again_what_stop_tweens_stopped()
    {
        var (host, n) = Make();
        var m = host.Scene.CreateNode("m");
        var inN = n.MoveX(110, 1).SetEase(Ease.Linear);
        var inM = m.MoveX(100, 1).SetEase(Ease.Linear);
        host.Scene.Sequence().Append(inN).Join(inM).SetLoops(-1);
        host.Frame(0.5f);
        m.StopTweens();
        var stoppedAt = m.X;
        host.Frame(1f); // half-way through the next loop
        Assert.True(inN.IsPlaying);
        Assert.True(inM.IsStopped);
        Assert.Equal(stoppedAt, m.X);
    }

    [Fact]
    public void Destroying_a_node_gives_up_its_properties()
    {
        var (host, n) = Make();
        var slide = n.MoveX(500, 1);
        host.Frame(0.5f);
        n.Destroy();
        Assert.True(slide.IsStopped);
        host.Frame(0.5f);
        var fresh = host.Scene.CreateNode("fresh");
        var t = fresh.MoveX(100, 0.5f);
        host.Frame(0.5f);
        Assert.True(t.IsComplete);
        Assert.Equal(0, host.Scene.Tweens.Count);
    }
}
