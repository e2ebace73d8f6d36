using System.Numerics;

namespace JointBrawl.Engine;

// UI objects live under an object with a Canvas. Positions are in canvas units
// (reference 1280x720, y up, origin at the anchor point in the parent's rectangle).
// The canvas is scaled uniformly to the game picture (see CanvasLayout).

/// <summary>Root of a screen-space UI tree, scaled and letterboxed to the window.</summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);
    private int sortOrder;
    internal readonly long sequence = DrawList.NextSequence();

    /// <summary>
    /// Whether keyboard and gamepad focus may move onto this canvas's controls (on by default).
    /// A play display whose only button is the pause button turns it off, so the arrows that
    /// steer the fighter do not also walk a focus ring over it.
    /// </summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Larger numbers draw on top of other canvases (and catch the pointer first).</summary>
    public int SortOrder
    {
        get => sortOrder;
        set { sortOrder = value; UiSystem.MarkCanvasesUnsorted(); }
    }

    internal override void OnEnableInternal() => UiSystem.AddCanvas(this);
    internal override void OnDisableInternal() => UiSystem.RemoveCanvas(this);
}

public enum TextAlign { Left, Center, Right }

/// <summary>
/// A rectangle of a UI tree. Transform.LocalPosition is the offset of the pivot from the anchor
/// (canvas units); Transform.LocalScale scales the element and everything under it;
/// Transform.LocalRotation turns the drawing of the element about its pivot.
/// </summary>
public abstract class UIElement : Component
{
    internal Bounds2D rect;
    internal Vector2 scale = Vector2.One;
    internal float rotation;
    internal int clipIndex;
    internal int layoutStamp;
    internal Canvas? canvas;

    /// <summary>Size in canvas units.</summary>
    public Vector2 Size { get; set; } = new(100, 40);
    /// <summary>Point of the parent rectangle the element hangs from (0..1, y up).</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    /// <summary>Point of the element placed at the anchor (0..1).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Fill the parent's rectangle instead of using <see cref="Size"/> (full-screen panels, fades).</summary>
    public bool Stretch { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether the element catches pointer presses (buttons, panels that block play).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle in canvas units as of the latest layout (drawn frame or pointer check).</summary>
    public Bounds2D CanvasRect => rect;

    /// <summary>The accumulated scale of the element as of the latest layout.</summary>
    public Vector2 LayoutScale => scale;

    /// <summary>
    /// Degrees (counter-clockwise) the element is drawn turned about its pivot: its own rotation plus
    /// its ancestors'. Children keep their places (only each element turns); hit tests ignore it.
    /// </summary>
    public float LayoutRotation => rotation;

    /// <summary>True when the latest layout placed this element under a switched-on canvas.</summary>
    public bool IsOnCanvas => layoutStamp == UiSystem.LayoutStamp && layoutStamp != 0;

    internal override void OnEnableInternal() { if (this is Label l) UiSystem.AddLabel(l); }
    internal override void OnDisableInternal() { if (this is Label l) UiSystem.RemoveLabel(l); }
}

/// <summary>
/// Text drawn with the game font, centred vertically in its rectangle. Under a canvas the font
/// size is in canvas units; a label outside any canvas is drawn in the world at its object's
/// position (on top of the sprites), with the font size in world units; there it is centred on,
/// starts at (left) or ends at (right) the position, and the size is not used.
/// </summary>
public sealed class Label : UIElement
{
    public Label() { RaycastTarget = false; }
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 32;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>A thin outline around the letters; clear draws none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;
    /// <summary>Text wider or taller than the rectangle is drawn smaller so that it fits (on a canvas).</summary>
    public bool ShrinkToFit { get; set; } = true;
    /// <summary>Break lines at spaces to fit the rectangle's width (on a canvas). Lines always break at "\n".</summary>
    public bool WordWrap { get; set; }

