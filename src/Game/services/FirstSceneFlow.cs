/*
 * Runs the opening screen by switching its objects on and off, with no state beyond isStart,
 * startingTime and the saved store. When the countdown ends, Update sets startRoutine on
 * ConsentPanel, which polls that flag and offers its panel after its own delay. The player's
 * choice comes back through ShowRatePanel or by showing the buttons directly.
 */
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The first scene's controller: a short countdown, then (through <see cref="ConsentPanel"/>)
/// the advertising-consent panel, then the start button that loads the main menu; it also
/// offers the rating panel and an exit confirmation.
/// </summary>
public sealed class FirstSceneFlow : Behaviour
{
    public const string CanvasTag = "FirstSceneCanvas";

    public GameObject? menuButton;
    public GameObject? rateButton;
    public GameObject? exitButton;
    public GameObject? beforeExitPanel;
    public Template? ratePanelTemplate;
    public float startingTime = 2f;
    public Label? countdownText;
    public GameObject? countdownTimerPanel;
    public bool isStart = true;
    public ConsentPanel? ConsentPanel;
    public GameObject? noWifiNotePanel;
    public GameObject? smallWifiIcon;

    /// <summary>
    /// Both values live in the saved store and would otherwise carry over from an earlier visit.
    /// </summary>
    protected override void Start()
    {
        Store.SetInt(SavedKeys.startSceneShowRewardAd, 0);
        Store.SetInt(SavedKeys.startButtonClickNumber, 0);
        Show(menuButton, false);
        Show(countdownTimerPanel, true);
    }

    protected override void Update()
    {
        if (isStart)
        {
            // With the default 2 seconds and frames of 0.5, the fourth frame reaches 0 and ends
            // the countdown; clearing isStart makes this block run once.
            startingTime -= Time.DeltaTime;
            if (startingTime <= 0f)
            {
                Show(countdownTimerPanel, false);
                ShowAndHideStartButton();
                if (ConsentPanel != null) ConsentPanel.startRoutine = true;
                startingTime = 0f;
                isStart = false;
            }
        }
        // Shows the note from the second press on, which can only be seen if the menu has not
        // replaced this scene yet.
        if (Store.GetInt(SavedKeys.startButtonClickNumber) > 1) Show(noWifiNotePanel, true);
    }

    /// <summary>
    /// A key never stored reads as 0, so a player not yet asked gets no start button until the
    /// consent choice leads on. Values other than 0 and 1 change nothing.
    /// </summary>
    public void ShowAndHideStartButton()
    {
        int consent = Store.GetInt(SavedKeys.FirstSceneConsent);
        if (consent == 0) Show(menuButton, false);
        else if (consent == 1) Show(menuButton, true);
    }

    /// <summary>The start button: counts the press, may show an interstitial, loads the menu.</summary>
    public void MenuButton()
    {
        Store.SetInt(SavedKeys.startButtonClickNumber, Store.GetInt(SavedKeys.startButtonClickNumber) + 1);
        GameSession.Current.Ads?.showInterstitialAdWithoutRewardVideo();
        SceneManager.LoadScene(LevelNames.MainMenu);
    }

    /// <summary>
    /// Reached from the rate button, and from ConsentPanel after a choice when ShowRateUsPanel is
    /// 0.
    /// </summary>
    public void ShowRatePanel()
    {
        var t = ratePanelTemplate ?? Templates.Load(RateUsPanel.TemplateName);
        if (t != null) Instantiate(t, Transform.Position, 0f);
        Show(menuButton, false);
        Show(rateButton, false);
        Show(exitButton, false);
    }

    public void HideRatePanel() => Show(menuButton, true);

    public void ExitButton()
    {
        Show(beforeExitPanel, true);
        Show(menuButton, false);
        Show(rateButton, false);
        Show(exitButton, false);
    }

    public void CancelExitPanel()
    {
        Show(beforeExitPanel, false);
        Show(menuButton, true);
        Show(rateButton, true);
        Show(exitButton, true);
    }

    public void ExitTheGameButton() => Platform.Quit();

    /// <summary>
    /// Accepts null so that callers need not check optional references; ConsentPanel uses it too.
    /// </summary>
    internal static void Show(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }
}
