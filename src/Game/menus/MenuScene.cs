using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// Builds the main menu scene "Start": a sliding backdrop, the start panel, the one-player
/// panel, the mode row, the level grid, the settings, the boosters, the two-player menu, the
/// exit confirmation and the "coming soon" notice, all on one 1280x720 canvas (the overlays on
/// a second one above it). Panels are built once and only switched on and off.
/// </summary>
public static partial class MenuScene
{
    public const string Name = LevelNames.MainMenu;
    public static readonly SceneEntry Entry = new(Name, _ => Build());

    /// <summary>What a built menu holds, for tests and tools.</summary>
    public sealed class Built
    {
        public MainMenuController Start = null!;
        public TwoPlayerMenu TwoPlayerMenu = null!;
        public ModeSelect Modes = null!;
        public LevelList Levels = null!;
        public SnapRow ModeRow = null!;
        public PagedView LevelPages = null!;
        public ClampedList SettingsList = null!;
        public GameSpeedSlider Speed = null!;
        public SettingsPanel Joystick = null!;
        public MenuMusic Music = null!;
        public GameObject GUIMultiplayer = null!, GUIVersus = null!, PanelBlock = null!;
        public MenuOffers.Built Offers = null!;
        public StoryPanel Story = null!;
    }

    /// <summary>The menu built last.</summary>

