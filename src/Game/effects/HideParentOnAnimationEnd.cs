using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Hides the parent object when an animation ends.</summary>
public sealed class HideParentOnAnimationEnd : Behaviour
{
    public void disableObjectParent()
    {
        var p = Transform.Parent;
        if (p is not null) p.GameObject.SetActive(false);
    }
}
