/*
 * Sets up the game's opening screen entirely in code and hands control to the components it
 * attaches. Build makes the camera and an inactive canvas, adds the FirstSceneFlow controller,
 * then creates the widgets and stores each one the controller switches in its fields. Two helpers
 * add the exit question and the consent panel, and the consent panel and the controller get
 * references to each other. The canvas is switched on last, after all of that wiring. From then on
 * the countdown in FirstSceneFlow drives the screen.
 */
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Builds the scene "FirstScene": the countdown, the consent panel, the start, rate and exit buttons.</summary>
public static class FirstSceneBuilder
{
    /// <summary>
    /// The argument handed to the entry is ignored; what Build made stays reachable through
    /// GameSession.Current.CurrentFirstScene.
    /// </summary>
    public static readonly SceneEntry Entry = new(LevelNames.FirstScene, _ => Build());

    public sealed class Built
    {
        public FirstSceneFlow First = null!;
        public ConsentPanel Consent = null!;
    }


    /// <summary>
    /// Anchors are fractions of the parent, and the offsets passed beside them are measured from
    /// that point to the widget's centre.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    /// <summary>
    /// Ads and the rating template come first because later steps rely on them: the start button
    /// asks GameSession.Current.Ads for an interstitial, and the template is loaded by name further
    /// down.
    /// </summary>
    public static Built Build()
    {
        LevelPhases.Current.On(PhaseEvent.MenuShown);
        // Gravity is a static engine setting, not a property of this scene's objects.
        Physics2D.Gravity = Vector2.Zero;
        Ads.Ensure();
        RateUsPanel.RegisterTemplate();
        var settings = GameSession.Current.ServiceSettings;

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>().BackgroundColor = Color.FromHex("#141A33");

        // Order 10 lies below HouseAdPanel.SortOrder (300), so a house ad covers this screen. The
        // canvas starts inactive so that the references can be filled in first;
        // FirstSceneFlow.Show skips null, so a missing one would pass silently.
        var canvas = UiKit.CanvasObject("FirstSceneCanvas", 10, active: false);
        canvas.Tag = FirstSceneFlow.CanvasTag;
        var c = canvas.Transform;
        var back = UiKit.Panel("Backdrop", c, Canvas.ReferenceSize, Centre, Vector2.Zero, Color.FromHex("#141A33"), ShapeKind.Gradient);
        back.Color2 = Color.FromHex("#3B2A6B");
        UiKit.Text("txtGameTitle", c, "JOINT BRAWL", 96, Centre, new Vector2(0, 170), new Vector2(900, 120), UiKit.Gold, outline: UiKit.Ink);

        var fs = canvas.AddComponent<FirstSceneFlow>();
        // Shares its place with the start button: this panel spans -80 to 40 around the centre and
        // the button -80 to 20, so the controller shows one at a time when it starts.
        var countdown = UiKit.Node("CountdownTimerPanel", c, new Vector2(600, 120), Centre, new Vector2(0, -20));
        fs.countdownText = UiKit.Text("txtCountdown", countdown.Transform, "Loading...", 40, Centre, Vector2.Zero, new Vector2(600, 60), Color.White);
        fs.countdownTimerPanel = countdown;

        fs.menuButton = UiKit.MakeButton("btnStartGame", c, "START", Centre, new Vector2(0, -30), new Vector2(320, 100), UiKit.Good, fs.MenuButton, 48).GameObject;
        // Centres at -170 and 170 with a width of 260 put the two buttons at -300 to -40 and 40 to
        // 300, leaving a gap of 80.
        fs.rateButton = UiKit.MakeButton("btnRateUs", c, "RATE US", Bottom, new Vector2(-170, 80), new Vector2(260, 80), UiKit.Accent, fs.ShowRatePanel, 32).GameObject;
        fs.exitButton = UiKit.MakeButton("btnExit", c, "EXIT", Bottom, new Vector2(170, 80), new Vector2(260, 80), UiKit.Ink, fs.ExitButton, 32).GameObject;

        var note = UiKit.Panel("NoWifiNotePanel", c, new Vector2(700, 70), new Vector2(0.5f, 1f), new Vector2(0, -50), UiKit.Bad, active: false);
        UiKit.Text("txtNoWifi", note.Transform, "No connection? The menu may take a moment.", 28, Centre, Vector2.Zero, new Vector2(680, 60), Color.White);
        fs.noWifiNotePanel = note.GameObject;

        BuildExitQuestion(c, fs);
        var gdpr = BuildConsentPanel(c, fs, settings);
        fs.ConsentPanel = gdpr;
        // Needs the RegisterTemplate call above; FirstSceneFlow.ShowRatePanel repeats this lookup
        // if the field is null.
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

    /// <summary>The exit confirmation.</summary>
    private static void BuildExitQuestion(Transform c, FirstSceneFlow fs)
    {
        // Built hidden and opened by FirstSceneFlow.ExitButton. Esc and NO share CancelExitPanel,
        // so both bring the three buttons back.
        var exit = UiKit.Node("BeforeExitPanel", c, Canvas.ReferenceSize, Centre, Vector2.Zero, active: false);
        exit.AddComponent<UiBack>().OnBack = fs.CancelExitPanel;
        UiKit.Backdrop(exit.Transform);
        var exitCard = UiKit.Panel("ExitCard", exit.Transform, new Vector2(600, 300), Centre, Vector2.Zero, UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
        UiKit.Text("txtExit", exitCard.Transform, "Leave the game?", 42, Centre, new Vector2(0, 60), new Vector2(560, 60), UiKit.Ink);
        UiKit.MakeButton("btnExitYes", exitCard.Transform, "YES", Bottom, new Vector2(-120, 70), new Vector2(200, 74), UiKit.Bad, fs.ExitTheGameButton, 32);
        UiKit.MakeButton("btnExitNo", exitCard.Transform, "NO", Bottom, new Vector2(120, 70), new Vector2(200, 74), UiKit.Good, fs.CancelExitPanel, 32);
        fs.beforeExitPanel = exit;
    }

    /// <summary>The consent panel: personalised ads or not, and the privacy policy.</summary>
    private static ConsentPanel BuildConsentPanel(Transform c, FirstSceneFlow fs, ServiceSettings settings)
    {
        var gdprGo = new GameObject("GDPRManager", c);
        var gdpr = gdprGo.AddComponent<ConsentPanel>();
        // Unlike the exit question this is built visible; ConsentPanel.Start hides it, and
        // OfferPanel decides later whether to show it.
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
        gdpr.firstSceneFlow = fs;
        // ConsentPanel derives its storage key from this hash, while FirstSceneFlow and Ads read
        // SavedKeys.FirstSceneConsent. A different hash here must keep the two keys in agreement,
        // or the choice goes unread.
        gdpr.Hash = SavedKeys.ConsentHash;
        return gdpr;
    }
}