    // Layout (canvas units, 1280x720).
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f),
        TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), Left = new(0f, 0.5f);
    private static readonly Vector2 BackAt = new(120, 60), BackSize = new(200, 70);
    /// <summary>Secondary buttons: lighter than the ink, so they stand out from the dark ground.</summary>
    private static readonly Color Slate = Color.FromHex("#3A4064");
    private const float LevelSlotX = 210f, LevelSlotY = 190f;
    private const float ModeSpacing = 340f;
    /// <summary>The game-speed slider's range.</summary>
    public const float SpeedMin = 0.5f, SpeedMax = 1.5f;

    public static Built Build()
    {
        var built = new Built();
        Physics2D.Gravity = Vector2.Zero;
        Ads.Ensure();
        GameSounds.Ensure();

        // Everything is wired while switched off and comes alive at once at the end, so each
        // component finds its fields set when it is created.
        var root = new GameObject("Menu", active: false);
        var r = root.Transform;
        BuildBackdrop(r);

        var music = BuildMusic(r);
        built.Music = music;

        var modes = new GameObject("SelectModeManager", r).AddComponent<ModeSelect>();
        modes.modeINFO = ModeCatalog.Create();
        var levels = new GameObject("LevelManager", r).AddComponent<LevelList>();
        built.Modes = modes;
        built.Levels = levels;

        var canvas = UiKit.CanvasObject("MenuCanvas", 10, r);
        var overlay = UiKit.CanvasObject("MenuOverlay", 40, r);
        var fade = SceneFade.Build("MenuFade", r);

        var sm = new GameObject("StartManager", r).AddComponent<MainMenuController>();
        var mp = sm.GameObject.AddComponent<TwoPlayerMenu>();
        built.Start = sm;
        built.TwoPlayerMenu = mp;
        sm.fade = fade;

        var ct = canvas.Transform;
        sm.GUIStart = BuildStartPanel(ct, sm, mp);
        sm.GUIContinue = BuildContinuePanel(ct, sm);
        sm.GUISelectMode = BuildModePanel(ct, sm, modes, built);
        sm.GUISelect = BuildLevelPanel(ct, sm, levels, built);
        sm.GUIOptions = BuildOptionsPanel(ct, sm, built);
        sm.GUIBoosters = BuildBoostersPanel(ct, sm);
        BuildTwoPlayerPanels(ct, mp, built);
        BuildTopBar(ct);
        built.Offers = MenuOffers.Attach(r, sm.GUIStart.Transform, overlay.Transform, sm, ct.Find("TopBar/CoinBox/txtCoin")?.GameObject.GetComponent<Label>());

        var ot = overlay.Transform;
        sm.GUIExit = BuildExit(ot, sm);
        sm.GUIComingSoon = BuildComingSoon(ot, sm);
        built.PanelBlock = BuildLoadingBlock(ot);
        built.Story = StoryPanel.Build(r, ot, sm.GUIStart);
        mp.panelBlock = built.PanelBlock;
        mp.GUIStart = sm.GUIStart;

        // Every source of the menu follows the music and sound switches.
        new GameObject("MusicAndSoundMan", r).AddComponent<SoundSettings>();

        GameSession.Current.CurrentMenu = built;
        root.SetActive(true);
        return built;
    }

    // ---- backdrop and music ----

    /// <summary>The camera's rest place over the backdrop, and how far a screen change flies it.</summary>
    private static readonly Vector3 CameraRest = new(5f, 0f, -10f);
    private const float FlyOffset = 7f, FlyStepPerFrame = 0.7f;

    private static void BuildBackdrop(Transform parent)
    {
        var camGo = new GameObject("Main Camera", parent) { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector2(CameraRest.X, CameraRest.Y);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 10f;
        // Below the ground line a tall window shows the ground's own colour, never a bare clear colour.
        cam.BackgroundColor = Color.FromHex("#10132A");
        var fly = camGo.AddComponent<MenuCameraFlyIn>();
        fly.From = CameraRest;
        fly.To = new[] { CameraRest - new Vector3(FlyOffset, 0f, 0f), CameraRest + new Vector3(FlyOffset, 0f, 0f) };
        fly.duration = FlyStepPerFrame;

        // Three skies, one picked at random on each visit to the menu; each rides on the camera and
        // fills the window, the skyline and ground stay in the world and slide past in a fly-in.
        var back = new GameObject("Backdrop", parent);
        var pick = back.AddComponent<RandomBackground>();
        pick.background1 = Sky(camGo.Transform, "SkyDusk", Color.FromHex("#F08A5D"), Color.FromHex("#2A2F5C"), ShapeKind.Circle, new Vector2(7f, 7f), new Vector2(4f, -1.5f), Color.FromHex("#FFC46B").WithAlpha(0.85f));
        pick.background2 = Sky(camGo.Transform, "SkyNight", Color.FromHex("#27306B"), Color.FromHex("#070A1F"), ShapeKind.Circle, new Vector2(3.2f, 3.2f), new Vector2(-14f, 6.5f), Color.FromHex("#F4F1DE"));
        pick.background3 = Sky(camGo.Transform, "SkyDawn", Color.FromHex("#FFD3A5"), Color.FromHex("#6A8CD6"), ShapeKind.Circle, new Vector2(5f, 5f), new Vector2(12f, -3.5f), Color.FromHex("#FFF2C2").WithAlpha(0.9f));
        var rnd = new System.Random(7);
        for (int i = 0; i < 26; i++)
        {
            float w = 1.6f + (float)rnd.NextDouble() * 2.4f;
            float h = 3f + (float)rnd.NextDouble() * 7f;
            float x = -24f + i * 2.1f + (float)rnd.NextDouble();
            Sprite(back.Transform, "Tower", ShapeKind.Box, new Vector2(w, h), new Vector2(x, -10f + h * 0.5f + 1.5f), Color.FromHex("#151A33").WithAlpha(0.85f), -90);
        }
        Sprite(back.Transform, "Ground", ShapeKind.Box, new Vector2(120f, 40f), new Vector2(5f, -27.5f), Color.FromHex("#10132A"), -80);
    }

    /// <summary>A sky gradient on the camera that fills the view, with its sun or moon.</summary>
    private static GameObject Sky(Transform camera, string name, Color bottom, Color top, ShapeKind body, Vector2 bodySize, Vector2 bodyAt, Color bodyColor)
    {
        var group = new GameObject(name, camera, active: false);
        var sky = new GameObject("Sky", group.Transform);
        var s = sky.AddComponent<SpriteRenderer>();
        s.Shape = ShapeKind.Gradient;
        s.Size = Vector2.One;
        s.Color = bottom;
        s.Color2 = top;
        s.SortingOrder = -100;
        sky.AddComponent<BackgroundAutoScale>()._update = true;
        var orb = new GameObject("Orb", group.Transform);
        orb.Transform.LocalPosition = bodyAt;
        var o = orb.AddComponent<SpriteRenderer>();
        o.Shape = body;
        o.Size = bodySize;
        o.Color = bodyColor;
        o.SortingOrder = -95;
        return group;
    }

    private static void Sprite(Transform parent, string name, ShapeKind shape, Vector2 size, Vector2 at, Color color, int order, Color? color2 = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        var s = go.AddComponent<SpriteRenderer>();
        s.Shape = shape;
        s.Size = size;
        s.Color = color;
        if (color2 is { } c2) s.Color2 = c2;
        s.SortingOrder = order;
    }

    private static MenuMusic BuildMusic(Transform parent)
    {
        var go = new GameObject("MusicManager", parent) { Tag = "MUSIC" };
        var music = go.AddComponent<MenuMusic>();
        // The last clip of the list is never picked, so the menu always plays the first track.
        music.clipsBG = new[] { SoundBank.Music[0], SoundBank.Music[1] };
        music.admusicBG = go.AddComponent<AudioSource>();
        music.admusicBG.Volume = 0.5f;
        music.adCountTime = new GameObject("CountTick", go.Transform).AddComponent<AudioSource>();
        music.adCountTime.Clip = SoundBank.Tick;
        return music;
    }

    // ---- shared pieces ----

    private static GameObject Panel(string name, Transform parent, Action back)
    {
        var go = UiKit.Node(name, parent, Canvas.ReferenceSize, Centre, Vector2.Zero, active: false);
        go.AddComponent<UiBack>().OnBack = () =>
        {
            // Once a scene is on its way, back no longer switches panels under the fade.
            if (GameSession.Current.MainMenuController != null && GameSession.Current.MainMenuController.loading) return;
            back();
        };
        return go;
    }

    private static void Header(Transform panel, string text, out Label label)
    {
        var ribbon = UiKit.Panel("Ribbon", panel, new Vector2(460, 84), Top, new Vector2(0, -62), UiKit.Accent, outline: UiKit.Ink, outlineWidth: 5f);
        label = UiKit.Text("txtHeader", ribbon.Transform, text, 46, Centre, Vector2.Zero, new Vector2(430, 70), Color.White, outline: UiKit.Ink);
    }

    private static Button BackButton(Transform panel, Action onClick) =>
        UiKit.MakeButton("btnBack", panel, "BACK", BottomLeft, BackAt, BackSize, Slate, onClick, fontSize: 30);

    private static Image Card(Transform parent, string name, Vector2 size, Vector2 at) =>
        UiKit.Panel(name, parent, size, Centre, at, UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);

    // ---- start panel ----

    private static GameObject BuildStartPanel(Transform canvas, MainMenuController sm, TwoPlayerMenu mp)
    {
        var p = Panel("GUIStart", canvas, sm.click_Exit);
        var t = p.Transform;
        UiKit.Text("txtTitle", t, "JOINT BRAWL", 116, Centre, new Vector2(0, 205), new Vector2(1100, 140), UiKit.Gold, outline: UiKit.Ink);
        UiKit.Text("txtTagline", t, "Stick fighters. Real physics. No mercy.", 30, Centre, new Vector2(0, 122), new Vector2(900, 44), UiKit.Paper, outline: UiKit.Ink);
        UiKit.MakeButton("btnPlay", t, "PLAY", Centre, new Vector2(0, 20), new Vector2(400, 96), UiKit.Accent, sm.one_player, fontSize: 50);
        UiKit.MakeButton("btnTwoPlayers", t, "2 PLAYERS", Centre, new Vector2(0, -84), new Vector2(400, 78), Slate, mp.clickMultiplayer, fontSize: 34);
        UiKit.MakeButton("btnEndless", t, "ENDLESS", Centre, new Vector2(0, -174), new Vector2(400, 78), Slate, sm.click_EndlessMode, fontSize: 34);
        UiKit.MakeButton("btnSettings", t, "SETTINGS", Centre, new Vector2(-225, -278), new Vector2(210, 66), Slate, sm.click_Options, fontSize: 28);
        UiKit.MakeButton("btnBoosters", t, "BOOSTERS", Centre, new Vector2(0, -278), new Vector2(210, 66), Slate, sm.click_Boosters, fontSize: 28);
        UiKit.MakeButton("btnExit", t, "EXIT", Centre, new Vector2(225, -278), new Vector2(210, 66), UiKit.Bad, sm.click_Exit, fontSize: 28);
        return p;
    }

    // ---- one-player panel ----

    private static GameObject BuildContinuePanel(Transform canvas, MainMenuController sm)
    {
        var p = Panel("GUIContinue", canvas, sm.click_Back_Continue);
        var t = p.Transform;
        Header(t, "ONE PLAYER", out _);
        var card = Card(t, "Card", new Vector2(700, 420), new Vector2(0, -20));
        var c = card.Transform;
        var cs = card.GameObject.AddComponent<ContinueLastLevelButton>();
        UiKit.Text("lblLast", c, "LAST LEVEL", 26, Top, new Vector2(0, -50), new Vector2(600, 36), UiKit.Ink.WithAlpha(0.6f));
        cs.txtInfo = UiKit.Text("txtInfo", c, "< Unavailable >", 40, Top, new Vector2(0, -100), new Vector2(640, 54), UiKit.Ink);
        cs.txtbestKIll = UiKit.Text("txtBestKill", c, "< best kill = 0 >", 26, Top, new Vector2(0, -150), new Vector2(640, 36), UiKit.Ink.WithAlpha(0.7f));
        cs.btnContinue = UiKit.MakeButton("btnContinue", c, "CONTINUE", Centre, new Vector2(-150, -70), new Vector2(270, 90), UiKit.Good, cs.OnClickContinue, fontSize: 36);
        UiKit.MakeButton("btnModes", c, "MODES", Centre, new Vector2(150, -70), new Vector2(270, 90), UiKit.Accent, sm.activeSelectMode, fontSize: 36);
        UiKit.Text("txtHint", c, "Continue where you stopped, or pick a mode and a level.", 22, Bottom, new Vector2(0, 40), new Vector2(640, 32), UiKit.Ink.WithAlpha(0.6f));
        BackButton(t, sm.click_Back_Continue);
        return p;
    }

    // ---- mode selection ----

    private static GameObject BuildModePanel(Transform canvas, MainMenuController sm, ModeSelect modes, Built built)
    {
        var p = Panel("GUISelectMode", canvas, sm.modeMan_back);
        var t = p.Transform;
        Header(t, "SELECT MODE", out _);
        var coins = p.AddComponent<ModeSelectCoins>();
        p.AddComponent<TotalStarsLabel>(); // the total again from the cards, each time the screen first shows
        coins.txtCoin = null; // set with the top bar, which shows the same balance

        var view = UiKit.Node("ModeRow", t, new Vector2(1280, 440), Centre, new Vector2(0, -10));
        var row = view.AddComponent<SnapRow>();
        var content = UiKit.Node("Content", view.Transform, new Vector2(ModeSpacing * modes.modeINFO.Length, 440), Centre, Vector2.Zero);
        row.Content = content.Transform;
        built.ModeRow = row;
        row.StartIndex = Math.Max(0, Array.FindIndex(modes.modeINFO, m => m.keyMode == GameSession.Current.ModeRegistry.nameMode));
        var mark = UiKit.Panel("CentreMark", t, new Vector2(120, 10), Centre, new Vector2(0, -250), UiKit.Gold, outline: UiKit.Ink, outlineWidth: 2f);
        row.CentreMark = mark;

        var buttons = new ModeButton?[modes.modeINFO.Length];
        for (int i = 0; i < modes.modeINFO.Length; i++)
        {
            var info = modes.modeINFO[i];
            float x = (i - (modes.modeINFO.Length - 1) * 0.5f) * ModeSpacing;
            var item = UiKit.Node("Mode_" + info.keyMode, content.Transform, new Vector2(310, 420), Centre, new Vector2(x, 0));
            row.Items.Add(item.GetComponent<UIElement>()!);
            buttons[i] = ModeCard(item.Transform, info);
        }
        modes.bttnMode = buttons;

        UiKit.MakeButton("btnModePrevious", t, "<", Centre, new Vector2(-130, -250), new Vector2(80, 56), Slate, row.Previous, fontSize: 36);
        UiKit.MakeButton("btnModeNext", t, ">", Centre, new Vector2(130, -250), new Vector2(80, 56), Slate, row.Next, fontSize: 36);
        UiKit.Text("txtHint", t, "Drag, scroll or use the arrow keys", 22, Bottom, new Vector2(0, 30), new Vector2(600, 30), UiKit.Paper.WithAlpha(0.75f), outline: UiKit.Ink);
        BackButton(t, sm.modeMan_back);
        return p;
    }

    private static ModeButton ModeCard(Transform item, ModeInfo info)
    {
        var go = new GameObject("btnMode_" + info.keyMode, item);
        var img = go.AddComponent<Image>();
        img.Size = new Vector2(300, 400);
        img.Color = UiKit.Paper;
        img.OutlineColor = UiKit.Ink;
        img.OutlineWidth = 6f;
        var button = go.AddComponent<Button>();
        var bm = go.AddComponent<ModeButton>();
        button.AddListener(bm.OnClickButton);
        bm.bttnMode = button;
        bm.colors = new[] { UiKit.Ink, UiKit.Ink.WithAlpha(0.45f) };
        var frame = UiKit.Panel("imageMap", go.Transform, new Vector2(264, 190), Top, new Vector2(0, -115), Color.White, ShapeKind.Box, outline: UiKit.Ink, outlineWidth: 4f);
        bm.imageMap = frame;
        // Painted now, under the lock cover made next (the card's set-up finds it painted).
        ModePictures.Paint(frame, info.imageMode.Length > 0 ? info.imageMode : info.keyMode);
        bm.txtTitle = UiKit.Text("txtTitle", go.Transform, info.nameUI, 40, Top, new Vector2(0, -246), new Vector2(270, 50), UiKit.Ink);
        var starRow = UiKit.Node("Stars", go.Transform, new Vector2(200, 40), Top, new Vector2(0, -296));
        UiKit.Text("Star", starRow.Transform, "★", 32, Left, new Vector2(40, 0), new Vector2(40, 40), UiKit.Gold, outline: UiKit.Ink);
        bm.info = UiKit.Text("info", starRow.Transform, "0/0", 30, Centre, new Vector2(20, 0), new Vector2(140, 40), UiKit.Ink);

        // The lock: a dark cover over the picture with a padlock drawn in shapes.
        var lockCover = UiKit.Panel("imgUnlock", frame.Transform, new Vector2(264, 190), Centre, Vector2.Zero, UiKit.Ink.WithAlpha(0.62f), ShapeKind.Box);
        var padlock = UiKit.Node("Padlock", lockCover.Transform, new Vector2(80, 80), Centre, new Vector2(0, 22));
        Padlock(padlock.Transform, 1.1f);
        bm.imgUnlock = lockCover.GameObject;

        // The price and the unlock button sit beside the card, not inside it, so that pressing
        // one can never press the other.
        var unlock = UiKit.MakeButton("btnUnlock_" + info.keyMode, item, "UNLOCK", Bottom, new Vector2(0, 42), new Vector2(230, 62), UiKit.Good, () => { }, fontSize: 28);
        unlock.RemoveAllListeners();
        bm.bttnUnlock = unlock;
        var price = UiKit.Text("txtPriceUnlock", item, info.price.ToString(CultureInfo.InvariantCulture), 32, Top, new Vector2(16, -182), new Vector2(150, 40), UiKit.Gold, outline: UiKit.Ink);
        UiKit.Panel("CoinIcon", price.Transform, new Vector2(30, 30), Left, new Vector2(-16, 0), UiKit.Gold, ShapeKind.Circle, outline: UiKit.AccentDark, outlineWidth: 3f);
        bm.txtPriceUnlock = price;
        unlock.AddListener(bm.onClick_bttnUnlock);
        SetSubscribed(bm);
        return bm;
    }

    // The card's unlock press is wired here, so its own creation step must not wire it again.
    private static void SetSubscribed(ModeButton bm) => bm.MarkUnlockSubscribed();

    /// <summary>A padlock: a ring for the shackle over a rounded body.</summary>
    private static void Padlock(Transform parent, float s)
    {
        UiKit.Panel("Shackle", parent, new Vector2(44 * s, 50 * s), Centre, new Vector2(0, 16 * s), UiKit.Paper, ShapeKind.Ring);
        UiKit.Panel("Body", parent, new Vector2(60 * s, 46 * s), Centre, new Vector2(0, -10 * s), UiKit.Paper, outline: UiKit.Ink, outlineWidth: 3f);
        UiKit.Panel("Hole", parent, new Vector2(10 * s, 14 * s), Centre, new Vector2(0, -10 * s), UiKit.Ink, ShapeKind.Capsule);
    }

    // ---- level grid ----

    private static GameObject BuildLevelPanel(Transform canvas, MainMenuController sm, LevelList levels, Built built)
    {
        var p = Panel("GUISelect", canvas, sm.levelMan_clickBack);
        var t = p.Transform;
        Header(t, "LEVELS", out var title);
        levels.Title = title;

        const float pageWidth = 1100f;
        int pageCount = (levels.btnLevels.Length + levels.levelsPerPage - 1) / levels.levelsPerPage;
        var view = UiKit.Node("LevelPages", t, new Vector2(pageWidth, 420), Centre, new Vector2(0, -10));
        var pages = view.AddComponent<PagedView>();
        pages.PageWidth = pageWidth;
        var content = UiKit.Node("Content", view.Transform, new Vector2(pageWidth * pageCount, 420), Left, Vector2.Zero);
        content.GetComponent<UIElement>()!.Pivot = Left;
        pages.Content = content.Transform;
        pages.ActiveIconColor = UiKit.Gold;
        pages.IdleIconColor = UiKit.Paper.WithAlpha(0.4f);
        for (int i = 0; i < pageCount; i++)
            pages.PageIcons.Add(UiKit.Panel("PageIcon" + (i + 1), t, new Vector2(20, 20), Centre, new Vector2((i - (pageCount - 1) * 0.5f) * 36f, -250), UiKit.Paper, ShapeKind.Circle, outline: UiKit.Ink, outlineWidth: 2f));
        pages.PageCount = pageCount;
        levels.pages = pages;
        built.LevelPages = pages;

        for (int i = 0; i < levels.btnLevels.Length; i++)
        {
            int page = i / levels.levelsPerPage, inPage = i % levels.levelsPerPage;
            int col = inPage % 5, rowIndex = inPage / 5;
            float x = page * pageWidth + pageWidth * 0.5f + (col - 2) * LevelSlotX;
            float y = rowIndex == 0 ? LevelSlotY * 0.5f : -LevelSlotY * 0.5f;
            levels.btnLevels[i] = LevelButton(content.Transform, i + 1, new Vector2(x, y));
        }
        BackButton(t, sm.levelMan_clickBack);
        return p;
    }

    private static LevelButton LevelButton(Transform content, int number, Vector2 at)
    {
        var go = new GameObject("btnLevel" + number.ToString(CultureInfo.InvariantCulture), content);
        go.Transform.LocalPosition = at;
        var img = go.AddComponent<Image>();
        img.Size = new Vector2(170, 170);
        img.Anchor = Left;
        img.Color = UiKit.Paper;
        img.OutlineColor = UiKit.Ink;
        img.OutlineWidth = 6f;
        var button = go.AddComponent<Button>();
        var bl = go.AddComponent<LevelButton>();
        button.AddListener(bl.OnClickButton);
        bl.btnLevel = button;
        bl.txtInfo = UiKit.Text("txtInfo", go.Transform, number.ToString(CultureInfo.InvariantCulture), 70, Centre, new Vector2(0, 18), new Vector2(150, 90), UiKit.Ink);
        for (int k = 0; k < 3; k++)
        {
            var at2 = new Vector2((k - 1) * 44f, k == 1 ? -44f : -40f);
            UiKit.Text("StarSlot" + (k + 1), go.Transform, "★", 40, Centre, at2, new Vector2(44, 44), UiKit.Ink.WithAlpha(0.16f));
            bl.sprStar[k] = UiKit.Text("Star" + (k + 1), go.Transform, "★", 40, Centre, at2, new Vector2(44, 44), UiKit.Gold, outline: UiKit.Ink);
        }
        var block = UiKit.Panel("panelBlock", go.Transform, new Vector2(170, 170), Centre, Vector2.Zero, Color.FromHex("#2A2E45"), outline: UiKit.Ink, outlineWidth: 6f);
        Padlock(block.Transform, 1f);
        bl.panelBlock = block.GameObject;
        return bl;
    }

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
        int rows = 7 + ComfortRowCount + credits.Length;
        float contentH = rows * rowH + 20f;
        var content = UiKit.Node("Content", view.Transform, new Vector2(740, contentH), Top, Vector2.Zero);
        content.GetComponent<UIElement>()!.Pivot = Top;
        list.Content = content.Transform;
        list.TopY = 0f;
        list.BottomY = MathF.Max(0f, contentH - 430f);
        list.WheelStep = rowH;
        built.SettingsList = list;
        var ct = content.Transform;

        float y = -10f - rowH * 0.5f;
        Switch(ct, "MUSIC", SavedKeys.MUSIC, y); y -= rowH;
        Switch(ct, "SOUND", SavedKeys.SOUND, y); y -= rowH;
        Switch(ct, "VIBRATION", SavedKeys.VIBRATION, y); y -= rowH;
        // A comfort setting: the flicker of the fight's old-TV overlay, on unless switched off.
        Switch(ct, "OLD TV", OldTvLook.SettingKey, y, absentValue: 1); y -= rowH;

        var speedRow = Row(ct, "rowSpeed", y);
        var speed = speedRow.AddComponent<GameSpeedSlider>();
        speed.txtInfo = UiKit.Text("txtInfo", speedRow.Transform, GameSpeedSlider.Prefix + "1", 30, Left, new Vector2(150, 0), new Vector2(280, 50), UiKit.Ink, TextAlign.Left);
        speed.slider = SpeedSlider(speedRow.Transform);
        built.Speed = speed;
        y -= rowH;

        var joyRow = Row(ct, "rowJoystick", y);
        UiKit.Text("txtLabel", joyRow.Transform, "JOYSTICK SIDE", 30, Left, new Vector2(150, 0), new Vector2(280, 50), UiKit.Ink, TextAlign.Left);
        var om = joyRow.AddComponent<SettingsPanel>();
        UiKit.MakeButton("btnJoystickSide", joyRow.Transform, "CHOOSE", new Vector2(1f, 0.5f), new Vector2(-110, 0), new Vector2(190, 60), UiKit.Accent, om.clickOpJoy, fontSize: 28);
        built.Joystick = om;
        y -= rowH;

        ComfortRows(ct, ref y, rowH);
        ControlsRow(ct, t, y); y -= rowH;

        for (int i = 0; i < credits.Length; i++)
        {
            UiKit.Text("txtCredits" + i.ToString(CultureInfo.InvariantCulture), ct, credits[i], i == 0 ? 30 : 24, Top, new Vector2(0, y + rowH * 0.5f - rowH * 0.5f), new Vector2(680, 50),
                i == 0 ? UiKit.AccentDark : UiKit.Ink.WithAlpha(0.75f));
            y -= rowH;
        }

        // The scroll bar beside the list.
        var track = UiKit.Panel("ScrollTrack", card.Transform, new Vector2(10, 400), new Vector2(1f, 0.5f), new Vector2(-14, 0), UiKit.Ink.WithAlpha(0.12f));
        var handle = UiKit.Panel("ScrollHandle", track.Transform, new Vector2(10, 400f * 430f / contentH), Top, Vector2.Zero, UiKit.Accent);
        handle.Pivot = Top;
        var bar = view.AddComponent<ListScrollBar>();
        bar.list = list;
        bar.handle = handle;
        bar.travel = 400f - handle.Size.Y;

        BackButton(t, sm.click_Back_Options);
        // A dialog over the whole menu, as the controls dialog: on the overlay canvas, its cover
        // over the settings' BACK and the top counters too.
        om.GUI_OPJoy = BuildJoystickSidePanel(canvas.Parent?.Find("MenuOverlay") ?? t, om);
        return p;
    }

    private static GameObject Row(Transform content, string name, float y)
    {
        var row = UiKit.Panel(name, content, new Vector2(700, 74), Top, new Vector2(0, y), UiKit.Ink.WithAlpha(0.06f));
        return row.GameObject;
    }

    private static void Switch(Transform content, string label, string key, float y, int onValue = 1, int absentValue = 0)
    {
        var row = Row(content, "row" + label, y);
        UiKit.Text("txtLabel", row.Transform, label, 30, Left, new Vector2(150, 0), new Vector2(280, 50), UiKit.Ink, TextAlign.Left);
        var oc = row.AddComponent<SettingSwitch>();
        oc.key = key;
        oc.absentValue = absentValue;
        oc.onValue = onValue;
        var button = UiKit.MakeButton("btn" + label, row.Transform, "", new Vector2(1f, 0.5f), new Vector2(-110, 0), new Vector2(190, 60), UiKit.Ink.WithAlpha(0.15f), () => { }, fontSize: 28);
        button.RemoveAllListeners();
        var on = UiKit.Panel("go_On", button.Transform, new Vector2(180, 50), Centre, Vector2.Zero, UiKit.Good);
        UiKit.Text("Text", on.Transform, "ON", 28, Centre, Vector2.Zero, new Vector2(170, 44), Color.White, outline: UiKit.Ink);
        var off = UiKit.Panel("go_Off", button.Transform, new Vector2(180, 50), Centre, Vector2.Zero, UiKit.Ink.WithAlpha(0.45f));
        UiKit.Text("Text", off.Transform, "OFF", 28, Centre, Vector2.Zero, new Vector2(170, 44), Color.White, outline: UiKit.Ink);
        oc.go_On = on.GameObject;
        oc.go_Off = off.GameObject;
        oc.bttn = new Button?[] { button };
        // The switch's own label names its key, so scripts can press it by its text.
        button.GameObject.GetComponentInChildren<Label>(includeInactive: true)!.Text = label;
        button.GameObject.GetComponentInChildren<Label>(includeInactive: true)!.Color = Color.Clear;
        button.GameObject.GetComponentInChildren<Label>(includeInactive: true)!.OutlineColor = Color.Clear;
    }

    private static Slider SpeedSlider(Transform row)
    {
        var go = new GameObject("sliderGameSpeed", row);
        go.Transform.LocalPosition = new Vector2(-160, 0);
        var bar = go.AddComponent<Image>();
        bar.Anchor = new Vector2(1f, 0.5f);
        bar.Size = new Vector2(280, 22);
        bar.Color = UiKit.Ink.WithAlpha(0.18f);
        var fill = UiKit.Panel("Fill", go.Transform, new Vector2(280, 22), Left, Vector2.Zero, UiKit.Accent);
        fill.Pivot = Left;
        var handle = UiKit.Panel("Handle", go.Transform, new Vector2(38, 38), new Vector2(0f, 0.5f), Vector2.Zero, Color.White, ShapeKind.Circle, outline: UiKit.Ink, outlineWidth: 4f);
        var s = go.AddComponent<Slider>();
        s.MinValue = SpeedMin;
        s.MaxValue = SpeedMax;
        s.Fill = fill;
        s.Handle = handle;
        s.SetWithoutNotify(1f);
        return s;
    }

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
        var tab = UiKit.Panel(name, parent, size, Centre, at, UiKit.Good, outline: UiKit.Ink, outlineWidth: 4f);
        UiKit.Text("Text", tab.Transform, text + " ✓", 34, Centre, Vector2.Zero, size, Color.White, outline: UiKit.Ink);
        return tab.GameObject;
    }

    // ---- boosters ----

    /// <summary>The shop's three kinds: saved key, name (also the pop-up's), what it does, colour and price in coins.</summary>
    public static readonly ImmutableArray<(string key, string name, string what, Color color, int price)> ShopBoosters =
    [
        (SavedKeys.BOOSTER_HEALTH, "FULL HEALTH", "Heals your fighter at once, once a level", UiKit.Good, 200),
        (SavedKeys.BOOSTER_STRENGH, "DOUBLE DAMAGE", "Your hits count twice for the rest of the level", UiKit.Accent, 300),
        (SavedKeys.BOOSTER_KILL, "KILL ALL", "Knocks out every enemy on the spot", UiKit.Bad, 500),
    ];

    private static GameObject BuildBoostersPanel(Transform canvas, MainMenuController sm)
    {
        var p = Panel("GUIBoosters", canvas, sm.clik_Back_Boosters);
        var t = p.Transform;
        Header(t, "BOOSTERS", out _);
        var shop = p.AddComponent<BoosterShop>();
        for (int i = 0; i < ShopBoosters.Length; i++)
        {
            var kind = ShopBoosters[i];
            var card = Card(t, "Booster" + i.ToString(CultureInfo.InvariantCulture), new Vector2(330, 400), new Vector2((i - 1) * 370f, -22));
            var c = card.Transform;
            BoosterIcon(c, i, new Vector2(0, -80), 1f);
            UiKit.Text("txtName", c, kind.name, 32, Top, new Vector2(0, -168), new Vector2(300, 44), UiKit.Ink);
            UiKit.Text("txtWhat", c, kind.what, 22, Top, new Vector2(0, -218), new Vector2(290, 60), UiKit.Ink.WithAlpha(0.7f)).WordWrap = true;
            var item = card.GameObject.AddComponent<BoosterShopItem>();
            item.key_Booster = kind.key;
            item.keyUI = kind.name;
            item.price = kind.price;
            item.txtValue = UiKit.Text("txtValue", c, "X 0", 40, Top, new Vector2(0, -272), new Vector2(200, 50), UiKit.AccentDark, outline: UiKit.Ink);
            var buy = UiKit.MakeButton("btnBuy_" + kind.key, c, "BUY", Bottom, new Vector2(60, 50), new Vector2(170, 64), UiKit.Good, () => { }, fontSize: 30);
            buy.RemoveAllListeners();
            item.btnBuy = buy;
            var price = UiKit.Text("txtPrice", c, kind.price.ToString(CultureInfo.InvariantCulture), 30, Bottom, new Vector2(-95, 50), new Vector2(100, 44), UiKit.Gold, outline: UiKit.Ink);
            UiKit.Panel("CoinIcon", price.Transform, new Vector2(28, 28), Left, new Vector2(-8, 0), UiKit.Gold, ShapeKind.Circle, outline: UiKit.AccentDark, outlineWidth: 3f);
        }
        UiKit.Text("txtHint", t, "Use boosters from the pause panel during a level.", 24, Bottom, new Vector2(0, 62), new Vector2(800, 34), UiKit.Paper, outline: UiKit.Ink);
        // "FULL HEALTH +1" in the band between the header and the cards, covering neither.
        shop.eventbuy = UiKit.PurchasePopUp("PurchasePopUp", t, 460, new Vector2(0, 223), 40, height: 66f);
        BackButton(t, sm.clik_Back_Boosters);
        return p;
    }

    /// <summary>A booster's round badge: a cross for health, a fist-like star for damage, a skull-like X for kill all.</summary>
    internal static void BoosterIcon(Transform parent, int kind, Vector2 at, float s)
    {
        var color = ShopBoosters[kind].color;
        var icon = UiKit.Panel("Icon", parent, new Vector2(110, 110) * s, Top, at, color, ShapeKind.Circle, outline: UiKit.Ink, outlineWidth: 5f * s);
        string mark = kind switch { 0 => "+", 1 => "x2", _ => "✖" };
        UiKit.Text("Mark", icon.Transform, mark, (kind == 1 ? 48 : 64) * s, Centre, Vector2.Zero, new Vector2(100, 100) * s, Color.White, outline: UiKit.Ink);
    }

    // ---- two players ----

    private static void BuildTwoPlayerPanels(Transform canvas, TwoPlayerMenu mp, Built built)
    {
        var multi = Panel("GUIMultiplayer", canvas, mp.back_multiplayer);
        var t = multi.Transform;
        Header(t, "TWO PLAYERS", out _);
        var card = Card(t, "Card", new Vector2(760, 420), new Vector2(0, -20));
        var c = card.Transform;
        UiKit.Text("txtHow", c, "Two fighters on one screen.", 34, Top, new Vector2(0, -60), new Vector2(700, 50), UiKit.Ink);
        UiKit.Text("txtP1", c, "Player 1: WASD or gamepad 1", 28, Top, new Vector2(0, -130), new Vector2(700, 40), Color.FromHex("#2F6FD8"));
        UiKit.Text("txtP2", c, "Player 2: IJKL, the arrows or gamepad 2", 28, Top, new Vector2(0, -180), new Vector2(700, 40), UiKit.Bad);
        var rounds = UiKit.MakeButton("btnRounds", c, "", Top, new Vector2(-180, -250), new Vector2(330, 64), Slate, mp.click_Rounds, fontSize: 28);
        mp.txtRounds = rounds.GetComponentInChildren<Label>(true);
        var bot = UiKit.MakeButton("btnVsBot", c, "", Top, new Vector2(180, -250), new Vector2(330, 64), Slate, mp.click_VsBot, fontSize: 24);
        mp.txtVsBot = bot.GetComponentInChildren<Label>(true);
        mp.ShowChoices();
        UiKit.MakeButton("btnVersus", c, "VERSUS", Bottom, new Vector2(0, 80), new Vector2(320, 90), UiKit.Accent, mp.clickVersus, fontSize: 42);
        BackButton(t, mp.back_multiplayer);

        var versus = Panel("GUIVersus", canvas, mp.back_versus);
        var v = versus.Transform;
        Header(v, "VERSUS", out _);
        VersusCard(v, "btnClassic", "CLASSIC", "Bare fists and feet", "Classic", new Vector2(-210, -10), mp.click_classic);
        VersusCard(v, "btnBoxer", "BOXER", "Gloves on, in the ring", "Boxer", new Vector2(210, -10), mp.click_Boxer);
        BackButton(v, mp.back_versus);

        mp.GUIMultiplayer = multi;
        mp.GUIVersus = versus;
        built.GUIMultiplayer = multi;
        built.GUIVersus = versus;
    }

    private static void VersusCard(Transform parent, string name, string title, string what, string picture, Vector2 at, Action onClick)
    {
        var b = UiKit.MakeButton(name, parent, "", Centre, at, new Vector2(360, 400), UiKit.Paper, onClick);
        b.GameObject.GetComponentInChildren<Label>(includeInactive: true)!.GameObject.SetActive(false);
        var frame = UiKit.Panel("Picture", b.Transform, new Vector2(320, 210), Top, new Vector2(0, -125), Color.White, ShapeKind.Box, outline: UiKit.Ink, outlineWidth: 4f);
        ModePictures.Paint(frame, picture);
        UiKit.Text("Text", b.Transform, title, 44, Top, new Vector2(0, -272), new Vector2(320, 56), UiKit.Ink);
        UiKit.Text("txtWhat", b.Transform, what, 24, Top, new Vector2(0, -330), new Vector2(320, 36), UiKit.Ink.WithAlpha(0.65f));
    }

    // ---- top bar, overlays ----

    private static void BuildTopBar(Transform canvas)
    {
        var bar = UiKit.Node("TopBar", canvas, Canvas.ReferenceSize, Centre, Vector2.Zero);
        var badge = bar.AddComponent<CoinBadge>();
        var coinBox = UiKit.Panel("CoinBox", bar.Transform, new Vector2(200, 60), TopRight, new Vector2(-120, -48), UiKit.Ink.WithAlpha(0.7f), outline: UiKit.Paper.WithAlpha(0.3f), outlineWidth: 2f);
        UiKit.Panel("CoinIcon", coinBox.Transform, new Vector2(38, 38), Left, new Vector2(32, 0), UiKit.Gold, ShapeKind.Circle, outline: UiKit.AccentDark, outlineWidth: 4f);
        badge.coins = UiKit.Text("txtCoin", coinBox.Transform, "0", 34, Centre, new Vector2(20, 0), new Vector2(130, 48), UiKit.Gold, outline: UiKit.Ink);
        var starBox = UiKit.Panel("StarBox", bar.Transform, new Vector2(140, 60), TopRight, new Vector2(-300, -48), UiKit.Ink.WithAlpha(0.7f), outline: UiKit.Paper.WithAlpha(0.3f), outlineWidth: 2f);
        UiKit.Text("StarIcon", starBox.Transform, "★", 34, Left, new Vector2(30, 0), new Vector2(40, 48), UiKit.Gold, outline: UiKit.Ink);
        badge.stars = UiKit.Text("txtStars", starBox.Transform, "0", 34, Centre, new Vector2(18, 0), new Vector2(84, 48), Color.White, outline: UiKit.Ink);
        var modes = canvas.Find("GUISelectMode");
        var sms = modes?.GameObject.GetComponent<ModeSelectCoins>();
        if (sms != null) sms.txtCoin = badge.coins;
    }

    private static GameObject BuildExit(Transform overlay, MainMenuController sm)
    {
        var go = UiKit.Node("GUIExit", overlay, Canvas.ReferenceSize, Centre, Vector2.Zero, active: false);
        go.AddComponent<UiBack>().OnBack = sm.click_No_Exit;
        UiKit.Backdrop(go.Transform);
        var card = Card(go.Transform, "Card", new Vector2(600, 320), Vector2.Zero);
        UiKit.Text("txtTitle", card.Transform, "Leave JointBrawl?", 42, Top, new Vector2(0, -70), new Vector2(540, 60), UiKit.Ink);
        var note = UiKit.Text("txtNote", card.Transform, ExitSaveNote.Saved, 24, Top, new Vector2(0, -124), new Vector2(540, 36), UiKit.Ink.WithAlpha(0.65f));
        go.AddComponent<ExitSaveNote>().label = note;
        UiKit.MakeButton("btnYes", card.Transform, "YES", Bottom, new Vector2(-130, 70), new Vector2(220, 80), UiKit.Bad, sm.click_Yes_Exit, fontSize: 34);
        UiKit.MakeButton("btnNo", card.Transform, "NO", Bottom, new Vector2(130, 70), new Vector2(220, 80), UiKit.Good, sm.click_No_Exit, fontSize: 34);
        return go;
    }

    private static GameObject BuildComingSoon(Transform overlay, MainMenuController sm)
    {
        var go = UiKit.Node("GUIComingSoon", overlay, Canvas.ReferenceSize, Centre, Vector2.Zero, active: false);
        go.AddComponent<UiBack>().OnBack = sm.close_ComingSoon;
        UiKit.Backdrop(go.Transform);
        var card = Card(go.Transform, "Card", new Vector2(600, 320), Vector2.Zero);
        UiKit.Text("txtTitle", card.Transform, "COMING SOON", 46, Top, new Vector2(0, -70), new Vector2(540, 60), UiKit.AccentDark);
        UiKit.Text("txtNote", card.Transform, "This part of the game is still being built.", 26, Top, new Vector2(0, -130), new Vector2(540, 40), UiKit.Ink.WithAlpha(0.7f));
        UiKit.MakeButton("btnComingSoonOk", card.Transform, "OK", Bottom, new Vector2(0, 70), new Vector2(220, 80), UiKit.Accent, sm.close_ComingSoon, fontSize: 34);
        return go;
    }

    private static GameObject BuildLoadingBlock(Transform overlay)
    {
        var go = UiKit.Node("panelBlock", overlay, Canvas.ReferenceSize, Centre, Vector2.Zero, active: false);
        go.AddComponent<UiBack>().OnBack = () => { }; // nothing to go back to while a match loads
        UiKit.Backdrop(go.Transform);
        UiKit.Text("txtLoading", go.Transform, "LOADING...", 56, Centre, Vector2.Zero, new Vector2(600, 80), UiKit.Paper, outline: UiKit.Ink);
        return go;
    }
}
