/*
 * Plays the first launch and later launches of the first scene by stepping frames and clicking
 * buttons, then checks the panels, the store and the addresses sent to the browser.
 * ServicesWorld.Boot prepares a data folder, quick ads, a fixed date and a recording launcher
 * before it starts the scene, and its Dispose puts the clock and launcher back, so the tests hold
 * it in a using. Scene objects come from GameSession.Current and the saved values from the static
 * Store, and both must be read after Boot. Time moves only through Frames, Run, RunUntil and
 * WaitForAds, so a check made right after a click sees what the click did at once.
 */
using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

/// <summary>The first scene: countdown, consent, rating, start, exit.</summary>
public class ServicesFirstSceneTests
{
    /// <summary>
    /// False for a missing object as well as for an inactive one, so a negative check does not
    /// prove that the panel exists.
    /// </summary>
    private static bool PanelShown(string name) => GameObject.Find(name) is { ActiveInHierarchy: true };

    [Theory]
    [InlineData("btnConsentYes", 1)]
    [InlineData("btnConsentNo", 0)]
    public void FirstLaunch_CountdownConsentRatingThenStart(string choice, int consent)
    {
        using var w = ServicesWorld.Boot(LevelNames.FirstScene);
        // The waits are worked out from the built scene's own startingTime and Consent.Timer plus
        // a second of slack, so they follow a change of either.
        var built = GameSession.Current.CurrentFirstScene!;
        w.Frames(5);
        Assert.True(PanelShown("CountdownTimerPanel"));
        Assert.False(ServicesWorld.Visible("btnStartGame"));
        Assert.False(PanelShown("PrivacyMenu"));

        // The countdown ends, then after the consent panel's delay the panel opens.
        Assert.True(w.RunUntil(() => PanelShown("PrivacyMenu"), built.First.startingTime + built.Consent.Timer + 1f));
        Assert.False(PanelShown("CountdownTimerPanel"));
        Assert.False(ServicesWorld.Visible("btnStartGame"));
        Assert.Equal(1, Store.GetInt("Opened#GDPR"));

        w.Click(choice);
        w.Frames(2);
        Assert.Equal(consent, Store.GetInt("PA#1#GDPR"));
        // A refusal is stored as 0, so the key itself must be there to show that an answer was
        // written.
        Assert.True(Store.HasKey("PA#1#GDPR"));
        Assert.False(PanelShown("PrivacyMenu"));
        // No rating yet: the rating panel comes first, the start button after it closes.
        Assert.NotNull(EngineObject.FindObjectOfType<RateUsPanel>());
        Assert.False(ServicesWorld.Visible("btnStartGame"));
        w.Click("btnCloseRate");
        w.Frames(2);
        Assert.Null(EngineObject.FindObjectOfType<RateUsPanel>());
        Assert.True(ServicesWorld.Visible("btnStartGame"));

        w.WaitForAds();
        Assert.True(w.Ads.interstitial!.LastRequest!.NonPersonalised); // asked for before the choice

        // With consent 1 the flag must turn from true to false on this press; with consent 0 it
        // stays true.
        w.Click("btnStartGame");
        // The start button's interstitial is replaced by a request that carries the choice.
        Assert.Equal(consent == 0, w.Ads.interstitial!.LastRequest!.NonPersonalised);
        Assert.Equal(1, Store.GetInt("#startButtonClickNumber"));
        Assert.True(w.RunUntil(() => w.SceneName == "Start", 1f));
        Assert.Equal(1, w.Ads.shownCount); // the start button's interstitial, over the menu
        Assert.True(w.AdPanel.IsShowing);
    }

