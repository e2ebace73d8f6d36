/*
 * Builds and runs a two-page overlay shown over a level. RegisterTemplate stores a factory that
 * lays out the canvas, fills the component's fields and wires its buttons; Start then opens page 1
 * and applies the saved joystick side. TipJoystick and TipControl switch the pages, while
 * setJoyLeft and setJoyRight save the side and pass it to the level controller when there is one.
 * Both ways out go through clickDone, which destroys the overlay and brings up the mission panel;
 * NeverShowAgain also saves a flag.
 */
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The in-level tutorial ("canvasTutorial"): page 1 explains the joystick and lets the player
/// pick its side, page 2 the fighting. Closing it brings back the mission panel.
/// </summary>
public sealed class Tutorial : Behaviour
{
    public const string TemplateName = "canvasTutorial";

    public GameObject? joystickTip;
    public GameObject? ControlTip;
    public GameObject? btnNext;
    public GameObject? panelBlockLeft;
    public GameObject? panelBlockRight;
    public Image? statusA, statusB;
    /// <summary>spr[0]: the current page's dot colour; spr[1]: the other page's.</summary>
    public Color[] spr = { UiKit.Accent, UiKit.Ink.WithAlpha(0.25f) };
    /// <summary>
    /// True while page 1 is up; dragging reads it to decide which page to turn to.
    /// </summary>
    public bool inTipJoy;
    public bool isJoyLeft;

    protected override void Start()
    {
        isJoyLeft = Store.GetInt(SavedKeys.JOY_LEFT) == 0;
        TipJoystick();
        // Goes through the setters rather than only setting the shades, so opening the tutorial
        // also writes the side back to the store and hands it to the level controller. Any stored
        // value other than 0 counts as right and is written back as 1.
        if (isJoyLeft) setJoyLeft(); else setJoyRight();
    }

    public void TipJoystick()
    {
        inTipJoy = true;
        Show(joystickTip, true);
        Show(ControlTip, false);
        if (statusA != null) statusA.Color = spr[0];
        if (statusB != null) statusB.Color = spr[1];
        Show(btnNext, true);
    }

    public void TipControl()
    {
        inTipJoy = false;
        Show(joystickTip, false);
        Show(ControlTip, true);
        if (statusA != null) statusA.Color = spr[1];
        if (statusB != null) statusB.Color = spr[0];
        // Page 2 is the last one, so the next button goes; the button that leads back is a child
        // of ControlTip and comes and goes with it.
        Show(btnNext, false);
    }

    public void dragging()
    {
        if (inTipJoy) TipControl(); else TipJoystick();
    }

    public void setJoyLeft()
    {
        isJoyLeft = true;
        saveDateJoyLeft(0);
        // A shade lies over the side that is not chosen, so picking left uncovers the left button
        // and covers the right one.
        Show(panelBlockLeft, false);
        Show(panelBlockRight, true);
    }

    public void setJoyRight()
    {
        isJoyLeft = false;
        saveDateJoyLeft(1);
        Show(panelBlockLeft, true);
        Show(panelBlockRight, false);
    }

    private void saveDateJoyLeft(int value)
    {
        Store.SetInt(SavedKeys.JOY_LEFT, value);
        Store.Save();
        SendInfoToGUI();
    }

    private void SendInfoToGUI()
    {
        var gm = GameSession.Current.LevelController;
        if (gm == null) return;
        // The controller's flag takes the opposite of isJoyLeft: a saved 0 arrives as false and a
        // saved 1 as true. Without a level controller the choice is only saved.
        gm.joystickIsLeft = !isJoyLeft;
        gm.setInfoJoy();
    }

    public void clickDone()
    {
        Ads.RequestIfNotLoaded();
        Destroy(GameObject);
        var gm = GameSession.Current.LevelController;
        if (gm != null && gm.MissionPanel != null) gm.MissionPanel.SetActive(true);
    }

    public void NeverShowAgain()
    {
        // Leaves by the same path as "GOT IT", mission panel included; the flag is saved
        // afterwards, within this same call.
        clickDone();
        Store.SetInt(SavedKeys.NEVERSHOWAGAIN, 1);
        Store.Save();
    }

    private static void Show(GameObject? go, bool on) { if (go != null) go.SetActive(on); }

