/*
 * Build assembles the menu under one inactive root object and hands the finished references back
 * in a Built. The two controllers are created before the panels, because the panel builders take
 * their methods as button handlers; the finished panels then go into the controllers' fields,
 * where MenuScreens looks them up to show and hide them. Later steps search the canvas by object
 * name, so the mode panel has to come before the top bar, and the top bar before the offers.
 * Panel, Header, BackButton and Card give the screens a common frame.
 */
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
    /// <summary>
    /// The delegate ignores the argument it is handed, so nothing passed in can change the menu; a
    /// call runs Build and makes a new object tree.
    /// </summary>
    public static readonly SceneEntry Entry = new(Name, _ => Build());

    /// <summary>What a built menu holds, for tests and tools.</summary>
    public sealed class Built
    {
        /// <summary>
        /// The null! initialisers only quiet the compiler: a field stays null until Build, or a
        /// panel builder that was handed this object, assigns it.
        /// </summary>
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
    /// <summary>
    /// Measured from the bottom-left corner, the anchor BackButton passes along with it.
    /// </summary>
    private static readonly Vector2 BackAt = new(120, 60), BackSize = new(200, 70);
    /// <summary>Secondary buttons: lighter than the ink, so they stand out from the dark ground.</summary>
    private static readonly Color Slate = Color.FromHex("#3A4064");
    private const float LevelSlotX = 210f, LevelSlotY = 190f;
    private const float ModeSpacing = 340f;
    /// <summary>The game-speed slider's range.</summary>
    public const float SpeedMin = 0.5f, SpeedMax = 1.5f;

    /// <summary>
    /// Returns the menu already switched on. It also changes shared state on the way: the static
    /// gravity and the session's CurrentMenu.
    /// </summary>
    public static Built Build()
    {
        var built = new Built();
        // Gravity is static, so the zero outlasts this menu until other code sets it again.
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

        // The mode and level components must exist before BuildModePanel and BuildLevelPanel,
        // which take them as arguments.
        var modes = new GameObject("SelectModeManager", r).AddComponent<ModeSelect>();
        modes.modeINFO = ModeCatalog.Create();
        var levels = new GameObject("LevelManager", r).AddComponent<LevelList>();
        built.Modes = modes;
        built.Levels = levels;

        // The second argument orders the canvases: 40 puts the dialogs and the loading block above
        // the panels at 10.
        var canvas = UiKit.CanvasObject("MenuCanvas", 10, r);
        var overlay = UiKit.CanvasObject("MenuOverlay", 40, r);
        var fade = SceneFade.Build("MenuFade", r);

        var sm = new GameObject("StartManager", r).AddComponent<MainMenuController>();
        // Both controllers must sit on the same object: MenuScreens.PanelOf reaches the two-player
        // panels through GetComponent on the main controller, and would get null for Multiplayer
        // and Versus otherwise.
        var mp = sm.GameObject.AddComponent<TwoPlayerMenu>();
        built.Start = sm;
        built.TwoPlayerMenu = mp;
        sm.fade = fade;

        var ct = canvas.Transform;
        // The start panel is stored first because later steps read it back: the offers, the story
        // panel and the two-player controller all receive sm.GUIStart.
        sm.GUIStart = BuildStartPanel(ct, sm, mp);
        sm.GUIContinue = BuildContinuePanel(ct, sm);
        sm.GUISelectMode = BuildModePanel(ct, sm, modes, built);
        sm.GUISelect = BuildLevelPanel(ct, sm, levels, built);
        sm.GUIOptions = BuildOptionsPanel(ct, sm, built);
        sm.GUIBoosters = BuildBoostersPanel(ct, sm);
        BuildTwoPlayerPanels(ct, mp, built);
        // Runs after BuildModePanel, since it looks up GUISelectMode under the canvas to give that
        // panel the coin label.
        BuildTopBar(ct);
        // The coin label is found by its path of object names. If TopBar, CoinBox or txtCoin is
        // renamed, or the bar is built later, the lookup yields null and the offers get no label,
        // with no error at this point.
        built.Offers = MenuOffers.Attach(r, sm.GUIStart.Transform, overlay.Transform, sm, ct.Find("TopBar/CoinBox/txtCoin")?.GameObject.GetComponent<Label>());

        var ot = overlay.Transform;
        sm.GUIExit = BuildExit(ot, sm);
        sm.GUIComingSoon = BuildComingSoon(ot, sm);
        built.PanelBlock = BuildLoadingBlock(ot);
        built.Story = StoryPanel.Build(r, ot, sm.GUIStart);
        // The two-player controller and Built share this one block object, so switching it through
        // either reference has the same effect.
        mp.panelBlock = built.PanelBlock;
        mp.GUIStart = sm.GUIStart;

        // Every source of the menu follows the music and sound switches.
        new GameObject("MusicAndSoundMan", r).AddComponent<SoundSettings>();

        // Set before the root is activated, so a component that asks for the current menu as it
        // wakes finds this one and not the menu built before.
        GameSession.Current.CurrentMenu = built;
        root.SetActive(true);
        return built;
    }

    // ---- backdrop and music ----

    /// <summary>The camera's rest place over the backdrop, and how far a screen change flies it.</summary>
    private static readonly Vector3 CameraRest = new(5f, 0f, -10f);
    private const float FlyOffset = 7f, FlyStepPerFrame = 0.7f;

    /// <summary>
    /// The camera comes first because the three skies are made its children, while the towers and
    /// the ground go under a separate object that stays put.
    /// </summary>
    private static void BuildBackdrop(Transform parent)
    {
        var camGo = new GameObject("Main Camera", parent) { Tag = "MainCamera" };
        // Only x and y are used here; the z of -10 in CameraRest reaches the fly-in's From and To
        // points.
        camGo.Transform.Position = new Vector2(CameraRest.X, CameraRest.Y);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 10f;
        // Below the ground line a tall window shows the ground's own colour, never a bare clear colour.
        cam.BackgroundColor = Color.FromHex("#10132A");
        var fly = camGo.AddComponent<MenuCameraFlyIn>();
        fly.From = CameraRest;
        // With the rest place at x 5 and an offset of 7, the two targets lie at x -2 and x 12, at
        // the same height and depth.
        fly.To = new[] { CameraRest - new Vector3(FlyOffset, 0f, 0f), CameraRest + new Vector3(FlyOffset, 0f, 0f) };
        fly.duration = FlyStepPerFrame;

        // Three skies, one picked at random on each visit to the menu; each rides on the camera and
        // fills the window, the skyline and ground stay in the world and slide past in a fly-in.
        var back = new GameObject("Backdrop", parent);
        var pick = back.AddComponent<RandomBackground>();
        pick.background1 = Sky(camGo.Transform, "SkyDusk", Color.FromHex("#F08A5D"), Color.FromHex("#2A2F5C"), ShapeKind.Circle, new Vector2(7f, 7f), new Vector2(4f, -1.5f), Color.FromHex("#FFC46B").WithAlpha(0.85f));
        pick.background2 = Sky(camGo.Transform, "SkyNight", Color.FromHex("#27306B"), Color.FromHex("#070A1F"), ShapeKind.Circle, new Vector2(3.2f, 3.2f), new Vector2(-14f, 6.5f), Color.FromHex("#F4F1DE"));
        pick.background3 = Sky(camGo.Transform, "SkyDawn", Color.FromHex("#FFD3A5"), Color.FromHex("#6A8CD6"), ShapeKind.Circle, new Vector2(5f, 5f), new Vector2(12f, -3.5f), Color.FromHex("#FFF2C2").WithAlpha(0.9f));
        // The fixed seed gives the same skyline on each build. A tower draws three numbers in the
        // order width, height, place, so adding, removing or reordering a draw reshapes the towers
        // after it too.
        var rnd = new System.Random(7);
        for (int i = 0; i < 26; i++)
        {
            // Widths run from 1.6 to just under 4, and the heights below from 3 to just under 10.
            float w = 1.6f + (float)rnd.NextDouble() * 2.4f;
            float h = 3f + (float)rnd.NextDouble() * 7f;
            // Steps of 2.1 plus a shift of less than 1 keep neighbouring centres between 1.1 and
            // 3.1 apart. The first tower lies between x -24 and -23, the last (i = 25) between
            // 28.5 and 29.5.
            float x = -24f + i * 2.1f + (float)rnd.NextDouble();
            // Adding half the height puts the foot of a tower at y -8.5 whatever its height: for h
            // = 4 the centre is -6.5, and -6.5 - 2 = -8.5.
            Sprite(back.Transform, "Tower", ShapeKind.Box, new Vector2(w, h), new Vector2(x, -10f + h * 0.5f + 1.5f), Color.FromHex("#151A33").WithAlpha(0.85f), -90);
        }
        // Centred at y -27.5 and 40 high, the ground has its top edge at -7.5. That is one unit
        // above the towers' feet, and its higher sorting order (-80 against -90) hides them.
        Sprite(back.Transform, "Ground", ShapeKind.Box, new Vector2(120f, 40f), new Vector2(5f, -27.5f), Color.FromHex("#10132A"), -80);
    }

    /// <summary>A sky gradient on the camera that fills the view, with its sun or moon.</summary>
    private static GameObject Sky(Transform camera, string name, Color bottom, Color top, ShapeKind body, Vector2 bodySize, Vector2 bodyAt, Color bodyColor)
    {
        // Created switched off, as all three skies are handed to RandomBackground; if they started
        // active they would lie over one another.
        var group = new GameObject(name, camera, active: false);
        var sky = new GameObject("Sky", group.Transform);
        var s = sky.AddComponent<SpriteRenderer>();
        s.Shape = ShapeKind.Gradient;
        // Left at one unit because BackgroundAutoScale takes care of fitting the sky to the view.
        s.Size = Vector2.One;
        s.Color = bottom;
        s.Color2 = top;
        s.SortingOrder = -100;
        sky.AddComponent<BackgroundAutoScale>()._update = true;
        var orb = new GameObject("Orb", group.Transform);
        // A local position, so the sun or moon keeps its place in the view as the camera moves.
        orb.Transform.LocalPosition = bodyAt;
        var o = orb.AddComponent<SpriteRenderer>();
        o.Shape = body;
        o.Size = bodySize;
        o.Color = bodyColor;
        // Back to front the layers are sky -100, orb -95, towers -90 and ground -80, so a low sun
        // can stand partly behind the skyline.
        o.SortingOrder = -95;
        return group;
    }

    /// <summary>
    /// Places a sprite in world coordinates, unlike the orb in Sky. Without a color2 the renderer
    /// keeps its own second colour.
    /// </summary>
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
        // The tick gets its own source on a child object, so its clip and volume stay separate
        // from the music's.
        music.adCountTime = new GameObject("CountTick", go.Transform).AddComponent<AudioSource>();
        music.adCountTime.Clip = SoundBank.Tick;
        return music;
    }

    // ---- shared pieces ----

    private static GameObject Panel(string name, Transform parent, Action back)
    {
        // Created inactive, so activating the root does not show it; a panel appears when
        // MenuScreens switches it on.
        var go = UiKit.Node(name, parent, Canvas.ReferenceSize, Centre, Vector2.Zero, active: false);
        go.AddComponent<UiBack>().OnBack = () =>
        {
            // Once a scene is on its way, back no longer switches panels under the fade.
            if (GameSession.Current.MainMenuController != null && GameSession.Current.MainMenuController.loading) return;
            // Reached also when the session has no main controller: the press is dropped only if a
            // controller exists and is loading.
            back();
        };
        return go;
    }

    /// <summary>
    /// Hands the label back so that a caller can change the title later; one with a fixed title,
    /// such as the one-player panel, discards it.
    /// </summary>
    private static void Header(Transform panel, string text, out Label label)
    {
        var ribbon = UiKit.Panel("Ribbon", panel, new Vector2(460, 84), Top, new Vector2(0, -62), UiKit.Accent, outline: UiKit.Ink, outlineWidth: 5f);
        label = UiKit.Text("txtHeader", ribbon.Transform, text, 46, Centre, Vector2.Zero, new Vector2(430, 70), Color.White, outline: UiKit.Ink);
    }

    /// <summary>
    /// The handler is separate from the back action given to Panel. Pass the same method to both,
    /// as BuildContinuePanel does, or the button and the back press will do different things.
    /// </summary>
    private static Button BackButton(Transform panel, Action onClick) =>
        UiKit.MakeButton("btnBack", panel, "BACK", BottomLeft, BackAt, BackSize, Slate, onClick, fontSize: 30);

    /// <summary>
    /// Returns the image, whose Transform is the parent for the card's contents; their positions
    /// are then relative to the card and move with it.
    /// </summary>
    private static Image Card(Transform parent, string name, Vector2 size, Vector2 at) =>
        UiKit.Panel(name, parent, size, Centre, at, UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);

    // ---- start panel ----

    private static GameObject BuildStartPanel(Transform canvas, MainMenuController sm, TwoPlayerMenu mp)
    {
        // Back on the start screen runs the same handler as the EXIT button.
        var p = Panel("GUIStart", canvas, sm.click_Exit);
        var t = p.Transform;
        UiKit.Text("txtTitle", t, "JOINT BRAWL", 116, Centre, new Vector2(0, 205), new Vector2(1100, 140), UiKit.Gold, outline: UiKit.Ink);
        UiKit.Text("txtTagline", t, "Stick fighters. Real physics. No mercy.", 30, Centre, new Vector2(0, 122), new Vector2(900, 44), UiKit.Paper, outline: UiKit.Ink);
        UiKit.MakeButton("btnPlay", t, "PLAY", Centre, new Vector2(0, 20), new Vector2(400, 96), UiKit.Accent, sm.one_player, fontSize: 50);
        UiKit.MakeButton("btnTwoPlayers", t, "2 PLAYERS", Centre, new Vector2(0, -84), new Vector2(400, 78), Slate, mp.clickMultiplayer, fontSize: 34);
        UiKit.MakeButton("btnEndless", t, "ENDLESS", Centre, new Vector2(0, -174), new Vector2(400, 78), Slate, sm.click_EndlessMode, fontSize: 34);
        // The bottom row has centres 225 apart and buttons 210 wide, which leaves gaps of 15; a
        // wider button needs wider spacing.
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
        // Added before the card's contents, because the labels are stored in its fields and
        // CONTINUE takes its OnClickContinue as handler.
        var cs = card.GameObject.AddComponent<ContinueLastLevelButton>();
        UiKit.Text("lblLast", c, "LAST LEVEL", 26, Top, new Vector2(0, -50), new Vector2(600, 36), UiKit.Ink.WithAlpha(0.6f));
        cs.txtInfo = UiKit.Text("txtInfo", c, "< Unavailable >", 40, Top, new Vector2(0, -100), new Vector2(640, 54), UiKit.Ink);
        cs.txtbestKIll = UiKit.Text("txtBestKill", c, "< best kill = 0 >", 26, Top, new Vector2(0, -150), new Vector2(640, 36), UiKit.Ink.WithAlpha(0.7f));
        // Centres at -150 and 150 with widths of 270 leave a gap of 30 between CONTINUE and MODES,
        // and 65 to each edge of the 700-wide card.
        cs.btnContinue = UiKit.MakeButton("btnContinue", c, "CONTINUE", Centre, new Vector2(-150, -70), new Vector2(270, 90), UiKit.Good, cs.OnClickContinue, fontSize: 36);
        UiKit.MakeButton("btnModes", c, "MODES", Centre, new Vector2(150, -70), new Vector2(270, 90), UiKit.Accent, sm.activeSelectMode, fontSize: 36);
        UiKit.Text("txtHint", c, "Continue where you stopped, or pick a mode and a level.", 22, Bottom, new Vector2(0, 40), new Vector2(640, 32), UiKit.Ink.WithAlpha(0.6f));
        BackButton(t, sm.click_Back_Continue);
        return p;
    }

    // ---- top bar, overlays ----

    private static void BuildTopBar(Transform canvas)
    {
        // Created active and placed beside the panels, not inside one. MenuScreens has no entry
        // for it, so the bar stays on while screens change.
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
        // The mode screen's component shares the badge's coin label instead of having its own. If
        // the panel or the component is not found, this step is skipped silently.
        if (sms != null) sms.txtCoin = badge.coins;
    }

    private static GameObject BuildExit(Transform overlay, MainMenuController sm)
    {
        var go = UiKit.Node("GUIExit", overlay, Canvas.ReferenceSize, Centre, Vector2.Zero, active: false);
        // Going back counts as NO: it runs the same handler as that button.
        go.AddComponent<UiBack>().OnBack = sm.click_No_Exit;
        UiKit.Backdrop(go.Transform);
        var card = Card(go.Transform, "Card", new Vector2(600, 320), Vector2.Zero);
        UiKit.Text("txtTitle", card.Transform, "Leave JointBrawl?", 42, Top, new Vector2(0, -70), new Vector2(540, 60), UiKit.Ink);
        var note = UiKit.Text("txtNote", card.Transform, ExitSaveNote.Saved, 24, Top, new Vector2(0, -124), new Vector2(540, 36), UiKit.Ink.WithAlpha(0.65f));
        // The text given above is a starting value; this component holds the label and can change
        // it.
        go.AddComponent<ExitSaveNote>().label = note;
        UiKit.MakeButton("btnYes", card.Transform, "YES", Bottom, new Vector2(-130, 70), new Vector2(220, 80), UiKit.Bad, sm.click_Yes_Exit, fontSize: 34);
        UiKit.MakeButton("btnNo", card.Transform, "NO", Bottom, new Vector2(130, 70), new Vector2(220, 80), UiKit.Good, sm.click_No_Exit, fontSize: 34);
        return go;
    }

    private static GameObject BuildComingSoon(Transform overlay, MainMenuController sm)
    {
        var go = UiKit.Node("GUIComingSoon", overlay, Canvas.ReferenceSize, Centre, Vector2.Zero, active: false);
        // Back and OK run the same handler, so both ways of closing the notice leave the menu in
        // the same state.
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
        // MenuScreens does not know this object, so neither SwitchTo nor Reset hides it; whoever
        // switches it on through a held reference must also switch it off.
        var go = UiKit.Node("panelBlock", overlay, Canvas.ReferenceSize, Centre, Vector2.Zero, active: false);
        go.AddComponent<UiBack>().OnBack = () => { }; // nothing to go back to while a match loads
        UiKit.Backdrop(go.Transform);
        UiKit.Text("txtLoading", go.Transform, "LOADING...", 56, Centre, Vector2.Zero, new Vector2(600, 80), UiKit.Paper, outline: UiKit.Ink);
        return go;
    }
}
