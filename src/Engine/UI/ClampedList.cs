using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>
/// A vertical list whose content moves only between two positions, <see cref="TopY"/> (the
/// first line shown) and <see cref="BottomY"/> (the last line shown): the settings and credits
/// lists. Drag and wheel move it; the keyboard focus scrolls just enough to show the focused line.
/// </summary>
public sealed class ClampedList : ScrollSurface
{
    /// <summary>Content y with the top of the list in view.</summary>
    public float TopY { get; set; }
    /// <summary>Content y with the bottom of the list in view (at least <see cref="TopY"/>).</summary>
    public float BottomY { get; set; }

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float Progress => BottomY <= TopY ? 0f : Math.Clamp((ContentPosition.Y - TopY) / (BottomY - TopY), 0f, 1f);

    public void ScrollTo(float y)
    {
        float lo = MathF.Min(TopY, BottomY), hi = MathF.Max(TopY, BottomY);
        ContentPosition = new Vector2(ContentPosition.X, Math.Clamp(y, lo, hi));
    }

    internal override void DragBy(Vector2 delta) => ScrollTo(ContentPosition.Y + delta.Y);

    // Wheel towards the user (negative notches) moves down the list: the content goes up.
    internal override void OnWheel(float notches) => ScrollTo(ContentPosition.Y - notches * WheelStep);

    public override void Reveal(UIElement element)
    {
        var view = GetComponent<UIElement>();
        if (view is null || !view.IsOnCanvas || !element.IsOnCanvas) return;
        var v = view.CanvasRect;
        var r = element.CanvasRect;
        float scale = MathF.Max(MathF.Abs(view.LayoutScale.Y), 1e-4f);
        if (r.Max.Y > v.Max.Y) ScrollTo(ContentPosition.Y - (r.Max.Y - v.Max.Y) / scale);
        else if (r.Min.Y < v.Min.Y) ScrollTo(ContentPosition.Y + (v.Min.Y - r.Min.Y) / scale);
    }
}
