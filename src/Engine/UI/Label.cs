using System.Numerics;

namespace JointBrawl.Engine;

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
