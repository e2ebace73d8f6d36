using System.Numerics;
using System.Runtime.CompilerServices;

namespace JointBrawl.Engine;

/// <summary>
/// Fitting the 1280x720 reference canvas into a window: one uniform scale (the smaller of the two
/// axis ratios) and a centring offset, leaving bars on the two sides that do not fit.
/// </summary>
public readonly record struct CanvasLayout(float Scale, Vector2 Offset, int WindowWidth, int WindowHeight)
{
    /// <summary>The letterboxed layout of the reference canvas in a window of this many pixels.</summary>
    public static CanvasLayout ForWindow(int width, int height)
    {
        if (width <= 0 || height <= 0) return new CanvasLayout(1f, Vector2.Zero, Math.Max(width, 0), Math.Max(height, 0));
        float s = MathF.Min(width / Canvas.ReferenceSize.X, height / Canvas.ReferenceSize.Y);
        var used = Canvas.ReferenceSize * s;
        var off = new Vector2((width - used.X) * 0.5f, (height - used.Y) * 0.5f);
        return new CanvasLayout(s, off, width, height);
    }

    /// <summary>Size of the game picture (the letterboxed area) in whole pixels.</summary>
    public int PictureWidth => (int)MathF.Round(Canvas.ReferenceSize.X * Scale);
    public int PictureHeight => (int)MathF.Round(Canvas.ReferenceSize.Y * Scale);

    /// <summary>Window pixel (origin top left, y down) to canvas units (origin lower left, y up).</summary>
    public Vector2 WindowToCanvas(Vector2 pixel)
        => new((pixel.X - Offset.X) / Scale, Canvas.ReferenceSize.Y - (pixel.Y - Offset.Y) / Scale);

    /// <summary>Canvas units to window pixels (origin top left, y down).</summary>
    public Vector2 CanvasToWindow(Vector2 canvas)
        => new(Offset.X + canvas.X * Scale, Offset.Y + (Canvas.ReferenceSize.Y - canvas.Y) * Scale);

    /// <summary>True when a window pixel lies inside the game picture.</summary>
    public bool InPicture(Vector2 pixel)
        => pixel.X >= Offset.X && pixel.Y >= Offset.Y && pixel.X < Offset.X + PictureWidth && pixel.Y < Offset.Y + PictureHeight;
}

/// <summary>
/// The UI's per-frame work: laying out every switched-on canvas (anchors, pivots, sizes, nested
/// elements, scroll-view clips) into one drawing order, hit testing and pointer dispatch.
/// It hooks itself into the running engine's frame start when a canvas appears or the pointer is fed.
/// </summary>
public static class UiSystem
{
    // This run's state (see EngineRun).
    internal sealed class State
    {
        public readonly List<Canvas> canvases = new();
        public bool canvasesUnsorted;
        public readonly List<Label> labels = new();
        public readonly List<UIElement> drawOrder = new(256);
        public readonly List<Bounds2D> clips = new() { default };
        public EngineLoop? hookedLoop;
        // The press in progress.
        public Behaviour? pressTarget;
        public ScrollSurface? pressScroll;
        public bool dragging;
        public float dragStartedAt;
        public Vector2 lastPointer;
        public Behaviour? hovered;
        public float pendingWheel;
        public float wheel;
        public int layoutStamp;
    }

    private static State S => EngineRun.Current.Ui;
    private static List<Canvas> canvases => S.canvases;
    private static bool canvasesUnsorted { get => S.canvasesUnsorted; set => S.canvasesUnsorted = value; }
    private static List<Label> labels => S.labels;
    private static List<UIElement> drawOrder => S.drawOrder;
    private static List<Bounds2D> clips => S.clips;
    private static EngineLoop? hookedLoop { get => S.hookedLoop; set => S.hookedLoop = value; }
    private static Behaviour? pressTarget { get => S.pressTarget; set => S.pressTarget = value; }
    private static ScrollSurface? pressScroll { get => S.pressScroll; set => S.pressScroll = value; }
    private static bool dragging { get => S.dragging; set => S.dragging = value; }
    private static float dragStartedAt { get => S.dragStartedAt; set => S.dragStartedAt = value; }
    private static Vector2 lastPointer { get => S.lastPointer; set => S.lastPointer = value; }
    private static Behaviour? hovered { get => S.hovered; set => S.hovered = value; }
    private static float pendingWheel { get => S.pendingWheel; set => S.pendingWheel = value; }
    private static float wheel { get => S.wheel; set => S.wheel = value; }
    // These hold nothing of a run.
    private static readonly FrameHook hook = new();
    private static readonly CanvasComparer canvasComparer = new();
    private static readonly Func<Vector2, bool> overUi = PointerOverUi;

