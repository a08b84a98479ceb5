/*
 * Colours as four floats for arithmetic and as four bytes for pixels, with conversions between the
 * two, to Vector4 and to hex text. Float arithmetic keeps results outside 0 to 1, so sums and
 * products can overshoot; clamping and rounding happen only on the way to bytes, in
 * Color32.ToByte. Writing hex text takes that route, while parsing divides each byte by 255, so
 * six-digit text comes back as the same digits in upper case.
 */
using System.Globalization;
using System.Numerics;

namespace Atelier.Engine;

/// <summary>An RGBA colour of four floats, nominally 0 to 1 (values outside are kept, not clamped).</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    /// <summary>
    /// Alpha defaults to opaque here, but default(Color) skips this constructor and has all
    /// channels 0, which equals clear.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    /// <summary>
    /// Not pure (1, 1, 0): as bytes this is 255, 235, 4.
    /// </summary>
    public static Color yellow => new(1, 0.92156863f, 0.015686275f, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);
    public static Color grey => gray;
    public static Color cyan => new(0, 1, 1, 1);
    public static Color magenta => new(1, 0, 1, 1);

    public float this[int i]
    {
        readonly get => i switch { 0 => r, 1 => g, 2 => b, 3 => a, _ => throw new IndexOutOfRangeException() };
        set
        {
            switch (i)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw new IndexOutOfRangeException();
            }
        }
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled along with the other channels; follow with WithAlpha to keep the old
    /// opacity.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    /// <summary>
    /// Exact comparison through float.Equals, so NaN matches NaN; use Approximately for computed
    /// colours.
    /// </summary>
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Keeps t from extrapolating: below 0 gives x, above 1 gives y.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Nearly equal, channel by channel (1/1000 of the range).</summary>
    public readonly bool Approximately(Color o, float tolerance = 0.001f) =>
        MathF.Abs(r - o.r) <= tolerance && MathF.Abs(g - o.g) <= tolerance && MathF.Abs(b - o.b) <= tolerance && MathF.Abs(a - o.a) <= tolerance;

    public readonly bool Equals(Color o) => r.Equals(o.r) && g.Equals(o.g) && b.Equals(o.b) && a.Equals(o.a);
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>"#RRGGBB" or "#RRGGBBAA" (the '#' optional); false for anything else.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // Set before the checks, so a failed parse leaves white in the out parameter.
        color = white;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text[0] == '#' ? text[1..] : text;
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits get an opaque alpha byte so both forms share one layout: FF8000 becomes
        // FF8000FF.
        if (s.Length == 6) v = v << 8 | 0xFF;
        // Red sits in the top byte, alpha in the lowest; FF8000FF gives 1, about 0.502, 0 and 1.
        color = new Color((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static Color FromHtml(string text) => TryParseHtml(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour");

    public readonly string ToHtmlRGB()
    {
        // The byte conversion clamps first, so a channel of 1.5 prints as FF; alpha is dropped.
        var c = (Color32)this;
        return $"{c.r:X2}{c.g:X2}{c.b:X2}";
    }
}

/// <summary>An RGBA colour of four bytes, the layout of image pixels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>Channels are clamped to [0, 1] and rounded to the nearest byte.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// The range tests come before the cast, which could not hold such values, and NaN becomes 0.
    /// Adding 0.5 turns the cast's truncation into rounding: 0.5 gives 127.5 + 0.5 = 128.
    /// </summary>
    public static byte ToByte(float v) => v >= 1f ? (byte)255 : v <= 0f || float.IsNaN(v) ? (byte)0 : (byte)(v * 255f + 0.5f);

    public readonly bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    /// <summary>
    /// Each channel fills its own eight bits, so different colours never share a hash.
    /// </summary>
    public override readonly int GetHashCode() => r | g << 8 | b << 16 | a << 24;
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public override readonly string ToString() => $"RGBA32({r}, {g}, {b}, {a})";
}