    /// <summary>
    /// Two launches share one folder: the first gives the answer, the second shows whether it is
    /// asked for again. Only WPN true with answer 0 brings the panel back.
    /// </summary>
    [Theory]
    // WPN, consent given on the first launch, consent panel on the second launch
    [InlineData(false, 0, false)]
    [InlineData(false, 1, false)]
    [InlineData(true, 0, true)]
    [InlineData(true, 1, false)]
    public void SecondLaunch_ConsentPanelOnlyWhenDue(bool wpn, int consent, bool panelAgain)
    {
        // Because the folder is passed in, neither world deletes it. It is declared first, so it
        // is disposed last, after the second world.
        using var dir = new TempDataDir("jb-services-");
        using (var first = ServicesWorld.Boot(LevelNames.FirstScene, dir: dir))
        {
            // Set on the scene object and not in the store, so it has to be set again after the
            // second boot builds a new one.
            GameSession.Current.CurrentFirstScene!.Consent.WPN = wpn;
            Assert.True(first.RunUntil(() => PanelShown("PrivacyMenu"), 5f));
            first.Click(consent == 1 ? "btnConsentYes" : "btnConsentNo");
            first.Frames(1);
        }
        using var w = ServicesWorld.Boot(LevelNames.FirstScene, dir: dir);
        var built = GameSession.Current.CurrentFirstScene!;
        built.Consent.WPN = wpn;
        // Most rows expect no panel, so the full time is run past the moment it would open instead
        // of waiting for it to appear.
        w.Run(built.First.startingTime + built.Consent.Timer + 1f);
        Assert.Equal(panelAgain, PanelShown("PrivacyMenu"));
        Assert.Equal(consent == 1, ServicesWorld.Visible("btnStartGame"));
        // Only the row (false, 0) goes on from here: no panel came and the start button is still
        // hidden.
        if (panelAgain || consent == 1) return;
        // Refused and not asked again: the way on is through the rating panel.
        w.Click("btnRateUs");
        w.Frames(1);
        w.Click("btnCloseRate");
        w.Frames(1);
        Assert.True(ServicesWorld.Visible("btnStartGame"));
    }

    [Fact]
    public void RatingPanel_SubmitNeedsAStarThenOpensTheStorePageAndStopsAsking()
    {
        using var w = ServicesWorld.Boot(LevelNames.FirstScene);
        w.Frames(2);
        w.Click("btnRateUs");
        w.Frames(2);
        Assert.False(ServicesWorld.Visible("btnSubmitRate")); // only the greyed one
        Assert.True(PanelShown("btnSubmitRateDisabled"));
        w.Click("btnStar2");
        var panel = EngineObject.FindObjectOfType<RateUsPanel>()!;
        Assert.Equal(2, panel.Value);
        // The stars light up to the chosen one: btnStar2 gives Value 2 and the first two of five
        // active.
        Assert.Equal(new[] { true, true, false, false, false }, panel.Stars.Select(s => s.ActiveSelf));
        w.Click("btnSubmitRate");
        Assert.Equal(1, Store.GetInt("#ShowRateUsPanel"));
        Assert.Equal(new[] { GameSession.Current.ServiceSettings.StorePage }, w.Browser.Opened);

        // Rated: the consent choice now shows the buttons directly.
        w.Click("btnCloseRate");
        Assert.True(w.RunUntil(() => PanelShown("PrivacyMenu"), 5f));
        w.Click("btnConsentNo");
        w.Frames(1);
        Assert.Null(EngineObject.FindObjectOfType<RateUsPanel>());
        Assert.True(ServicesWorld.Visible("btnStartGame") && ServicesWorld.Visible("btnRateUs") && ServicesWorld.Visible("btnExit"));
    }

    [Fact]
    public void RatingPanel_SubmitPressedTwice_OpensTheStorePageOnce()
    {
        using var w = ServicesWorld.Boot(LevelNames.FirstScene);
        w.Frames(2);
        w.Click("btnRateUs");
        w.Frames(2);
        w.Click("btnStar4");
        w.Click("btnSubmitRate");
        w.Frames(1);
        // Click throws when it finds no visible button, so this press also needs the submit button
        // to be there still after the first.
        w.Click("btnSubmitRate"); // a double click, or a second press while the browser starts
        Assert.Equal(new[] { GameSession.Current.ServiceSettings.StorePage }, w.Browser.Opened);
    }

