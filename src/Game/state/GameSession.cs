using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// One running game: everything the game keeps between frames and scene loads that is not in a
/// scene's objects — the match flags, the purse, the mode and level registry, the game's
/// listeners, the versus set, the managers each scene's objects register as they wake. The boot
/// makes one (<see cref="GameBoot.Initialize"/>) and hangs it on the engine loop's
/// <see cref="EngineLoop.Host"/> slot; a new session is a fresh game, so nothing has to be put
/// back by hand. Two loops with two sessions do not see each other.
/// </summary>
public sealed class GameSession
{
    /// <summary>
    /// The session of the engine loop that is running now. Components and the game's helpers
    /// reach their game through this; it throws when the loop was booted without the game's
    /// boot (a plain <see cref="EngineLoop.Boot"/>), which would otherwise run on another game's state.
    /// </summary>
    public static GameSession Current => Of(EngineLoop.Current);

    /// <summary>The session hung on <paramref name="loop"/> by the boot.</summary>
    public static GameSession Of(EngineLoop loop)
        => loop.Host as GameSession ?? throw new InvalidOperationException("The engine loop has no game session: start it with GameBoot.StartEngine after GameBoot.Initialize.");

    /// <summary>Match flags and tuning numbers.</summary>
    public readonly MatchFlags MatchFlags = new();
    /// <summary>The purse: the coin balance and the star total.</summary>
    public readonly Purse Purse = new();
    /// <summary>Which mode and level are played.</summary>
    public readonly ModeRegistry ModeRegistry = new();
    /// <summary>What happened in play, for whoever listens.</summary>
    public readonly GameEvents GameEvents = new();
    /// <summary>The clock owner: the level's phase, which alone sets the time scale and the pause.</summary>
    public readonly LevelPhases Phases = new();
    /// <summary>The versus set being played (rounds, winners, the sides' counts).</summary>
    public readonly VersusSet VersusSet;

    /// <summary>What a headless run counts (a level won or lost, kills, hit texts, ads), once <see cref="SimulationStats.Reset"/> listens.</summary>
    public readonly SimulationStats SimulationStats;

    public GameSession()
    {
        VersusSet = new VersusSet(GameEvents);
        SimulationStats = new SimulationStats(GameEvents);
        // The match flags' part of a death: the player beaten before the level was won loses it.
        GameEvents.ListenToDeaths(DeathStep.MatchFlags, fighter => { if (fighter.isPlayer && !MatchFlags.win) MatchFlags.lose = true; });
    }

    /// <summary>
    /// The main menu has started in this game: from then on every level is entered through a
    /// path that fills the registry (level list, continue, next level, restart), and the level
    /// scene no longer stands in for the menu.
    /// </summary>
    public bool MenuHasStarted { get; private set; }

    /// <summary>Called by the main menu when it starts (its first-run defaults, coins and mode list are done).</summary>
    public void OnMenuStarted() => MenuHasStarted = true;

    /// <summary>The level scene built last (its controller, HUD and fighters).</summary>
    public LevelSceneBuilder.Built? CurrentLevel;

    /// <summary>Kinds of failure a contact rule has already written to the log (rule and exception type).</summary>
    internal readonly HashSet<(string Rule, Type Kind)> ReportedContactFailures = new();

    /// <summary>The running scene's cool-down clock, made on first use.</summary>
    internal CooldownClock? CooldownClock;

    /// <summary>The one instance of each single-instance component type handed out, and the types whose instance was destroyed.</summary>
    internal readonly Dictionary<Type, Behaviour> Singletons = new();
    internal readonly HashSet<Type> SingletonsGone = new();

    private ServiceSettings? serviceSettings;
    private ILeaderboardService? board;
    private bool boardMade;

    /// <summary>The services' settings in force: loaded from the store's folder and the environment on first use (a test may set its own).</summary>
    public ServiceSettings ServiceSettings
    {
        get => serviceSettings ??= ServiceSettings.LoadForGame();
        set => serviceSettings = value;
    }

    /// <summary>Back to "not read yet": the next use reads the settings again.</summary>
    public void ForgetServiceSettings() => serviceSettings = null;

    /// <summary>The leaderboard in use, chosen on first use (none when there is neither an address nor a data folder).</summary>
    public ILeaderboardService? Board
    {
        get
        {
            if (boardMade) return board;
            boardMade = true;
            return board = BoardService.Make(ServiceSettings);
        }
        set { board = value; boardMade = true; }
    }

    /// <summary>Closes the board in use and goes back to "not chosen yet".</summary>
    public void ForgetBoard()
    {
        (board as IDisposable)?.Dispose();
        board = null;
        boardMade = false;
    }

    /// <summary>Every weapon alive now (the bot looks for loose ones).</summary>
    internal readonly List<MeleeWeapon> Weapons = new(32);

    /// <summary>The layer pairs weapons hold switched off (weapon, layer, layer).</summary>
    internal readonly List<(MeleeWeapon weapon, int a, int b)> WeaponLayerHolds = new(16);

    /// <summary>The main menu scene built last.</summary>
    public MenuScene.Built? CurrentMenu;
    /// <summary>The first scene built last.</summary>
    public FirstSceneBuilder.Built? CurrentFirstScene;

