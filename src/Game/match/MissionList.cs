using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>A mission list of three lines.</summary>
public sealed class MissionList : Behaviour
{
    public MissionLine? missA, missB, missC;

    public void setInfoAll()
    {
        var m = GameSession.Current.LevelMissions;
        if (m == null) return;
        setInfoStart(missA, m.infoMissionA());
        setInfoStart(missB, m.infoMissionB());
        setInfoStart(missC, m.infoMissionC());
    }

    public void setInfoStart(MissionLine? mS, MissionConfig temp)
    {
        if (mS == null) return;
        mS.setInfo(temp.text);
        mS.setState(temp.state);
    }

    public void SetCompletedMission(bool stateA, bool stateB, bool stateC)
    {
        if (missA != null) missA.setState(stateA);
        if (missB != null) missB.setState(stateB);
        if (missC != null) missC.setState(stateC);
    }
}
