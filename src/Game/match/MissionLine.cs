using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>One line of a mission list: the wording and its mark.</summary>
public sealed class MissionLine : Behaviour
{
    public Label? txtMission;
    public MissionMark? completedMission;

    public void setInfo(string mission)
    {
        if (txtMission == null) return;
        txtMission.Text = mission ?? "";
    }

    public void setState(bool state)
    {
        if (completedMission != null) completedMission.changeStatus(state);
    }
}
