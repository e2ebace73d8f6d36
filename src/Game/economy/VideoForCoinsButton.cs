using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The menu's button that offers a reward video for coins.</summary>
public sealed class VideoForCoinsButton : Behaviour
{
    public VideoCoinReceiver? videoCoinReceiver;

    public void ShowRewardVideo()
    {
        Store.SetInt(SavedKeys.startSceneShowRewardAd, 1);
        GameSession.Current.Ads?.ShowRewardVideo();
    }
}
