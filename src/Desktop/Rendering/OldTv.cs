using JointBrawl.Engine;
using Vec2 = System.Numerics.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace JointBrawl.Desktop.Rendering;

/// <summary>
/// Draws the old-television look of an <see cref="OldTvFilter"/> over the area given: a tint,
/// dark scan lines, noise specks that move every frame and a bright band rolling down. Built
/// from plain quads in the one shape batch, so it costs a few hundred quads and allocates nothing.
/// </summary>
internal static class OldTv
{
    private static uint noiseState = 0x9E3779B9u;

    public static void Draw(ShapeBatch batch, XnaRect area, int pictureHeight, OldTvFilter f)
    {
        float k = Math.Clamp(f.Strength, 0f, 1f);
        if (k <= 0f) return;
        float left = area.Left, right = area.Right, top = area.Top, bottom = area.Bottom;
        float h = bottom - top;
        // Lines are spaced on the picture's scale, so a bigger window gets the same look.
        float scale = Math.Max(1, pictureHeight) / 720f;

        var tint = ShapeBatch.Premultiply(f.Tint, k);
        Quad(batch, left, top, right, bottom, tint);

        float spacing = MathF.Max(2f, f.LineSpacing * scale);
        float thick = MathF.Max(1f, spacing * 0.45f);
        var line = ShapeBatch.Premultiply(new Engine.Color(0f, 0f, 0f, f.LineDarkness), k);
        for (float y = top; y < bottom; y += spacing) Quad(batch, left, y, right, y + thick, line);

        // The roll: a soft bright band moving down the screen on real time, then a dark edge under it.
        float phase = Time.RealtimeSinceStartup * f.RollSpeed % 1f;
        float bandH = MathF.Max(4f, f.RollHeight * h);
        float bandTop = top - bandH + phase * (h + bandH);
        var clear = new XnaColor(0, 0, 0, 0);
        var glow = ShapeBatch.Premultiply(new Engine.Color(1f, 1f, 1f, 0.10f), k);
        batch.FillGradientQuad(new Vec2(left, bandTop + bandH * 0.5f), new Vec2(right, bandTop + bandH * 0.5f), new Vec2(right, bandTop), new Vec2(left, bandTop), glow, clear);
        batch.FillGradientQuad(new Vec2(left, bandTop + bandH), new Vec2(right, bandTop + bandH), new Vec2(right, bandTop + bandH * 0.5f), new Vec2(left, bandTop + bandH * 0.5f), clear, glow);
        Quad(batch, left, bandTop + bandH, right, bandTop + bandH + 2f * scale, ShapeBatch.Premultiply(new Engine.Color(0f, 0f, 0f, 0.25f), k));

        // Noise: specks of grey at random places, new every frame.
        int n = (int)(f.NoiseSpecks * k * (area.Width * (float)area.Height) / (1280f * 720f * scale * scale));
        float speck = MathF.Max(1f, 2f * scale);
        for (int i = 0; i < n; i++)
        {
            float x = left + Next() * area.Width;
            float y = top + Next() * h;
            float g = Next();
            var c = ShapeBatch.Premultiply(new Engine.Color(g, g, g, 0.35f + 0.4f * Next()), k);
            Quad(batch, x, y, x + speck * (1f + Next() * 2f), y + speck, c);
        }
    }

    private static void Quad(ShapeBatch batch, float x0, float y0, float x1, float y1, XnaColor c)
        => batch.FillGradientQuad(new Vec2(x0, y1), new Vec2(x1, y1), new Vec2(x1, y0), new Vec2(x0, y0), c, c);

    /// <summary>A fast repeatable random number in [0, 1) for the noise (never the game's own source).</summary>
    private static float Next()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return (noiseState & 0xFFFFFF) / 16777216f;
    }
}
