using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>
/// Keyboard and gamepad use of every screen, once for all of them: the arrows, a d-pad or a
/// left stick move a visible focus between the controls of the shown panel (the topmost
/// navigable canvas that has any), Tab / Shift+Tab step through them in reading order,
/// Enter / Space / A press the focused control, Esc / B goes
/// back through the topmost <see cref="UiBack"/>. The focus ring shows from the first key and
/// hides again when the mouse moves, so a mouse player never sees it. Runs at the start of every
/// frame, after the pointer.
/// </summary>
public static class UiNavigation
{
    /// <summary>A held direction repeats after this long (real seconds) ...</summary>
    public const float RepeatDelay = 0.4f;
    /// <summary>... and then this often.</summary>
    public const float RepeatInterval = 0.12f;
    /// <summary>How far a stick must lean to count as a direction.</summary>
    public const float StickThreshold = 0.5f;
    /// <summary>How long a key press shows the pressed look (real seconds).</summary>
    public const float PressedLookSeconds = 0.12f;
    /// <summary>A focused slider moves by this share of its range per step.</summary>
    public const float SliderStep = 0.1f;

    // This run's state (see EngineRun).
    internal sealed class State
    {
        public Behaviour? focused;
        public bool shown;
        public Vector2 heldDir;
        public float nextRepeat;
        public bool submitHeld;
        public readonly List<Behaviour> candidates = new(64);
        public readonly List<UIElement> candidateRects = new(64);
        public bool paused;
        public bool backTaken;
        public readonly List<UiBack> backs = new();
        public long backSequence;
    }

    internal static State S => EngineRun.Current.Navigation;
    private static Behaviour? focused { get => S.focused; set => S.focused = value; }
    private static bool shown { get => S.shown; set => S.shown = value; }
    private static Vector2 heldDir { get => S.heldDir; set => S.heldDir = value; }
    private static float nextRepeat { get => S.nextRepeat; set => S.nextRepeat = value; }
    private static bool submitHeld { get => S.submitHeld; set => S.submitHeld = value; }
    private static List<Behaviour> candidates => S.candidates;
    private static List<UIElement> candidateRects => S.candidateRects;
    internal static List<UiBack> backs => S.backs;

    /// <summary>The focused control (button, toggle or slider), or none.</summary>
    public static Behaviour? Focused => focused != null && focused.IsActiveAndEnabled ? focused : null;

    /// <summary>The focus ring is being shown (keys or a gamepad were used last).</summary>
    public static bool FocusShown => shown && Focused is not null;

    /// <summary>True when the focus is on <paramref name="control"/> and shown.</summary>
    public static bool IsFocusShownOn(Behaviour control) => shown && ReferenceEquals(focused, control) && control.IsActiveAndEnabled;

    /// <summary>Puts the focus on a control (and shows it when <paramref name="show"/>).</summary>
    public static void Focus(Behaviour? control, bool show = true)
    {
        focused = control;
        shown = show && control is not null;
        if (control is not null) RevealFocused();
    }

    /// <summary>
    /// A screen is waiting for the next key or button itself (choosing a steering key): the keys
    /// neither move the focus, press a control nor go back meanwhile. What is held when it ends
    /// counts as already held, so the key just chosen presses nothing.
    /// </summary>
    public static bool Paused { get => S.paused; set => S.paused = value; }

    /// <summary>
    /// This frame's back press was taken by a panel's back handler (it closed an ad, a dialog):
    /// code that reads the back key itself (a level's pause key) leaves it alone.
    /// </summary>
    public static bool BackTaken { get => S.backTaken; private set => S.backTaken = value; }

    /// <summary>Forgets the focus (a new engine run).</summary>
    internal static void Reset()
    {
        Paused = false;
        BackTaken = false;
        focused = null;
        shown = false;
        heldDir = Vector2.Zero;
        submitHeld = false;
    }

    /// <summary>The pointer moved: the mouse is in use, so the ring hides (the focus is kept for the next key).</summary>
    internal static void PointerMoved() => shown = false;

    internal static void Process()
    {
        var device = Input.Device;
        Vector2 dir = Vector2.Zero;
        bool submit = false;
        if (device is not null)
        {
            dir = ReadDirection(device);
            // Read through Input, so a tap shorter than a frame still submits.
            submit = Input.GetKey(Key.Enter) || Input.GetKey(Key.Space)
                || Input.GetGamepadButton(0, GamepadButton.A) || Input.GetGamepadButton(1, GamepadButton.A);
        }

        BackTaken = false;
        if (Paused)
        {
            heldDir = dir;
            nextRepeat = Time.RealtimeSinceStartup + RepeatDelay;
            submitHeld = submit;
            return;
        }

        if (Input.BackPressed) BackTaken = UiBack.Invoke();

        // The focus only lives on the shown panel: a panel that opens (over another one or in
        // its place) takes the focus onto its first control in reading order, so Enter or A
        // presses it at once; the ring shows only when the keys are in use.
        Gather();
        bool valid = focused != null && focused.IsActiveAndEnabled && Interactable(focused) && candidates.Contains(focused);
        if (!valid)
        {
            focused = candidates.Count > 0 ? First() : null;
            // A mouse player's lists are not scrolled by a focus they do not see.
            if (focused is not null && shown) RevealFocused();
        }

        // Direction: on the first lean, then repeated while held.
        float now = Time.RealtimeSinceStartup;
        bool step = false;
        if (dir != Vector2.Zero)
        {
            if (dir != heldDir) { step = true; nextRepeat = now + RepeatDelay; }
            else if (now >= nextRepeat) { step = true; nextRepeat = now + RepeatInterval; }
        }
        heldDir = dir;
        if (step) Move(dir);
        if (device is not null && Input.GetKeyDown(Key.Tab)) Step(Input.GetKey(Key.Shift) ? -1 : 1);

        bool submitDown = submit && !submitHeld;
        submitHeld = submit;
        if (submitDown) Submit();
    }