    // The renderer's cache of the wrapped lines (worked out again only when the text or the width changes).
    internal string? wrapSource;
    internal int wrapFontSize;
    internal float wrapWidth;
    internal float wrapPx;
    internal string[]? wrapLines;
}

/// <summary>A filled shape (panel, icon, bar).</summary>
public sealed class Image : UIElement
{
    public ShapeKind Shape { get; set; } = ShapeKind.RoundedBox;
    /// <summary>0..1 of the width that is drawn, from the left (bars).</summary>
    public float FillAmount { get; set; } = 1f;
    public Color OutlineColor { get; set; } = Color.Clear;
    /// <summary>Canvas units, drawn inside the edge.</summary>
    public float OutlineWidth { get; set; }
    /// <summary>Canvas units; 0 uses a fifth of the shorter side (capped at 16).</summary>
    public float CornerRadius { get; set; }
    /// <summary>Top colour of a gradient; <see cref="UIElement.Color"/> is the bottom.</summary>
    public Color Color2 { get; set; } = Color.White;
}

/// <summary>
/// A clickable element: needs a raycast-target UI element on its object (usually an image).
/// A press and release over the button clicks it; clicks reach its listeners in order.
/// </summary>
public sealed class Button : Behaviour
{
    private readonly List<Action> listeners = new();
    internal bool pressed;
    internal float keyPressedUntil = -1f;
    public bool Interactable { get; set; } = true;
    /// <summary>Held down by the pointer, or just pressed with Enter / Space / A (drawn darker).</summary>
    public bool IsPressed => (pressed || Time.RealtimeSinceStartup < keyPressedUntil) && Interactable;
    /// <summary>The pointer rests over the button and nothing else is held (drawn lighter).</summary>
    public bool IsHovered => Interactable && !pressed && ReferenceEquals(UiSystem.Hovered, this) && IsActiveAndEnabled;
    /// <summary>The keyboard / gamepad focus is on the button and shown (drawn with a ring).</summary>
    public bool IsFocused => UiNavigation.IsFocusShownOn(this);

    /// <summary>
    /// Called before the listeners of every button click anywhere (the game plays its click
    /// sound here). One hook for every screen, so no panel has to remember it.
    /// </summary>
    public static Action<Button>? AnyClick { get; set; }
    public int ListenerCount => listeners.Count;
    public void AddListener(Action onClick) => listeners.Add(onClick);
    public void RemoveListener(Action onClick) => listeners.Remove(onClick);
    public void RemoveAllListeners() => listeners.Clear();
    /// <summary>Presses the button as a click would (scripted input and tests).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        var any = AnyClick;
        if (any is not null)
        {
            try { any(this); }
            catch (Exception e) { Log.Error($"Click hook on '{GameObject.Name}' failed: {e.Message}"); }
        }
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Log.Error($"Click on '{GameObject.Name}' failed: {e}"); }
        }
    }
}

/// <summary>An on/off switch; a click flips it. <see cref="Checkmark"/> is shown exactly when on.</summary>
public sealed class Toggle : Behaviour
{
    private bool isOn;
    public bool Interactable { get; set; } = true;
    public bool IsOn { get => isOn; set => Set(value); }
    /// <summary>Object shown while the toggle is on (a check mark); may be none.</summary>
    public GameObject? Checkmark { get; set; }
    public event Action<bool>? ValueChanged;

    public void Set(bool on)
    {
        if (isOn == on) { SyncCheckmark(); return; }
        isOn = on;
        SyncCheckmark();
        ValueChanged?.Invoke(on);
    }

    /// <summary>Sets the state without raising <see cref="ValueChanged"/> (loading settings).</summary>
    public void SetWithoutNotify(bool on) { isOn = on; SyncCheckmark(); }

    /// <summary>Flips the toggle as a click would.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Set(!isOn);
    }

    private void SyncCheckmark() { if (Checkmark is not null && Checkmark.IsAlive) Checkmark.SetActive(isOn); }
}

/// <summary>
/// A horizontal slider over the UI element of its object: pressing or dragging sets the value
/// from the pointer's x. <see cref="Fill"/> (fill amount) and <see cref="Handle"/> (x position)
/// follow the value.
/// </summary>
public sealed class Slider : Behaviour
{
    private float value;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    public float Value { get => value; set => Set(value); }
    /// <summary>Image whose fill amount shows the value; may be none.</summary>
    public Image? Fill { get; set; }
    /// <summary>Element moved along the slider; may be none. Its anchor x is set to the normalised value.</summary>
    public UIElement? Handle { get; set; }
    public event Action<float>? ValueChanged;

    /// <summary>The value as 0..1 between <see cref="MinValue"/> and <see cref="MaxValue"/>.</summary>
    public float NormalizedValue => MaxValue == MinValue ? 0f : (value - MinValue) / (MaxValue - MinValue);

