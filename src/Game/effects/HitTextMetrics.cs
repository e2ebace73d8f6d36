using System.Globalization;
using System.Numerics;

namespace JointBrawl.Game;

/// <summary>
/// How much room a hit text takes on the picture: the advance widths of the game's font
/// (DejaVu Sans Bold) for the letters hit texts use, as shares of the font's em. A text is drawn
/// with its line height (the font's ascent to descent) at the size asked for, so the em is 0.859
/// of it. Letters not in the table count as the widest letter.
/// </summary>
public static class HitTextMetrics
{
    /// <summary>The em as a share of the line height (2048 units of em over 2384 of ascent and descent).</summary>
    public const float EmPerLine = 2048f / 2384f;
    /// <summary>The letters' dark outline, pixels beyond the glyphs on every side.</summary>
    public const float OutlinePixels = 2f;
    public const float WidestAdvance = 1.103f;

    /// <summary>Advance width in em of ' ' and 'A' to 'Z' (index 0 and 1 to 26).</summary>
    internal static readonly ImmutableArray<float> Letters =
    [
        0.348f,
        0.774f, 0.762f, 0.734f, 0.830f, 0.683f, 0.683f, 0.821f, 0.837f, 0.372f, 0.372f, 0.775f, 0.637f, 0.995f,
        0.837f, 0.850f, 0.733f, 0.850f, 0.770f, 0.720f, 0.682f, 0.812f, 0.774f, 1.103f, 0.771f, 0.724f, 0.725f,
    ];
    /// <summary>Advance of the digits, of 'x' (the repeat count) and of '_', in em.</summary>
    internal const float Digit = 0.696f, SmallX = 0.645f, Underscore = 0.5f;

    /// <summary>The advance of one character in em.</summary>
    public static float Advance(char c) => c switch
    {
        ' ' => Letters[0],
        >= 'A' and <= 'Z' => Letters[c - 'A' + 1],
        >= '0' and <= '9' => Digit,
        'x' => SmallX,
        '_' => Underscore,
        _ => WidestAdvance,
    };

    /// <summary>Width and height on the picture of <paramref name="text"/> drawn <paramref name="px"/> high, outline included.</summary>
    public static Vector2 Size(string text, float px)
    {
        float em = 0f;
        for (int i = 0; i < text.Length; i++) em += Advance(text[i]);
        return new Vector2(em * EmPerLine * px + 2f * OutlinePixels, px + 2f * OutlinePixels);
    }
}
