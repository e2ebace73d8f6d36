using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// Builds the panels of a level scene: the play display, the mission panel, the pause
/// panel and the end panel, wired to the level controller. Panels are built once with
/// the scene and only switched on and off afterwards.
/// </summary>
public static class LevelUi
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing upwards, so (0, 1) is the top left
    /// corner. That is why offsets from the top anchors are negative when an element should hang
    /// below the edge.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f);

    /// <summary>The play display's strip along the top: its boxes' height and their distance from the picture's edge (canvas units at 100 %).</summary>
    public const float HudBoxHeight = 56f, HudMargin = 10f;
    public static readonly Vector2 ClockBoxSize = new(230f, HudBoxHeight);
    public static readonly Vector2 PauseButtonSize = new(HudBoxHeight, HudBoxHeight);

    public sealed class Parts
    {
        public LevelHud Display = null!;
        public GameObject MissionPanel = null!;
        public MissionList MissionListStart = null!;
        public MissionList MissionListEnd = null!;
        public EndPanel EndPanel = null!;
        public PausePanel PausePanel = null!;
        public LevelBoosters Boosters = null!;
        public SceneFade Fade = null!;
        /// <summary>Pause-panel button shown while the stick is on the left; it moves the stick to the right.</summary>
        public GameObject JoyLeftButton = null!;
        /// <summary>Pause-panel button shown while the stick is on the right; it moves the stick to the left.</summary>
        public GameObject JoyRightButton = null!;
    }

    /// <summary>Builds every panel; <paramref name="controller"/> (still switched off) receives the buttons.</summary>
    public static Parts Build(LevelController controller)
    {
        var parts = new Parts();
        parts.Display = BuildDisplay(controller);
        parts.MissionListStart = BuildMissionPanel(controller, parts);
        BuildPausePanel(controller, parts);
        BuildEndPanel(controller, parts);
        parts.Fade = BuildFade(controller);
        return parts;
    }

    // ---- play display ----

    private static LevelHud BuildDisplay(LevelController gm)
    {
        var canvas = UiKit.CanvasObject("GUIScreenSpace", 10, active: false);
        // The arrows steer the fighter during play: they must not also walk a focus onto the pause button.
        canvas.GetComponent<Canvas>()!.Navigable = false;
        var t = canvas.Transform;
        var gui = canvas.AddComponent<LevelHud>();

        // The read-outs sit in one low strip along the top of the picture, each box in its own
        // corner or in the middle, so that they cover as little of the fight as they can; the
        // fight camera keeps the fight below the strip (FightCamera.topStrip).
        var play = UiKit.Node("GUIPlay", t, Canvas.ReferenceSize, Centre, Vector2.Zero);
        float rowY = -(HudMargin + HudBoxHeight * 0.5f);
        var clockBox = UiKit.Panel("ClockBox", play.Transform, ClockBoxSize, TopLeft, new Vector2(HudMargin + ClockBoxSize.X * 0.5f, rowY), UiKit.Ink.WithAlpha(0.55f));
        UiKit.Text("txtTitle", play.Transform, "TIME", 20, TopLeft, new Vector2(HudMargin + 42, rowY), new Vector2(76, 28), UiKit.Gold, outline: UiKit.Ink);
        gui.txtTime = UiKit.Text("txtTime", clockBox.Transform, " 0", 38, Centre, new Vector2(16, 0), new Vector2(90, 48), Color.White, outline: UiKit.Ink);
        // The time limit of a level that has one, beside the clock (filled in when the level starts).
        gui.txtLimit = UiKit.Text("txtLimit", clockBox.Transform, "", 22, Centre, new Vector2(78, -2), new Vector2(70, 30), UiKit.Gold, outline: UiKit.Ink);
        gui.txtLimit.GameObject.SetActive(false);

        // The level's name and number, beside the pause button on the right.
        var levelBox = UiKit.Panel("LevelBox", play.Transform, new Vector2(240, 44), TopRight, new Vector2(-(HudMargin * 2f + PauseButtonSize.X + 120), rowY), UiKit.Ink.WithAlpha(0.55f));
        gui.txtLevel = UiKit.Text("txtLevel", levelBox.Transform, "", 24, Centre, Vector2.Zero, new Vector2(230, 38), Color.White, outline: UiKit.Ink);

        var coinBox = UiKit.Panel("CoinBox", play.Transform, new Vector2(200, HudBoxHeight), Top, new Vector2(0, rowY), UiKit.Ink.WithAlpha(0.55f));
        UiKit.Panel("CoinIcon", coinBox.Transform, new Vector2(34, 34), new Vector2(0f, 0.5f), new Vector2(30, 0), UiKit.Gold, ShapeKind.Circle, outline: UiKit.AccentDark, outlineWidth: 4f);
        gui.txtCoin = UiKit.Text("txtCoin", coinBox.Transform, "0", 34, Centre, new Vector2(18, 0), new Vector2(140, 46), UiKit.Gold, outline: UiKit.Ink);

        var pause = UiKit.MakeButton("btnPause", t, "II", TopRight, new Vector2(-(HudMargin + PauseButtonSize.X * 0.5f), rowY), PauseButtonSize, UiKit.Accent, () => gui.clickPause(), fontSize: 30);
        gui.btnPause = pause.GameObject;
        gui.TopStripHeight = HudMargin + HudBoxHeight;
        gui.GUIPlay = play;

        // The two joystick layouts: the stick takes presses on the left or the right half.
        gui.canvasJoyLeft = new GameObject("canvasJoyLeft", t);
        gui.canvasJoyLeft.AddComponent(new OnScreenJoystickView { Side = JoystickSide.Left });
        gui.canvasJoyRight = new GameObject("canvasJoyRight", t, active: false);
        gui.canvasJoyRight.AddComponent(new OnScreenJoystickView { Side = JoystickSide.Right });

        gui.countdownready = BigText("CountdownReady", t, 190, UiKit.Gold);
        // The end banner stands high and smaller than the countdown, so the last blow, in the
        // middle of the picture and in slow motion, stays in sight under it; it keeps clear of
        // the coin and level boxes above it at every UI scale (they grow downwards to 150 %).
        gui.panelWin_Lose = BigText("PanelWinLose", t, 96, Color.White, new Vector2(0, 140), 190f);
        return gui;
    }

    private static CountdownReadyEffect BigText(string name, Transform parent, float size, Color color, Vector2? at = null, float height = 360f)
    {
        var holder = UiKit.Node(name, parent, new Vector2(1000, height), Centre, at ?? new Vector2(0, 60), active: false);
        var fx = holder.AddComponent<CountdownReadyEffect>();
        var label = UiKit.Text("txtNumber", holder.Transform, "", size, Centre, Vector2.Zero, new Vector2(1000, height), color, outline: UiKit.Ink);
        fx.txtNumber = label;
        // The pop-up: in big and clear, a little too small, then settled; on real time, as the
        // countdown runs while the game stands still.
        var anim = label.GameObject.AddComponent<AnimationPlayer>();
        anim.IgnoreTimeScale = true;
        anim.Keys = new[]
        {
            AnimationKey.At(0f, 1.9f, 0f),
            AnimationKey.At(0.16f, 0.9f, 1f),
            AnimationKey.At(0.26f, 1.05f, 1f),
            AnimationKey.At(0.34f, 1f, 1f),
        };
        fx.anim = anim;
        holder.SetActive(true);
        return fx;
    }

    // ---- missions ----

    private static MissionList BuildMissionPanel(LevelController gm, Parts parts)
    {
        var canvas = UiKit.CanvasObject("MissionPanel", 20, active: false);
        var t = canvas.Transform;
        UiKit.Backdrop(t);
        var card = UiKit.Panel("Card", t, new Vector2(700, 470), Centre, new Vector2(0, 0), UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
        UiKit.Panel("Ribbon", card.Transform, new Vector2(420, 70), Top, new Vector2(0, 0), UiKit.Accent, outline: UiKit.Ink, outlineWidth: 5f);
        UiKit.Text("txtTitle", card.Transform, "MISSIONS", 44, Top, new Vector2(0, 0), new Vector2(400, 60), Color.White, outline: UiKit.Ink);
        // Which level this is ("Classic 3"), filled in from the registry when the scene starts.
        var info = canvas.AddComponent<LevelNameLabels>();
        info.txtMode = new Label?[] { UiKit.Text("txtModeLevel", card.Transform, "", 26, Top, new Vector2(0, -58), new Vector2(400, 34), UiKit.Ink.WithAlpha(0.7f)) };
        var list = MissionList("MissionList", card.Transform, new Vector2(0, 20));
        var start = UiKit.MakeButton("btnStart", card.Transform, "START", new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(260, 80), UiKit.Good, () => { }, fontSize: 40);
        // How the enemies will play (the difficulty setting), read as the scene is built.
        UiKit.Text("txtDifficulty", card.Transform, "DIFFICULTY: " + DifficultySetting.Name(DifficultySetting.Current), 22, new Vector2(0.5f, 0f), new Vector2(0, 117), new Vector2(400, 28), UiKit.AccentDark);
        var pm = canvas.AddComponent<MissionPanelStart>();
        start.RemoveAllListeners();
        start.AddListener(pm.clickStart);
        parts.MissionPanel = canvas;
        return list;
    }

    /// <summary>Three mission lines, each with a tick and a cross.</summary>
    private static MissionList MissionList(string name, Transform parent, Vector2 position)
    {
        var node = UiKit.Node(name, parent, new Vector2(600, 240), Centre, position);
        var info = node.AddComponent<MissionList>();
        info.missA = MissionLine("missA", node.Transform, 80);
        info.missB = MissionLine("missB", node.Transform, 0);
        info.missC = MissionLine("missC", node.Transform, -80);
        return info;
    }

    private static MissionLine MissionLine(string name, Transform parent, float y)
    {
        var row = UiKit.Panel(name, parent, new Vector2(600, 66), Centre, new Vector2(0, y), UiKit.Ink.WithAlpha(0.08f));
        var ms = row.GameObject.AddComponent<MissionLine>();
        ms.txtMission = UiKit.Text("txtMission", row.Transform, "", 30, new Vector2(0f, 0.5f), new Vector2(320, 0), new Vector2(470, 56), UiKit.Ink, TextAlign.Left);
        var mark = UiKit.Node("Mark", row.Transform, new Vector2(50, 50), new Vector2(0f, 0.5f), new Vector2(38, 0));
        var cm = mark.AddComponent<MissionMark>();
        cm.checkY = UiKit.Panel("checkY", mark.Transform, new Vector2(46, 46), Centre, Vector2.Zero, UiKit.Good, ShapeKind.Circle, outline: UiKit.Ink, outlineWidth: 3f);
        UiKit.Text("Tick", cm.checkY.Transform, "✓", 34, Centre, Vector2.Zero, new Vector2(46, 46), Color.White);
        cm.checkX = UiKit.Panel("checkX", mark.Transform, new Vector2(46, 46), Centre, Vector2.Zero, UiKit.Bad, ShapeKind.Circle, outline: UiKit.Ink, outlineWidth: 3f);
        UiKit.Text("Cross", cm.checkX.Transform, "x", 34, Centre, new Vector2(0, 3), new Vector2(46, 46), Color.White);
        cm.checkY.GameObject.SetActive(false);
        ms.completedMission = cm;
        return ms;
    }

    // ---- pause ----

    private static void BuildPausePanel(LevelController gm, Parts parts)
    {
        var canvas = UiKit.CanvasObject("PausePanel", 30, active: false);
        var t = canvas.Transform;
        var ps = canvas.AddComponent<PausePanel>();
        UiKit.Backdrop(t);
        var card = UiKit.Panel("Card", t, new Vector2(900, 560), Centre, Vector2.Zero, UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
        UiKit.Panel("Ribbon", card.Transform, new Vector2(360, 70), Top, Vector2.Zero, UiKit.Accent, outline: UiKit.Ink, outlineWidth: 5f);
        UiKit.Text("txtTitle", card.Transform, "PAUSED", 44, Top, Vector2.Zero, new Vector2(340, 60), Color.White, outline: UiKit.Ink);
        const float left = -200f;
        UiKit.MakeButton("btnResume", card.Transform, "RESUME", Centre, new Vector2(left, 120), new Vector2(300, 80), UiKit.Good, gm.click_UnPause);
        UiKit.MakeButton("btnRestart", card.Transform, "RESTART", Centre, new Vector2(left, 20), new Vector2(300, 80), UiKit.Accent, gm.click_Restart);
        UiKit.MakeButton("btnMenu", card.Transform, "MENU", Centre, new Vector2(left, -80), new Vector2(300, 80), UiKit.Ink, gm.ToMainMenu);
        // The joystick side: one button in one place, showing the side the stick is on now;
        // the controller shows the right one at level start and after each press.
        var joyAt = new Vector2(left, -175);
        var joySize = new Vector2(300, 60);
        parts.JoyLeftButton = UiKit.MakeButton("btnJoyLeft", card.Transform, "JOYSTICK: LEFT", Centre, joyAt, joySize, UiKit.Accent, gm.changeJoyToLeft, fontSize: 28).GameObject;
        parts.JoyRightButton = UiKit.MakeButton("btnJoyRight", card.Transform, "JOYSTICK: RIGHT", Centre, joyAt, joySize, UiKit.Accent, gm.changeJoyToRight, fontSize: 28).GameObject;
        parts.JoyRightButton.SetActive(false);

        // The boosters: one use button per kind with its stock, a blocker over each used-up kind,
        // and one cover over all three in the endless scene.
        var area = UiKit.Node("Boosters", card.Transform, new Vector2(380, 420), Centre, new Vector2(215, -30));
        UiKit.Text("txtBoosters", area.Transform, "BOOSTERS", 30, Top, new Vector2(0, -4), new Vector2(360, 40), UiKit.Ink);
        var bm = area.AddComponent<LevelBoosters>();
        string[] names = { "FULL HEALTH", "DOUBLE DAMAGE", "KILL ALL" };
        var scripts = new BoosterButton[3];
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector2(0, 110 - i * 118);
            var b = UiKit.MakeButton("btnBooster" + i, area.Transform, names[i], Centre, at, new Vector2(360, 104), Color.FromHex("#F1E4CB"), () => { }, fontSize: 26);
            b.RemoveAllListeners();
            var text = b.GameObject.GetComponentInChildren<Label>(includeInactive: true)!;
            text.Color = UiKit.Ink;
            text.OutlineColor = Color.Clear;
            text.Align = TextAlign.Left;
            text.Transform.LocalPosition = new Vector2(60, 10);
            text.Size = new Vector2(220, 40);
            MenuScene.BoosterIcon(b.Transform, i, new Vector2(-130, -52), 0.72f); // centred in its button, not over the one above
            var bs = b.GameObject.AddComponent<BoosterButton>();
            bs.boosterMan = bm;
            bs.btn = b;
            bs.index = i;
            UiKit.Text("lblStock", b.Transform, "X", 24, Centre, new Vector2(30, -26), new Vector2(40, 34), UiKit.Ink.WithAlpha(0.6f));
            bs.txtInfo = UiKit.Text("txtInfo", b.Transform, "0", 30, Centre, new Vector2(80, -26), new Vector2(80, 36), UiKit.AccentDark, TextAlign.Left);
            scripts[i] = bs;
            var block = UiKit.Panel("blockItem" + i, area.Transform, new Vector2(364, 108), Centre, at, UiKit.Ink.WithAlpha(0.72f), blocks: true, active: false);
            UiKit.Text("txtBlock", block.Transform, "NONE LEFT: BUY IN THE MENU", 22, Centre, Vector2.Zero, new Vector2(340, 40), UiKit.Paper, outline: UiKit.Ink);
            ps.blockItem[i] = block.GameObject;
        }
        bm.boosterHealth = scripts[0];
        bm.boosterStrengh = scripts[1];
        bm.boosterKill = scripts[2];
        var endless = UiKit.Panel("panelBlockModeEndless", area.Transform, new Vector2(390, 370), Centre, new Vector2(0, -8), UiKit.Ink.WithAlpha(0.85f), blocks: true, active: false);
        UiKit.Text("txtBlock", endless.Transform, "NO BOOSTERS IN ENDLESS", 28, Centre, Vector2.Zero, new Vector2(360, 60), UiKit.Gold, outline: UiKit.Ink);
        ps.panelBlockModeEndless = endless.GameObject;
        parts.PausePanel = ps;
        parts.Boosters = bm;
    }

    // ---- end ----

    private static void BuildEndPanel(LevelController gm, Parts parts)
    {
        var canvas = UiKit.CanvasObject("EndPanel", 30, active: false);
        var t = canvas.Transform;
        var end = canvas.AddComponent<EndPanel>();
        UiKit.Backdrop(t);

        var normal = UiKit.Node("endgameNormal", t, Canvas.ReferenceSize, Centre, Vector2.Zero);
        var card = UiKit.Panel("Card", normal.Transform, new Vector2(760, 600), Centre, new Vector2(0, -10), UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
        var win = UiKit.Node("titleWin", card.Transform, new Vector2(480, 80), Top, Vector2.Zero);
        UiKit.Panel("Ribbon", win.Transform, new Vector2(480, 80), Centre, Vector2.Zero, UiKit.Good, outline: UiKit.Ink, outlineWidth: 5f);
        UiKit.Text("txtTitle", win.Transform, "LEVEL COMPLETE", 44, Centre, Vector2.Zero, new Vector2(460, 70), Color.White, outline: UiKit.Ink);
        var lose = UiKit.Node("titleLose", card.Transform, new Vector2(480, 80), Top, Vector2.Zero);
        UiKit.Panel("Ribbon", lose.Transform, new Vector2(480, 80), Centre, Vector2.Zero, UiKit.Bad, outline: UiKit.Ink, outlineWidth: 5f);
        UiKit.Text("txtTitle", lose.Transform, "LEVEL FAILED", 44, Centre, Vector2.Zero, new Vector2(460, 70), Color.White, outline: UiKit.Ink);

        var stars = UiKit.Node("Stars", card.Transform, new Vector2(400, 90), Top, new Vector2(0, -110));
        var sv = stars.AddComponent<EndStarsView>();
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 110f;
            float y = i == 1 ? 12f : 0f;
            sv.slots[i] = UiKit.Text("Star" + (i + 1), stars.Transform, "★", i == 1 ? 110 : 92, Centre, new Vector2(x, y), new Vector2(110, 110), UiKit.Ink.WithAlpha(0.15f), outline: UiKit.Ink);
        }
        parts.MissionListEnd = MissionList("MissionList", card.Transform, new Vector2(0, -20));

        var buttons = UiKit.Node("Buttons", card.Transform, new Vector2(720, 100), new Vector2(0.5f, 0f), new Vector2(0, 70));
        UiKit.MakeButton("btnMenu", buttons.Transform, "MENU", Centre, new Vector2(-260, 0), new Vector2(150, 80), UiKit.Ink, gm.ToMainMenu, fontSize: 30);
        UiKit.MakeButton("btnLevels", buttons.Transform, "LEVELS", Centre, new Vector2(-90, 0), new Vector2(170, 80), UiKit.Ink, gm.click_ToLevels, fontSize: 30);
        UiKit.MakeButton("btnRestart", buttons.Transform, "RESTART", Centre, new Vector2(90, 0), new Vector2(170, 80), UiKit.Accent, gm.click_Restart, fontSize: 30);
        var next = UiKit.MakeButton("btnNextLevel", buttons.Transform, "NEXT", Centre, new Vector2(260, 0), new Vector2(150, 80), UiKit.Good, gm.click_NextLevel, fontSize: 30);
        // The lose version offers one continue per level in the place of the next-level button.
        var cont = UiKit.MakeButton("btnContinue", lose.Transform, "CONTINUE", Centre, new Vector2(260, -530), new Vector2(150, 80), UiKit.Good, () => { }, fontSize: 24);
        var offer = cont.GameObject.AddComponent<ContinueOffer>();
        offer.controller = gm;
        cont.RemoveAllListeners();
        cont.AddListener(offer.Use);

        var endless = UiKit.Node("endLessModeGo", t, Canvas.ReferenceSize, Centre, Vector2.Zero, active: false);
        var ecard = UiKit.Panel("Card", endless.Transform, new Vector2(620, 420), Centre, Vector2.Zero, UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
        UiKit.Text("txtTitle", ecard.Transform, "GAME OVER", 48, Top, new Vector2(0, -50), new Vector2(500, 60), UiKit.Ink);
        UiKit.Text("lblCurrent", ecard.Transform, "KILLS", 28, Centre, new Vector2(-130, 60), new Vector2(200, 40), UiKit.Ink);
        end.txtCurrentkill = UiKit.Text("txtCurrentkill", ecard.Transform, "0", 56, Centre, new Vector2(-130, 10), new Vector2(200, 70), UiKit.Accent, outline: UiKit.Ink);
        UiKit.Text("lblBest", ecard.Transform, "BEST", 28, Centre, new Vector2(130, 60), new Vector2(200, 40), UiKit.Ink);
        end.txtBestkill = UiKit.Text("txtBestkill", ecard.Transform, "0", 56, Centre, new Vector2(130, 10), new Vector2(200, 70), UiKit.Gold, outline: UiKit.Ink);
        UiKit.MakeButton("btnRestart", ecard.Transform, "RESTART", new Vector2(0.5f, 0f), new Vector2(-130, 70), new Vector2(200, 80), UiKit.Accent, gm.click_Restart, fontSize: 30);
        UiKit.MakeButton("btnMenu", ecard.Transform, "MENU", new Vector2(0.5f, 0f), new Vector2(130, 70), new Vector2(200, 80), UiKit.Ink, gm.ToMainMenu, fontSize: 30);

        end.titleWin = win;
        end.titleLose = lose;
        end.btnNextLevel = next.GameObject;
        end.endgameNormal = normal;
        end.endLessModeGo = endless;
        parts.EndPanel = end;
    }

    // ---- fade ----

    private static SceneFade BuildFade(LevelController gm)
    {
        // The controller's first child: found as its fade, then detached to the top of the scene.
        return SceneFade.Build("FadeCanvas", gm.Transform);
    }
}
