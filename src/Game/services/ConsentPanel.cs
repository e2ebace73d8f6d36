using System.Collections;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The advertising-consent panel: offered once after the first scene's countdown (or, with
/// <see cref="WPN"/> set, on every start until personalised ads are accepted); each choice is
/// stored under "PA#1" + <see cref="Hash"/> and leads on to the rating panel or the start button.
/// </summary>
public sealed class ConsentPanel : Behaviour
{
    public GameObject? PrivacyMenu;
    public string Link = "";
    public bool WPN;
    public float Timer = 0.5f;
    public string Hash = SavedKeys.ConsentHash;
    public FirstSceneFlow? firstSceneFlow;
    public bool startRoutine;

    protected override void Start() => FirstSceneFlow.Show(PrivacyMenu, false);

    protected override void Update()
    {
        if (!startRoutine) return;
        startRoutine = false;
        StartRoutine(OfferPanel());
    }

    private IEnumerator OfferPanel()
    {
        yield return new WaitForSeconds(Timer);
        string key = WPN ? SavedKeys.Consent(Hash) : SavedKeys.PrivacyOpened(Hash);
        FirstSceneFlow.Show(PrivacyMenu, Store.GetInt(key) == 0);
        Store.SetInt(SavedKeys.PrivacyOpened(Hash), 1);
        Store.Save();
    }

    public void OpenPrivacyPolicy() => Platform.OpenUrl(Link);

    public void UsePerso() => Choose(1);

    public void UseNonPerso() => Choose(0);

    private void Choose(int consent)
    {
        Store.SetInt(SavedKeys.Consent(Hash), consent);
        Store.Save();
        FirstSceneFlow.Show(PrivacyMenu, false);
        var fs = firstSceneFlow;
        if (fs != null)
        {
            int rated = Store.GetInt(SavedKeys.ShowRateUsPanel);
            if (rated == 0) fs.ShowRatePanel();
            else if (rated == 1)
            {
                FirstSceneFlow.Show(fs.menuButton, true);
                FirstSceneFlow.Show(fs.rateButton, true);
                FirstSceneFlow.Show(fs.exitButton, true);
            }
        }
        // The new request already carries the new consent.
        var ads = GameSession.Current.Ads;
        if (ads != null && !ads.IsInterstitialLoaded()) ads.RequestInterstitialAds();
    }
}
