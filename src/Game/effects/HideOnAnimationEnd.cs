using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Hides an object when its animation ends (bound to the animation's end).</summary>
public sealed class HideOnAnimationEnd : Behaviour
{
    /// <summary>Hides this object.</summary>
    public void disableGo() => GameObject.SetActive(false);

    /// <summary>Hides the parent object.</summary>
    public void disableGoParent()
    {
        var p = Transform.Parent;
        if (p is not null) p.GameObject.SetActive(false);
    }
}
