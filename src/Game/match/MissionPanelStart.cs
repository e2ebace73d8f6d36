using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The start button of the mission panel.</summary>
public sealed class MissionPanelStart : Behaviour
{
    public void clickStart()
    {
        Ads.RequestIfNotLoaded();
        if (GameSession.Current.LevelController == null) return;
        GameSession.Current.LevelController.SkipMission();
        GameObject.SetActive(false);
    }
}
