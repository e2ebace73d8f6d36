using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>
/// An on-screen joystick: a press on its part of the play area (one that did not begin
/// on a UI element) makes it appear where the press began; dragging moves the knob up to
/// <see cref="RadiusCanvas"/> from the centre; releasing hides it and its value drops to 0.
/// Its state is public so the drawing code can show the ring and the knob.
/// </summary>
public sealed class OnScreenJoystick
{
    /// <summary>Default knob travel (canvas units).</summary>
    public const float DefaultRadiusCanvas = 110f;

    public OnScreenJoystick(string horizontalAxis, string verticalAxis, JoystickSide side)
    {
        HorizontalAxis = horizontalAxis;
        VerticalAxis = verticalAxis;
        Side = side;
    }

    public string HorizontalAxis { get; }
    public string VerticalAxis { get; }

    /// <summary>Where presses are taken from. Changing it releases a held stick.</summary>
    public JoystickSide Side
    {
        get => side;
        set { if (side != value) { side = value; Release(); } }
    }
    private JoystickSide side;

    /// <summary>A switched-off joystick ignores presses and reads 0.</summary>
    public bool Enabled
    {
        get => enabled;
        set { enabled = value; if (!value) Release(); }
    }
    private bool enabled = true;

    /// <summary>How far the knob travels from the centre (canvas units); full deflection reads 1.</summary>
    public float RadiusCanvas
    {
        get => radius;
        set => radius = float.IsFinite(value) && value > 1f ? value : DefaultRadiusCanvas;
    }
    private float radius = DefaultRadiusCanvas;

    /// <summary>
    /// Share of the travel near the centre that reads as no steering (0 to 0.9; 0 by default);
    /// the rest is rescaled so full deflection still reads 1.
    /// </summary>
    public float DeadZone
    {
        get => deadZone;
        set => deadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.9f) : 0f;
    }
    private float deadZone;

    /// <summary>Shown (held) this frame.</summary>
    public bool Visible { get; private set; }

    /// <summary>Where the press began (canvas units).</summary>
    public Vector2 Centre { get; private set; }

    /// <summary>The knob, at most <see cref="RadiusCanvas"/> from the centre (canvas units).</summary>
    public Vector2 Knob { get; private set; }

    /// <summary>The stick's value, each axis -1..1 (length at most 1), y up; zero when released.</summary>
    public Vector2 Value { get; private set; }

    /// <summary>Whether a press that begins at this canvas point belongs to this joystick's part of the screen.</summary>
    public bool InZone(Vector2 canvasPoint)
    {
        var r = Canvas.ReferenceSize;
        if (canvasPoint.X < 0 || canvasPoint.Y < 0 || canvasPoint.X > r.X || canvasPoint.Y > r.Y) return false;
        return side switch
        {
            JoystickSide.Left => canvasPoint.X < r.X * 0.5f,
            JoystickSide.Right => canvasPoint.X >= r.X * 0.5f,
            _ => true,
        };
    }

    /// <summary>Follows the pointer for this frame (called by <see cref="Input"/> after the pointer was fed).</summary>
    internal void Track(bool pressTaken)
    {
        if (!enabled) return;
        if (Visible)
        {
            if (!Pointer.IsDown) { Release(); return; }
            MoveKnob(Pointer.Position);
            return;
        }
        // A tap shorter than a frame (down and up in one) is a click, not a steer.
        if (pressTaken || !Pointer.WentDown || !Pointer.IsDown || Pointer.PressStartedOverUI || !InZone(Pointer.PressStart)) return;
        Visible = true;
        Centre = Pointer.PressStart;
        MoveKnob(Pointer.Position);
    }

    /// <summary>True when this frame's new press was taken by this joystick.</summary>
    internal bool TookPressThisFrame => Visible && Pointer.WentDown;

    private void MoveKnob(Vector2 to)
    {
        var d = to - Centre;
        float len = d.Length();
        if (len > radius) d *= radius / len;
        Knob = Centre + d;
        var v = d / radius;
        if (deadZone > 0f) v = Input.ApplyDeadZone(v, deadZone);
        Value = new Vector2(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f));
    }

    /// <summary>Hides the stick and zeroes its value.</summary>
    public void Release()
    {
        Visible = false;
        Value = Vector2.Zero;
        Knob = Centre;
    }

    internal void Reset(JoystickSide defaultSide)
    {
        side = defaultSide;
        enabled = true;
        radius = DefaultRadiusCanvas;
        deadZone = 0f;
        Centre = Vector2.Zero;
        Release();
    }
}
