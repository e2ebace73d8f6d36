using System.Collections;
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
        if (Store.GetInt(SavedKeys.startButtonClickNumber) > 1) Show(noWifiNotePanel, true);
    }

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

    internal static void Show(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }
}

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
    public FirstSceneFlow? firstSceneScript;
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
        var fs = firstSceneScript;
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

/// <summary>
/// An authoring aid: outside play it shows the ad layer's consent key for the panel's hash.
/// In the running game it has no effect.
/// </summary>
public sealed class ConsentKeyAid : Behaviour
{
    public ConsentPanel? GDPRM;
    public string TextInfo = "";
    /// <summary>False while the game runs (this engine has no editing mode, so always false in play).</summary>
    public bool isPlaying = true;

    protected override void Update()
    {
        _ = Store.GetInt("qq");
        if (!isPlaying && GDPRM != null) TextInfo = "PR#1" + GDPRM.Hash;
    }
}

/// <summary>Builds the scene "FirstScene": the countdown, the consent panel, the start, rate and exit buttons.</summary>
public static class FirstSceneBuilder
{
    public static readonly SceneEntry Entry = new(LevelNames.FirstScene, _ => Build());

    public sealed class Built
    {
        public FirstSceneFlow First = null!;
        public ConsentPanel Consent = null!;
    }


    private static readonly Vector2 Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    public static Built Build()
    {
        LevelPhases.Current.On(PhaseEvent.MenuShown);
        Physics2D.Gravity = Vector2.Zero;
        Ads.Ensure();
        RateUsPanel.RegisterTemplate();
        var settings = GameSession.Current.ServiceSettings;

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>().BackgroundColor = Color.FromHex("#141A33");

        var canvas = UiKit.CanvasObject("FirstSceneCanvas", 10, active: false);
        canvas.Tag = FirstSceneFlow.CanvasTag;
        var c = canvas.Transform;
        var back = UiKit.Panel("Backdrop", c, Canvas.ReferenceSize, Centre, Vector2.Zero, Color.FromHex("#141A33"), ShapeKind.Gradient);
        back.Color2 = Color.FromHex("#3B2A6B");
        UiKit.Text("txtGameTitle", c, "JOINT BRAWL", 96, Centre, new Vector2(0, 170), new Vector2(900, 120), UiKit.Gold, outline: UiKit.Ink);

        var fs = canvas.AddComponent<FirstSceneFlow>();
        var countdown = UiKit.Node("CountdownTimerPanel", c, new Vector2(600, 120), Centre, new Vector2(0, -20));
        fs.countdownText = UiKit.Text("txtCountdown", countdown.Transform, "Loading...", 40, Centre, Vector2.Zero, new Vector2(600, 60), Color.White);
        fs.countdownTimerPanel = countdown;

        fs.menuButton = UiKit.MakeButton("btnStartGame", c, "START", Centre, new Vector2(0, -30), new Vector2(320, 100), UiKit.Good, fs.MenuButton, 48).GameObject;
        fs.rateButton = UiKit.MakeButton("btnRateUs", c, "RATE US", Bottom, new Vector2(-170, 80), new Vector2(260, 80), UiKit.Accent, fs.ShowRatePanel, 32).GameObject;
        fs.exitButton = UiKit.MakeButton("btnExit", c, "EXIT", Bottom, new Vector2(170, 80), new Vector2(260, 80), UiKit.Ink, fs.ExitButton, 32).GameObject;

        var note = UiKit.Panel("NoWifiNotePanel", c, new Vector2(700, 70), new Vector2(0.5f, 1f), new Vector2(0, -50), UiKit.Bad, active: false);
        UiKit.Text("txtNoWifi", note.Transform, "No connection? The menu may take a moment.", 28, Centre, Vector2.Zero, new Vector2(680, 60), Color.White);
        fs.noWifiNotePanel = note.GameObject;

        // Exit confirmation.
        var exit = UiKit.Node("BeforeExitPanel", c, Canvas.ReferenceSize, Centre, Vector2.Zero, active: false);
        exit.AddComponent<UiBack>().OnBack = fs.CancelExitPanel;
        UiKit.Backdrop(exit.Transform);
        var exitCard = UiKit.Panel("ExitCard", exit.Transform, new Vector2(600, 300), Centre, Vector2.Zero, UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
        UiKit.Text("txtExit", exitCard.Transform, "Leave the game?", 42, Centre, new Vector2(0, 60), new Vector2(560, 60), UiKit.Ink);
        UiKit.MakeButton("btnExitYes", exitCard.Transform, "YES", Bottom, new Vector2(-120, 70), new Vector2(200, 74), UiKit.Bad, fs.ExitTheGameButton, 32);
        UiKit.MakeButton("btnExitNo", exitCard.Transform, "NO", Bottom, new Vector2(120, 70), new Vector2(200, 74), UiKit.Good, fs.CancelExitPanel, 32);
        fs.beforeExitPanel = exit;

        // Consent panel.
        var gdprGo = new GameObject("GDPRManager", c);
        var gdpr = gdprGo.AddComponent<ConsentPanel>();
        var privacy = UiKit.Node("PrivacyMenu", gdprGo.Transform, Canvas.ReferenceSize, Centre, Vector2.Zero);
        // The choice has to be made: Esc does nothing here.
        privacy.AddComponent<UiBack>().OnBack = () => { };
        UiKit.Backdrop(privacy.Transform);
        var card = UiKit.Panel("PrivacyCard", privacy.Transform, new Vector2(900, 520), Centre, Vector2.Zero, UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
        UiKit.Text("txtPrivacyTitle", card.Transform, "YOUR DATA, YOUR CHOICE", 44, new Vector2(0.5f, 1f), new Vector2(0, -55), new Vector2(840, 60), UiKit.Accent, outline: UiKit.Ink);
        var body = UiKit.Text("txtPrivacyBody", card.Transform,
            "The game shows ads between screens. May they be picked for you? You can still play either way.",
            30, Centre, new Vector2(0, 60), new Vector2(820, 140), UiKit.Ink);
        body.WordWrap = true;
        UiKit.MakeButton("btnPrivacyPolicy", card.Transform, "PRIVACY POLICY", Centre, new Vector2(0, -50), new Vector2(340, 60), UiKit.Ink, gdpr.OpenPrivacyPolicy, 26);
        UiKit.MakeButton("btnConsentYes", card.Transform, "PERSONALISED ADS", Bottom, new Vector2(-210, 70), new Vector2(380, 84), UiKit.Good, gdpr.UsePerso, 28);
        UiKit.MakeButton("btnConsentNo", card.Transform, "NON-PERSONALISED", Bottom, new Vector2(210, 70), new Vector2(380, 84), UiKit.AccentDark, gdpr.UseNonPerso, 28);
        gdpr.PrivacyMenu = privacy;
        gdpr.Link = settings.PrivacyPolicy;
        gdpr.firstSceneScript = fs;
        gdpr.Hash = SavedKeys.ConsentHash;
        fs.ConsentPanel = gdpr;
        fs.ratePanelTemplate = Templates.Load(RateUsPanel.TemplateName);

        var copy = canvas.AddComponent<ConsentKeyAid>();
        copy.GDPRM = gdpr;

        var lb = new GameObject("LeaderboardGG", c);
        lb.AddComponent<LeaderboardReporter>();

        canvas.SetActive(true);
        var built = new Built { First = fs, Consent = gdpr };
        GameSession.Current.CurrentFirstScene = built;
        return built;
    }
}
