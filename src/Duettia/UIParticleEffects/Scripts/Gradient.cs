using Duettia.Engine;

namespace Duettia;

/// <summary>
/// A colour gradient through keys (time, colour with its opacity), blended channel by channel
/// between neighbouring keys. Before the first key it holds the first colour, after the last key
/// the last; a gradient without keys reads white.
/// </summary>
public sealed class Gradient
{
    private readonly (float Time, Color Color)[] _keys;

    public Gradient(params (float Time, Color Color)[] keys)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>One colour all along.</summary>
    public static Gradient Constant(Color color) => new((0f, color));

    public IReadOnlyList<(float Time, Color Color)> Keys => _keys;

    public Color Evaluate(float time)
    {
        if (_keys.Length == 0) return Color.White;
        if (float.IsNaN(time) || time <= _keys[0].Time) return _keys[0].Color;
        var last = _keys[^1];
        if (time >= last.Time) return last.Color;
        for (var i = 1; i < _keys.Length; i++)
        {
            var b = _keys[i];
            if (time > b.Time) continue;
            var a = _keys[i - 1];
            var span = b.Time - a.Time;
            return span <= 0 ? b.Color : Color.Lerp(a.Color, b.Color, (time - a.Time) / span);
        }
        return last.Color;
    }
}
