/*
 * Pins the ease curves by sampling them at the start, middle and end. Cases feeds both the
 * evaluation theory and the coverage check, so an ease added to the enum without a row here fails
 * the latter.
 */
namespace Duettia.Engine.Tests;

public class EaseTests
{
    public static TheoryData<Ease, float, float> Cases()
    {
        var d = new TheoryData<Ease, float, float>();
        // Start and end are 0 and 1 for every curve listed, so a caller gives only the middle
        // value.
        void Add(Ease e, float half)
        {
            d.Add(e, 0f, 0f);
            d.Add(e, 0.5f, half);
            d.Add(e, 1f, 1f);
        }
        Add(Ease.Linear, 0.5f);
        Add(Ease.InSine, 1 - MathF.Cos(MathF.PI / 4));
        Add(Ease.OutSine, MathF.Sin(MathF.PI / 4));
        Add(Ease.InOutSine, 0.5f);
        Add(Ease.InQuad, 0.25f);
        Add(Ease.OutQuad, 0.75f);
        Add(Ease.InOutQuad, 0.5f);
        Add(Ease.OutCubic, 0.875f);
        Add(Ease.InOutCubic, 0.5f);
        Add(Ease.OutQuint, 1 - 1f / 32);
        // With u = t - 1 = -0.5, the cube is -0.125 and the square 0.25, giving about 1.0877: this
        // curve overshoots its end value.
        Add(Ease.OutBack, 1 + 2.70158f * -0.125f + 1.70158f * 0.25f);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluates_at_start_middle_and_end(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    [Fact]
    public void Every_ease_is_in_the_table()
    {
        var covered = Cases().Select(row => (Ease)row[0]).Distinct().Count();
        Assert.Equal(Enum.GetValues<Ease>().Length, covered);
    }

    [Fact]
    public void Default_is_OutQuad_and_new_tweens_use_it()
    {
        Assert.Equal(Ease.OutQuad, Eases.Default);
        var host = Kit.Host();
        var n = host.Scene.CreateNode("n");
        Assert.Equal(Ease.OutQuad, n.MoveX(100, 1).Ease);
        host.Frame(0.5f);
        // OutQuad is at 0.75 halfway through, hence 75 of 100; a linear tween would be at 50.
        Assert.Equal(75, n.X, 3);
    }

    /// <summary>
    /// Unclamped, 1 - (1 - t)² would give -3 at t = -1 and 0 at t = 2, so neither row can pass by
    /// chance.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void Times_outside_0_1_are_clamped(float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(Ease.OutQuad, t), 5);
}
