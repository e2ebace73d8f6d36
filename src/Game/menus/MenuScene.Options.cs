/*
 * Builds the settings screen: a scrolling list of rows, a scroll bar beside it and the dialog for
 * the joystick side. BuildOptionsPanel works out the content height from the number of rows,
 * BuildSettingsRows fills the list from the top down, and BuildScrollBar sizes its handle from the
 * same height. Each row carries a component that is given its key and controls here. Row, Switch
 * and SpeedSlider are shared with the comfort and controls rows of this class.
 */
using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

// The options screen: the music, sound, vibration and old-TV switches, the game speed, the joystick side and the credits.
public static partial class MenuScene
{
    // ---- settings ----

    private static GameObject BuildOptionsPanel(Transform canvas, MainMenuController sm, Built built)
    {
        var p = Panel("GUIOptions", canvas, sm.click_Back_Options);
        var t = p.Transform;
        Header(t, "SETTINGS", out _);
        var card = Card(t, "Card", new Vector2(780, 470), new Vector2(0, -20));
        var view = UiKit.Node("SettingsList", card.Transform, new Vector2(740, 430), Centre, Vector2.Zero);
        var list = view.AddComponent<ClampedList>();
        const float rowH = 86f;
        string[] credits =
        {
            "CREDITS",
            "Made by the JointBrawl team",
            "Built on MonoGame, Aether.Physics2D and FontStashSharp",
            "Font: DejaVu Sans Bold (free licence)",
            "Every picture and sound is made by the game's own code",
        };
        // The 7 stands for the rows made outside ComfortRows: music, sound, vibration, old TV,
        // speed, joystick side and controls. With 10 comfort rows and 5 credit lines that is 22
        // rows, or 22 * 86 + 20 = 1912 high. Change this number whenever such a row is added or
        // removed.
        int rows = 7 + ComfortRowCount + credits.Length;
        float contentH = rows * rowH + 20f;
        var content = UiKit.Node("Content", view.Transform, new Vector2(740, contentH), Top, Vector2.Zero);
        // With the pivot on the top edge, a position of 0 shows the start of the list, and the
        // content extends downwards from there.
        content.GetComponent<UIElement>()!.Pivot = Top;
        list.Content = content.Transform;
        list.TopY = 0f;
        // The furthest scroll is the part that does not fit in the 430-high view: 1912 - 430 =
        // 1482. The floor of 0 stops the range from turning negative if the content is shorter
        // than the view.
        list.BottomY = MathF.Max(0f, contentH - 430f);
        list.WheelStep = rowH;
        built.SettingsList = list;
        var ct = content.Transform;

        // The joystick row's component comes back from here because its dialog is built later and
        // must be attached to it.
        var om = BuildSettingsRows(ct, t, built, rowH, credits);
        BuildScrollBar(card, view, list, contentH);

        BackButton(t, sm.click_Back_Options);
        // A dialog over the whole menu, as the controls dialog: on the overlay canvas, its cover
        // over the settings' BACK and the top counters too.
        om.GUI_OPJoy = BuildJoystickSidePanel(canvas.Parent?.Find("MenuOverlay") ?? t, om);
        return p;
    }

    /// <summary>The settings list's rows, top to bottom, and the credits under them; returns the joystick row's panel.</summary>
    private static SettingsPanel BuildSettingsRows(Transform ct, Transform t, Built built, float rowH, string[] credits)
    {
        // y is the centre of a row, measured down from the content's top: -10 - 43 = -53 for the
        // first. Rows are 74 high at steps of 86, which leaves 12 between them.
        float y = -10f - rowH * 0.5f;
        Switch(ct, "MUSIC", SavedKeys.MUSIC, y); y -= rowH;
        Switch(ct, "SOUND", SavedKeys.SOUND, y); y -= rowH;
        Switch(ct, "VIBRATION", SavedKeys.VIBRATION, y); y -= rowH;
        // A comfort setting: the flicker of the fight's old-TV overlay, on unless switched off.
        Switch(ct, "OLD TV", OldTvLook.SettingKey, y, absentValue: 1); y -= rowH;

        var speedRow = Row(ct, "rowSpeed", y);
        var speed = speedRow.AddComponent<GameSpeedSlider>();
        // The "1" matches the value SpeedSlider sets on the new slider, so text and handle agree
        // from the start.
        speed.txtInfo = UiKit.Text("txtInfo", speedRow.Transform, GameSpeedSlider.Prefix + "1", 30, Left, new Vector2(150, 0), new Vector2(280, 50), UiKit.Ink, TextAlign.Left);
        speed.slider = SpeedSlider(speedRow.Transform);
        built.Speed = speed;
        y -= rowH;

        var joyRow = Row(ct, "rowJoystick", y);
        UiKit.Text("txtLabel", joyRow.Transform, "JOYSTICK SIDE", 30, Left, new Vector2(150, 0), new Vector2(280, 50), UiKit.Ink, TextAlign.Left);
        // Added ahead of the button, which needs its clickOpJoy method as the action.
        var om = joyRow.AddComponent<SettingsPanel>();
        UiKit.MakeButton("btnJoystickSide", joyRow.Transform, "CHOOSE", new Vector2(1f, 0.5f), new Vector2(-110, 0), new Vector2(190, 60), UiKit.Accent, om.clickOpJoy, fontSize: 28);
        built.Joystick = om;
        y -= rowH;

        // Moves y down by ten rows through the reference, from -569 to -1429. ControlsRow takes y
        // by value, so the step after it is made here.
        ComfortRows(ct, ref y, rowH);
        ControlsRow(ct, t, y); y -= rowH;

        for (int i = 0; i < credits.Length; i++)
        {
            // The two half rows cancel out, so a credit line is centred on y like the rows above
            // it. The first line is the heading, larger and in another colour.
            UiKit.Text("txtCredits" + i.ToString(CultureInfo.InvariantCulture), ct, credits[i], i == 0 ? 30 : 24, Top, new Vector2(0, y + rowH * 0.5f - rowH * 0.5f), new Vector2(680, 50),
                i == 0 ? UiKit.AccentDark : UiKit.Ink.WithAlpha(0.75f));
            y -= rowH;
        }
        return om;
    }