    public void Set(float v)
    {
        if (!float.IsFinite(v)) return;
        v = Math.Clamp(v, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        SyncVisuals();
        if (changed) ValueChanged?.Invoke(v);
    }

    public void SetWithoutNotify(float v)
    {
        if (!float.IsFinite(v)) return;
        value = Math.Clamp(v, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        SyncVisuals();
    }

    internal void SetFromCanvasX(float x, Bounds2D rect)
    {
        float w = rect.Size.X;
        float t = w <= 0 ? 0 : Math.Clamp((x - rect.Min.X) / w, 0f, 1f);
        Set(MinValue + (MaxValue - MinValue) * t);
    }

    private void SyncVisuals()
    {
        float t = NormalizedValue;
        if (Fill is not null && Fill.IsAlive) Fill.FillAmount = t;
        if (Handle is not null && Handle.IsAlive) Handle.Anchor = new Vector2(t, Handle.Anchor.Y);
    }
}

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

/// <summary>
/// Fades the alpha of the UI elements and sprites of its object (and, with
/// <see cref="IncludeChildren"/>, of its descendants) from <see cref="From"/> to <see cref="To"/>
/// over <see cref="Duration"/> seconds of real or game time.
/// </summary>
public sealed class AlphaTween : Behaviour
{
    private readonly List<UIElement> uiTargets = new();
    private readonly List<SpriteRenderer> spriteTargets = new();
    private float elapsed;
    private bool playing;

    public float From { get; set; } = 1f;
    public float To { get; set; }
    /// <summary>Seconds; 0 jumps to <see cref="To"/>.</summary>
    public float Duration { get; set; } = 0.5f;
    /// <summary>Runs on real time (works while the game is paused or slowed).</summary>
    public bool IgnoreTimeScale { get; set; } = true;
    public bool IncludeChildren { get; set; }
    /// <summary>Play from the beginning each time the component is switched on.</summary>
    public bool PlayOnEnable { get; set; }
    /// <summary>Go back and forth forever instead of stopping at the end.</summary>
    public bool PingPong { get; set; }
    public bool IsPlaying => playing;
    /// <summary>The alpha applied last.</summary>
    public float CurrentAlpha { get; private set; } = 1f;
    /// <summary>Raised once when a (non ping-pong) tween reaches <see cref="To"/>.</summary>
    public event Action? Finished;

    /// <summary>Starts from the beginning (applies <see cref="From"/> at once).</summary>
    public void Play()
    {
        CollectTargets();
        elapsed = 0f;
        playing = true;
        Apply(From);
        if (Duration <= 0f) Finish();
    }

    /// <summary>Back to the beginning without playing.</summary>
    public void ResetToBeginning()
    {
        CollectTargets();
        elapsed = 0f;
        playing = false;
        Apply(From);
    }

    public void Stop() => playing = false;

    protected override void OnEnable() { if (PlayOnEnable) Play(); }

    protected override void Update()
    {
        if (!playing) return;
        elapsed += IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (PingPong)
        {
            float d = MathF.Max(Duration, 1e-4f);
            float phase = elapsed / d % 2f;
            float t = phase <= 1f ? phase : 2f - phase;
            Apply(From + (To - From) * t);
            return;
        }
        if (elapsed >= Duration) { Finish(); return; }
        Apply(From + (To - From) * (elapsed / Duration));
    }

    private void Finish()
    {
        playing = false;
        Apply(To);
        Finished?.Invoke();
    }

    private void CollectTargets()
    {
        uiTargets.Clear();
        spriteTargets.Clear();
        if (IncludeChildren)
        {
            GameObject.GetComponentsInChildren(uiTargets, includeInactive: true);
            GameObject.GetComponentsInChildren(spriteTargets, includeInactive: true);
        }
        else
        {
            GameObject.GetComponents(uiTargets);
            GameObject.GetComponents(spriteTargets);
        }
    }

    private void Apply(float a)
    {
        CollectTargets(); // elements added after the tween started fade too
        a = Math.Clamp(a, 0f, 1f);
        CurrentAlpha = a;
        for (int i = 0; i < uiTargets.Count; i++) uiTargets[i].Color = uiTargets[i].Color.WithAlpha(a);
        for (int i = 0; i < spriteTargets.Count; i++) spriteTargets[i].Color = spriteTargets[i].Color.WithAlpha(a);
    }
}
