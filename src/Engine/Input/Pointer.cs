using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>
/// The primary pointer (left mouse button or a finger) in canvas units:
/// (0,0) is the bottom-left corner of the 1280x720 reference canvas, y goes up.
/// Fed once per frame at the start of the frame (by <see cref="Input"/> from the
/// host's device or from an input script); read by the UI controls and the
/// on-screen joysticks.
/// </summary>
public static class Pointer
{
    // This run's pointer (see EngineRun).
    internal sealed class State
    {
        public Vector2 Position, PressStart;
        public bool IsDown, WentDown, WentUp, OverUI, PressStartedOverUI;
        public Func<Vector2, bool>? UiHitTest;
    }

    private static State S => EngineRun.Current.Pointer;

    /// <summary>Where the pointer is (canvas units). Kept after a release.</summary>
    public static Vector2 Position { get => S.Position; private set => S.Position = value; }

    /// <summary>The button or finger is held this frame.</summary>
    public static bool IsDown { get => S.IsDown; private set => S.IsDown = value; }

    /// <summary>The press began this frame (with <see cref="WentUp"/> also true for a press that began and ended since the last frame).</summary>
    public static bool WentDown { get => S.WentDown; private set => S.WentDown = value; }

    /// <summary>The press ended this frame.</summary>
    public static bool WentUp { get => S.WentUp; private set => S.WentUp = value; }

    /// <summary>The pointer is over a UI element that catches presses (by <see cref="UiHitTest"/>).</summary>
    public static bool OverUI { get => S.OverUI; private set => S.OverUI = value; }

    /// <summary>Where the current (or last) press began (canvas units).</summary>
    public static Vector2 PressStart { get => S.PressStart; private set => S.PressStart = value; }

    /// <summary>The current (or last) press began over a UI element; such a press never steers a joystick.</summary>
    public static bool PressStartedOverUI { get => S.PressStartedOverUI; private set => S.PressStartedOverUI = value; }

    /// <summary>
    /// Set by the UI layer: does a press at this canvas position land on a UI element
    /// that catches presses? Without it nothing counts as UI.
    /// </summary>
    public static Func<Vector2, bool>? UiHitTest { get => S.UiHitTest; set => S.UiHitTest = value; }

    /// <summary>Feeds this frame's pointer state. Called once per frame, before anything reads it.</summary>
    public static void Feed(Vector2 canvasPosition, bool down)
    {
        if (!float.IsFinite(canvasPosition.X) || !float.IsFinite(canvasPosition.Y)) canvasPosition = Position;
        bool wasDown = IsDown;
        Position = canvasPosition;
        IsDown = down;
        WentDown = down && !wasDown;
        WentUp = !down && wasDown;
        var hit = UiHitTest;
        OverUI = hit is not null && hit(canvasPosition);
        if (WentDown)
        {
            PressStart = canvasPosition;
            PressStartedOverUI = OverUI;
        }
    }

    /// <summary>
    /// Feeds a whole press that began and ended since the last frame (a click shorter than a
    /// frame): this frame the press begins at <paramref name="downAt"/> and ends at
    /// <paramref name="upAt"/>, so <see cref="WentDown"/> and <see cref="WentUp"/> are both true
    /// and <see cref="IsDown"/> is false. A button under both points is clicked.
    /// </summary>
    public static void FeedTap(Vector2 downAt, Vector2 upAt)
    {
        if (!float.IsFinite(downAt.X) || !float.IsFinite(downAt.Y)) downAt = Position;
        if (!float.IsFinite(upAt.X) || !float.IsFinite(upAt.Y)) upAt = downAt;
        var hit = UiHitTest;
        PressStart = downAt;
        PressStartedOverUI = hit is not null && hit(downAt);
        Position = upAt;
        IsDown = false;
        WentDown = true;
        WentUp = true;
        OverUI = hit is not null && hit(upAt);
    }

    /// <summary>
    /// Converts a window pixel (origin top-left, y down) to canvas units for a window of
    /// <paramref name="windowSize"/> pixels showing the reference canvas scaled to fit and
    /// centred (letterboxed). Points on the bars fall outside 0..1280 / 0..720.
    /// </summary>
    public static Vector2 WindowToCanvas(Vector2 windowPixel, Vector2 windowSize)
    {
        var r = Canvas.ReferenceSize;
        if (windowSize.X <= 0 || windowSize.Y <= 0) return Vector2.Zero;
        float scale = MathF.Min(windowSize.X / r.X, windowSize.Y / r.Y);
        float offX = (windowSize.X - r.X * scale) * 0.5f;
        float offY = (windowSize.Y - r.Y * scale) * 0.5f;
        float x = (windowPixel.X - offX) / scale;
        float yDown = (windowPixel.Y - offY) / scale;
        return new Vector2(x, r.Y - yDown);
    }

    /// <summary>Forgets the press (a new engine run). The UI hit test stays.</summary>
    internal static void Reset()
    {
        Position = Vector2.Zero;
        IsDown = WentDown = WentUp = OverUI = PressStartedOverUI = false;
        PressStart = Vector2.Zero;
    }
}
