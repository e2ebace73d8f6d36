using System.Numerics;

namespace JointBrawl.Engine;

public enum ShapeKind { Box, Circle, Capsule, Polygon, Gradient, RoundedBox, Ring }

/// <summary>
/// A shape drawn in the world at its object's pose (position, rotation and lossy scale).
/// Sprites are drawn by <see cref="SortingOrder"/>, then in the order they were created.
/// </summary>
public sealed class SpriteRenderer : Component, IWorldDrawable
{
    private int sortingOrder;
    private readonly long sequence = DrawList.NextSequence();
    public long DrawSequence => sequence;

    public ShapeKind Shape { get; set; } = ShapeKind.Box;
    /// <summary>Width and height in world units (a capsule's long side is its height).</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>Offset of the shape's centre from the object, in the object's local units.</summary>
    public Vector2 Offset { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Second colour of a gradient (top); <see cref="Color"/> is the bottom.</summary>
    public Color Color2 { get; set; } = Color.White;
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>World units, drawn outside the shape's edge; 0 draws no outline.</summary>
    public float OutlineWidth { get; set; }
    /// <summary>Corner radius of a rounded box in world units; 0 uses a fifth of the shorter side.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Width of a ring's band in world units; 0 uses a sixth of the ring's radius.</summary>
    public float RingWidth { get; set; }

    /// <summary>Larger numbers draw on top.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set { if (sortingOrder == value) return; sortingOrder = value; DrawList.MarkUnsorted(); }
    }

    /// <summary>Corners of a polygon in local units (counter-clockwise or clockwise; concave is allowed).</summary>
    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();
    public bool FlipX { get; set; }

    /// <summary>World-space axis-aligned bounds of the drawn shape (rotation and scale included, outline not).</summary>
    public Bounds2D Bounds
    {
        get
        {
            var t = Transform;
            if (Shape == ShapeKind.Polygon && Points.Length > 0)
            {
                var first = t.TransformPoint(LocalPoint(Points[0]));
                var b = new Bounds2D(first, first);
                for (int i = 1; i < Points.Length; i++) b = b.Encapsulate(t.TransformPoint(LocalPoint(Points[i])));
                return b;
            }
            var h = Size * 0.5f;
            var c0 = t.TransformPoint(Offset + new Vector2(-h.X, -h.Y));
            var bb = new Bounds2D(c0, c0);
            bb = bb.Encapsulate(t.TransformPoint(Offset + new Vector2(h.X, -h.Y)));
            bb = bb.Encapsulate(t.TransformPoint(Offset + new Vector2(h.X, h.Y)));
            bb = bb.Encapsulate(t.TransformPoint(Offset + new Vector2(-h.X, h.Y)));
            return bb;
        }
    }

    internal Vector2 LocalPoint(Vector2 p)
    {
        var q = p + Offset;
        return FlipX ? new Vector2(-q.X, q.Y) : q;
    }

    internal override void OnEnableInternal() => DrawList.Add(this);
    internal override void OnDisableInternal() => DrawList.Remove(this);
}

/// <summary>
/// An orthographic camera looking at its object's position. <see cref="OrthographicSize"/> is half
/// the visible height in world units; the visible width follows the game picture's aspect
/// (<see cref="Screen.Aspect"/>). The most recently switched-on camera is <see cref="Main"/>.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> enabledCameras = new();
    private static Camera? main;

    /// <summary>The camera the game picture is drawn with; none when no camera is switched on.</summary>
    public static Camera? Main
    {
        get => main is not null && main.destroyed ? null : main;
        internal set => main = value;
    }

    public float OrthographicSize { get; set; } = 16f;
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f);
    /// <summary>Camera offset for screen shake (world units), added when drawing only.</summary>
    public Vector2 ShakeOffset { get; set; }

    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth => OrthographicSize * Screen.Aspect;

    /// <summary>World point to viewport (0..1 across the game picture, origin lower left, y up).</summary>
    public Vector2 WorldToViewportPoint(Vector2 world)
    {
        var c = Transform.Position;
        float hh = OrthographicSize, hw = HalfWidth;
        if (hh == 0f || hw == 0f) return new Vector2(0.5f, 0.5f);
        return new Vector2((world.X - c.X + hw) / (2f * hw), (world.Y - c.Y + hh) / (2f * hh));
    }

    /// <summary>Viewport point (0..1, y up) to world.</summary>
    public Vector2 ViewportToWorldPoint(Vector2 viewport)
    {
        var c = Transform.Position;
        float hh = OrthographicSize, hw = HalfWidth;
        return new Vector2(c.X + (viewport.X * 2f - 1f) * hw, c.Y + (viewport.Y * 2f - 1f) * hh);
    }

    /// <summary>World point to game-picture pixels (origin lower left, y up).</summary>
    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector2(v.X * Screen.Width, v.Y * Screen.Height);
    }

    public Vector2 ScreenToWorldPoint(Vector2 pixels)
        => ViewportToWorldPoint(new Vector2(Screen.Width == 0 ? 0 : pixels.X / Screen.Width, Screen.Height == 0 ? 0 : pixels.Y / Screen.Height));

    /// <summary>World point to canvas units (reference 1280x720, y up), for UI that follows the world.</summary>
    public Vector2 WorldToCanvasPoint(Vector2 world) => WorldToViewportPoint(world) * Canvas.ReferenceSize;

    /// <summary>The visible world rectangle (without shake).</summary>
    public Bounds2D ViewBounds
    {
        get
        {
            var c = Transform.Position;
            var e = new Vector2(HalfWidth, OrthographicSize);
            return new Bounds2D(c - e, c + e);
        }
    }

    internal override void OnEnableInternal()
    {
        enabledCameras.Remove(this);
        enabledCameras.Add(this);
        main = this;
    }

    internal override void OnDisableInternal()
    {
        enabledCameras.Remove(this);
        if (ReferenceEquals(main, this)) main = enabledCameras.Count > 0 ? enabledCameras[^1] : null;
    }
}

/// <summary>
/// The size of the game picture in pixels. The window host sets it every frame: the picture is
/// the 16:9 area of the window (letterboxed), so world and canvas share one rectangle.
/// Headless runs keep the reference size.
/// </summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
    public static float Aspect => Height == 0 ? 16f / 9f : (float)Width / Height;

    /// <summary>The game window has lost the focus; the host advances no frames until it comes back.</summary>
    public static bool FocusLost { get; set; }
}