    private static Vector2 ReadDirection(IInputDevice d)
    {
        float x = 0, y = 0;
        if (Input.GetKey(Key.Left)) x -= 1;
        if (Input.GetKey(Key.Right)) x += 1;
        if (Input.GetKey(Key.Up)) y += 1;
        if (Input.GetKey(Key.Down)) y -= 1;
        for (int pad = 0; pad < 2; pad++)
        {
            if (!d.IsGamepadConnected(pad)) continue;
            if (Input.GetGamepadButton(pad, GamepadButton.DPadLeft)) x -= 1;
            if (Input.GetGamepadButton(pad, GamepadButton.DPadRight)) x += 1;
            if (Input.GetGamepadButton(pad, GamepadButton.DPadUp)) y += 1;
            if (Input.GetGamepadButton(pad, GamepadButton.DPadDown)) y -= 1;
            var s = d.GetGamepadStick(pad);
            if (float.IsFinite(s.X) && float.IsFinite(s.Y))
            {
                if (s.X <= -StickThreshold) x -= 1; else if (s.X >= StickThreshold) x += 1;
                if (s.Y <= -StickThreshold) y -= 1; else if (s.Y >= StickThreshold) y += 1;
            }
        }
        // One axis at a time: the stronger, or the horizontal one on a tie.
        x = Math.Sign(x); y = Math.Sign(y);
        if (x != 0 && y != 0) y = 0;
        return new Vector2(x, y);
    }

    private static bool Interactable(Behaviour c) => c switch
    {
        Button b => b.Interactable,
        Toggle t => t.Interactable,
        Slider s => s.Interactable,
        _ => false,
    };

