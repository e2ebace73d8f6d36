using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>
/// Base of the controls that clip their content to their own rectangle and move it under a
/// drag, the mouse wheel and the keyboard focus: <see cref="ScrollView"/>, <see cref="PagedView"/>,
/// <see cref="SnapRow"/> and <see cref="ClampedList"/>. The object needs a UI element (the
/// visible window); <see cref="Content"/> must carry one of its own.
/// A drag that starts on a button inside the surface moves the content and cancels that click.
/// </summary>
public abstract class ScrollSurface : Behaviour
{
    /// <summary>The moved object (its local position is the scroll position).</summary>
    public Transform? Content { get; set; }
    /// <summary>Canvas units scrolled per wheel notch (where the surface scrolls freely).</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>A drag over the surface has begun (the pointer moved past the drag threshold).</summary>
    internal virtual void BeginDrag() { }

    /// <summary>The pointer moved this far (canvas units) while dragging.</summary>
    internal abstract void DragBy(Vector2 delta);

    /// <summary>The drag ended: the whole movement from the press and how long it took (real seconds).</summary>
    internal virtual void EndDrag(Vector2 totalDrag, float seconds) { }

    /// <summary>Mouse-wheel notches over the surface (positive = away from the user).</summary>
    internal virtual void OnWheel(float notches) { }

    /// <summary>Moves the content so that <paramref name="element"/> (inside it) is shown: the focus landed there.</summary>
    public virtual void Reveal(UIElement element) { }

    /// <summary>The content's local position, or zero without content.</summary>
    protected Vector2 ContentPosition
    {
        get => Content is not null && Content.GameObject.IsAlive ? Content.LocalPosition : Vector2.Zero;
        set { if (Content is not null && Content.GameObject.IsAlive) Content.LocalPosition = value; }
    }

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by an ease that halves the gap every <paramref name="halfLife"/> seconds.</summary>
    protected static float Ease(float current, float target, float halfLife, float dt)
    {
        if (halfLife <= 0f || dt <= 0f) return target;
        float k = 1f - MathF.Pow(0.5f, dt / halfLife);
        float next = current + (target - current) * k;
        return MathF.Abs(target - next) < 0.25f ? target : next;
    }
}
