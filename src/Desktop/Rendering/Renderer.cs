using FontStashSharp;
using JointBrawl.Engine;
using Microsoft.Xna.Framework.Graphics;
using Vec2 = System.Numerics.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaVec2 = Microsoft.Xna.Framework.Vector2;

namespace JointBrawl.Desktop.Rendering;

/// <summary>
/// Draws a frame: the letterboxed game picture with the camera's background, the world's sprites
/// and particles in drawing order, labels that live in the world, then every canvas on top.
/// Everything goes through one <see cref="ShapeBatch"/>; nothing is allocated per frame.
/// </summary>
internal sealed class Renderer : IFrameRenderer, IDisposable
{
    // The glyph atlas, which also holds the white block solid shapes sample. 1024x1024 (4 MB):
    // making the first texture at 2048x2048 (16 MB) cost the first frame about 10 ms more. When
    // the glyphs fill it the font system opens another atlas of the same size by itself, and
    // text on it costs a texture change (a draw call) where it meets solid shapes.
    private const int AtlasSize = 1024;
    private const int SolidBlock = 8;
    private static readonly Engine.Color DefaultBackground = new(0.1f, 0.1f, 0.12f);

    private readonly GraphicsDevice device;
    private readonly Texture2D atlas;
    private readonly FontSystem fonts;
    private readonly ShapeBatch batch;
    private readonly Vec2[] contour = new Vec2[512];
    private readonly Vec2[] contour2 = new Vec2[512];
    private readonly TextFit textFit;

    // This frame's world-to-pixel mapping.
    private Vec2 camPos;
    private float ppu;
    private Vec2 pictureCentre;
    private XnaRect picture;
    // The turn of the UI element being drawn (radians in window pixels) and its pivot.
    private float turnRadians;
    private Vec2 turnPivot;

    /// <summary>The window's layout of the game picture; the host sets it before each frame.</summary>
    public CanvasLayout Layout { get; set; } = CanvasLayout.ForWindow(1280, 720);

    /// <summary>Draw calls of the latest frame.</summary>
    public int LastDrawCalls { get; private set; }
    public int LastTriangles { get; private set; }
    /// <summary>Bytes allocated on the drawing thread while drawing the latest frame.</summary>
    public long LastAllocatedBytes { get; private set; }
    public int FramesDrawn { get; private set; }
    /// <summary>Largest per-frame allocation seen after the first few frames (warm-up excluded).</summary>
    public long MaxSteadyAllocatedBytes { get; private set; }
    public int MaxDrawCalls { get; private set; }

    public Renderer(GraphicsDevice device, byte[] font)
    {
        this.device = device;
        StartupTrace.Mark("renderer begins");
        atlas = new Texture2D(device, AtlasSize, AtlasSize, false, SurfaceFormat.Color);
        // The white block goes in as bytes, as the font system's glyphs do: one upload routine for
        // both (each kind of array it is given is compiled at run time, about 2 ms the first time).
        var white = new byte[SolidBlock * SolidBlock * 4];
        Array.Fill(white, (byte)255);
        atlas.SetData(0, new XnaRect(0, 0, SolidBlock, SolidBlock), white, 0, white.Length);
        fonts = new FontSystem(new FontSystemSettings
        {
            TextureWidth = AtlasSize,
            TextureHeight = AtlasSize,
            ExistingTexture = atlas,
            ExistingTextureUsedSpace = new XnaRect(0, 0, SolidBlock + 2, SolidBlock + 2),
        });
        StartupTrace.Mark("atlas made");
        fonts.AddFont(font);
        textFit = new TextFit(fonts);
        StartupTrace.Mark("font read");
        float uv = (SolidBlock * 0.5f) / AtlasSize;
        batch = new ShapeBatch(device, atlas, new XnaVec2(uv, uv));
    }

    public void Dispose()
    {
        fonts.Dispose();
        atlas.Dispose();
    }