    /// <summary>The options the fight sandbox's scene list entry uses; tests may change them before loading.</summary>
    public FightArenaOptions SandboxOptions = new() { KeepGoing = true };

    /// <summary>Endless kill count the end panel shows when set (tests); otherwise the endless spawner's count.</summary>
    public Func<int>? EndPanelKills;

    /// <summary>A house ad's call-to-action was pressed for this mode key (the menu opens the mode when it listens).</summary>
    public Action<string>? OpenModeRequested;

    /// <summary>Impact sounds played in this game, and whose turn the next clip is.</summary>
    public int ImpactSoundsPlayed;
    internal int ImpactSoundTurn;
    /// <summary>Hit sounds the sound manager played in this game.</summary>
    public int HitSoundsPlayed;

    /// <summary>The autopilot's fighters found last, in which scene and at which frame (looked up now and then, not every frame).</summary>
    internal readonly List<GameObject> AutopilotTargets = new();
    internal Scene? AutopilotTargetsScene;
    internal int AutopilotTargetsFrame;

    /// <summary>The key binding refused last and in which store (a refusal is written to the log once).</summary>
    internal string? LastRefusedBinding;
    internal SavedStore? LastRefusedBindingIn;

    /// <summary>The buttons' click sound source, kept across scene loads.</summary>
    internal AudioSource? UiClickSource;

    /// <summary>Hit texts made so far, by part label and attack kind ("HEAD KICK"): each is built once.</summary>
    internal readonly Dictionary<(string Part, string Skill), string> HitTexts = new();
    /// <summary>The counted hit texts ("HEAD PUNCH x2") of each wording, made once.</summary>
    internal readonly Dictionary<string, string?[]> CountedHitTexts = new(StringComparer.Ordinal);

    /// <summary>Whose turn it is among the enemies that take turns.</summary>
    internal readonly EnemyStyleDriver.Turns EnemyTurns = new();

    /// <summary>The modes as read from the content at start-up, in menu order.</summary>
    internal ModeInfo[]? Modes;
    /// <summary>The level files read at start-up, by scene name, and their scenes in mode and level order.</summary>
    internal readonly Dictionary<string, LevelFile> Levels = new(StringComparer.Ordinal);
    internal readonly List<SceneEntry> LevelEntries = new();

    /// <summary>
    /// The flags that belong to one level, cleared where a level starts: won, lost, the strength
    /// and health boosters' once-per-level flags, and whether any booster was used (read by the
    /// "Don't use any booster" mission).
    /// </summary>
    public void ClearLevelFlags()
    {
        MatchFlags.win = false;
        MatchFlags.lose = false;
        MatchFlags.boosterStengh = false;
        MatchFlags.useHealth = false;
        BoosterUsedSkill = false;
    }

    /// <summary>A booster was used in this level (read by the "Don't use any booster" mission).</summary>
    public bool BoosterUsedSkill;

    // The managers: each scene object that manages something registers itself here as it wakes.
    // A manager of a scene that is gone stays until the next one registers (the engine's == null
    // says it is destroyed), as the game has always read them.
    public WeaponSounds? WeaponSounds;
    public BackgroundAutoScale? BackgroundAutoScale;
    public FightCamera? FightCamera;
    public MenuCameraFlyIn? MenuCameraFlyIn;
    public CoinTextPool? CoinTextPool;
    public HitTextPool? HitTextPool;
    public HitSmokeEffects? HitSmokeEffects;
    public HitRingEffects? HitRingEffects;
    public HitFlashEffects? HitFlashEffects;
    public DeathBurstEffects? DeathBurstEffects;
    public DeathRingEffects? DeathRingEffects;
    public SlowMotionZoom? SlowMotionZoom;
    public GameSounds? GameSounds;
    public Autopilot? Autopilot;
    public VideoPanelDigits? VideoPanelDigits;
    public ShareRewards? ShareRewards;
    public CoinPackStore? CoinPackStore;
    public DailyReward? DailyReward;
    public PlayerOneSteering? PlayerOneSteering;
    public PlayerTwoSteering? PlayerTwoSteering;
    public PausePanel? PausePanel;
    public LevelController? LevelController;
    public LevelHud? LevelHud;
    public LevelMissions? LevelMissions;
    public VersusPanels? VersusPanels;
    public LevelList? LevelList;
    public MenuMusic? MenuMusic;
    public SoundSettings? SoundSettings;
    public ModeSelect? ModeSelect;
    public ModeSelectCoins? ModeSelectCoins;
    public MainMenuController? MainMenuController;
    public TwoPlayerMenu? TwoPlayerMenu;
    public EndlessSpawner? EndlessSpawner;
    public EnemiesLeft? EnemiesLeft;
    public SecondWaveSpawner? SecondWaveSpawner;
    public FightStats? FightStats;
    /// <summary>The scene's bars, while the setting is on (hit texts keep off them).</summary>
    public HealthBars? HealthBars;
    public KillCam? KillCam;
    public Ads? Ads;
    /// <summary>The panel ads are shown on: the newest live one.</summary>
    public HouseAdPanel? HouseAdPanel;
    public LeaderboardController? LeaderboardController;
    public LeaderboardScreen? LeaderboardScreen;
    public SaveBanner? SaveBanner;
    public BulletPool? BulletPool;
}
