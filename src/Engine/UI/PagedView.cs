using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>
/// A row of pages one view wide, shown one at a time (the level grid of a mode with more levels
/// than fit). The content holds the pages side by side from its left edge, each
/// <see cref="PageWidth"/> wide. A drag moves the pages with the pointer; on release the view
/// settles on the nearest page, or, after a fast swipe (shorter than
/// <see cref="FastSwipeSeconds"/> and longer than <see cref="FastSwipeDistance"/>), on the next
/// page in the swipe's direction even when it moved less than half a page. The wheel and the
/// keyboard focus turn pages too. <see cref="PageIcons"/> show which page is current.
/// </summary>
public sealed class PagedView : ScrollSurface
{
    /// <summary>A swipe quicker than this (real seconds) counts as fast: a flick of the finger.</summary>
    public const float FastSwipeSeconds = 0.3f;
    /// <summary>A fast swipe must cover this much (canvas units) to turn the page.</summary>
    public const float FastSwipeDistance = 40f;
    /// <summary>The settling ease halves the distance to the page this often (real seconds).</summary>
    public const float SettleHalfLife = 0.06f;

    private int page;
    private int pageCount = 1;
    private bool dragging;

    /// <summary>Width of one page in canvas units (the view's width when 0).</summary>
    public float PageWidth { get; set; }
    /// <summary>Number of pages (at least 1); the current page is kept inside.</summary>
    public int PageCount
    {
        get => pageCount;
        set { pageCount = Math.Max(1, value); if (page >= pageCount) GoToPage(pageCount - 1, instant: true); SyncIcons(); }
    }
    /// <summary>The page shown (or being settled on), from 0.</summary>
    public int CurrentPage => page;
    /// <summary>One icon per page; the current one takes <see cref="ActiveIconColor"/>.</summary>
    public List<Image> PageIcons { get; } = new();
    public Color ActiveIconColor { get; set; } = Color.White;
    public Color IdleIconColor { get; set; } = new(1f, 1f, 1f, 0.35f);
    /// <summary>Raised when the current page changes.</summary>
    public event Action<int>? PageChanged;

    private float Width
    {
        get
        {
            if (PageWidth > 0f) return PageWidth;
            var e = GetComponent<UIElement>();
            return e is null ? 1f : MathF.Max(1f, e.Size.X);
        }
    }

    /// <summary>The content x that shows page <paramref name="p"/>.</summary>
    public float PageX(int p) => -p * Width;

    public void GoToPage(int p, bool instant = false)
    {
        p = Math.Clamp(p, 0, pageCount - 1);
        bool changed = p != page;
        page = p;
        if (instant) ContentPosition = new Vector2(PageX(p), ContentPosition.Y);
        SyncIcons();
        if (changed) PageChanged?.Invoke(p);
    }

    public void NextPage() => GoToPage(page + 1);
    public void PreviousPage() => GoToPage(page - 1);

    internal override void BeginDrag() => dragging = true;

    internal override void DragBy(Vector2 delta)
    {
        // A little beyond the first and the last page, so the edge is felt, never more.
        float lo = PageX(pageCount - 1) - Width * 0.25f, hi = Width * 0.25f;
        var p = ContentPosition;
        ContentPosition = new Vector2(Math.Clamp(p.X + delta.X, lo, hi), p.Y);
    }

    internal override void EndDrag(Vector2 totalDrag, float seconds)
    {
        dragging = false;
        if (seconds < FastSwipeSeconds && MathF.Abs(totalDrag.X) > FastSwipeDistance)
        {
            GoToPage(page + (totalDrag.X < 0 ? 1 : -1));
            return;
        }
        GoToPage((int)MathF.Round(-ContentPosition.X / Width));
    }

    internal override void OnWheel(float notches)
    {
        if (notches < 0) NextPage();
        else if (notches > 0) PreviousPage();
    }

    public override void Reveal(UIElement element)
    {
        var content = Content?.GameObject.GetComponent<UIElement>();
        if (content is null || !content.IsOnCanvas || !element.IsOnCanvas) return;
        float scale = MathF.Max(content.LayoutScale.X, 1e-4f);
        float x = ((element.CanvasRect.Min.X + element.CanvasRect.Max.X) * 0.5f - content.CanvasRect.Min.X) / scale;
        GoToPage((int)MathF.Floor(x / Width));
    }

    protected override void Update()
    {
        if (dragging) return;
        var p = ContentPosition;
        float target = PageX(page);
        if (p.X != target) ContentPosition = new Vector2(Ease(p.X, target, SettleHalfLife, Time.UnscaledDeltaTime), p.Y);
    }

    private void SyncIcons()
    {
        for (int i = 0; i < PageIcons.Count; i++)
        {
            var icon = PageIcons[i];
            if (icon is null || !icon.IsAlive) continue;
            icon.Color = i == page ? ActiveIconColor : IdleIconColor;
            // One page needs no page icons.
            icon.GameObject.SetActive(pageCount > 1 && i < pageCount);
        }
    }
}
