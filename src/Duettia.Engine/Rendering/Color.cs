/*
 * An immutable four-byte colour whose operations return new values; those computed in floats are
 * brought back to bytes by ToByte, while Multiply stays in integers.
 */
using System.Globalization;

namespace Duettia.Engine;

/// <summary>An RGBA colour, 0–255 per channel.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    /// <summary>
    /// Its colour channels are black, so a Lerp from here to White passes through half-transparent
    /// grey (128, 128, 128, 128) at t = 0.5.
    /// </summary>
    public static readonly Color Transparent = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        var s = hex.TrimStart('#');
        // Reads the two hex digits at offset i; a non-hex digit throws FormatException, as a wrong
        // length does.
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return s.Length switch
        {
            6 => new Color(P(0), P(2), P(4)),
            8 => new Color(P(0), P(2), P(4), P(6)),
            _ => throw new FormatException($"Colour '{hex}' is not #RRGGBB or #RRGGBBAA."),
        };
    }

    public float Alpha => A / 255f;

    public Color WithAlpha(float alpha) => this with { A = ToByte(alpha * 255f) };

    public Color MultiplyAlpha(float factor) => this with { A = ToByte(A * factor) };

    /// <summary>
    /// Dividing by 255 makes White the identity; fractions are dropped, so 128 times 128 gives 64.
    /// </summary>
    public Color Multiply(Color o) => new((byte)(R * o.R / 255), (byte)(G * o.G / 255), (byte)(B * o.B / 255), (byte)(A * o.A / 255));

    public Color Darken(float factor) => new(ToByte(R * factor), ToByte(G * factor), ToByte(B * factor), A);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Color(ToByte(a.R + (b.R - a.R) * t), ToByte(a.G + (b.G - a.G) * t), ToByte(a.B + (b.B - a.B) * t), ToByte(a.A + (b.A - a.A) * t));
    }

    /// <summary>
    /// Rounds halves to even (127.5 gives 128) and clamps before the cast, so a factor above 1
    /// saturates at 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v), 0, 255);
}
