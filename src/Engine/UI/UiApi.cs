using System.Numerics;

namespace JointBrawl.Engine;

// SKELETON: the UI layer fills these in; the public members are the agreed surface.
// UI objects live under an object with a Canvas. Positions are in canvas units
// (reference 1280x720, y up, origin at the anchor point in the parent's rectangle).

/// <summary>Root of a screen-space UI tree, scaled and letterboxed to the window.</summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);
    /// <summary>Larger numbers draw on top of other canvases.</summary>
    public int SortOrder { get; set; }
}

public enum TextAlign { Left, Center, Right }

/// <summary>A rectangle of a UI tree. Transform.LocalPosition is the offset of the pivot from the anchor.</summary>
public abstract class UIElement : Component
{
    /// <summary>Size in canvas units.</summary>
    public Vector2 Size { get; set; } = new(100, 40);
    /// <summary>Point of the parent rectangle the element hangs from (0..1, y up).</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    /// <summary>Point of the element placed at the anchor (0..1).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether the element catches pointer presses (buttons, panels that block play).</summary>
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>Text drawn with the game font.</summary>
public sealed class Label : UIElement
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 32;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public Color OutlineColor { get; set; } = Color.Clear;
}

/// <summary>A filled shape (panel, icon, bar).</summary>
public sealed class Image : UIElement
{
    public ShapeKind Shape { get; set; } = ShapeKind.RoundedBox;
    /// <summary>0..1 of the width that is drawn (bars).</summary>
    public float FillAmount { get; set; } = 1f;
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }
}

/// <summary>A clickable element; clicks reach its listeners in order.</summary>
public sealed class Button : Behaviour
{
    private readonly List<Action> listeners = new();
    public bool Interactable { get; set; } = true;
    public void AddListener(Action onClick) => listeners.Add(onClick);
    public void RemoveAllListeners() => listeners.Clear();
    /// <summary>Presses the button as a click would (scripted input and tests).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }
}

public sealed class Toggle : Behaviour
{
    public bool IsOn { get; set; }
    public event Action<bool>? ValueChanged;
    public void Set(bool on) { if (IsOn == on) return; IsOn = on; ValueChanged?.Invoke(on); }
}

public sealed class Slider : Behaviour
{
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public float Value { get; set; }
    public event Action<float>? ValueChanged;
    public void Set(float v) { v = Math.Clamp(v, MinValue, MaxValue); if (v == Value) return; Value = v; ValueChanged?.Invoke(v); }
}

/// <summary>Clips its content object to its rectangle and scrolls it by drag or wheel.</summary>
public sealed class ScrollView : Behaviour
{
    public Transform? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>0..1 along each axis.</summary>
    public Vector2 NormalizedPosition { get; set; }
}

/// <summary>Fades the alpha of the UI elements (or sprites) of its object over real or game time.</summary>
public sealed class AlphaTween : Behaviour
{
    public float From { get; set; } = 1f;
    public float To { get; set; }
    public float Duration { get; set; } = 0.5f;
    public bool IgnoreTimeScale { get; set; } = true;
    public void Play() { }
}

/// <summary>Emits short-lived coloured particles (smoke, sparks) in world space.</summary>
public sealed class ParticleEmitter : Behaviour
{
    public bool IsStopped { get; private set; } = true;
    public void Play() { IsStopped = false; }
    public void Stop() { IsStopped = true; }
    public void Clear() { }
    public void Emit(int count) { }
}

/// <summary>Plays a short keyframed animation of its object (scale, alpha, offset).</summary>
public sealed class AnimationPlayer : Behaviour
{
    public void Play() { }
    public void ResetToFirstFrame() { }
}