    [Fact]
    public void RatingPanel_ClosedOutsideTheFirstSceneOnlyGoesAway()
    {
        using var w = ServicesWorld.Boot(ServicesWorld.Other);
        w.Frames(2);
        // This scene is built with just the ads and a coin receiver, so closing the panel has no
        // first-scene buttons to bring back.
        var shower = new GameObject("RateButton").AddComponent<RateUsPrompt>();
        shower.ShowRateUsPanel();
        w.Frames(2);
        Assert.NotNull(EngineObject.FindObjectOfType<RateUsPanel>());
        w.Click("btnCloseRate");
        w.Frames(1);
        Assert.Null(EngineObject.FindObjectOfType<RateUsPanel>());
        Assert.Equal(0, Store.GetInt("#ShowRateUsPanel"));
    }

    [Fact]
    public void ExitConfirmation_CancelBringsButtonsBackAndYesQuits()
    {
        // beforeLoad runs after the store is set up and before the scene starts, so the scene
        // finds the consent already given and the start button comes without the panel.
        using var w = ServicesWorld.Boot(LevelNames.FirstScene, beforeLoad: () => Store.SetInt("PA#1#GDPR", 1));
        w.Run(3f);
        w.Click("btnExit");
        Assert.True(PanelShown("BeforeExitPanel"));
        Assert.False(ServicesWorld.Visible("btnStartGame"));
        w.Click("btnExitNo");
        Assert.True(ServicesWorld.Visible("btnStartGame") && ServicesWorld.Visible("btnExit"));
        w.Click("btnExit");
        w.Click("btnExitYes");
        Assert.True(w.Host.Engine.QuitRequested);
    }

    [Fact]
    public void StartButton_SecondPressWhileTheMenuDidNotComeShowsTheNoNetworkNote()
    {
        using var w = ServicesWorld.Boot(LevelNames.FirstScene, beforeLoad: () => Store.SetInt("PA#1#GDPR", 1));
        w.Run(3f);
        Assert.True(ServicesWorld.Visible("btnStartGame")); // consent given earlier: straight to the start button
        // The menu cannot be reached.
        SceneManager.MissingScene = null;
        // With the first scene alone in the list, "Start" cannot be loaded and the press leaves
        // this scene up. The next Boot sets the list anew.
        SceneManager.SetSceneList(new[] { FirstSceneBuilder.Entry });
        w.Click("btnStartGame");
        w.Frames(2);
        Assert.False(PanelShown("NoWifiNotePanel"));
        w.Click("btnStartGame");
        w.Frames(2);
        // Presses that lead nowhere are counted too: the first shows no note, the second does.
        Assert.Equal(2, Store.GetInt("#startButtonClickNumber"));
        Assert.True(PanelShown("NoWifiNotePanel"));
    }

    [Fact]
    public void PrivacyPolicy_OpensOnlyWebAddresses()
    {
        var settings = ServicesWorld.FastAds();
        settings.PrivacyPolicy = "file:///etc/passwd";
        using var w = ServicesWorld.Boot(LevelNames.FirstScene, settings: settings);
        Assert.True(w.RunUntil(() => PanelShown("PrivacyMenu"), 5f));
        w.Click("btnPrivacyPolicy");
        Assert.Empty(w.Browser.Opened);
        // The same button now opens the new address, so the first press was turned down for its
        // address and not because the button does nothing. The link is read at the press.
        GameSession.Current.CurrentFirstScene!.Consent.Link = "https://jointbrawl.example.org/privacy";
        w.Click("btnPrivacyPolicy");
        Assert.Equal(new[] { "https://jointbrawl.example.org/privacy" }, w.Browser.Opened);
    }
}
