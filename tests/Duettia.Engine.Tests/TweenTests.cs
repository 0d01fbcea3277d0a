using System.Numerics;

namespace Duettia.Engine.Tests;

public class TweenTests
{
    public enum Axis { X, Y, Z }

    private static float Get(Node n, Axis a) => a switch { Axis.X => n.X, Axis.Y => n.Y, _ => n.Z };

    public static TheoryData<string, Func<Node, Tween>, Axis, float, float> Moves() => new()
    {
        // name, tween, axis, value at half (linear), end value; every node starts at (10, 20, 30).
        { "MoveX", n => n.MoveX(110, 1), Axis.X, 60, 110 },
        { "MoveY", n => n.MoveY(-80, 1), Axis.Y, -30, -80 },
        { "MoveZ", n => n.MoveZ(130, 1), Axis.Z, 80, 130 },
        { "MoveXBy", n => n.MoveXBy(100, 1), Axis.X, 60, 110 },
        { "MoveYBy", n => n.MoveYBy(-100, 1), Axis.Y, -30, -80 },
        { "Move.x", n => n.Move(new Vector3(110, 20, 30), 1), Axis.X, 60, 110 },
        { "MoveBy.y", n => n.MoveBy(new Vector3(0, 100, 0), 1), Axis.Y, 70, 120 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Moves_per_axis(string name, Func<Node, Tween> make, Axis axis, float half, float end)
    {
        _ = name;
        var host = Kit.Host();
        var n = host.Scene.CreateNode("n");
        n.LocalPosition = new Vector3(10, 20, 30);
        var t = make(n).SetEase(Ease.Linear);
        host.Frame(0.5f);
        Assert.Equal(half, Get(n, axis), 3);
        host.Frame(0.5f);
        Assert.Equal(end, Get(n, axis), 3);
        Assert.True(t.IsComplete);
        // The other axes stay.
        foreach (var other in Enum.GetValues<Axis>())
            if (other != axis) Assert.Equal(other switch { Axis.X => 10, Axis.Y => 20, _ => 30 }, Get(n, other), 3);
    }

    [Fact]
    public void Absolute_and_relative_moves_take_the_start_value_when_they_start_playing()
    {
        var host = Kit.Host();
        var a = host.Scene.CreateNode("a");
        var b = host.Scene.CreateNode("b");
        a.MoveX(200, 1).SetEase(Ease.Linear);
        b.MoveXBy(10, 1).SetEase(Ease.Linear);
        a.X = 100;  // after creation, before the tween plays
        b.X = 100;
        host.Frame(0.5f);
        Assert.Equal(150, a.X, 3);
        Assert.Equal(105, b.X, 3);
        host.Frame(0.5f);
        Assert.Equal(200, a.X, 3);
        Assert.Equal(110, b.X, 3);
    }

    [Fact]
    public void A_delayed_tween_takes_its_start_value_after_the_delay()
    {
        var host = Kit.Host();
        var n = host.Scene.CreateNode("n");
        n.MoveXBy(10, 1).SetEase(Ease.Linear).SetDelay(0.5f);
        host.Frame(0.25f);
        n.X = 50;
        host.Frame(0.25f);
        host.Frame(1f);
        Assert.Equal(60, n.X, 3);
    }

    [Fact]
    public void Scale_goes_to_its_end()
    {
        var host = Kit.Host();
        var n = host.Scene.CreateNode("n");
        n.LocalScale = Vector3.Zero;
        n.ScaleTo(1, 0.5f).SetEase(Ease.Linear);
        host.Frame(0.25f);
        Assert.Equal(new Vector3(0.5f), n.LocalScale);
        host.Frame(0.25f);
        Assert.Equal(Vector3.One, n.LocalScale);
    }

    [Fact]
    public void Fades_the_opacity_of_an_image_and_of_a_label()
    {
        var host = Kit.Host();
        var image = host.Scene.CreateNode("i").Add<Image>();
        var label = host.Scene.CreateNode("l").Add<Label>();
        label.Opacity = 0;
        image.FadeTo(0, 1).SetEase(Ease.Linear);
        label.FadeTo(1, 1).SetEase(Ease.Linear);
        host.Frame(0.25f);
        Assert.Equal(0.75f, image.Opacity, 4);
        Assert.Equal(0.25f, label.Opacity, 4);
        host.Frame(0.75f);
        Assert.Equal(0f, image.Opacity);
        Assert.Equal(1f, label.Opacity);
        Assert.Equal(new Color(255, 255, 255), image.Color); // only the opacity changes
    }

    [Fact]
    public void Punch_scale_shakes_and_returns_to_its_start()
    {
        var host = Kit.Host();
        var n = host.Scene.CreateNode("n");
        n.LocalScale = new Vector3(2, 2, 1);
        var t = n.PunchScale(new Vector3(0.3f, 0.3f, 0), 0.5f, vibrato: 5);
        var moved = false;
        for (var i = 0; i < 30; i++)
        {
            host.Frame(1f / 60);
            if (MathF.Abs(n.LocalScale.X - 2) > 0.05f) moved = true;
        }
        Assert.True(moved);
        Assert.True(t.IsComplete);
        Assert.Equal(new Vector3(2, 2, 1), n.LocalScale);
    }

    [Fact]
    public void Zero_duration_sets_at_once_and_completes_in_the_next_tween_phase()
    {
        var host = Kit.Host();
        var n = host.Scene.CreateNode("n");
        var done = 0;
        var t = n.MoveX(-3000, 0).Then(() => done++);
        Assert.Equal(-3000, n.X);
        Assert.Equal(0, done);
        host.Frame();
        Assert.Equal(1, done);
        Assert.True(t.IsComplete);
        // A value written between the two does not get overwritten by the completion.
        var u = n.ScaleTo(0, 0);
        Assert.Equal(Vector3.Zero, n.LocalScale);
        n.LocalScale = Vector3.One;
        host.Frame();
        Assert.True(u.IsComplete);
        Assert.Equal(Vector3.One, n.LocalScale);
    }

    [Fact]
    public void Zero_duration_with_a_delay_sets_after_the_delay()
    {
        var host = Kit.Host();
        var n = host.Scene.CreateNode("n");
        n.ScaleTo(0, 0).SetDelay(0.5f);
        Assert.Equal(Vector3.One, n.LocalScale);
        host.Frame(0.25f);
        Assert.Equal(Vector3.One, n.LocalScale);
        host.Frame(0.25f);
        Assert.Equal(Vector3.Zero, n.LocalScale);
    }

    [Fact]
    public void Completion_callbacks_run_once_in_order_and_one_added_after_the_end_runs_at_once()
    {
        var host = Kit.Host();
        var n = host.Scene.CreateNode("n");
        var log = new List<string>();
        var t = n.MoveX(10, 0.5f).OnComplete(() => log.Add("a")).Then(() => log.Add("b"));
        host.Frame(0.25f);
        Assert.Empty(log);
        host.Frame(0.25f);
        Assert.Equal(["a", "b"], log);
        host.Frame(0.25f);
        Assert.Equal(["a", "b"], log);
        t.Then(() => log.Add("late"));
        Assert.Equal(["a", "b", "late"], log);
    }

    [Fact]
    public void Stop_leaves_the_value_where_it_stands_without_completion()
    {
        var host = Kit.Host();
        var n = host.Scene.CreateNode("n");
        var done = false;
        var t = n.MoveX(100, 1).SetEase(Ease.Linear).Then(() => done = true);
        host.Frame(0.5f);
        t.Stop();
        host.Frame(1f);
        Assert.Equal(50, n.X, 3);
        Assert.False(done);
        Assert.True(t.IsStopped);
        Assert.False(t.IsPlaying);
        t.Then(() => done = true); // a stopped tween never completes
        Assert.False(done);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_runs_completion()
    {
        var host = Kit.Host();
        var n = host.Scene.CreateNode("n");
        var done = 0;
        var t = n.MoveY(100, 1).Then(() => done++);
        host.Frame(0.1f);
        t.Complete();
        Assert.Equal(100, n.Y);
        Assert.Equal(1, done);
        host.Frame(1f);
        Assert.Equal(1, done);
        // Complete before it ever played also takes the start value and lands on the end.
        var u = n.MoveYBy(5, 1);
        u.Complete();
        Assert.Equal(105, n.Y);
    }

    [Fact]
    public void Stop_tweens_of_a_node_stops_every_one_of_them()
    {
        var host = Kit.Host();
        var n = host.Scene.CreateNode("n");
        var other = host.Scene.CreateNode("o");
        var a = n.MoveX(100, 1);
        var b = n.ScaleTo(2, 1);
        var c = other.MoveX(100, 1);
        host.Frame(0.5f);
        var x = n.X;
        Assert.Equal(2, n.StopTweens());
        host.Frame(0.5f);
        Assert.True(a.IsStopped && b.IsStopped);
        Assert.True(c.IsComplete);
        Assert.Equal(x, n.X);
    }

    [Fact]
    public void Tweens_of_a_destroyed_node_stop_also_below_it_and_without_components()
    {
        var host = Kit.Host();
        var parent = host.Scene.CreateNode("p");
        var child = host.Scene.CreateNode("c", parent);
        var a = parent.MoveX(100, 1);
        var b = child.MoveX(100, 1);
        host.Frame(0.5f);
        parent.Destroy();
        Assert.True(a.IsStopped);
        Assert.True(b.IsStopped);
        Assert.True(a.Task.IsCompleted);
        host.Frame(0.5f);
        Assert.Equal(0, host.Scene.Tweens.Count);
    }

    [Fact]
    public void A_tween_made_inside_a_frame_counts_its_time_from_the_next_frame()
    {
        var host = Kit.Host();
        var n = host.Scene.CreateNode("n");
        Tween? t = null;
        var r = Recorder.On(n, "r", new());
        r.WhenFirstFrame = _ => t = n.MoveX(100, 1).SetEase(Ease.Linear);
        host.Frame(0.5f);
        Assert.Equal(0, n.X);
        host.Advance(1f);
        Assert.True(t!.IsComplete);
        Assert.Equal(100, n.X);
    }

    [Fact]
    public void A_one_second_tween_completes_on_the_sixtieth_frame_at_60_fps()
    {
        var host = Kit.Host();
        var n = host.Scene.CreateNode("n");
        var t = n.MoveX(100, 1);
        for (var i = 0; i < 59; i++) host.Frame(1f / 60);
        Assert.True(t.IsPlaying);
        host.Frame(1f / 60);
        Assert.True(t.IsComplete);
    }
}
