/*
 * Builds a small headless level in code, so that enemy, registry and camera behaviour can be
 * tested with bare fighters. Boot resets the session, registers a single scene whose loader calls
 * Build, starts the engine on it and wraps the engine in a HeadlessHost. Build fills the
 * properties while that scene loads, so an instance is usable only when it comes from Boot. A test
 * then calls StartPlay if the countdown must be over, and moves time on with Run, Frames or
 * RunUntil.
 */
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

/// <summary>What a small fight scene holds: where the fighters stand and which flags the level has.</summary>
internal sealed record FightSetup
{
    public Vector2 Player { get; init; } = Vector2.Zero;
    public Vector2[] Enemies { get; init; } = { new(10, 0) };
    /// <summary>
    /// Given to each enemy's EnemyMovement; a distance equal to it already counts as in range.
    /// </summary>
    public float RangeAttack { get; init; } = 3f;
    public bool Boxer { get; init; }
    public bool Endless { get; init; }
    public bool WithCamera { get; init; } = true;
    public Vector2 CameraAt { get; init; } = Vector2.Zero;
    public int StartCoins { get; init; }
    /// <summary>
    /// Names the level "10", equal to the mode's maxlevel, instead of "1".
    /// </summary>
    public bool EndOfMode { get; init; }
}

/// <summary>
/// A level scene built in code: level controller, play display with the win/lose banner,
/// a player and some enemies (roots with movement, health and the tracking points), the
/// enemy registry, the fight camera with slow motion, and the effect pools.
/// </summary>
internal sealed class FightScene
{
    public const string SceneName = "OpponentsFight";

    public HeadlessHost Host { get; private set; } = null!;
    public GameObject Player { get; private set; } = null!;
    public FighterHealth PlayerHealth { get; private set; } = null!;
    public List<GameObject> Enemies { get; } = new();
    /// <summary>
    /// Runs parallel to Enemies: the same index means the same fighter, in the order of
    /// FightSetup.Enemies.
    /// </summary>
    public List<EnemyMovement> Brains { get; } = new();
    public LevelController Gui { get; private set; } = null!;
    public LevelHud Display { get; private set; } = null!;
    public Label Banner { get; private set; } = null!;
    public EnemiesLeft Registry { get; private set; } = null!;
    public Camera? Cam { get; private set; }
    /// <summary>
    /// Stays null when WithCamera is false; Cam and Slow are created in either case.
    /// </summary>
    public FightCamera? CamScript { get; private set; }
    public SlowMotionZoom Slow { get; private set; } = null!;

    public static FightScene Boot(FightSetup setup)
    {
        var f = new FightScene();
        // Must come first, as the purse and the mode registry used below are reached through the
        // current session. Memory-only saves keep tests from seeing each other's progress, and the
        // fixed seed keeps runs repeatable.
        GameBoot.InitializeWith(SavedStore.InMemory(), seed: 1);
        GameSession.Current.Purse.AddCoins(setup.StartCoins);
        // The loader captures f, so loading the scene fills the very instance that Boot returns.
        SceneManager.SetSceneList(new[] { new SceneEntry(SceneName, _ => f.Build(setup)) });
        var engine = GameBoot.StartEngine(SceneName, saveBanner: false);
        f.Host = new HeadlessHost(engine);
        return f;
    }

