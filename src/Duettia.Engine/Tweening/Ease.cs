/*
 * Turns a tween's time fraction into an eased one; Tween.ApplyAt calls Evaluate on each non-final
 * step, while the final step passes exactly 1 and skips the curve.
 */
namespace Duettia.Engine;

/// <summary>Easing curves. <see cref="Eases.Default"/> (OutQuad) is what a tween without a named ease uses.</summary>
public enum Ease { Linear, InSine, OutSine, InOutSine, InQuad, OutQuad, InOutQuad, OutCubic, InOutCubic, OutQuint, OutBack }

public static class Eases
{
    /// <summary>
    /// Sequence and PunchTween replace this with Linear in their constructors.
    /// </summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>The eased fraction for a time fraction <paramref name="t"/> in [0, 1].</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0, 1);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            // The halves must meet at t = 0.5: 2 * 0.25 and 1 - 1 / 2 both give 0.5, so the value
            // doesn't jump.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.OutQuint: return 1 - MathF.Pow(1 - t, 5);
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1;
                // Rises past 1 before settling, about 1.088 at t = 0.5, so setters receive values
                // beyond the end value.
                return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            default: return t;
        }
    }
}
