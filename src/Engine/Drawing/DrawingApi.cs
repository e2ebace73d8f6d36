using System.Numerics;

namespace JointBrawl.Engine;

// SKELETON: the drawing layer fills these in; the public members are the agreed surface.

public enum ShapeKind { Box, Circle, Capsule, Polygon, Gradient, RoundedBox, Ring }

/// <summary>A shape drawn in the world at its object's pose.</summary>
public sealed class SpriteRenderer : Component
{
    public ShapeKind Shape { get; set; } = ShapeKind.Box;
    /// <summary>Width and height in world units (a capsule's long side is its height).</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>Offset of the shape's centre from the object.</summary>
    public Vector2 Offset { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Second colour of a gradient (top).</summary>
    public Color Color2 { get; set; } = Color.White;
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>World units; 0 draws no outline.</summary>
    public float OutlineWidth { get; set; }
    /// <summary>Larger numbers draw on top.</summary>
    public int SortingOrder { get; set; }
    /// <summary>Corners of a polygon in local units.</summary>
    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();
    public bool FlipX { get; set; }
    /// <summary>World-space bounds of the drawn shape.</summary>
    public Bounds2D Bounds => new(Transform.Position - Size * 0.5f, Transform.Position + Size * 0.5f);
}

/// <summary>An orthographic camera. <see cref="OrthographicSize"/> is half the visible height in world units.</summary>
public sealed class Camera : Component
{
    public static Camera? Main { get; internal set; }
    public float OrthographicSize { get; set; } = 16f;
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f);
    /// <summary>World point to viewport (0..1 across the game picture, y up).</summary>
    public Vector2 WorldToViewportPoint(Vector2 world) => Vector2.Zero;
    public Vector2 ViewportToWorldPoint(Vector2 viewport) => Vector2.Zero;
    /// <summary>Camera offset for screen shake (world units), added when drawing only.</summary>
    public Vector2 ShakeOffset { get; set; }
}

/// <summary>The size of the game picture in pixels.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
    public static float Aspect => Height == 0 ? 16f / 9f : (float)Width / Height;
}
