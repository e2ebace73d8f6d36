using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// Builds a level scene from its level file: camera, arena, fighters, the enemy registry,
/// the level controller with its panels, the missions, music and ads.
/// </summary>
public static partial class LevelSceneBuilder
{
    /// <summary>Size of the camera while the mission panel shows (the countdown zooms in from here).</summary>
    public const float StartCameraSize = 16f;
    private const float FloorThickness = 6f;
    private const float WallThickness = 4f;

    /// <summary>What a built level scene holds, for tests and tools.</summary>
    public sealed class Built
    {
        public LevelController Controller = null!;
        public LevelUi.Parts Ui = null!;
        public LevelMissions Missions = null!;
        public EnemiesLeft Enemies = null!;
        public GameObject Player = null!;
        public List<GameObject> EnemyObjects = new();
        public Camera Camera = null!;
        /// <summary>The versus match's panels (versus scenes only).</summary>
        public VersusPanels? Solo;
        /// <summary>The spawner of a wave level or the endless run, when the level has one.</summary>
        public EndlessSpawner? Endless;
        public SecondWaveSpawner? Wave;
    }

    public static Built Build(LevelFile level)
    {
        SyncRegistry(level);
        Physics2D.Gravity = FighterTemplates.FightGravity;
        var built = new Built();
        var theme = ArenaThemes.Get(level.Arena.Theme);

        var (camGo, cam, camScript) = BuildCamera(theme, built);

        BuildArena(level, theme);

        // Ads and music belong to every playable scene.
        Ads.Ensure();
        BuildMusic();

        // The level controller and its panels, switched on once everything is wired.
        var (gmGo, ui) = BuildController(level, built);
        BuildMissions(level, ui, built);

        gmGo.SetActive(true);

        var framed = SpawnFighters(level, built);

        // Weapons: the bullet pool and weapon sounds, the loose weapons and the hazards.
        WeaponTemplates.CreateSceneParts();
        for (int i = 0; i < level.Weapons.Count; i++) WeaponTemplates.Place(level.Weapons[i].Template, level.Weapons[i].Position, level.Weapons[i].Rotation);
        for (int i = 0; i < level.Hazards.Count; i++) WeaponTemplates.Place(level.Hazards[i].Kind, level.Hazards[i].Position);

        // The enemy registry collects the enemies present now.
        var emGo = new GameObject("EnemiesManager", active: false);
        var em = emGo.AddComponent<EnemiesLeft>();
        em.SpawnSmooth = level.SpawnSmooth;
        emGo.SetActive(true);
        camScript.enemiesLeft = em;
        built.Enemies = em;

        FrameOpening(level, ui, camGo, cam, camScript, framed);

        // The spawner, after the fighters: its pooled enemies look for the player when they are set up.
        if (level.MaxEnemy > 0) AddSpawner(level, built);

        // Hit effects, floating texts and the fight sounds, pooled when the scene starts.
        FightEffects.Create();
        // The comfort settings that shape the scene (before the kill-cam: the health bars ride on the fighters and are recorded with them).
        ComfortSettings.ApplyToLevel(ui.Display);
        FightStats.Create(ui.EndPanel);
        // The kill-cam records the fight for the end panel's replay.
        KillCam.Create(ui.EndPanel);

        // Last, so that it finds every source of the scene: the music and sound switches.
        new GameObject("MusicAndSoundMan").AddComponent<SoundSettings>();

        GameSession.Current.CurrentLevel = built;
        return built;
    }

    /// <summary>The camera with the fight camera and the slow-motion controller.</summary>
    private static (GameObject camGo, Camera cam, FightCamera camScript) BuildCamera(ArenaThemes.Theme theme, Built built)
    {
        var camGo = new GameObject("Main Camera", active: false) { Tag = "MainCamera" };
        camGo.Transform.Position = Vector2.Zero;
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = StartCameraSize;
        cam.BackgroundColor = theme.SkyTop;
        var camScript = camGo.AddComponent<FightCamera>();
        camGo.AddComponent<SlowMotionZoom>();
        camScript.OldTV = OldTvLook.Create();
        built.Camera = cam;
        camGo.SetActive(true);
        return (camGo, cam, camScript);
    }

