using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>A rate button outside the first scene: asks for an interstitial, then opens the rating panel.</summary>
public sealed class RateUsPrompt : Behaviour
{
    public Template? ratePanelTemplate;

    public void ShowRateUsPanel()
    {
        Ads.RequestIfNotLoaded();
        RateUsPanel.RegisterTemplate();
        var t = ratePanelTemplate ?? Templates.Load(RateUsPanel.TemplateName);
        if (t != null) Instantiate(t, Transform.Position, 0f);
    }
}
