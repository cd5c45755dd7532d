/*
 * Holds a colour as four floats and converts it to and from bytes and hex text. Construction does
 * not clamp, so products may leave 0..1; components are forced into range only when read as bytes
 * through ToByte, which ToHtmlRGB also relies on. Parsing goes the other way, from packed bytes
 * through FromBytes.
 */
using System.Globalization;

namespace Kartling.Engine;

/// <summary>An RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Mathf.Clamp01(t);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales red, green and blue only; alpha passes through, unlike in the colour product above.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a);

    public byte R8 => ToByte(r);
    public byte G8 => ToByte(g);
    public byte B8 => ToByte(b);
    public byte A8 => ToByte(a);
    /// <summary>
    /// Rounds, then clamps: 0.5 gives 127.5 and so 128, while 1.2 gives 306 and so 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Six upper-case hex digits, no leading '#'.</summary>
    public string ToHtmlRGB() => $"{R8:X2}{G8:X2}{B8:X2}";

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA", "RRGGBB" or a few colour names.</summary>
    public static bool TryParse(string? text, out Color color)
    {
        // Set first so that a failed parse leaves white in the out value.
        color = white;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        switch (s.ToLowerInvariant())
        {
            case "white": color = white; return true;
            case "black": color = black; return true;
            case "red": color = red; return true;
            // The name gives half green, not the full green of the static field; "yellow" differs
            // from its field too.
            case "green": color = new(0, 0.5f, 0); return true;
            case "blue": color = blue; return true;
            case "yellow": color = new(1, 1, 0); return true;
            case "orange": color = new(1, 0.65f, 0); return true;
            case "grey": case "gray": color = gray; return true;
            case "cyan": color = new(0, 1, 1); return true;
            case "magenta": color = new(1, 0, 1); return true;
        }
        if (s[0] == '#') s = s[1..];
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits move up one byte to make room for full alpha: FF8000 becomes FF8000FF, read
        // as red 255, green 128, blue 0, alpha 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color Hex(string text) => TryParse(text, out var c) ? c : white;
}