    /// <summary>The scroll bar beside the settings list.</summary>
    private static void BuildScrollBar(Image card, GameObject view, ClampedList list, float contentH)
    {
        var track = UiKit.Panel("ScrollTrack", card.Transform, new Vector2(10, 400), new Vector2(1f, 0.5f), new Vector2(-14, 0), UiKit.Ink.WithAlpha(0.12f));
        // The handle takes the share of the track that the view takes of the content: 400 * 430 /
        // 1912 is about 90.
        var handle = UiKit.Panel("ScrollHandle", track.Transform, new Vector2(10, 400f * 430f / contentH), Top, Vector2.Zero, UiKit.Accent);
        // Pinned by its top edge, the handle stays inside the track while it moves down by 0 to
        // travel, here about 310.
        handle.Pivot = Top;
        var bar = view.AddComponent<ListScrollBar>();
        bar.list = list;
        bar.handle = handle;
        bar.travel = 400f - handle.Size.Y;
    }

    /// <summary>
    /// The strip behind every settings row, 700 by 74 and hung from the content's top. Callers add
    /// their own label, control and component to the object it returns.
    /// </summary>
    private static GameObject Row(Transform content, string name, float y)
    {
        var row = UiKit.Panel(name, content, new Vector2(700, 74), Top, new Vector2(0, y), UiKit.Ink.WithAlpha(0.06f));
        return row.GameObject;
    }

    /// <summary>
    /// Makes an on/off row for a saved key. absentValue is what counts when nothing has been saved:
    /// OLD TV passes 1, equal to onValue, and so starts switched on.
    /// </summary>
    private static void Switch(Transform content, string label, string key, float y, int onValue = 1, int absentValue = 0)
    {
        var row = Row(content, "row" + label, y);
        UiKit.Text("txtLabel", row.Transform, label, 30, Left, new Vector2(150, 0), new Vector2(280, 50), UiKit.Ink, TextAlign.Left);
        var oc = row.AddComponent<SettingSwitch>();
        oc.key = key;
        oc.absentValue = absentValue;
        oc.onValue = onValue;
        var button = UiKit.MakeButton("btn" + label, row.Transform, "", new Vector2(1f, 0.5f), new Vector2(-110, 0), new Vector2(190, 60), UiKit.Ink.WithAlpha(0.15f), () => { }, fontSize: 28);
        // Drops the empty action, so the button has no listener of its own when it is handed to
        // the SettingSwitch in bttn.
        button.RemoveAllListeners();
        // The ON and OFF faces lie at the same spot and are both created here. The switch receives
        // them as go_On and go_Off, so that it can show the one that fits the setting.
        var on = UiKit.Panel("go_On", button.Transform, new Vector2(180, 50), Centre, Vector2.Zero, UiKit.Good);
        UiKit.Text("Text", on.Transform, "ON", 28, Centre, Vector2.Zero, new Vector2(170, 44), Color.White, outline: UiKit.Ink);
        var off = UiKit.Panel("go_Off", button.Transform, new Vector2(180, 50), Centre, Vector2.Zero, UiKit.Ink.WithAlpha(0.45f));
        UiKit.Text("Text", off.Transform, "OFF", 28, Centre, Vector2.Zero, new Vector2(170, 44), Color.White, outline: UiKit.Ink);
        oc.go_On = on.GameObject;
        oc.go_Off = off.GameObject;
        oc.bttn = new Button?[] { button };
        // The switch's own label names its key, so scripts can press it by its text.
        button.GameObject.GetComponentInChildren<Label>(includeInactive: true)!.Text = label;
        // Clear text and outline keep the name from showing behind the ON and OFF faces, while its
        // text can still be found. These lookups rely on the button's own label coming before the
        // faces' labels, because MakeButton created it first.
        button.GameObject.GetComponentInChildren<Label>(includeInactive: true)!.Color = Color.Clear;
        button.GameObject.GetComponentInChildren<Label>(includeInactive: true)!.OutlineColor = Color.Clear;
    }

