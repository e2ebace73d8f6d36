using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>A scroll bar handle that follows a <see cref="ClampedList"/>.</summary>
public sealed class ListScrollBar : Behaviour
{
    public ClampedList? list;
    public UIElement? handle;
    public float travel;

    protected override void Update()
    {
        if (list == null || handle == null) return;
        handle.Transform.LocalPosition = new Vector2(0, -list.Progress * travel);
    }
}
