using System.Numerics;

namespace JointBrawl.Engine;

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
