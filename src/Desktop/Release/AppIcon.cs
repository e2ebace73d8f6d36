using JointBrawl.Desktop.Rendering;
using JointBrawl.Game;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = JointBrawl.Engine.Color;
using Vec2 = System.Numerics.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaVec2 = Microsoft.Xna.Framework.Vector2;

namespace JointBrawl.Desktop;

/// <summary>
/// The game's icon: the player's fighter mid-kick in front of an evening sun, drawn with the
/// game's own shape batch (outlined capsules and circles in the fighters' colours) into an
/// off-screen picture. The pose is a table in icon units (0 to 1, y up); every size is drawn
/// four times larger and box-filtered down, so even the 16-pixel icon keeps the outline.
/// </summary>
internal static class AppIcon
{
    /// <summary>Every size the three desktops ask for (16 for lists up to 1024 for the macOS "512@2x").</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512, 1024 };

    /// <summary>The size of the window's own icon (title bar, task switcher).</summary>
    public const int WindowSize = 64;

    // Largest off-screen picture drawn; 512 and 1024 are drawn at 2048 and shrunk 4x and 2x.
    private const int MaxDrawPixels = 2048;

    private static readonly EngineColor Backdrop = new(0.10f, 0.12f, 0.22f);
    private static readonly EngineColor Sun = new(0.98f, 0.55f, 0.18f);
    private static readonly EngineColor SunCore = new(1f, 0.74f, 0.32f);
    private static readonly EngineColor Burst = new(1f, 0.95f, 0.55f);

    // Joints of the pose (icon units, y up). The kicking leg reaches up and right to the burst;
    // the body leans back from the kick, the arms hold a guard.
    private static readonly Vec2 Head = new(0.33f, 0.735f);
    private const float HeadRadius = 0.085f;
    private static readonly Vec2 Neck = new(0.355f, 0.635f);
    private static readonly Vec2 Hip = new(0.445f, 0.42f);
    private static readonly Vec2 StandKnee = new(0.395f, 0.265f);
    private static readonly Vec2 StandAnkle = new(0.415f, 0.115f);
    private static readonly Vec2 StandToe = new(0.50f, 0.105f);
    private static readonly Vec2 KickKnee = new(0.615f, 0.495f);
    private static readonly Vec2 KickAnkle = new(0.795f, 0.605f);
    private static readonly Vec2 KickToe = new(0.855f, 0.665f);
    private static readonly Vec2 BackShoulder = new(0.36f, 0.6f);
    private static readonly Vec2 BackElbow = new(0.245f, 0.535f);
    private static readonly Vec2 BackFist = new(0.215f, 0.64f);
    private static readonly Vec2 FrontElbow = new(0.475f, 0.585f);
    private static readonly Vec2 FrontFist = new(0.515f, 0.685f);
    private static readonly Vec2 BurstCentre = new(0.885f, 0.70f);

    // Half widths (icon units) of the parts and the outline around each.
    private const float TorsoHalf = 0.062f, ThighHalf = 0.042f, ShinHalf = 0.036f, FootHalf = 0.03f, ArmHalf = 0.03f, FistRadius = 0.04f;
    private const float OutlineWidth = 0.016f;