    /// <summary>
    /// Makes the slider for the game speed row and also for every Percent row, which then renames
    /// it. A change to the size, range or starting value here reaches all of them.
    /// </summary>
    private static Slider SpeedSlider(Transform row)
    {
        var go = new GameObject("sliderGameSpeed", row);
        go.Transform.LocalPosition = new Vector2(-160, 0);
        var bar = go.AddComponent<Image>();
        bar.Anchor = new Vector2(1f, 0.5f);
        bar.Size = new Vector2(280, 22);
        bar.Color = UiKit.Ink.WithAlpha(0.18f);
        var fill = UiKit.Panel("Fill", go.Transform, new Vector2(280, 22), Left, Vector2.Zero, UiKit.Accent);
        // Pivoted on the left, so the filled part keeps its left end in place when its width
        // changes.
        fill.Pivot = Left;
        var handle = UiKit.Panel("Handle", go.Transform, new Vector2(38, 38), new Vector2(0f, 0.5f), Vector2.Zero, Color.White, ShapeKind.Circle, outline: UiKit.Ink, outlineWidth: 4f);
        var s = go.AddComponent<Slider>();
        s.MinValue = SpeedMin;
        s.MaxValue = SpeedMax;
        s.Fill = fill;
        s.Handle = handle;
        // Set last, once the range, fill and handle are in place, and without raising a change
        // event, so building the menu does not count as the player moving the slider.
        s.SetWithoutNotify(1f);
        return s;
    }

    /// <summary>
    /// Builds the dialog hidden and returns it for om.GUI_OPJoy. Back and DONE both go through
    /// om.clickBack, so there is one way of closing to maintain.
    /// </summary>
    private static GameObject BuildJoystickSidePanel(Transform panel, SettingsPanel om)
    {
        var go = UiKit.Node("GUI_OPJoy", panel, Canvas.ReferenceSize, Centre, Vector2.Zero, active: false);
        go.AddComponent<UiBack>().OnBack = om.clickBack;
        go.GetComponent<UiBack>()!.Priority = 1;
        var t = go.Transform;
        UiKit.Backdrop(t);
        var card = Card(t, "Card", new Vector2(640, 380), Vector2.Zero);
        var c = card.Transform;
        UiKit.Text("txtTitle", c, "JOYSTICK SIDE", 40, Top, new Vector2(0, -50), new Vector2(560, 54), UiKit.Ink);
        UiKit.Text("txtHint", c, "The joystick appears where you press on this side of the screen.", 22, Top, new Vector2(0, -96), new Vector2(580, 34), UiKit.Ink.WithAlpha(0.65f));
        var leftAt = new Vector2(-140, -10);
        var rightAt = new Vector2(140, -10);
        var size = new Vector2(230, 90);
        // Each side has two objects of the same size at the same spot. Despite their names,
        // btnLeft and btnRight are the lit tabs for the side in use, while JoyLeft and JoyRight
        // are the buttons that choose a side.
        om.btnLeft = Chosen(c, "btnLeft", "LEFT", leftAt, size);
        om.JoyLeft = UiKit.MakeButton("JoyLeft", c, "LEFT", Centre, leftAt, size, UiKit.Ink, om.clickActiveLeft, fontSize: 34).GameObject;
        om.btnRight = Chosen(c, "btnRight", "RIGHT", rightAt, size);
        om.JoyRight = UiKit.MakeButton("JoyRight", c, "RIGHT", Centre, rightAt, size, UiKit.Ink, om.clickActiveRight, fontSize: 34).GameObject;
        UiKit.MakeButton("btnJoyBack", c, "DONE", Bottom, new Vector2(0, 60), new Vector2(220, 70), UiKit.Accent, om.clickBack, fontSize: 30);
        return go;
    }

    /// <summary>The side in use: a lit tab with a tick, not a button.</summary>
    private static GameObject Chosen(Transform parent, string name, string text, Vector2 at, Vector2 size)
    {
        // A panel and a text with no listener, so pressing the side already chosen triggers
        // nothing from here.
        var tab = UiKit.Panel(name, parent, size, Centre, at, UiKit.Good, outline: UiKit.Ink, outlineWidth: 4f);
        UiKit.Text("Text", tab.Transform, text + " ✓", 34, Centre, Vector2.Zero, size, Color.White, outline: UiKit.Ink);
        return tab.GameObject;
    }
}