    public void DrawFrame()
    {
        if (FramesDrawn == 0) StartupTrace.Mark("first draw begins");
        long before = GC.GetAllocatedBytesForCurrentThread();
        var L = Layout;
        int ww = Math.Max(1, L.WindowWidth), wh = Math.Max(1, L.WindowHeight);
        device.SetRenderTarget(null);
        device.Viewport = new Viewport(0, 0, ww, wh);
        device.Clear(XnaColor.Black);
        picture = new XnaRect((int)L.Offset.X, (int)L.Offset.Y, L.PictureWidth, L.PictureHeight);
        // The world fills the whole window: a window of another shape than 16:9 shows more of
        // the scene beside or above the letterboxed canvas instead of black bars.
        var window = new XnaRect(0, 0, ww, wh);
        batch.Begin(ww, wh, window);
        WindowOverscan.Set(ww / (float)Math.Max(1, picture.Width), wh / (float)Math.Max(1, picture.Height));

        // The canvases are laid out before the world is drawn: a label tells whether it is on a
        // canvas by this layout, and before it a panel's label (in the first frame, every label)
        // was drawn once more as a label in the world, hundreds of pixels high (the first frame of
        // a level showed giant black letters over the fighters, and rasterising them was 15 ms).
        UiSystem.Layout();

        var cam = Camera.Main;
        var bg = ShapeBatch.Premultiply(cam is not null && cam.IsActiveAndEnabled ? cam.BackgroundColor : DefaultBackground);
        Vec2 p0 = new(0, wh), p1 = new(ww, wh), p2 = new(ww, 0), p3 = new(0, 0);
        batch.FillGradientQuad(p0, p1, p2, p3, bg, bg);

        var replay = ReplayPicture.Showing;
        if (replay is not null && replay.CameraSize > 0f)
        {
            // A recording is showing: camera, sprites and texts come from it, the live world is not read for poses.
            camPos = replay.CameraPosition;
            ppu = picture.Height / (2f * replay.CameraSize);
            pictureCentre = new Vec2(picture.X + picture.Width * 0.5f, picture.Y + picture.Height * 0.5f);
            for (int i = 0; i < replay.SpriteCount; i++)
                if (replay.GetSprite(i, out var s, out var o, out var ax, out var ay, out var c)) DrawSpriteAt(s, o, ax, ay, c);
            for (int i = 0; i < replay.TextCount; i++)
            {
                if (!replay.GetText(i, out var l, out var at, out float size, out var text, out var c)) continue;
                float px = size * ppu;
                if (px < 2f || string.IsNullOrEmpty(text)) continue;
                var p = WorldToPixel(at);
                DrawText(text, px, p, p, l.Align, ShapeBatch.Premultiply(c), l.OutlineColor, shrinkToFit: false);
            }
        }
        else if (cam is not null && cam.IsActiveAndEnabled && cam.OrthographicSize > 0f)
        {
            camPos = cam.Transform.Position + cam.ShakeOffset + ShakeJitter();
            ppu = picture.Height / (2f * cam.OrthographicSize);
            pictureCentre = new Vec2(picture.X + picture.Width * 0.5f, picture.Y + picture.Height * 0.5f);
            var items = DrawList.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var d = items[i];
                if (d is SpriteRenderer s) { if (s.IsActiveAndEnabled) DrawSprite(s); }
                else if (d is ParticleEmitter e) { if (e.IsActiveAndEnabled) DrawParticles(e); }
            }
            DrawWorldLabels();
        }
        if (FramesDrawn == 0) StartupTrace.Mark("first draw: world");
        if (OldTvFilter.Active is { } tv) OldTv.Draw(batch, window, picture.Height, tv);

        batch.SetClip(picture);
        DrawCanvases(L);
        if (FramesDrawn == 0) StartupTrace.Mark("first draw: canvases");
        batch.End();
        if (FramesDrawn == 0) StartupTrace.Mark("first draw sent");

