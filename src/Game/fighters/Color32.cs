using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>A colour as four bytes (red, green, blue, alpha).</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    /// <summary>Each channel clamped to 0..1, times 255, rounded to the nearest integer (halves to even).</summary>
    public static Color32 From(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.ToEven);

    public Color ToColor() => Color.FromBytes(R, G, B, A);
}