    /// <summary>The controls of the topmost navigable canvas that has any, from the latest layout.</summary>
    private static void Gather()
    {
        UiSystem.Layout();
        candidates.Clear();
        candidateRects.Clear();
        var order = UiSystem.DrawOrderList;
        Canvas? top = null;
        // Draw order runs from the bottom canvas to the top one: the last canvas with a control wins.
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var e = order[i];
            // A full-screen cover that catches presses (a dialog's dark backdrop) hides what lies
            // under it from the keys as it does from the pointer.
            if (IsCover(e)) break;
            if (e.canvas is null || !e.canvas.Navigable) continue;
            if (top is not null && !ReferenceEquals(e.canvas, top)) { if (e.canvas.SortOrder < top.SortOrder) break; continue; }
            var c = ControlOn(e);
            if (c is null) continue;
            top ??= e.canvas;
            if (!candidates.Contains(c)) { candidates.Add(c); candidateRects.Add(e); }
        }
    }

    private static bool IsCover(UIElement e)
    {
        if (!e.RaycastTarget || e.Color.A <= 0f || e.canvas is null) return false;
        var size = e.CanvasRect.Size;
        return size.X >= Canvas.ReferenceSize.X * 0.98f && size.Y >= Canvas.ReferenceSize.Y * 0.98f;
    }

    private static Behaviour? ControlOn(UIElement e)
    {
        var comps = e.GameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour c || c.destroyed || !c.enabledCalled) continue;
            if (c is Button or Toggle or Slider) return Interactable(c) ? c : null;
        }
        return null;
    }

    /// <summary>The control at the top left of the panel (reading order), where a keyboard player starts.</summary>
    private static Behaviour First()
    {
        int best = 0;
        for (int i = 1; i < candidates.Count; i++)
        {
            var a = candidateRects[i].CanvasRect;
            var b = candidateRects[best].CanvasRect;
            float ay = (a.Min.Y + a.Max.Y) * 0.5f, by = (b.Min.Y + b.Max.Y) * 0.5f;
            if (ay > by + 1f || (MathF.Abs(ay - by) <= 1f && a.Min.X < b.Min.X)) best = i;
        }
        return candidates[best];
    }

    private static void Move(Vector2 dir)
    {
        if (candidates.Count == 0) return;
        if (focused is null || !shown)
        {
            // The first key shows the ring where the focus was (or on the first control); it does not move yet.
            if (focused is null || !candidates.Contains(focused)) focused = First();
            shown = true;
            RevealFocused();
            return;
        }
        if (focused is Slider slider && dir.X != 0)
        {
            slider.Value += dir.X * SliderStep * (slider.MaxValue - slider.MinValue);
            return;
        }
        int from = candidates.IndexOf(focused);
        var fr = candidateRects[from].CanvasRect;
        var c = (fr.Min + fr.Max) * 0.5f;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (i == from) continue;
            var r = candidateRects[i].CanvasRect;
            var d = (r.Min + r.Max) * 0.5f - c;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Straight ahead beats a nearer control far off to the side.
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        if (best >= 0) { focused = candidates[best]; RevealFocused(); }
    }

    /// <summary>
    /// Tab (<paramref name="by"/> 1) and Shift+Tab (-1): the next or the previous control in reading
    /// order, round from the last to the first. The first press shows the ring where the focus is.
    /// </summary>
    private static void Step(int by)
    {
        if (candidates.Count == 0) return;
        if (focused is null || !shown || !candidates.Contains(focused))
        {
            if (focused is null || !candidates.Contains(focused)) focused = First();
            shown = true;
            RevealFocused();
            return;
        }
        var order = new List<int>(candidates.Count);
        for (int i = 0; i < candidates.Count; i++) order.Add(i);
        order.Sort((i, j) =>
        {
            var a = candidateRects[i].CanvasRect;
            var b = candidateRects[j].CanvasRect;
            float ay = (a.Min.Y + a.Max.Y) * 0.5f, by2 = (b.Min.Y + b.Max.Y) * 0.5f;
            if (MathF.Abs(ay - by2) > 1f) return by2.CompareTo(ay); // higher first (y up)
            return a.Min.X.CompareTo(b.Min.X);
        });
        int at = order.IndexOf(candidates.IndexOf(focused));
        int next = ((at + by) % order.Count + order.Count) % order.Count;
        focused = candidates[order[next]];
        RevealFocused();
    }

    private static void Submit()
    {
        var c = Focused;
        if (c is null) return;
        shown = true;
        switch (c)
        {
            case Button b:
                b.keyPressedUntil = Time.RealtimeSinceStartup + PressedLookSeconds;
                b.Click();
                break;
            case Toggle t:
                t.Click();
                break;
        }
    }

    private static void RevealFocused()
    {
        if (focused is null) return;
        var e = focused.GetComponent<UIElement>();
        if (e is null) return;
        for (var t = focused.Transform.parent; t is not null; t = t.parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ScrollSurface s && s.enabledCalled && !s.destroyed) { s.Reveal(e); return; }
        }
    }
}

/// <summary>
/// What Esc / B does while its object is shown: the topmost one (highest canvas, then
/// <see cref="Priority"/>, then the one shown last) runs its <see cref="OnBack"/>. A menu puts
/// one on each panel, so back walks out panel by panel.
/// </summary>
public sealed class UiBack : Behaviour
{
    // This run's shown back handlers (UiNavigation's state).
    private static List<UiBack> active => UiNavigation.backs;
    private long shownAt;
    private EngineLoop? loop;

    public Action? OnBack { get; set; }

    /// <summary>
    /// Instead of <see cref="OnBack"/>: a handler that says whether it used the press. One that
    /// did nothing with it (an ad still counting down) leaves the press to code that reads the
    /// back key itself; the panels under it never hear it either way.
    /// </summary>
    public Func<bool>? OnBackTaken { get; set; }
    public int Priority { get; set; }

    protected override void OnEnable() { shownAt = ++UiNavigation.S.backSequence; loop = EngineLoop.Current; active.Add(this); }
    protected override void OnDisable() => active.Remove(this);

    /// <summary>The back handler that Esc would run now, or none.</summary>
    public static UiBack? Current
    {
        get
        {
            UiBack? best = null;
            int bestCanvas = int.MinValue;
            for (int i = 0; i < active.Count; i++)
            {
                var b = active[i];
                // Gone, or left over from an earlier run of the engine (tests boot many).
                if (b == null || !ReferenceEquals(b.loop, EngineLoop.Current)) { active.RemoveAt(i--); continue; }
                if (!b.IsActiveAndEnabled || (b.OnBack is null && b.OnBackTaken is null)) continue;
                var canvas = b.GetComponentInParent<Canvas>();
                int order = canvas is null ? int.MinValue : canvas.SortOrder;
                if (best is null || order > bestCanvas
                    || (order == bestCanvas && (b.Priority > best.Priority || (b.Priority == best.Priority && b.shownAt > best.shownAt))))
                {
                    best = b;
                    bestCanvas = order;
                }
            }
            return best;
        }
    }

    /// <summary>Runs the topmost back handler; false when there is none or it did nothing with the press.</summary>
    internal static bool Invoke()
    {
        var b = Current;
        if (b is null) return false;
        try
        {
            if (b.OnBackTaken is { } taken) return taken();
            b.OnBack?.Invoke();
            return b.OnBack is not null;
        }
        catch (Exception e) { Log.Error($"Back on '{b.GameObject.Name}' failed: {e.Message}"); return true; }
    }
}