        LastDrawCalls = batch.DrawCalls;
        LastTriangles = batch.TrianglesDrawn;
        FramesDrawn++;
        LastAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (FramesDrawn > 30) MaxSteadyAllocatedBytes = Math.Max(MaxSteadyAllocatedBytes, LastAllocatedBytes);
        MaxDrawCalls = Math.Max(MaxDrawCalls, LastDrawCalls);
    }

    // ---------------- world ----------------

    private Vec2 WorldToPixel(Vec2 w) => new(pictureCentre.X + (w.X - camPos.X) * ppu, pictureCentre.Y - (w.Y - camPos.Y) * ppu);

    private static int Segments(float radiusPx)
    {
        int n = (int)(radiusPx * 0.8f);
        n = Math.Clamp(n, 16, 120);
        return n & ~3;
    }

    /// <summary>
    /// The screen shake of a vibration (hits on the player): a fast wobble of the fading
    /// amplitude. Drawing only, so it never changes the fight.
    /// </summary>
    private static Vec2 ShakeJitter()
    {
        float amp = Platform.ShakeAmplitude;
        if (amp <= 0f) return Vec2.Zero;
        float t = Time.RealtimeSinceStartup;
        return new Vec2(amp * MathF.Sin(t * 83f), amp * MathF.Cos(t * 61f));
    }

    private void DrawSprite(SpriteRenderer s)
    {
        var t = s.Transform;
        var origin = t.TransformPoint(Vec2.Zero);
        var ax = t.TransformPoint(Vec2.UnitX) - origin;
        var ay = t.TransformPoint(Vec2.UnitY) - origin;
        DrawSpriteAt(s, origin, ax, ay, s.Color);
    }

    /// <summary>Draws <paramref name="s"/>'s shape at a world pose (its origin and unit axes) in <paramref name="color"/>.</summary>
    private void DrawSpriteAt(SpriteRenderer s, Vec2 origin, Vec2 ax, Vec2 ay, Engine.Color color)
    {
        var O = WorldToPixel(origin);
        var AX = new Vec2(ax.X * ppu, -ax.Y * ppu);
        var AY = new Vec2(ay.X * ppu, -ay.Y * ppu);
        if (s.FlipX) AX = -AX;

        var size = s.Size;
        var off = s.Offset;
        float outlinePx = s.OutlineWidth * ppu;

        // Skip what is off the picture.
        var centre = O + off.X * AX + off.Y * AY;
        float reach = (AX.Length() * MathF.Abs(size.X) + AY.Length() * MathF.Abs(size.Y)) * 0.5f + outlinePx + 2f;
        if (s.Shape == ShapeKind.Polygon) reach = float.MaxValue;
        if (centre.X + reach < picture.Left || centre.X - reach > picture.Right || centre.Y + reach < picture.Top || centre.Y - reach > picture.Bottom) return;

        var fill = ShapeBatch.Premultiply(color);
        var outline = ShapeBatch.Premultiply(s.OutlineColor);
        float pixelRadius = MathF.Max(AX.Length() * size.X, AY.Length() * size.Y) * 0.5f;
        int n;
        switch (s.Shape)
        {
            case ShapeKind.Box:
                n = BoxContour(contour, off, size);
                Map(contour, n, O, AX, AY);
                batch.FillConvexOutlined(contour.AsSpan(0, n), fill, outline, outlinePx);
                break;
            case ShapeKind.Gradient:
            {
                n = BoxContour(contour, off, size);
                Map(contour, n, O, AX, AY);
                if (outlinePx > 0.01f) batch.FillConvex(batch.Expand(contour.AsSpan(0, n), outlinePx), outline);
                batch.FillGradientQuad(contour[0], contour[1], contour[2], contour[3], fill, ShapeBatch.Premultiply(s.Color2));
                break;
            }
            case ShapeKind.Circle:
                n = EllipseContour(contour, off, size * 0.5f, Segments(pixelRadius));
                Map(contour, n, O, AX, AY);
                batch.FillConvexOutlined(contour.AsSpan(0, n), fill, outline, outlinePx);
                break;
            case ShapeKind.Capsule:
                n = CapsuleContour(contour, off, size, Segments(pixelRadius));
                Map(contour, n, O, AX, AY);
                batch.FillConvexOutlined(contour.AsSpan(0, n), fill, outline, outlinePx);
                break;
            case ShapeKind.RoundedBox:
            {
                float r = s.CornerRadius > 0 ? s.CornerRadius : MathF.Min(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.2f;
                float rPx = r * MathF.Max(AX.Length(), AY.Length());
                n = RoundedBoxContour(contour, off, size, r, Math.Clamp((int)(rPx * 0.5f), 2, 16));
                Map(contour, n, O, AX, AY);
                batch.FillConvexOutlined(contour.AsSpan(0, n), fill, outline, outlinePx);
                break;
            }
            case ShapeKind.Ring:
            {
                var outer = size * 0.5f;
                float band = s.RingWidth > 0 ? s.RingWidth : MathF.Min(outer.X, outer.Y) / 6f;
                var innerR = Vec2.Max(Vec2.Zero, outer - new Vec2(band, band));
                int segs = Segments(pixelRadius);
                float ow = s.OutlineWidth;
                if (outlinePx > 0.01f && s.OutlineColor.A > 0)
                {
                    n = EllipseContour(contour, off, outer + new Vec2(ow, ow), segs);
                    EllipseContour(contour2, off, Vec2.Max(Vec2.Zero, innerR - new Vec2(ow, ow)), segs);
                    Map(contour, n, O, AX, AY);
                    Map(contour2, n, O, AX, AY);
                    batch.FillRing(contour.AsSpan(0, n), contour2.AsSpan(0, n), outline);
                }
                n = EllipseContour(contour, off, outer, segs);
                EllipseContour(contour2, off, innerR, segs);
                Map(contour, n, O, AX, AY);
                Map(contour2, n, O, AX, AY);
                batch.FillRing(contour.AsSpan(0, n), contour2.AsSpan(0, n), fill);
                break;
            }
            case ShapeKind.Polygon:
            {
                var pts = s.Points;
                n = Math.Min(pts.Length, contour.Length);
                for (int i = 0; i < n; i++) contour[i] = pts[i] + off;
                Map(contour, n, O, AX, AY);
                batch.FillPolygon(contour.AsSpan(0, n), fill, outline, outlinePx);
                break;
            }
        }
    }

    private void DrawParticles(ParticleEmitter e)
    {
        var ps = e.Particles;
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            float d = e.SizeAt(p);
            if (d <= 0f) continue;
            var c = ShapeBatch.Premultiply(e.ColorAt(p.Life01));
            if (c.A == 0) continue;
            var centre = WorldToPixel(p.Position);
            float r = d * 0.5f * ppu;
            if (centre.X + r < picture.Left || centre.X - r > picture.Right || centre.Y + r < picture.Top || centre.Y - r > picture.Bottom) continue;
            int n;
            switch (e.Shape)
            {
                case ShapeKind.Box:
                {
                    n = BoxContour(contour, Vec2.Zero, new Vec2(d, d));
                    float rad = p.Rotation * MathF.PI / 180f;
                    var AX = new Vec2(MathF.Cos(rad), -MathF.Sin(rad)) * ppu;
                    var AY = new Vec2(-MathF.Sin(rad), -MathF.Cos(rad)) * ppu;
                    Map(contour, n, centre, AX, AY);
                    batch.FillConvex(contour.AsSpan(0, n), c);
                    break;
                }
                case ShapeKind.Ring:
                {
                    int segs = Math.Clamp((int)(r * 0.6f), 12, 64);
                    n = EllipseContour(contour, Vec2.Zero, new Vec2(r, r), segs);
                    float inner = MathF.Max(0f, r - MathF.Max(1.5f, r / 6f));
                    EllipseContour(contour2, Vec2.Zero, new Vec2(inner, inner), segs);
                    Offset(contour, n, centre);
                    Offset(contour2, n, centre);
                    batch.FillRing(contour.AsSpan(0, n), contour2.AsSpan(0, n), c);
                    break;
                }
                default:
                {
                    int segs = Math.Clamp((int)(r * 0.6f), 8, 48);
                    n = EllipseContour(contour, Vec2.Zero, new Vec2(r, r), segs);
                    Offset(contour, n, centre);
                    batch.FillConvex(contour.AsSpan(0, n), c);
                    break;
                }
            }
        }
    }

    private void DrawWorldLabels()
    {
        var labels = UiSystem.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (l.IsOnCanvas || !l.IsActiveAndEnabled || string.IsNullOrEmpty(l.Text)) continue;
            // A label under a canvas that is switched off (the play display before the fight) is
            // hidden with it, not a label in the world: drawn in the world it was hundreds of
            // pixels high, off the picture every frame and over the fighters in some.
            if (l.GameObject.GetComponentInParent<Canvas>() is not null) continue;
            var t = l.Transform;
            float px = l.FontSize * MathF.Abs(t.LossyScale.Y) * ppu;
            if (px < 2f) continue;
            // In the world the text hangs from its object's position: centred on it, starting at it (left) or ending at it (right).
            var at = WorldToPixel(t.Position);
            DrawText(l.Text, px, at, at, l.Align, ShapeBatch.Premultiply(l.Color), l.OutlineColor, shrinkToFit: false);
        }
    }

    // ---------------- canvases ----------------

    private void DrawCanvases(CanvasLayout L)
    {
        var order = UiSystem.DrawOrderList;
        float s = L.Scale;
        for (int i = 0; i < order.Count; i++)
        {
            var e = order[i];
            if (!e.IsActiveAndEnabled) continue;
            if (UiSystem.TryGetClip(e, out var clip))
            {
                var a = L.CanvasToWindow(new Vec2(clip.Min.X, clip.Max.Y));
                var b = L.CanvasToWindow(new Vec2(clip.Max.X, clip.Min.Y));
                var r = XnaRect.Intersect(picture, new XnaRect((int)MathF.Floor(a.X), (int)MathF.Floor(a.Y), (int)MathF.Ceiling(b.X - a.X), (int)MathF.Ceiling(b.Y - a.Y)));
                batch.SetClip(r);
            }
            else batch.SetClip(picture);

            var rect = e.CanvasRect;
            var tl = L.CanvasToWindow(new Vec2(rect.Min.X, rect.Max.Y));
            var br = L.CanvasToWindow(new Vec2(rect.Max.X, rect.Min.Y));
            // Turning happens about the pivot; in window pixels (y down) counter-clockwise is a negative angle.
            turnRadians = -e.LayoutRotation * MathF.PI / 180f;
            turnPivot = L.CanvasToWindow(rect.Min + e.Pivot * rect.Size);
            if (e is Image img) DrawImage(img, tl, br, s * MathF.Abs(e.LayoutScale.Y));
            else if (e is Label lab && !string.IsNullOrEmpty(lab.Text))
            {
                float px = lab.FontSize * s * MathF.Abs(e.LayoutScale.Y);
                if (px >= 2f) DrawText(lab.Text, px, tl, br, lab.Align, ShapeBatch.Premultiply(lab.Color), lab.OutlineColor, lab.ShrinkToFit, lab.WordWrap ? lab : null);
            }
            turnRadians = 0f;
        }
        batch.SetClip(picture);
    }

    private static readonly Engine.Color FocusRingColor = new(1f, 0.93f, 0.55f, 1f);

    private void DrawImage(Image img, Vec2 tl, Vec2 br, float unitPx)
    {
        int n;
        var color = img.Color;
        var button = img.GetComponent<Button>();
        bool focusRing = false;
        if (button is not null)
        {
            // Disabled: washed out; pressed: darker; hovered: lighter; focused: a ring around it.
            if (!button.Interactable) color = new Engine.Color(color.R * 0.55f + 0.2f, color.G * 0.55f + 0.2f, color.B * 0.55f + 0.2f, color.A * 0.8f);
            else if (button.IsPressed) color = new Engine.Color(color.R * 0.75f, color.G * 0.75f, color.B * 0.75f, color.A);
            else if (button.IsHovered) color = new Engine.Color(color.R + (1f - color.R) * 0.18f, color.G + (1f - color.G) * 0.18f, color.B + (1f - color.B) * 0.18f, color.A);
            focusRing = button.IsFocused;
        }
        else if (UiNavigation.FocusShown && UiNavigation.Focused is Toggle or Slider && ReferenceEquals(UiNavigation.Focused!.GameObject, img.GameObject)) focusRing = true;
        float fill = Math.Clamp(img.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var full = new Vec2(br.X - tl.X, br.Y - tl.Y);
        if (full.X <= 0 || full.Y <= 0) return;
        var size = new Vec2(full.X * fill, full.Y);
        var centre = new Vec2(tl.X + size.X * 0.5f, tl.Y + size.Y * 0.5f);
        if (focusRing && color.A > 0.05f)
        {
            // Six canvas units of warm white outside the control's own outline.
            float ring = 6f * unitPx;
            n = UiContour(img, contour, centre, size + new Vec2(2 * ring, 2 * ring), unitPx);
            Turn(contour, n);
            batch.FillConvex(contour.AsSpan(0, n), ShapeBatch.Premultiply(FocusRingColor));
        }
        var fillC = ShapeBatch.Premultiply(color);
        var outC = ShapeBatch.Premultiply(img.OutlineColor);
        float ow = img.OutlineWidth * unitPx;
        bool outlined = ow > 0.01f && img.OutlineColor.A > 0;
        switch (img.Shape)
        {
            case ShapeKind.Gradient:
            {
                var top = ShapeBatch.Premultiply(img.Color2);
                if (outlined)
                {
                    n = BoxContour(contour, centre, size);
                    Turn(contour, n);
                    batch.FillConvex(contour.AsSpan(0, n), outC);
                    size -= new Vec2(2 * ow, 2 * ow);
                }
                var h = size * 0.5f;
                contour[0] = new Vec2(centre.X - h.X, centre.Y + h.Y);
                contour[1] = new Vec2(centre.X + h.X, centre.Y + h.Y);
                contour[2] = new Vec2(centre.X + h.X, centre.Y - h.Y);
                contour[3] = new Vec2(centre.X - h.X, centre.Y - h.Y);
                Turn(contour, 4);
                batch.FillGradientQuad(contour[0], contour[1], contour[2], contour[3], fillC, top);
                return;
            }
            case ShapeKind.Ring:
            {
                var outer = size * 0.5f;
                float band = MathF.Max(2f, MathF.Min(outer.X, outer.Y) / 6f);
                int segs = Segments(MathF.Max(outer.X, outer.Y));
                n = EllipseContour(contour, centre, outer, segs);
                EllipseContour(contour2, centre, Vec2.Max(Vec2.Zero, outer - new Vec2(band, band)), segs);
                Turn(contour, n);
                Turn(contour2, n);
                batch.FillRing(contour.AsSpan(0, n), contour2.AsSpan(0, n), fillC);
                return;
            }
        }
        if (outlined)
        {
            n = UiContour(img, contour, centre, size, unitPx);
            Turn(contour, n);
            batch.FillConvex(contour.AsSpan(0, n), outC);
            size -= new Vec2(2 * ow, 2 * ow);
            if (size.X <= 0 || size.Y <= 0) return;
        }
        n = UiContour(img, contour, centre, size, unitPx);
        Turn(contour, n);
        batch.FillConvex(contour.AsSpan(0, n), fillC);
    }

    /// <summary>Turns a pixel outline about the current UI element's pivot (nothing when it is not turned).</summary>
    private void Turn(Vec2[] pts, int n)
    {
        if (turnRadians == 0f) return;
        float c = MathF.Cos(turnRadians), sn = MathF.Sin(turnRadians);
        for (int i = 0; i < n; i++)
        {
            var d = pts[i] - turnPivot;
            pts[i] = turnPivot + new Vec2(d.X * c - d.Y * sn, d.X * sn + d.Y * c);
        }
    }

    private static int UiContour(Image img, Vec2[] into, Vec2 centre, Vec2 size, float unitPx)
    {
        switch (img.Shape)
        {
            case ShapeKind.Circle: return EllipseContour(into, centre, size * 0.5f, Segments(MathF.Max(size.X, size.Y) * 0.5f));
            case ShapeKind.Capsule: return CapsuleContour(into, centre, size, Segments(MathF.Min(size.X, size.Y) * 0.5f));
            case ShapeKind.RoundedBox:
            {
                float r = img.CornerRadius > 0 ? img.CornerRadius * unitPx : MathF.Min(16f * unitPx, MathF.Min(size.X, size.Y) * 0.2f);
                return RoundedBoxContour(into, centre, size, r, Math.Clamp((int)(r * 0.5f), 2, 16));
            }
            default: return BoxContour(into, centre, size);
        }
    }

    // ---------------- text ----------------

    private static readonly Vec2[] OutlineDirs =
    {
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    };

    /// <summary>Text in a pixel rectangle: each line aligned horizontally, the block centred vertically.</summary>
    private void DrawText(string text, float px, Vec2 tl, Vec2 br, TextAlign align, XnaColor color, Engine.Color outline,
        bool shrinkToFit, Label? wrapFor = null)
    {
        var fit = textFit.Fit(text, px, tl, br, shrinkToFit, wrapFor);
        for (int i = 0; i < fit.Count; i++)
        {
            string line = fit.Line(i);
            if (line.Length == 0) continue;
            float x = fit.LineX(i, tl, br, align, out _);
            DrawLine(fit.Font, line, new XnaVec2(MathF.Round(x), MathF.Round(fit.Top + i * fit.LineHeight)), fit.Px, fit.K, new XnaVec2(fit.K, fit.K), color, outline);
        }
    }

    private void DrawLine(DynamicSpriteFont font, string line, XnaVec2 pos, float px, float k, XnaVec2 scale, XnaColor color, Engine.Color outline)
    {
        float turn = turnRadians;
        var origin = XnaVec2.Zero;
        if (turn != 0f)
        {
            // Turn about the pivot: draw from the pivot with the origin at the pivot's place in the text.
            origin = new XnaVec2((turnPivot.X - pos.X) / k, (turnPivot.Y - pos.Y) / k);
            pos = new XnaVec2(turnPivot.X, turnPivot.Y);
        }
        if (outline.A > 0f)
        {
            var oc = ShapeBatch.Premultiply(outline, color.A / 255f);
            float o = MathF.Max(1f, MathF.Round(px / 16f));
            for (int i = 0; i < OutlineDirs.Length; i++)
                font.DrawText(batch, line, pos + new XnaVec2(OutlineDirs[i].X * o, OutlineDirs[i].Y * o), oc, turn, origin, scale);
        }
        font.DrawText(batch, line, pos, color, turn, origin, scale);
    }

    // ---------------- contours (local units or pixels) ----------------

    private static void Map(Vec2[] pts, int n, Vec2 o, Vec2 ax, Vec2 ay)
    {
        for (int i = 0; i < n; i++) pts[i] = o + pts[i].X * ax + pts[i].Y * ay;
    }

    private static void Offset(Vec2[] pts, int n, Vec2 by)
    {
        for (int i = 0; i < n; i++) pts[i] += by;
    }

    private static int BoxContour(Vec2[] into, Vec2 c, Vec2 size)
    {
        var h = size * 0.5f;
        into[0] = new Vec2(c.X - h.X, c.Y - h.Y);
        into[1] = new Vec2(c.X + h.X, c.Y - h.Y);
        into[2] = new Vec2(c.X + h.X, c.Y + h.Y);
        into[3] = new Vec2(c.X - h.X, c.Y + h.Y);
        return 4;
    }

    private static int EllipseContour(Vec2[] into, Vec2 c, Vec2 radii, int segments)
    {
        segments = Math.Min(segments, into.Length);
        float step = MathF.Tau / segments;
        for (int i = 0; i < segments; i++)
        {
            float a = i * step;
            into[i] = new Vec2(c.X + MathF.Cos(a) * radii.X, c.Y + MathF.Sin(a) * radii.Y);
        }
        return segments;
    }

    /// <summary>A capsule along its long side: two half circles joined by straight sides.</summary>
    private static int CapsuleContour(Vec2[] into, Vec2 c, Vec2 size, int segments)
    {
        bool vertical = MathF.Abs(size.Y) >= MathF.Abs(size.X);
        float r = (vertical ? MathF.Abs(size.X) : MathF.Abs(size.Y)) * 0.5f;
        float halfStraight = MathF.Max(0f, (vertical ? MathF.Abs(size.Y) : MathF.Abs(size.X)) * 0.5f - r);
        int half = Math.Max(4, segments / 2);
        int n = 0;
        // First cap centred at +straight, angles sweep half a turn; then the other cap.
        float start = vertical ? 0f : -MathF.PI / 2f;
        for (int cap = 0; cap < 2; cap++)
        {
            float sign = cap == 0 ? 1f : -1f;
            var capCentre = vertical ? new Vec2(c.X, c.Y + sign * halfStraight) : new Vec2(c.X + sign * halfStraight, c.Y);
            float a0 = start + cap * MathF.PI;
            for (int i = 0; i <= half; i++)
            {
                float a = a0 + MathF.PI * i / half;
                into[n++] = new Vec2(capCentre.X + MathF.Cos(a) * r, capCentre.Y + MathF.Sin(a) * r);
            }
        }
        return n;
    }

    private static int RoundedBoxContour(Vec2[] into, Vec2 c, Vec2 size, float radius, int cornerSegments)
    {
        var h = new Vec2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        float r = Math.Clamp(radius, 0f, MathF.Min(h.X, h.Y));
        if (r <= 0f) return BoxContour(into, c, size);
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            var cc = corner switch
            {
                0 => new Vec2(c.X + h.X - r, c.Y - h.Y + r),
                1 => new Vec2(c.X + h.X - r, c.Y + h.Y - r),
                2 => new Vec2(c.X - h.X + r, c.Y + h.Y - r),
                _ => new Vec2(c.X - h.X + r, c.Y - h.Y + r),
            };
            float a0 = -MathF.PI / 2f + corner * MathF.PI / 2f;
            for (int i = 0; i <= cornerSegments; i++)
            {
                float a = a0 + MathF.PI / 2f * i / cornerSegments;
                into[n++] = new Vec2(cc.X + MathF.Cos(a) * r, cc.Y + MathF.Sin(a) * r);
            }
        }
        return n;
    }
}
