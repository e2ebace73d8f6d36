using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>A tick or a cross.</summary>
public sealed class MissionMark : Behaviour
{
    public Image? checkY;
    public Image? checkX;

    public void changeStatus(bool status)
    {
        if (checkY != null) checkY.GameObject.SetActive(status);
        if (checkX != null) checkX.GameObject.SetActive(!status);
    }
}