    /// <summary>The scene's music player: the fight tracks and the countdown's tick.</summary>
    private static void BuildMusic()
    {
        var musicGo = new GameObject("MusicManager") { Tag = "MUSIC" };
        var music = musicGo.AddComponent<MenuMusic>();
        music.clipsBG = new AudioClip[SoundBank.Music.Count];
        for (int i = 0; i < music.clipsBG.Length; i++) music.clipsBG[i] = SoundBank.Music[i];
        music.admusicBG = musicGo.AddComponent<AudioSource>();
        music.admusicBG.Volume = 0.6f;
        music.adCountTime = new GameObject("CountTick", musicGo.Transform).AddComponent<AudioSource>();
        music.adCountTime.Clip = SoundBank.Tick;
        music.adCountTime.Clip = SoundBank.Tick;
        // The last clip of the list is never picked, so the first track closes the list again.
        music.clipsBG = new[] { SoundBank.Music[0], SoundBank.Music[1], SoundBank.Music[0] };
    }

    /// <summary>The level controller and its panels, wired to each other; the controller is left switched off.</summary>
    private static (GameObject gmGo, LevelUi.Parts ui) BuildController(LevelFile level, Built built)
    {
        var gmGo = new GameObject("GUIManager", active: false);
        var gm = gmGo.AddComponent<LevelController>();
        gm.modeBoxer = level.Boxer;
        gm.EndlessMode = level.Endless;
        gm.TwoPlayerSolo = level.TwoPlayer;
        var ui = LevelUi.Build(gm);
        if (level.TwoPlayer) built.Solo = VersusPanelsBuilder.Build(gm, ui);
        gm.endPanel = ui.EndPanel;
        gm.pausePanel = ui.PausePanel;
        gm.MissionPanel = ui.MissionPanel;
        gm.sceneFade = ui.Fade;
        gm.btnJoyLeft = ui.JoyLeftButton;
        gm.btnJoyRight = ui.JoyRightButton;
        if (Templates.Exists(RateUsPanel.TemplateName)) gm.rateUsTemplate = Templates.Load(RateUsPanel.TemplateName);
        gmGo.AddComponent<LevelKeys>().controller = gm;
        built.Controller = gm;
        built.Ui = ui;

        ui.Display.GameObject.SetActive(true);
        return (gmGo, ui);
    }

    /// <summary>The level's missions, from its file.</summary>
    private static void BuildMissions(LevelFile level, LevelUi.Parts ui, Built built)
    {
        var missionGo = new GameObject("MissionManager", active: false);
        var missions = missionGo.AddComponent<LevelMissions>();
        missions.missC = level.MissionCKind;
        if (level.MissionCKind == MissionKind.HEALTH_LEFT) missions.rate_health_left = level.MissionCValue;
        else missions.completeInSeconds = level.MissionCValue;
        missions.loadInfo = new MissionList?[] { ui.MissionListStart, ui.MissionListEnd };
        // The mission lists fill themselves from the manager while it is created.
        missionGo.SetActive(true);
        built.Missions = missions;
    }

    /// <summary>The player and the enemies of the file, with the enemies' values and weapons; returns the box around them.</summary>
    private static Bounds2D SpawnFighters(LevelFile level, Built built)
    {
        var framed = new Bounds2D(level.Player.Position, level.Player.Position);
        built.Player = Spawn(level, level.Player.Template, level.Player.Position, "player.template", ref framed);
        for (int i = 0; i < level.Enemies.Count; i++)
        {
            var e = level.Enemies[i];
            var enemy = Spawn(level, e.Template, e.Position, $"enemies[{i}].template", ref framed);
            built.EnemyObjects.Add(enemy);
            ApplyControllerValues(enemy, e);
            if (e.Weapon.Length > 0) EnemyWeaponSlot.Give(enemy, e.Weapon);
        }
        return framed;
    }

