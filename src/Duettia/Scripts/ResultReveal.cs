using Duettia.Engine;

namespace Duettia;

/// <summary>
/// The part the result screens of the tests share: the heart that beats and rises before the
/// percentage appears.
/// </summary>
internal static class ResultReveal
{
    public const float RisenY = 550;
    public const float ResultTextY = 15;

    /// <summary>Puts the heart (local y, scale 1, opaque) and the hidden, transparent percentage back at their start, at once.</summary>
    public static void Reset(Image? heart, Label? result, float y)
    {
        if (heart != null)
        {
            heart.Node.MoveY(y, 0);
            heart.Node.ScaleTo(1, 0);
            heart.FadeTo(1, 0);
        }
        if (result != null)
        {
            result.Node.MoveY(y, 0);
            result.FadeTo(0, 0);
            result.Node.Hide();
        }
    }

    /// <summary>
    /// Appends 5 s to <paramref name="s"/>: the heart fades out, in, out, and in while it rises; 3 s
    /// in the percentage moves to its place, and in the last second it fades in while the heart grows.
    /// </summary>
    public static void AppendHeartbeat(Sequence s, Image heart, Label result)
    {
        var at = s.Duration;
        s.Append(heart.FadeTo(0, 1f).SetEase(Ease.InOutSine));
        s.Append(heart.FadeTo(1, 1f).SetEase(Ease.InOutSine));
        s.Append(heart.FadeTo(0, 1f).SetEase(Ease.InOutSine));
        s.Append(heart.FadeTo(1, 1f).SetEase(Ease.InOutSine));
        s.Join(heart.Node.MoveY(RisenY, 1f).SetEase(Ease.InOutSine));
        s.Insert(at + 3f, result.Node.MoveY(ResultTextY, 0));
        s.Append(result.FadeTo(1, 1f));
        s.Join(heart.Node.ScaleTo(2.3f, 1f).SetEase(Ease.InOutSine));
    }
}
