using System.Numerics;

namespace JointBrawl.Engine;

// UI objects live under an object with a Canvas. Positions are in canvas units
// (reference 1280x720, y up, origin at the anchor point in the parent's rectangle).
// The canvas is scaled uniformly to the game picture (see CanvasLayout).

/// <summary>Root of a screen-space UI tree, scaled and letterboxed to the window.</summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);
    private int sortOrder;
    internal readonly long sequence = DrawList.NextSequence();

    /// <summary>
    /// Whether keyboard and gamepad focus may move onto this canvas's controls (on by default).
    /// A play display whose only button is the pause button turns it off, so the arrows that
    /// steer the fighter do not also walk a focus ring over it.
    /// </summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Larger numbers draw on top of other canvases (and catch the pointer first).</summary>
    public int SortOrder
    {
        get => sortOrder;
        set { sortOrder = value; UiSystem.MarkCanvasesUnsorted(); }
    }

    internal override void OnEnableInternal() => UiSystem.AddCanvas(this);
    internal override void OnDisableInternal() => UiSystem.RemoveCanvas(this);
}
