using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>
/// Clips its content to the rectangle of its object's UI element and scrolls the content by drag
/// or wheel. The content object must carry a UI element of its own (its size is the scrolled area).
/// A drag that starts on a button inside the view scrolls and cancels that button's click.
/// </summary>
public sealed class ScrollView : ScrollSurface
{
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    internal override void DragBy(Vector2 delta) => ScrollBy(delta);

    internal override void OnWheel(float notches)
    {
        float step = notches * WheelStep;
        ScrollBy(Vertical ? new Vector2(0, -step) : new Vector2(step, 0));
    }

    /// <summary>Scrolls just enough to bring the element into the view.</summary>
    public override void Reveal(UIElement element)
    {
        var view = GetComponent<UIElement>();
        if (view is null || !element.IsOnCanvas || !view.IsOnCanvas) return;
        var v = view.CanvasRect;
        var r = element.CanvasRect;
        var d = Vector2.Zero;
        if (Horizontal) d.X = r.Min.X < v.Min.X ? v.Min.X - r.Min.X : r.Max.X > v.Max.X ? v.Max.X - r.Max.X : 0f;
        if (Vertical) d.Y = r.Max.Y > v.Max.Y ? v.Max.Y - r.Max.Y : r.Min.Y < v.Min.Y ? v.Min.Y - r.Min.Y : 0f;
        if (d != Vector2.Zero) ScrollBy(d / MathF.Max(view.LayoutScale.X, 1e-4f));
    }

    /// <summary>0..1 along each axis: x 0 = left edge shown, y 1 = top edge shown.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!TryRange(out var lo, out var hi, out var p)) return new Vector2(0, 1);
            return new Vector2(Norm(lo.X, hi.X, p.X), Norm(lo.Y, hi.Y, p.Y));
        }
        set
        {
            if (!TryRange(out var lo, out var hi, out var p)) return;
            float x = Horizontal && hi.X > lo.X ? hi.X - Math.Clamp(value.X, 0, 1) * (hi.X - lo.X) : p.X;
            float y = Vertical && hi.Y > lo.Y ? hi.Y - Math.Clamp(value.Y, 0, 1) * (hi.Y - lo.Y) : p.Y;
            Content!.LocalPosition = new Vector2(x, y);
        }
    }

    private static float Norm(float lo, float hi, float p) => hi <= lo ? 0f : Math.Clamp((hi - p) / (hi - lo), 0f, 1f);

    /// <summary>Moves the content by a pointer movement in canvas units, kept inside the scrollable range.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (!TryRange(out var lo, out var hi, out var p)) return;
        if (Horizontal) p.X = Math.Clamp(p.X + delta.X, lo.X, hi.X);
        if (Vertical) p.Y = Math.Clamp(p.Y + delta.Y, lo.Y, hi.Y);
        Content!.LocalPosition = p;
    }

    /// <summary>The allowed content positions: the content always covers the view along a scrolled axis.</summary>
    private bool TryRange(out Vector2 lo, out Vector2 hi, out Vector2 p)
    {
        lo = hi = p = Vector2.Zero;
        if (Content is null || !Content.GameObject.IsAlive) return false;
        var view = GetComponent<UIElement>();
        var content = Content.GameObject.GetComponent<UIElement>();
        if (view is null || content is null) return false;
        p = Content.LocalPosition;
        var r = view.Size;
        var s = content.Size;
        var b = content.Anchor * r - content.Pivot * s;
        // An axis whose content is not larger than the view stays where it was put.
        if (s.X > r.X) { lo.X = r.X - s.X - b.X; hi.X = -b.X; } else lo.X = hi.X = p.X;
        if (s.Y > r.Y) { lo.Y = r.Y - s.Y - b.Y; hi.Y = -b.Y; } else lo.Y = hi.Y = p.Y;
        return true;
    }
}