    /// <summary>A press that moves this far (canvas units) inside a scroll view becomes a drag.</summary>
    public const float DragThreshold = 12f;

    internal static int LayoutStamp { get => S.layoutStamp; private set => S.layoutStamp = value; }

    /// <summary>The control under the resting pointer (the latest pointer movement), or none.</summary>
    public static Behaviour? Hovered => hovered != null && hovered.IsActiveAndEnabled ? hovered : null;

    /// <summary>UI elements of the switched-on canvases in drawing order (after the latest layout).</summary>
    public static IReadOnlyList<UIElement> DrawOrder => drawOrder;
    internal static List<UIElement> DrawOrderList => drawOrder;
    /// <summary>Clip rectangle of an element (canvas units) from the latest layout; false when it is not clipped.</summary>
    public static bool TryGetClip(UIElement e, out Bounds2D clip)
    {
        clip = clips[e.clipIndex < clips.Count ? e.clipIndex : 0];
        return e.clipIndex != 0;
    }

    /// <summary>Switched-on labels (on canvases and in the world).</summary>
    internal static List<Label> Labels => labels;

    internal static void AddCanvas(Canvas c)
    {
        canvases.Add(c);
        canvasesUnsorted = true;
        EnsureHooked();
    }

    internal static void RemoveCanvas(Canvas c) => canvases.Remove(c);
    internal static void MarkCanvasesUnsorted() => canvasesUnsorted = true;
    internal static void AddLabel(Label l) => labels.Add(l);
    internal static void RemoveLabel(Label l) => labels.Remove(l);

    /// <summary>The host reports mouse-wheel notches (positive = away from the user); used at the next frame start.</summary>
    public static void FeedWheel(float notches)
    {
        if (float.IsFinite(notches)) pendingWheel += notches;
    }

    private static bool PointerOverUi(Vector2 canvasPoint)
    {
        Layout();
        return HitTest(canvasPoint) is not null;
    }

    internal static void EnsureHooked()
    {
        Pointer.UiHitTest = overUi;
        var loop = EngineLoop.Current;
        if (ReferenceEquals(loop, hookedLoop)) return;
        if (hookedLoop is not null)
        {
            hookedLoop.RemoveFrameStartHook(hook);
            // A new engine run: no press carries over.
            pressTarget = null; pressScroll = null; dragging = false; hovered = null;
            UiNavigation.Reset();
        }
        hookedLoop = loop;
        loop.AddFrameStartHook(hook);
    }

    private sealed class FrameHook : IFrameStartHook
    {
        public void OnFrameStart()
        {
            ProcessPointer();
            UiNavigation.Process();
        }
    }

    private sealed class CanvasComparer : IComparer<Canvas>
    {
        public int Compare(Canvas? a, Canvas? b)
        {
            int c = a!.SortOrder.CompareTo(b!.SortOrder);
            return c != 0 ? c : a.sequence.CompareTo(b.sequence);
        }
    }

    // ---------------- layout ----------------