    private void Build(FightSetup s)
    {
        // Inactive until the mode flags are set, so the controller does not come up with the
        // defaults.
        var guiGo = new GameObject("GUIManager", active: false);
        Gui = guiGo.AddComponent<LevelController>();
        Gui.modeBoxer = s.Boxer;
        Gui.EndlessMode = s.Endless;
        guiGo.SetActive(true);

        var canvas = new GameObject("CanvasPlay");
        canvas.AddComponent<Canvas>();
        // The display too stays inactive until its labels, banner and buttons exist and are
        // assigned.
        var displayGo = new GameObject("GUIScreenSpace", canvas.Transform, active: false);
        var bannerGo = new GameObject("panelWin_Lose", displayGo.Transform);
        var bannerLabelGo = new GameObject("txtNumber", bannerGo.Transform);
        Banner = bannerLabelGo.AddComponent<Label>();
        var banner = bannerGo.AddComponent<CountdownReadyEffect>();
        banner.txtNumber = Banner;
        var coinGo = new GameObject("txtCoin", displayGo.Transform);
        var pauseGo = new GameObject("btnPause", displayGo.Transform);
        var playGo = new GameObject("GUIPlay", displayGo.Transform);
        Display = displayGo.AddComponent<LevelHud>();
        Display.txtCoin = coinGo.AddComponent<Label>();
        Display.panelWin_Lose = banner;
        Display.btnPause = pauseGo;
        Display.GUIPlay = playGo;
        displayGo.SetActive(true);

        Player = Fighter("Player", s.Player, "FollowPoint");
        PlayerHealth = Player.GetComponent<FighterHealth>()!;
        foreach (var p in s.Enemies)
        {
            var e = Fighter("Enemy", p, "CenterPoint");
            var brain = e.AddComponent<EnemyMovement>();
            // Fighter returns an active root, so these fields are set after the component joins a
            // live object, but still before the first frame.
            brain.movement = e.GetComponent<FighterMovement>();
            brain.rangeAttack = s.RangeAttack;
            Enemies.Add(e);
            Brains.Add(brain);
        }

        var regGo = new GameObject("EnemiesManager");
        Registry = regGo.AddComponent<EnemiesLeft>();

        var camGo = new GameObject("Main Camera", s.CameraAt);
        Cam = camGo.AddComponent<Camera>();
        Slow = camGo.AddComponent<SlowMotionZoom>();
        if (s.WithCamera)
        {
            // The camera script receives the registry as it is constructed, so the registry has to
            // be built before this point.
            CamScript = camGo.AddComponent(new FightCamera { enemiesLeft = Registry });
        }

        FightEffects.Create();
        GameSession.Current.ModeRegistry.nameUI = "Classic";
        // The level controller works out "last level of the mode" from the registry at start.
        GameSession.Current.ModeRegistry.nameMode = "Classic";
        GameSession.Current.ModeRegistry.maxlevel = 10;
        GameSession.Current.ModeRegistry.nameLevel = s.EndOfMode ? "10" : "1";
        GameSession.Current.ModeRegistry.replayLevel = false;
    }

    /// <summary>
    /// The tracking point's name matters: EnemyMovement looks up FollowPoint under the player and
    /// CenterPoint under its own fighter. The root is activated last, once its components and
    /// children are there to be found.
    /// </summary>
    private static GameObject Fighter(string tag, Vector2 at, string trackingPoint)
    {
        var root = new GameObject(tag == "Player" ? "Player" : "Enemy", at, active: false) { Tag = tag };
        root.AddComponent<FighterMovement>();
        root.AddComponent<FighterHealth>();
        new GameObject(trackingPoint, Vector2.Zero, root.Transform);
        new GameObject("HeadPlayer", Vector2.Zero, root.Transform);
        new GameObject("1Quad_Nect (1)_2_bot", new Vector2(0, -1.5f), root.Transform);
        root.SetActive(true);
        return root;
    }

    /// <summary>Lets the level controller settle, then ends the countdown as the display would.</summary>
    public FightScene StartPlay()
    {
        Host.RunSeconds(0.5f);
        // Cleared by hand because the countdown is cut short here.
        Slow.camstart = false;
        Gui.offReady();
        return this;
    }

    public void Run(float realSeconds) => Host.RunSeconds(realSeconds);

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>
    /// Real time, which slow motion does not stretch, so delays can be measured while the time
    /// scale is low.
    /// </summary>
    public float RealNow => Time.RealtimeSinceStartup;

    /// <summary>Runs frames until the condition holds or the limit passes; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds) => Host.RunUntil(condition, maxSeconds);
}
