/*
 * Holds a colour as four bytes and derives new ones from it; the value is immutable, so each
 * operation returns a fresh Color.
 */
namespace HarbourFerry.Platform;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color FromHex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    public Color WithAlpha(float a) => this with { A = (byte)MathF.Round(MathX.Clamp01(a) * 255f) };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathX.Clamp01(t);
        // The cast drops the fraction, whereas WithAlpha rounds: black to white at t = 0.5 gives
        // 127.5, stored as 127.
        return new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    public Color Scale(float k) => new((byte)MathX.Clamp(R * k, 0, 255), (byte)MathX.Clamp(G * k, 0, 255), (byte)MathX.Clamp(B * k, 0, 255), A);
}