    /// <summary>Lays out every switched-on canvas; the renderer calls it before drawing, the pointer before hit tests.</summary>
    public static void Layout()
    {
        LayoutStamp = LayoutStamp == int.MaxValue ? 1 : LayoutStamp + 1;
        drawOrder.Clear();
        clips.Clear();
        clips.Add(default);
        if (canvasesUnsorted) { canvases.Sort(canvasComparer); canvasesUnsorted = false; }
        var root = new Bounds2D(Vector2.Zero, Canvas.ReferenceSize);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var t = c.Transform;
            var s = t.LocalScale;
            // Elements on the canvas object itself cover the whole canvas.
            var own = t.GameObject.components;
            for (int k = 0; k < own.Count; k++)
            {
                var oc = own[k];
                if (!oc.flags.IsUiElement || oc.destroyed || !oc.enabledCalled) continue;
                var e = Unsafe.As<UIElement>(oc);
                e.rect = root;
                e.scale = s;
                e.rotation = 0f;
                e.clipIndex = 0;
                e.layoutStamp = LayoutStamp;
                e.canvas = c;
                drawOrder.Add(e);
            }
            for (int k = 0; k < t.children.Count; k++) LayoutNode(t.children[k], root, s, 0f, 0, c);
        }
    }

    private static void LayoutNode(Transform t, Bounds2D parentRect, Vector2 parentScale, float parentRotation, int clip, Canvas canvas)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var scale = parentScale * t.LocalScale;
        float rotation = parentRotation + t.LocalRotation;
        var offset = t.LocalPosition * parentScale;
        Bounds2D own = new(parentRect.Min + offset, parentRect.Max + offset);
        bool first = true;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c0 = comps[i];
            if (!c0.flags.IsUiElement || c0.destroyed || !c0.enabledCalled) continue;
            var e = Unsafe.As<UIElement>(c0);
            Bounds2D r;
            if (e.Stretch)
            {
                var c = (parentRect.Min + parentRect.Max) * 0.5f + offset;
                var half = parentRect.Extents * t.LocalScale;
                r = new Bounds2D(c - half, c + half);
            }
            else
            {
                var anchor = parentRect.Min + e.Anchor * parentRect.Size;
                var pivot = anchor + offset;
                var size = e.Size * scale;
                var min = pivot - e.Pivot * size;
                r = new Bounds2D(min, min + size);
            }
            e.rect = r;
            e.scale = scale;
            e.rotation = rotation;
            e.clipIndex = clip;
            e.layoutStamp = LayoutStamp;
            e.canvas = canvas;
            drawOrder.Add(e);
            if (first) { own = r; first = false; }
        }
        int childClip = clip;
        // Only an object with an element of its own can clip its children (most UI objects have
        // none: the scroll view's look-up walked their components on every layout).
        var sv = first ? null : go.GetComponent<ScrollSurface>();
        if (sv is not null && sv.enabledCalled && !first)
        {
            var r = own;
            if (clip != 0) r = Intersect(r, clips[clip]);
            clips.Add(r);
            childClip = clips.Count - 1;
        }
        var ch = t.children;
        for (int k = 0; k < ch.Count; k++) LayoutNode(ch[k], own, scale, rotation, childClip, canvas);
    }

    private static Bounds2D Intersect(Bounds2D a, Bounds2D b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return new Bounds2D(min, max);
    }

    // ---------------- hit testing ----------------

    /// <summary>The topmost raycast-target element under a canvas point (latest layout), or none.</summary>
    public static UIElement? HitTest(Vector2 canvasPoint)
    {
        for (int i = drawOrder.Count - 1; i >= 0; i--)
        {
            var e = drawOrder[i];
            if (!e.RaycastTarget || e.destroyed || !e.enabledCalled) continue;
            if (!e.rect.Contains(canvasPoint)) continue;
            if (e.clipIndex != 0 && !clips[e.clipIndex].Contains(canvasPoint)) continue;
            return e;
        }
        return null;
    }

    /// <summary>The nearest control (button, toggle, slider, scrolling surface) on the element's object or its ancestors.</summary>
    internal static Behaviour? ControlFor(UIElement? e)
    {
        if (e is null) return null;
        for (var t = e.Transform; t is not null; t = t.parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.destroyed || !c.enabledCalled) continue;
                if (c is Button or Toggle or Slider or ScrollSurface) return (Behaviour)c;
            }
        }
        return null;
    }

    private static ScrollSurface? ScrollViewAbove(Component c)
    {
        for (var t = c.Transform; t is not null; t = t.parent)
        {
            var sv = t.GameObject.GetComponent<ScrollSurface>();
            if (sv is not null && sv.enabledCalled) return sv;
        }
        return null;
    }

    // ---------------- pointer dispatch ----------------

    internal static void ProcessPointer()
    {
        wheel = pendingWheel;
        pendingWheel = 0f;
        var pos = Pointer.Position;
        var delta = pos - lastPointer;
        lastPointer = pos;
        bool moved = delta.LengthSquared() > 0.25f;
        if (moved) UiNavigation.PointerMoved();
        if (!(Pointer.WentDown || Pointer.WentUp || Pointer.IsDown || wheel != 0f || moved)) return;
        Layout();
        // What a mouse rests on is drawn lighter; while a press is held only its own target is.
        hovered = ControlFor(HitTest(pos));

        if (Pointer.WentDown)
        {
            var hit = HitTest(Pointer.PressStart);
            pressTarget = ControlFor(hit);
            pressScroll = pressTarget is null ? null : ScrollViewAbove(pressTarget);
            dragging = false;
            if (pressTarget is Button b) b.pressed = b.Interactable;
            else if (pressTarget is Slider s && s.Interactable) SlideTo(s, pos);
        }
        else if (Pointer.IsDown && pressTarget is not null)
        {
            if (pressTarget == null) ResetPress();
            else if (pressTarget is Slider s)
            {
                if (s.Interactable) SlideTo(s, pos);
            }
            else if (pressScroll is not null && pressScroll.IsAlive)
            {
                if (!dragging && Vector2.Distance(pos, Pointer.PressStart) >= DragThreshold)
                {
                    dragging = true;
                    dragStartedAt = Time.RealtimeSinceStartup;
                    pressScroll.BeginDrag();
                    if (pressTarget is Button b) b.pressed = false;
                    // Catch up with the part of the movement that was under the threshold.
                    pressScroll.DragBy(pos - Pointer.PressStart - delta);
                }
                if (dragging) pressScroll.DragBy(delta);
            }
        }

        if (Pointer.WentUp)
        {
            var target = pressTarget;
            bool wasDragging = dragging;
            var scroll = pressScroll;
            ResetPress();
            if (wasDragging && scroll is not null && scroll.IsAlive)
                scroll.EndDrag(pos - Pointer.PressStart, Time.RealtimeSinceStartup - dragStartedAt);
            if (target is not null && target.IsAlive && !wasDragging)
            {
                var under = ControlFor(HitTest(pos));
                if (ReferenceEquals(under, target))
                {
                    if (target is Button b) b.Click();
                    else if (target is Toggle tg) tg.Click();
                }
            }
        }

        if (wheel != 0f)
        {
            var sv = ScrollUnder(pos);
            if (sv is not null) sv.OnWheel(wheel);
        }
    }

    private static void ResetPress()
    {
        if (pressTarget is Button b) b.pressed = false;
        pressTarget = null;
        pressScroll = null;
        dragging = false;
    }

    private static void SlideTo(Slider s, Vector2 pos)
    {
        var e = s.GetComponent<UIElement>();
        if (e is not null) s.SetFromCanvasX(pos.X, e.rect);
    }

    private static ScrollSurface? ScrollUnder(Vector2 pos)
    {
        for (int i = drawOrder.Count - 1; i >= 0; i--)
        {
            var e = drawOrder[i];
            if (!e.rect.Contains(pos)) continue;
            if (e.clipIndex != 0 && !clips[e.clipIndex].Contains(pos)) continue;
            var sv = ScrollViewAbove(e);
            if (sv is not null) return sv;
        }
        return null;
    }
}

