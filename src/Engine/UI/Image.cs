using System.Numerics;

namespace JointBrawl.Engine;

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