    // ---- the template ----

    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    /// <summary>Registers the tutorial overlay that the level controller opens for a player who has not turned it off.</summary>
    public static void RegisterTemplate()
    {
        // The name is registered once; a repeated call returns here and leaves the first factory
        // in place.
        if (Templates.Exists(TemplateName)) return;
        Templates.Register(TemplateName, parent =>
        {
            // Built switched off and activated as the last step, when the pages, shades and dots
            // that Start works on have been assigned. Show and the dot colouring skip null fields,
            // so a part assigned too late would be passed over without an error.
            var canvas = UiKit.CanvasObject(TemplateName, 25, parent, active: false);
            var t = canvas.Transform;
            var tm = canvas.AddComponent<Tutorial>();
            // Esc / B closes the tutorial for now, as "GOT IT" does.
            canvas.AddComponent<UiBack>().OnBack = tm.clickDone;
            UiKit.Backdrop(t);
            var card = UiKit.Panel("Card", t, new Vector2(900, 560), Centre, new Vector2(0, -20), UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
            var c = card.Transform;

            // Page 1: the joystick, and which side it lives on.
            var joy = UiKit.Node("joystickTip", c, new Vector2(900, 560), Centre, Vector2.Zero);
            UiKit.Panel("Ribbon", joy.Transform, new Vector2(440, 70), Top, Vector2.Zero, UiKit.Accent, outline: UiKit.Ink, outlineWidth: 5f);
            UiKit.Text("txtTitle", joy.Transform, "HOW TO MOVE", 42, Top, Vector2.Zero, new Vector2(420, 60), Color.White, outline: UiKit.Ink);
            UiKit.Text("txtTip", joy.Transform, "Press and drag on your side of the screen: the joystick appears under your finger. Keys: WASD or the arrows. Gamepad: left stick.",
                26, Top, new Vector2(0, -110), new Vector2(800, 90), UiKit.Ink).WordWrap = true;
            UiKit.Text("txtPick", joy.Transform, "Pick the side of your joystick:", 24, Centre, new Vector2(0, 78), new Vector2(600, 34), UiKit.Ink.WithAlpha(0.75f));
            var sides = UiKit.Node("Sides", joy.Transform, new Vector2(760, 170), Centre, new Vector2(0, -20));
            // Centres 370 apart with a width of 340 leave a gap of 30 between the two buttons. The
            // shades repeat the 340 by 150 size, so each covers its whole button.
            var left = UiKit.MakeButton("btnSideLeft", sides.Transform, "LEFT", Centre, new Vector2(-185, 0), new Vector2(340, 150), UiKit.Good, tm.setJoyLeft, fontSize: 36);
            var right = UiKit.MakeButton("btnSideRight", sides.Transform, "RIGHT", Centre, new Vector2(185, 0), new Vector2(340, 150), UiKit.Good, tm.setJoyRight, fontSize: 36);
            tm.panelBlockLeft = UiKit.Panel("panelBlockLeft", left.Transform, new Vector2(340, 150), Centre, Vector2.Zero, UiKit.Ink.WithAlpha(0.55f)).GameObject;
            tm.panelBlockRight = UiKit.Panel("panelBlockRight", right.Transform, new Vector2(340, 150), Centre, Vector2.Zero, UiKit.Ink.WithAlpha(0.55f)).GameObject;
            // A small stick that follows a held pointer, as the real one will.
            var demo = UiKit.Panel("JoystickMain", t, new Vector2(120, 120), new Vector2(0f, 0f), new Vector2(-500, -500), Color.White.WithAlpha(0.25f), ShapeKind.Circle, outline: Color.White.WithAlpha(0.6f), outlineWidth: 4f);
            // The stick was placed 500 left of and below the canvas's bottom left corner; at 120
            // across it is out of view until it is moved.
            demo.Pivot = Centre;
            var follow = canvas.AddComponent<JoystickPicture>();
            follow.JoystickMain = demo;
            tm.joystickTip = joy;

            // Page 2: the fighting.
            var ctl = UiKit.Node("ControlTip", c, new Vector2(900, 560), Centre, Vector2.Zero, active: false);
            UiKit.Panel("Ribbon", ctl.Transform, new Vector2(440, 70), Top, Vector2.Zero, UiKit.Accent, outline: UiKit.Ink, outlineWidth: 5f);
            UiKit.Text("txtTitle", ctl.Transform, "HOW TO FIGHT", 42, Top, Vector2.Zero, new Vector2(420, 60), Color.White, outline: UiKit.Ink);
            UiKit.Text("txtTip", ctl.Transform,
                "Fly into your enemies: fists and feet hurt what they touch.\n\nTouch a weapon with a hand to pick it up.\n\nKnock out every enemy to win; missions give stars.\n\nEsc pauses the fight.",
                26, Centre, new Vector2(0, 25), new Vector2(820, 280), UiKit.Ink).WordWrap = true;
            UiKit.MakeButton("btnPrevious", ctl.Transform, "<", Bottom, new Vector2(-80, 132), new Vector2(60, 50), UiKit.Ink, tm.dragging, fontSize: 30);
            tm.ControlTip = ctl;

            // Page dots, the next button, and the two ways out.
            tm.statusA = UiKit.Panel("statusA", c, new Vector2(18, 18), Bottom, new Vector2(-16, 132), UiKit.Accent, ShapeKind.Circle);
            tm.statusB = UiKit.Panel("statusB", c, new Vector2(18, 18), Bottom, new Vector2(16, 132), UiKit.Ink.WithAlpha(0.25f), ShapeKind.Circle);
            tm.btnNext = UiKit.MakeButton("btnNext", c, ">", Bottom, new Vector2(80, 132), new Vector2(60, 50), UiKit.Accent, tm.TipControl, fontSize: 30).GameObject;
            UiKit.MakeButton("btnTutorialDone", c, "GOT IT", Bottom, new Vector2(-150, 60), new Vector2(260, 74), UiKit.Good, tm.clickDone, fontSize: 32);
            UiKit.MakeButton("btnNeverShowAgain", c, "DON'T SHOW AGAIN", Bottom, new Vector2(150, 60), new Vector2(300, 74), UiKit.Ink, tm.NeverShowAgain, fontSize: 26);
            canvas.SetActive(true);
            return canvas;
        });
    }
}
