using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>The app's own drawn shapes, as outlines an image fills.</summary>
public static class Shapes
{
    /// <summary>Points along the heart's outline: smooth at the largest size the app draws a heart.</summary>
    public const int HeartPoints = 200;

    // The heart curve x = 16 sin³t, y = 13 cos t − 5 cos 2t − 2 cos 3t − cos 4t spans x ∈ [−16, 16]
    // and y ∈ [−17, 11.92].
    private const float HeartTop = 11.92f, HeartBottom = -17f, HeartHalfWidth = 16f;

    /// <summary>A heart that fills its rectangle, point down.</summary>
    public static readonly Polygon Heart = new(HeartOutline(HeartPoints));

    private static IEnumerable<Vector2> HeartOutline(int n)
    {
        var midY = (HeartTop + HeartBottom) / 2;
        for (var i = 0; i < n; i++)
        {
            var t = i * MathF.Tau / n;
            var s = MathF.Sin(t);
            var x = 16 * s * s * s;
            var y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            yield return new Vector2(x / (2 * HeartHalfWidth), (y - midY) / (HeartTop - HeartBottom));
        }
    }
}
