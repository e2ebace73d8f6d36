using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

/// <summary>The paged view, the snapping row, the clamped list, focus navigation, hover and back, run through real frames.</summary>
public sealed class UiScrollAndFocusTests : UiCanvasTestBase
{
    private static Button MakeButton(string name, Transform parent, Vector2 at, Vector2 anchor, Vector2? size = null)
    {
        var img = Element<Image>(name, parent, size ?? new Vector2(80, 60), anchor, new Vector2(0.5f, 0.5f), at);
        return img.GameObject.AddComponent<Button>();
    }

    /// <summary>Presses at <paramref name="from"/>, moves by <paramref name="by"/> in <paramref name="frames"/> equal steps, releases.</summary>
    private void Drag(Vector2 from, Vector2 by, int frames)
    {
        device.Press(from.X, from.Y);
        host.Step();
        for (int i = 1; i <= frames; i++) { device.PointerPos = from + by * i / frames; host.Step(); }
        device.Release();
        host.Step();
    }

    private void Settle() => host.RunSeconds(1.5f);

    // ---- paged view ----

    private PagedView Pages(out Transform content, out List<Button> buttons)
    {
        // A 400-wide view at x 100..500 with three pages, one button in the middle of each.
        var view = Element<Image>("Pages", canvas.Transform, new Vector2(400, 200), Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        var pv = view.GameObject.AddComponent<PagedView>();
        var c = Element<Image>("Content", view.Transform, new Vector2(1200, 200), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero);
        pv.Content = c.Transform;
        buttons = new List<Button>();
        for (int p = 0; p < 3; p++)
        {
            buttons.Add(MakeButton("b" + p, c.Transform, new Vector2(p * 400 + 200, 0), new Vector2(0f, 0.5f)));
            var icon = Element<Image>("icon" + p, canvas.Transform, new Vector2(10, 10), Vector2.Zero, Vector2.Zero, new Vector2(300 + p * 20, 50));
            pv.PageIcons.Add(icon);
        }
        pv.PageCount = 3;
        content = c.Transform;
        host.Step();
        return pv;
    }

    [Theory]
    // drag in x, frames it takes, page it settles on
    [InlineData(-150f, 40, 0)]  // slow and under half a page: back to the first
    [InlineData(-250f, 40, 1)]  // slow, past half a page: the next
    [InlineData(-60f, 3, 1)]    // a fast flick turns the page though it moved little
    [InlineData(-20f, 3, 0)]    // too short to be a flick
    [InlineData(200f, 3, 0)]    // a flick past the first page stays on it
    public void PagedView_SettlesOnTheNearestPageOrFollowsAFastSwipe(float dx, int frames, int page)
    {
        var pv = Pages(out var content, out var buttons);
        int clicks = 0;
        buttons[0].AddListener(() => clicks++);
        Drag(new Vector2(300, 200), new Vector2(dx, 0), frames);
        Settle();
        Assert.Equal(page, pv.CurrentPage);
        Assert.Equal(-400f * page, content.LocalPosition.X, 2);
        Assert.Equal(0, clicks); // a drag that starts on a button never clicks it
        Assert.Equal(Color.White, pv.PageIcons[page].Color);
        Assert.Equal(pv.IdleIconColor, pv.PageIcons[(page + 1) % 3].Color);
    }

    [Fact]
    public void PagedView_WheelAndFocusTurnPages()
    {
        var pv = Pages(out var content, out var buttons);
        device.PointerPos = new Vector2(300, 200);
        host.Step();
        UiSystem.FeedWheel(-1);
        host.Step();
        Assert.Equal(1, pv.CurrentPage);
        UiSystem.FeedWheel(1);
        host.Step();
        Assert.Equal(0, pv.CurrentPage);
        // Keys: the focus walks right onto the buttons of the next pages, and the view follows.
        UiNavigation.Focus(buttons[0]);
        device.Keys.Add(Key.Right); host.Step(); device.Keys.Clear(); host.Step();
        Assert.Same(buttons[1], UiNavigation.Focused);
        Assert.Equal(1, pv.CurrentPage);
        Settle();
        Assert.Equal(-400f, content.LocalPosition.X, 2);
    }

    // ---- snapping row ----

    private SnapRow Row(out Transform content)
    {
        // A 600-wide view (x 0..600, mark at 300) holding five items 120 apart.
        var view = Element<Image>("Row", canvas.Transform, new Vector2(600, 200), Vector2.Zero, Vector2.Zero, new Vector2(0, 300));
        var row = view.GameObject.AddComponent<SnapRow>();
        var c = Element<Image>("Content", view.Transform, new Vector2(600, 200), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero);
        row.Content = c.Transform;
        for (int i = 0; i < 5; i++)
            row.Items.Add(MakeButton("item" + i, c.Transform, new Vector2((i - 2) * 120, 0), new Vector2(0.5f, 0.5f), new Vector2(100, 100)).GetComponent<Image>()!);
        content = c.Transform;
        host.Step();
        Settle();
        return row;
    }

    private static float ItemX(SnapRow row, int i) { UiSystem.Layout(); var r = row.Items[i].CanvasRect; return (r.Min.X + r.Max.X) * 0.5f; }

    [Fact]
    public void SnapRow_StartsOnItsFirstItem_AndSnapsTheNearestOneToTheMark()
    {
        var row = Row(out _);
        Assert.Equal(0, row.CentredIndex);
        Assert.Equal(300f, ItemX(row, 0), 1);

        // A slow drag of a little more than one item: item 1 comes to the mark.
        Drag(new Vector2(300, 400), new Vector2(-140, 0), 60);
        Settle();
        Assert.Equal(1, row.CentredIndex);
        Assert.Equal(300f, ItemX(row, 1), 1);

        // A quick throw of the same length glides further before it snaps.
        Drag(new Vector2(300, 400), new Vector2(-140, 0), 4);
        Settle();
        Assert.True(row.CentredIndex >= 3, $"centred {row.CentredIndex}");
        Assert.Equal(300f, ItemX(row, row.CentredIndex), 1);

        // Dragged far past the end, the last item stops on the mark.
        Drag(new Vector2(300, 400), new Vector2(-2000, 0), 60);
        Settle();
        Assert.Equal(4, row.CentredIndex);
        Assert.Equal(300f, ItemX(row, 4), 1);

        // The wheel steps one item; the focus centres the focused item.
        device.PointerPos = new Vector2(300, 400);
        host.Step();
        UiSystem.FeedWheel(1);
        host.Step();
        Settle();
        Assert.Equal(3, row.CentredIndex);
        UiNavigation.Focus(row.Items[1].GetComponent<Button>());
        Settle();
        Assert.Equal(1, row.CentredIndex);
        Assert.Equal(300f, ItemX(row, 1), 1);
    }

    // ---- clamped list ----

    [Fact]
    public void ClampedList_StaysBetweenItsTwoPositions_AndScrollsToTheFocus()
    {
        var view = Element<Image>("List", canvas.Transform, new Vector2(300, 200), Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        var list = view.GameObject.AddComponent<ClampedList>();
        var c = Element<Image>("Content", view.Transform, new Vector2(300, 600), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero);
        list.Content = c.Transform;
        list.TopY = 0f;
        list.BottomY = 400f;
        list.WheelStep = 50f;
        var last = MakeButton("last", c.Transform, new Vector2(0, -570), new Vector2(0.5f, 1f));
        host.Step();

        Drag(new Vector2(250, 200), new Vector2(0, -300), 20); // up past the top
        Assert.Equal(0f, c.Transform.LocalPosition.Y);
        Drag(new Vector2(250, 150), new Vector2(0, 1500), 20); // far past the bottom
        Assert.Equal(400f, c.Transform.LocalPosition.Y);
        Assert.Equal(1f, list.Progress);
        device.PointerPos = new Vector2(250, 200);
        host.Step();
        UiSystem.FeedWheel(1);
        host.Step();
        Assert.Equal(350f, c.Transform.LocalPosition.Y);

        list.ScrollTo(0f);
        host.Step();
        UiNavigation.Focus(last);
        UiSystem.Layout();
        var r = last.GetComponent<Image>()!.CanvasRect;
        Assert.True(r.Min.Y >= 100f - 0.01f && r.Max.Y <= 300f + 0.01f, $"the focused line is at {r.Min.Y}..{r.Max.Y}, not in the view 100..300");
    }

    // ---- focus, hover, back ----

    [Fact]
    public void Focus_MovesStraightAhead_SkipsDisabledAndHiddenPanels_AndEnterPresses()
    {
        //   a      b
        //   c(off) d        and a second canvas above with one button, switched off at first
        var a = MakeButton("a", canvas.Transform, new Vector2(200, 500), Vector2.Zero);
        var b = MakeButton("b", canvas.Transform, new Vector2(600, 520), Vector2.Zero);
        var c = MakeButton("c", canvas.Transform, new Vector2(200, 300), Vector2.Zero);
        var d = MakeButton("d", canvas.Transform, new Vector2(640, 300), Vector2.Zero);
        c.Interactable = false;
        var top = new GameObject("Top", active: false);
        top.AddComponent<Canvas>().SortOrder = 5;
        var onTop = MakeButton("onTop", top.Transform, new Vector2(640, 360), Vector2.Zero);
        int pressedD = 0;
        d.AddListener(() => pressedD++);
        host.Step();

        void Tap(Key k) { device.Keys.Add(k); host.Step(); device.Keys.Remove(k); host.Step(); }
        Tap(Key.Down);
        Assert.Same(b, UiNavigation.Focused); // the first key shows the focus on the top control, it does not move yet
        Assert.True(b.IsFocused);
        Tap(Key.Left);
        Assert.Same(a, UiNavigation.Focused);
        Tap(Key.Down); // c is disabled: the next one down is d, off to the side
        Assert.Same(d, UiNavigation.Focused);
        Tap(Key.Enter);
        Assert.Equal(1, pressedD);
        Assert.True(d.IsPressed); // the pressed look shows for a moment
        host.RunSeconds(0.3f);
        Assert.False(d.IsPressed);

        // A panel on a higher canvas takes the focus.
        top.SetActive(true);
        host.Step();
        Tap(Key.Up);
        Assert.Same(onTop, UiNavigation.Focused);

        // The mouse hides the ring; what it rests on is hovered.
        device.PointerPos = new Vector2(640, 360);
        host.Step();
        Assert.False(onTop.IsFocused);
        Assert.True(onTop.IsHovered);
        Assert.False(a.IsHovered);
    }

    [Fact]
    public void Tab_StepsThroughTheControlsInReadingOrder_AndShiftTabGoesBack()
    {
        //   a      b     (b a little higher: the first in reading order)
        //   c(off) d
        var a = MakeButton("a", canvas.Transform, new Vector2(200, 500), Vector2.Zero);
        var b = MakeButton("b", canvas.Transform, new Vector2(600, 520), Vector2.Zero);
        var c = MakeButton("c", canvas.Transform, new Vector2(200, 300), Vector2.Zero);
        var d = MakeButton("d", canvas.Transform, new Vector2(640, 300), Vector2.Zero);
        c.Interactable = false;
        host.Step();

        void Tap(params Key[] keys)
        {
            foreach (var k in keys) device.Keys.Add(k);
            host.Step();
            foreach (var k in keys) device.Keys.Remove(k);
            host.Step();
        }
        var expected = new (Key[] keys, Button focus)[]
        {
            (new[] { Key.Tab }, b),             // the first press shows the ring, it does not move yet
            (new[] { Key.Tab }, a),
            (new[] { Key.Tab }, d),             // c is disabled
            (new[] { Key.Tab }, b),             // round to the first
            (new[] { Key.Shift, Key.Tab }, d),  // and back round to the last
            (new[] { Key.Shift, Key.Tab }, a),
        };
        foreach (var (keys, focus) in expected)
        {
            Tap(keys);
            Assert.Same(focus, UiNavigation.Focused);
            Assert.True(focus.IsFocused);
        }
    }

    [Fact]
    public void Back_RunsTheTopmostHandler()
    {
        var calls = new List<string>();
        var panel = new GameObject("Panel", canvas.Transform);
        panel.AddComponent<UiBack>().OnBack = () => calls.Add("panel");
        var sub = new GameObject("Sub", panel.Transform, active: false);
        var subBack = sub.AddComponent<UiBack>();
        subBack.OnBack = () => calls.Add("sub");
        subBack.Priority = 1;
        var overlay = new GameObject("Overlay", active: false);
        overlay.AddComponent<Canvas>().SortOrder = 9;
        overlay.AddComponent<UiBack>().OnBack = () => calls.Add("overlay");
        host.Step();

        void Esc() { device.Keys.Add(Key.Escape); host.Step(); device.Keys.Remove(Key.Escape); host.Step(); }
        Esc();
        sub.SetActive(true);
        Esc();
        overlay.SetActive(true);
        Esc();
        overlay.SetActive(false);
        sub.SetActive(false);
        Esc();
        Assert.Equal(new[] { "panel", "sub", "overlay", "panel" }, calls);
    }
}
