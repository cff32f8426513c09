/*
 * Holds a colour as four plain floats that nothing clamps, so values outside 0 to 1 pass through;
 * byte and hex input is scaled down to that range, and the other operations return new values.
 */
namespace FourCorners.Engine;

/// <summary>An RGBA colour with components 0 to 1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    /// <summary>
    /// The alpha default applies only when this constructor runs: default(Color) has alpha 0 and
    /// equals clear.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        hex = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(hex.Substring(i, 2), 16);
        // "#FF8000" gives bytes 255, 128, 0 and alpha 255; fewer than six digits makes Substring
        // throw, and a lone seventh is ignored.
        return FromBytes(P(0), P(2), P(4), hex.Length >= 8 ? P(6) : (byte)255);
    }

    public static readonly Color white = new(1, 1, 1), black = new(0, 0, 0), clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0), green = new(0, 1, 0), blue = new(0, 0, 1), yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Keeps the blend between x and y; without it t = 2 would overshoot y.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// Alpha stays as it is, so dimming does not change opacity.
    /// </summary>
    public Color Scale(float k) => new(r * k, g * k, b * k, a);

    /// <summary>
    /// Exact comparison without tolerance, so computed colours that differ by rounding are unequal.
    /// </summary>
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
