using System.Numerics;

namespace JointBrawl.Engine;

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