    /// <summary>Draws the icon at <paramref name="size"/> pixels (straight RGBA, top row first).</summary>
    public static IconImage Paint(GraphicsDevice device, int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "an icon is at least 8 pixels.");
        int k = Math.Max(1, Math.Min(4, MaxDrawPixels / size));
        int big = size * k;
        var data = new XnaColor[big * big];
        using (var white = new Texture2D(device, 8, 8, false, SurfaceFormat.Color))
        using (var target = new RenderTarget2D(device, big, big, false, SurfaceFormat.Color, DepthFormat.None))
        {
            var fill = new XnaColor[64];
            Array.Fill(fill, XnaColor.White);
            white.SetData(fill);
            var batch = new ShapeBatch(device, white, new XnaVec2(0.5f, 0.5f));
            var oldTargets = device.GetRenderTargets();
            var oldViewport = device.Viewport;
            device.SetRenderTarget(target);
            device.Viewport = new Viewport(0, 0, big, big);
            device.Clear(XnaColor.Transparent);
            batch.Begin(big, big, new XnaRect(0, 0, big, big));
            Draw(batch, big);
            batch.End();
            device.SetRenderTargets(oldTargets);
            device.Viewport = oldViewport;
            target.GetData(data);
        }
        // The batch draws premultiplied colours; files and windows want straight alpha.
        var rgba = new byte[big * big * 4];
        for (int i = 0; i < data.Length; i++)
        {
            var c = data[i];
            int a = c.A;
            rgba[i * 4 + 3] = (byte)a;
            if (a == 0) continue;
            rgba[i * 4] = (byte)Math.Min(255, c.R * 255 / a);
            rgba[i * 4 + 1] = (byte)Math.Min(255, c.G * 255 / a);
            rgba[i * 4 + 2] = (byte)Math.Min(255, c.B * 255 / a);
        }
        var img = new IconImage(big, rgba);
        return k == 1 ? img : IconFiles.Shrink(img, size);
    }

    private static void Draw(ShapeBatch batch, int px)
    {
        Vec2 P(Vec2 u) => new(u.X * px, (1f - u.Y) * px);
        float L(float u) => u * px;
        var outline = ShapeBatch.Premultiply(FighterTemplates.Outline);
        var body = ShapeBatch.Premultiply(FighterTemplates.PlayerLook.Body);
        Span<Vec2> pts = stackalloc Vec2[160];

        // Backdrop: a rounded square, and the sun behind the fighter.
        int n = RoundedSquare(pts, P(new Vec2(0.035f, 0.965f)), L(0.93f), L(0.2f));
        batch.FillConvexOutlined(pts[..n], ShapeBatch.Premultiply(Backdrop), outline, L(0.012f));
        n = Circle(pts, P(new Vec2(0.55f, 0.52f)), L(0.37f), 96);
        batch.FillConvex(pts[..n], ShapeBatch.Premultiply(Sun));
        n = Circle(pts, P(new Vec2(0.55f, 0.52f)), L(0.25f), 96);
        batch.FillConvex(pts[..n], ShapeBatch.Premultiply(SunCore));

        // Burst where the kick lands: eight spikes.
        var burst = ShapeBatch.Premultiply(Burst);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f + 0.3f;
            float reach = i % 2 == 0 ? 0.1f : 0.065f;
            var dir = new Vec2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vec2(-dir.Y, dir.X) * 0.016f;
            pts[0] = P(BurstCentre + dir * 0.03f + side);
            pts[1] = P(BurstCentre + dir * reach);
            pts[2] = P(BurstCentre + dir * 0.03f - side);
            batch.FillConvex(pts[..3], burst);
        }

        // The fighter, back to front: back arm, standing leg, torso, kicking leg, head, front arm.
        float ow = L(OutlineWidth);
        void Limb(Span<Vec2> s, Vec2 a, Vec2 b, float half)
        {
            int m = Capsule(s, P(a), P(b), L(half), 20);
            batch.FillConvexOutlined(s[..m], body, outline, ow);
        }
        void Ball(Span<Vec2> s, Vec2 c, float r)
        {
            int m = Circle(s, P(c), L(r), 48);
            batch.FillConvexOutlined(s[..m], body, outline, ow);
        }
        Limb(pts, BackShoulder, BackElbow, ArmHalf);
        Limb(pts, BackElbow, BackFist, ArmHalf);
        Ball(pts, BackFist, FistRadius);
        Limb(pts, Hip, StandKnee, ThighHalf);
        Limb(pts, StandKnee, StandAnkle, ShinHalf);
        Limb(pts, StandAnkle, StandToe, FootHalf);
        Limb(pts, Neck, Hip, TorsoHalf);
        Limb(pts, Hip, KickKnee, ThighHalf);
        Limb(pts, KickKnee, KickAnkle, ShinHalf);
        Limb(pts, KickAnkle, KickToe, FootHalf);
        Ball(pts, Head, HeadRadius);
        Limb(pts, BackShoulder, FrontElbow, ArmHalf);
        Limb(pts, FrontElbow, FrontFist, ArmHalf);
        Ball(pts, FrontFist, FistRadius);
    }

    /// <summary>A capsule around the segment a-b (pixels): a half circle at each end.</summary>
    private static int Capsule(Span<Vec2> into, Vec2 a, Vec2 b, float r, int perEnd)
    {
        var d = b - a;
        float baseAngle = MathF.Atan2(d.Y, d.X);
        int n = 0;
        for (int i = 0; i <= perEnd; i++)
        {
            float t = baseAngle - MathF.PI / 2f + MathF.PI * i / perEnd;
            into[n++] = b + r * new Vec2(MathF.Cos(t), MathF.Sin(t));
        }
        for (int i = 0; i <= perEnd; i++)
        {
            float t = baseAngle + MathF.PI / 2f + MathF.PI * i / perEnd;
            into[n++] = a + r * new Vec2(MathF.Cos(t), MathF.Sin(t));
        }
        return n;
    }

    private static int Circle(Span<Vec2> into, Vec2 c, float r, int segments)
    {
        for (int i = 0; i < segments; i++)
        {
            float t = MathF.Tau * i / segments;
            into[i] = c + r * new Vec2(MathF.Cos(t), MathF.Sin(t));
        }
        return segments;
    }

    /// <summary>A square of side <paramref name="side"/> from its top-left corner, corners rounded by <paramref name="r"/>.</summary>
    private static int RoundedSquare(Span<Vec2> into, Vec2 topLeft, float side, float r)
    {
        const int perCorner = 12;
        Span<Vec2> centres = stackalloc Vec2[]
        {
            topLeft + new Vec2(side - r, r), topLeft + new Vec2(side - r, side - r),
            topLeft + new Vec2(r, side - r), topLeft + new Vec2(r, r),
        };
        int n = 0;
        for (int c = 0; c < 4; c++)
            for (int i = 0; i <= perCorner; i++)
            {
                float t = -MathF.PI / 2f + c * MathF.PI / 2f + MathF.PI / 2f * i / perCorner;
                into[n++] = centres[c] + r * new Vec2(MathF.Cos(t), MathF.Sin(t));
            }
        return n;
    }
}