    /// <summary>
    /// The camera keeps to the arena and opens on every fighter: centred on them, and the
    /// countdown's zoom-in stops where all of them are still in the picture.
    /// </summary>
    private static void FrameOpening(LevelFile level, LevelUi.Parts ui, GameObject camGo, Camera cam, FightCamera camScript, Bounds2D framed)
    {
        var a = level.Arena;
        camScript.arena = new Bounds2D(new Vector2(-a.Width * 0.5f, a.FloorY), new Vector2(a.Width * 0.5f, a.CeilingY));
        // The fight is framed below the play display's top strip (at the display's UI scale).
        camScript.topStrip = ui.Display.TopStripHeight * ComfortSettings.UiScalePercent / 100f / Canvas.ReferenceSize.Y;
        var slowMo = camGo.GetComponent<SlowMotionZoom>()!;
        const float FrameMargin = 1f;
        float aspect = Screen.Aspect > 0f ? Screen.Aspect : 16f / 9f;
        slowMo.framedStartSize = MathF.Max((framed.Extents.Y + FrameMargin) / (1f - camScript.topStrip), (framed.Extents.X + FrameMargin) / aspect);
        camScript.wholeHeight = level.Hazards.Count > 0;
        FrameWholeArena(slowMo, camScript.LargestSizeInArena());
        // The opening zoom-in starts at 16, or at the resting size of an arena seen whole from farther out.
        cam.OrthographicSize = MathF.Min(MathF.Max(StartCameraSize, slowMo.ortgSizeNormal), camScript.LargestSizeInArena() ?? StartCameraSize);
        camGo.Transform.Position = camScript.KeepInArena(camScript.Framed(framed.Center));
    }

    private static void AddSpawner(LevelFile level, Built built)
    {
        var go = new GameObject(level.Endless ? "EndlessModeManager" : "VikingSpawnEnemy", active: false);
        var templates = new List<Template>();
        for (int i = 0; i < level.SpawnTemplates.Count; i++)
            templates.Add(Templates.Load(level.SpawnTemplates[i]) ?? throw new LevelFileException(level.Source, $"spawn.enemies[{i}]", $"no enemy template named \"{level.SpawnTemplates[i]}\""));
        // A spawn point in the lower half puts the newcomer on the floor as a placed fighter is,
        // deep enough for the tallest of the spawner's templates.
        float depth = 0f;
        foreach (var name in level.SpawnTemplates) depth = MathF.Max(depth, FighterTemplates.StandingFootDepth * FighterTemplates.ScaleOf(name));
        var points = new List<Transform>();
        for (int i = 0; i < level.SpawnPoints.Count; i++)
        {
            var at = level.SpawnPoints[i];
            at.Y = OnTheFloor(level, at.Y, depth);
            points.Add(new GameObject("SpawnPoint" + (i + 1).ToString(CultureInfo.InvariantCulture), at, go.Transform).Transform);
        }
        EnemySpawner? spawner = null;
        if (level.Endless) spawner = built.Endless = go.AddComponent<EndlessSpawner>();
        else if (level.SpawnSmooth)
        {
            var wave = go.AddComponent<SecondWaveSpawner>();
            wave.weapon = level.SpawnWeapon;
            spawner = built.Wave = wave;
        }
        // Filled while the object is still off: the wave spawner builds its pool as it is switched on.
        if (spawner != null)
        {
            spawner.enemies = templates;
            spawner.maxEnemy = level.MaxEnemy;
            spawner.posSpawn = points;
        }
        go.SetActive(true);
    }

    /// <summary>
    /// The height a fighter placed at <paramref name="y"/> starts at: in the lower half it is lifted
    /// until its soles, <paramref name="depth"/> below its centre, clear the floor (never into the ceiling).
    /// </summary>
    private static float OnTheFloor(LevelFile level, float y, float depth) =>
        y < 0f && y - depth < level.Arena.FloorY ? MathF.Min(level.Arena.FloorY + depth + 0.02f, level.Arena.CeilingY - 1f) : y;

    /// <summary>The level's own values for one enemy (health, attack range, speed), where its file gives them.</summary>
    private static void ApplyControllerValues(GameObject enemy, LevelEnemy e)
    {
        if (e.Health > 0 && enemy.GetComponent<FighterHealth>() is { } health) health.health = e.Health;
        if (e.Range > 0f && enemy.GetComponent<EnemyMovement>() is { } brain) brain.rangeAttack = e.Range;
        if (e.Speed > 0f && enemy.GetComponent<FighterMovement>() is { } move) move.moveSpeed = e.Speed;
    }

