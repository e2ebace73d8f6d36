using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>
/// A horizontal row of items (buttons) that always comes to rest with one item on a centre
/// mark (the mode selection). A drag moves the row; on release it glides on a little in the
/// direction it was thrown and snaps the item nearest the mark onto it. The wheel steps one
/// item; the keyboard focus centres the focused item.
/// </summary>
public sealed class SnapRow : ScrollSurface
{
    /// <summary>How far (real seconds of the release speed) the row glides on before snapping.</summary>
    public const float ThrowSeconds = 0.12f;
    /// <summary>The snapping ease halves the distance to the mark this often (real seconds).</summary>
    public const float SnapHalfLife = 0.07f;

    private int centred;
    private bool dragging;
    private float targetX;
    private bool hasTarget;

    /// <summary>The items in row order; each is inside the content.</summary>
    public List<UIElement> Items { get; } = new();
    /// <summary>The item put on the mark when the row is first shown.</summary>
    public int StartIndex { get; set; }
    /// <summary>The mark the items snap to; the centre of the surface's own rectangle when none.</summary>
    public UIElement? CentreMark { get; set; }
    /// <summary>The item on (or being snapped to) the mark.</summary>
    public int CentredIndex => centred;
    /// <summary>Raised when another item becomes the centred one.</summary>
    public event Action<int>? CentredChanged;

    private float MarkX()
    {
        var mark = CentreMark is not null && CentreMark.IsAlive ? CentreMark : GetComponent<UIElement>();
        if (mark is null) return 0f;
        var r = mark.CanvasRect;
        return (r.Min.X + r.Max.X) * 0.5f;
    }

    private float Scale()
    {
        var e = GetComponent<UIElement>();
        return e is null ? 1f : MathF.Max(MathF.Abs(e.LayoutScale.X), 1e-4f);
    }

    /// <summary>The content x that puts item <paramref name="i"/> on the mark (from the latest layout).</summary>
    private float XFor(int i)
    {
        var item = Items[i];
        float itemX = (item.CanvasRect.Min.X + item.CanvasRect.Max.X) * 0.5f;
        return ContentPosition.X + (MarkX() - itemX) / Scale();
    }

    /// <summary>Snaps item <paramref name="index"/> onto the mark (gliding, or at once).</summary>
    public void SnapTo(int index, bool instant = false)
    {
        if (Items.Count == 0) return;
        index = Math.Clamp(index, 0, Items.Count - 1);
        UiSystem.Layout();
        targetX = XFor(index);
        hasTarget = true;
        if (instant) ContentPosition = new Vector2(targetX, ContentPosition.Y);
        if (index != centred)
        {
            centred = index;
            CentredChanged?.Invoke(index);
        }
    }

    public void Next() => SnapTo(centred + 1);
    public void Previous() => SnapTo(centred - 1);

    internal override void BeginDrag() { dragging = true; hasTarget = false; }

    internal override void DragBy(Vector2 delta)
    {
        if (Items.Count == 0) return;
        // The first and the last item may come to the mark, not further.
        float lo = XFor(Items.Count - 1), hi = XFor(0);
        var p = ContentPosition;
        ContentPosition = new Vector2(Math.Clamp(p.X + delta.X, MathF.Min(lo, hi), MathF.Max(lo, hi)), p.Y);
    }

    internal override void EndDrag(Vector2 totalDrag, float seconds)
    {
        dragging = false;
        if (Items.Count == 0) return;
        UiSystem.Layout();
        // Where the row would glide to at the speed it was let go with, then the nearest item.
        float throwX = seconds > 0f ? totalDrag.X / seconds * ThrowSeconds : 0f;
        float glide = ContentPosition.X + throwX;
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < Items.Count; i++)
        {
            float d = MathF.Abs(XFor(i) - glide);
            if (d < bestD) { bestD = d; best = i; }
        }
        SnapTo(best);
    }

    internal override void OnWheel(float notches)
    {
        if (notches < 0) Next();
        else if (notches > 0) Previous();
    }

    public override void Reveal(UIElement element)
    {
        for (int i = 0; i < Items.Count; i++)
        {
            var item = Items[i];
            for (var t = element.Transform; t is not null; t = t.parent)
                if (ReferenceEquals(t, item.Transform)) { SnapTo(i); return; }
        }
    }

    protected override void Start()
    {
        if (Items.Count == 0) return;
        centred = Math.Clamp(StartIndex, 0, Items.Count - 1);
        SnapTo(centred, instant: true);
    }

    protected override void Update()
    {
        if (dragging || !hasTarget) return;
        var p = ContentPosition;
        if (p.X != targetX) ContentPosition = new Vector2(Ease(p.X, targetX, SnapHalfLife, Time.UnscaledDeltaTime), p.Y);
    }
}