/// <summary>Finds UI controls by object name or visible text (scripted input, tests, the autopilot).</summary>
public static class UiQuery
{
    /// <summary>
    /// The first active, interactable button whose object is named <paramref name="nameOrText"/>,
    /// else one whose label (on its object or below it) shows that text, exactly or ignoring case.
    /// The same rule the input scripts use (<see cref="ButtonFinder"/>).
    /// </summary>
    public static Button? FindButton(string nameOrText)
        => string.IsNullOrEmpty(nameOrText) ? null : ButtonFinder.Find(nameOrText);

    /// <summary>Clicks the button found by <see cref="FindButton"/>; false when there is none.</summary>
    public static bool Click(string nameOrText)
    {
        var b = FindButton(nameOrText);
        if (b is null) return false;
        b.Click();
        return true;
    }

    /// <summary>The first active toggle whose object has this name.</summary>
    public static Toggle? FindToggle(string name)
    {
        var go = GameObject.Find(name);
        return go?.GetComponent<Toggle>();
    }

    /// <summary>The first active label on an object with this name, else the first showing this text.</summary>
    public static Label? FindLabel(string nameOrText)
    {
        var all = EngineLoop.Current.AllObjects;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < all.Count; i++)
            {
                var go = all[i];
                if (go.destroyed || !go.ActiveInHierarchy) continue;
                var l = go.GetComponent<Label>();
                if (l is null || !l.IsActiveAndEnabled) continue;
                if (pass == 0 ? go.Name == nameOrText : l.Text.Trim() == nameOrText.Trim()) return l;
            }
        return null;
    }
}
