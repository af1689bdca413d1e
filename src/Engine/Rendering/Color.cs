/*
 * Holds a colour as four floats and converts it to and from bytes, hex text and vectors. Text goes
 * through TryParse, which tries names first and hex digits second; FromHex wraps it and throws
 * where it returns false. Arithmetic never clamps a channel, so values above 1 last until ToBytes,
 * where ToByte limits them to the byte range.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>A colour with float channels in [0, 1] (values above 1 are allowed for emission).</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static Color white => new(1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f);
    public static Color clear => new(0f, 0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f);
    public static Color green => new(0f, 1f, 0f);
    public static Color blue => new(0f, 0f, 1f);
    public static Color yellow => new(1f, 0.92f, 0.016f);
    public static Color cyan => new(0f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color grey => gray;

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled with the rest: white * 0.5f is half transparent, so dimming an opaque colour
    /// needs WithAlpha(1f) afterwards.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Only t is limited here, so the result stays between x and y; the channels themselves may
        // still exceed 1.
        t = Mathf.Clamp01(t);
        return LerpUnclamped(x, y, t);
    }

    public static Color LerpUnclamped(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    /// <summary>8-bit channels (0-255), rounded and clamped, for the backend.</summary>
    public (byte r, byte g, byte b, byte a) ToBytes() => (ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public Vector4 ToVector4() => new(r, g, b, a);

    /// <summary>
    /// Clamping comes before the cast because a float outside 0..255 has no byte value: 1.5 becomes
    /// 255, and 0.5 gives 127.5, rounded to 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional), or a colour name ("red", "white" ...).</summary>
    public static Color FromHex(string hex)
    {
        if (TryParse(hex, out var c)) return c;
        throw new FormatException($"'{hex}' is not a colour: expected #RRGGBB, #RRGGBBAA or a colour name.");
    }

    public static bool TryParse(string? text, out Color color)
    {
        // On failure the caller is left with all channels zero, which equals clear, so only the
        // returned bool tells the two apart.
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        // Names are matched before the '#' is removed, so "red" parses but "#red" fails the length
        // check below.
        if (TryNamed(s, out color)) return true;
        if (s.StartsWith('#')) s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so they move up one byte and get an opaque one: FF8000
        // becomes FF8000FF, read as 255, 128, 0, 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    private static bool TryNamed(string name, out Color color)
    {
        // Invariant lower-casing makes names case-insensitive whatever the system's language.
        switch (name.ToLowerInvariant())
        {
            case "white": color = white; return true;
            case "black": color = black; return true;
            case "clear": color = clear; return true;
            case "red": color = red; return true;
            case "green": color = green; return true;
            case "blue": color = blue; return true;
            case "yellow": color = yellow; return true;
            case "cyan": color = cyan; return true;
            case "magenta": color = magenta; return true;
            case "gray": case "grey": color = gray; return true;
            case "orange": color = new Color(1f, 0.647f, 0f); return true;
            case "purple": color = new Color(0.5f, 0f, 0.5f); return true;
            default: color = default; return false;
        }
    }

    /// <summary>"#RRGGBBAA".</summary>
    public string ToHex()
    {
        var (R, G, B, A) = ToBytes();
        // Two digits per channel keep the text at a length TryParse accepts, though emission above
        // 1 is lost as FF.
        return $"#{R:X2}{G:X2}{B:X2}{A:X2}";
    }

    public override string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
