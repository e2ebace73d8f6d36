using System.Numerics;

namespace JointBrawl.Engine;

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
