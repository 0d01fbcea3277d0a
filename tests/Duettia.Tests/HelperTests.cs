/*
 * Checks small helpers: the button bounce, the frame-rate target chosen from device figures, the
 * list shuffle and the frame-rate label. The bounce test drives the whole app through AppHost, the
 * label tests build a one-node scene in FpsScene and feed it frames of a chosen length, and the
 * other two call static methods directly.
 */
using Duettia.Engine;
using Duettia.Engine.Hosting;

namespace Duettia.Tests;

public class HelperTests
{
    [Fact]
    public void Two_presses_within_the_animation_play_one_bounce_and_end_at_the_original_scale()
    {
        var app = AppHost.Start();
        app.Advance(1);
        var settings = app.Gm.settingsButton!.Node;
        var anim = settings.Get<ButtonAnimation>()!;
        app.Gm.settingsButton!.Click();
        app.Advance(0.1f);
        Assert.True(anim.IsAnimating);
        Assert.InRange(settings.LocalScale.X, 1.01f, 1.1f);
        // This press lands 0.1 s into the bounce. The scale 0.1 s later must still lie under
        // 1.101, so the second press may not stack its own growth on the first.
        app.Gm.settingsButton!.Click();
        app.Advance(0.1f);
        Assert.InRange(settings.LocalScale.X, 1.09f, 1.101f);
        app.Advance(0.25f);
        Assert.False(anim.IsAnimating);
        Assert.Equal(1, settings.LocalScale.X, 3);
    }

    /// <summary>
    /// The two figures are added: 2048 + 1800 = 3848 gives 30, 3072 + 1000 = 4072 gives 60, 6000 +
    /// 2000 = 8000 gives 120. The rows with 3999, 4000 and 7999 pin the edges.
    /// </summary>
    [Theory]
    [InlineData(3072, 1000, 60)]
    [InlineData(2048, 1800, 30)]
    [InlineData(6000, 2000, 120)]
    [InlineData(3999, 0, 30)]
    [InlineData(4000, 0, 60)]
    [InlineData(7999, 0, 60)]
    public void The_frame_rate_target_comes_from_memory_plus_processor_speed(int memory, int mhz, int expected) =>
        Assert.Equal(expected, TargetFrameRateSetter.ForDevice(memory, mhz));

    [Fact]
    public void Shuffling_leaves_short_lists_alone_and_gives_every_order_of_three_about_equally()
    {
        var rng = new SeededRandom(3);
        var empty = new List<int>();
        Utils.Shuffle(empty, rng);
        Assert.Empty(empty);
        var one = new List<int> { 5 };
        Utils.Shuffle(one, rng);
        Assert.Equal([5], one);
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < 6000; i++)
        {
            var l = new List<char> { 'a', 'b', 'c' };
            Utils.Shuffle(l, rng);
            var key = new string(l.ToArray());
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // Three items have six orders, so 6000 shuffles give about 1000 of each.
        Assert.Equal(6, counts.Count);
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }

    private static (HeadlessHost Host, Label Label) FpsScene()
    {
        var host = new HeadlessHost();
        host.UseOnThisThread();
        Label label = null!;
        using (host.Scene.Build())
        {
            var n = host.Scene.CreateNode("Fps");
            label = n.Add<Label>();
            n.Add<FPSCounter>().Text = label;
        }
        return (host, label);
    }

    /// <summary>
    /// Samples not yet taken count as zero: 29 frames at 60 give 29 × 60 / 30 = 58.
    /// </summary>
    [Theory]
    [InlineData(60, 29, "58")]
    [InlineData(60, 30, "60")]
    [InlineData(400, 30, "> 300")]
    [InlineData(300, 30, "-1")]
    public void The_frame_rate_label_averages_thirty_samples(int fps, int frames, string expected)
    {
        var (host, label) = FpsScene();
        for (var i = 0; i < frames; i++) host.Frame(1f / fps);
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void A_frame_of_zero_time_counts_as_the_smallest_sample()
    {
        var (host, label) = FpsScene();
        host.Frame(0);
        Assert.Equal("< 0", label.Text);
    }

    [Fact]
    public void The_frame_rate_label_starts_low_and_rises()
    {
        var (host, label) = FpsScene();
        host.Frame(1f / 60);
        Assert.Equal("2", label.Text);
        for (var i = 0; i < 14; i++) host.Frame(1f / 60);
        Assert.Equal("30", label.Text);
    }
}
