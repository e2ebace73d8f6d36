using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Scenarios;

/// <summary>
/// Boots the game's level scenes headless, with a store in its own folder, and drives
/// them the way a player would: button presses by object name or visible text.
/// </summary>
public sealed class LevelWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    /// <summary>The temporary folder made for this world, removed with it (none when the caller gave a folder).</summary>
    private readonly TempDataDir? ownDir;

    private LevelWorld(HeadlessHost host, string dataDir, TempDataDir? ownDir)
    {
        Host = host;
        DataDir = dataDir;
        this.ownDir = ownDir;
    }

    /// <summary>
    /// A fresh engine with the level scenes installed, on a store in <paramref name="dataDir"/>
    /// (a new temporary folder when none), loading <paramref name="scene"/>. The game starts as
    /// the program does (<see cref="GameBoot.Initialize(string?, int?)"/>, seed 1 unless <paramref name="seed"/> says).
    /// </summary>
    public static LevelWorld Boot(string scene = "Classic_1", string? dataDir = null, Action? beforeLoad = null, bool withMenu = true,
        IEnumerable<LevelFile>? extraLevels = null, int seed = 1)
    {
        var own = dataDir is null ? new TempDataDir("jointbrawl-test-", create: false) : null;
        dataDir ??= own!.Path;
        GameBoot.Initialize(dataDir, seed);
        // These scenarios play as a player who has already closed the in-level tutorial for
        // good, so a level opens on its mission panel (the menu tests open the tutorial themselves).
        if (!Store.HasKey("NEVERSHOWAGAIN")) Store.SetInt("NEVERSHOWAGAIN", 1);
        InstallScenes(withMenu, extraLevels);
        beforeLoad?.Invoke();
        var engine = GameBoot.StartEngine(scene, saveBanner: false);
        return new LevelWorld(new HeadlessHost(engine), dataDir, own);
    }

    /// <summary>Names of the stand-in first scene and menu used while the game has none of its own.</summary>
    public const string FirstScene = LevelNames.FirstScene, MenuScene = LevelNames.MainMenu;

    private static void InstallScenes(bool withMenu, IEnumerable<LevelFile>? extraLevels)
    {
        var list = new List<SceneEntry>();
        if (withMenu)
        {
            list.Add(new SceneEntry(FirstScene, _ => new GameObject("FirstSceneMarker")));
            // The stand-in menu starts as the main menu does: from here on the menus fill the registry.
            list.Add(new SceneEntry(MenuScene, _ =>
            {
                new GameObject("MenuMarker");
                GameSession.Current.OnMenuStarted();
            }));
        }
        // A level a test makes stands in for the game's level of the same name.
        var own = new HashSet<string>(extraLevels?.Select(x => x.SceneName) ?? Enumerable.Empty<string>(), StringComparer.Ordinal);
        list.AddRange(LevelScenes.Entries.Where(e => !own.Contains(e.Name)));
        list.Add(EndlessScene.Entry);
        list.Add(VersusScenes.Classic);
        list.Add(VersusScenes.Boxer);
        if (extraLevels is not null)
            foreach (var l in extraLevels) { var level = l; list.Add(new SceneEntry(level.SceneName, _ => LevelSceneBuilder.Build(level))); }
        SceneManager.SetSceneList(list);
    }

    public string SceneName => SceneManager.ActiveScene.Name;

    public LevelSceneBuilder.Built Level => GameSession.Current.CurrentLevel ?? throw new InvalidOperationException("No level scene was built.");

    public void Run(float realSeconds) => Host.RunSeconds(realSeconds);

    public void Frames(int n) => Host.RunFrames(n);

    public bool RunUntil(Func<bool> condition, float maxRealSeconds) => Host.RunUntil(condition, maxRealSeconds);

    public static float RealNow => Time.RealtimeSinceStartup;

    /// <summary>The active button whose object is named <paramref name="nameOrText"/> or whose label shows it.</summary>
    public static Button? FindButton(string nameOrText)
    {
        foreach (var b in EngineObject.FindObjectsOfType<Button>())
        {
            if (!b.IsActiveAndEnabled) continue;
            if (b.GameObject.Name == nameOrText) return b;
            var label = b.GetComponentInChildren<Label>();
            if (label != null && label.Text == nameOrText) return b;
        }
        return null;
    }

    /// <summary>Presses a visible button; fails when there is none.</summary>
    public void Click(string nameOrText)
    {
        var b = FindButton(nameOrText) ?? throw new InvalidOperationException($"No visible button '{nameOrText}' in scene {SceneName}.");
        b.Click();
    }

    /// <summary>Presses the mission panel's start and runs the countdown until play starts.</summary>
    public void StartPlay()
    {
        if (!RunUntil(() => FindButton("btnStart") is not null || !GameSession.Current.MatchFlags.pause, 3f))
            throw new InvalidOperationException("The mission panel did not show.");
        if (GameSession.Current.MatchFlags.pause) Click("btnStart");
        if (!RunUntil(() => !GameSession.Current.MatchFlags.pause, 6f)) throw new InvalidOperationException("Play did not start after the countdown.");
    }

    /// <summary>Kills every living enemy of the level, one per frame; returns the real time of the last kill.</summary>
    public float KillAllEnemies()
    {
        float at = RealNow;
        foreach (var e in Level.EnemyObjects)
        {
            if (e == null) continue;
            var h = e.GetComponent<FighterHealth>();
            if (h != null && !h.deathed) { at = RealNow; h.death(); Frames(1); }
        }
        return at;
    }

    public FighterHealth PlayerHealth => Level.Player.GetComponent<FighterHealth>()!;

    /// <summary>Damages the player so that exactly <paramref name="percent"/> % of its health is left.</summary>
    public void SetPlayerHealthLeft(int percent)
    {
        var h = PlayerHealth;
        int left = h.health * percent / 100;
        if (left * 100 != h.health * percent) throw new ArgumentException($"{percent} % of {h.health} is not a whole number of health points.");
        h.dame = h.health - left;
        if (h.perHealthLeft() != percent) throw new InvalidOperationException($"health left reads {h.perHealthLeft()} %, not {percent} %.");
    }

    public void Dispose()
    {
        Store.Current = SavedStore.InMemory();
        ownDir?.Dispose();
    }
}
