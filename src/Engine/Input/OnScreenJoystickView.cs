using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>
/// One layout of an on-screen joystick, placed directly under a canvas: while it is switched
/// on, its player's joystick takes presses from <see cref="Side"/>, and it shows the ring and
/// the knob where the stick is held. A scene has one per layout (left, right) and switches
/// between them; the ring and knob never catch presses themselves.
/// </summary>
public sealed class OnScreenJoystickView : Behaviour
{
    /// <summary>1 or 2.</summary>
    public int Player = 1;
    public JoystickSide Side = JoystickSide.Left;
    public Color RingColor = new(1f, 1f, 1f, 0.18f);
    public Color KnobColor = new(1f, 1f, 1f, 0.45f);
    /// <summary>Knob diameter (canvas units).</summary>
    public float KnobSize = 96f;

    private GameObject? ring, knob;
    private Image? ringImage, knobImage;

    public OnScreenJoystick Joystick => Player == 2 ? Input.Joystick2 : Input.Joystick;

    protected override void Awake()
    {
        (ring, ringImage) = Part("Ring", ShapeKind.Ring, RingColor);
        (knob, knobImage) = Part("Knob", ShapeKind.Circle, KnobColor);
        Place();
    }

    private (GameObject, Image) Part(string name, ShapeKind shape, Color color)
    {
        var go = new GameObject(name, Transform);
        var img = go.AddComponent<Image>();
        img.Shape = shape;
        img.Color = color;
        img.RaycastTarget = false;
        img.Anchor = Vector2.Zero; // canvas units from the bottom-left corner
        img.Pivot = new Vector2(0.5f, 0.5f);
        return (go, img);
    }

    protected override void OnEnable()
    {
        var j = Joystick;
        j.Side = Side;
        j.Enabled = true;
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (ring is null || knob is null || ringImage is null || knobImage is null) return;
        var j = Joystick;
        bool show = j.Visible;
        if (ring.ActiveSelf != show) ring.SetActive(show);
        if (knob.ActiveSelf != show) knob.SetActive(show);
        if (!show) return;
        float d = j.RadiusCanvas * 2f + KnobSize * 0.5f;
        ringImage.Size = new Vector2(d, d);
        ring.Transform.LocalPosition = j.Centre;
        knobImage.Size = new Vector2(KnobSize, KnobSize);
        knob.Transform.LocalPosition = j.Knob;
    }
}