    private static GameObject Spawn(LevelFile level, string template, Vector2 position, string field, ref Bounds2D framed)
    {
        var t = Templates.Load(template) ?? throw new LevelFileException(level.Source, field, $"no fighter template named \"{template}\"");
        // A fighter placed in the lower half starts standing on the floor: lifted so its soles
        // are on it, never sunk into it (the level file gives the place, the figure its height).
        float s = FighterTemplates.ScaleOf(template);
        float depth = FighterTemplates.StandingFootDepth * s;
        position.Y = OnTheFloor(level, position.Y, depth);
        framed = framed.Encapsulate(new Vector2(position.X, position.Y - depth)).Encapsulate(new Vector2(position.X, position.Y + 0.6f * s));
        return t.Create(position, 0f, null);
    }

    /// <summary>
    /// A level scene entered straight away (a test, <c>simulate --scene</c>, a missing-scene
    /// fallback) has no mode chosen in the menus: take mode and level from the scene itself so
    /// that progress, missions and the next level use the right keys. Once the main menu has
    /// started, every way into a level (level list, continue, next level, restart) has filled
    /// the registry as it should, and this stands aside: "continue" keeps the mode's level count,
    /// next mode and display name of the last mode chosen, and its replay flag false.
    /// </summary>
    private static void SyncRegistry(LevelFile level)
    {
        if (GameSession.Current.MenuHasStarted) return;
        string number = SavedKeys.LevelText(level.Level);
        // No level has run yet (a level sets the mode's level count below): the game opens on
        // this level, so it does the menu's start-up work itself. A new player gets the first-run
        // defaults (once: the saved marker stops a second time), and the balance in memory is
        // read, or the first kill reward would save a balance that starts from 0 over the stored one.
        if (GameSession.Current.ModeRegistry.maxlevel == 0)
        {
            FirstRun.WriteDefaultsIfFirstRun();
            GameSession.Current.Purse.GetCoin();
        }
        // As the level list does: the fighters take the saved game speed (1.0 before any is saved).
        if (GameSession.Current.MatchFlags.speedVelocity == 0f)
            GameSession.Current.MatchFlags.speedVelocity = Store.HasKey(SavedKeys.GAMESPEED) ? Store.GetFloat(SavedKeys.GAMESPEED) : FirstRun.StartGameSpeed;
        if (GameSession.Current.ModeRegistry.MODEINFOS is null) GameSession.Current.ModeRegistry.CreateClould(ModeCatalog.Create());
        // The endless run and the versus matches are no level of a mode: the registry keeps the
        // last level, so "continue" still goes back to it.
        if (level.Level == 0) return;
        bool sameLevel = GameSession.Current.ModeRegistry.nameMode == level.Mode && GameSession.Current.ModeRegistry.nameLevel == number;
        if (sameLevel && GameSession.Current.ModeRegistry.maxlevel > 0) return;
        var info = GameSession.Current.ModeRegistry._MODEINFO(level.Mode);
        if (info is not null && info.keyMode == level.Mode)
        {
            GameSession.Current.ModeRegistry.maxlevel = info.maxLevel;
            GameSession.Current.ModeRegistry.keyModeNext = info.keyNext;
            GameSession.Current.ModeRegistry.nameUI = info.nameUI;
        }
        if (!sameLevel)
        {
            GameSession.Current.ModeRegistry.nameMode = level.Mode;
            GameSession.Current.ModeRegistry.nameLevel = number;
        }
        GameSession.Current.ModeRegistry.replay = LevelProgress.IsCompleted(Store.GetInt(SavedKeys.LevelProgress(level.Mode, number)));
    }

    /// <summary>
    /// The zoom's sizes for an arena whose whole picture is <paramref name="whole"/> (the largest
    /// size that keeps to it). An arena seen whole at the designed resting size or nearer keeps
    /// the designed sizes (the picture never grows past the arena anyway). A bigger one rests at
    /// its whole size and stays there, hits included: with the designed 13.5, and a hit zoom-in
    /// to 12 that lasts until a fighter leaves the view, a big arena's fighters were cut by the
    /// picture's edges or sat under the display's boxes a fifth of the time, and a saw near the
    /// ceiling hid under the boxes in more than half the frames.
    /// </summary>
    public static void FrameWholeArena(SlowMotionZoom slowMo, float? whole)
    {
        if (whole is not { } w || w <= slowMo.ortgSizeNormal) return;
        slowMo.ortgSizeNormal = w;
        slowMo.ortgSizeMin = w;
        // The controller adds its 2 to the largest size when it starts.
        slowMo.ortgSizeMax = MathF.Max(slowMo.ortgSizeMax, w - SlowMotionZoom.MaxSizeAllowance);
    }
}
