using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The game's process-wide state in one place: what lives for the whole run of the program
/// (the match flags, coins, the mode and level registry, the managers' class-wide
/// <c>Instance</c> fields, the game's listeners) and the per-level flags that must not
/// outlive a level. The program's boot and every test rig start from
/// <see cref="ResetToStartValues"/>; a level scene starts with <see cref="ClearLevelFlags"/>.
/// A new class-wide field belongs in one of the two, or in a record they reset.
/// </summary>
public static class GameState
{
    /// <summary>
    /// The main menu has started in this run: from then on every level is entered through a
    /// path that fills the registry (level list, continue, next level, restart), and the level
    /// scene no longer stands in for the menu.
    /// </summary>
    public static bool MenuHasStarted { get; private set; }

    /// <summary>Called by the main menu when it starts (its first-run defaults, coins and mode list are done).</summary>
    public static void OnMenuStarted() => MenuHasStarted = true;

    private static readonly List<Action> extraResets = new();

    /// <summary>
    /// A reset of class-wide state that is made per type at run time (a single-instance base of
    /// some component type) and so cannot be listed below. Added once per type.
    /// </summary>
    internal static void Track(Action reset)
    {
        lock (extraResets) extraResets.Add(reset);
    }

    /// <summary>Every piece of process-wide game state back to its value at program start.</summary>
    public static void ResetToStartValues()
    {
        BadLogic.ResetToStartValues();
        LevelPhases.ResetToStartValues();
        CoinManager.ResetToStartValues();
        RAMMode.ResetToStartValues();
        ClearLevelFlags();
        MenuHasStarted = false;
        GameEvents.ResetToStartValues();
        SwapColorOnHit.ForgetReportedFailures();
        LevelSceneBuilder.ForgetCurrent();
        WeaponTemplates.ResetToStartValues();
        VersusSet.ResetToStartValues();
        ForgetManagers();
        Action[] more;
        lock (extraResets) more = extraResets.ToArray();
        foreach (var reset in more) reset();
        // The layer matrix is changed during play (a revive ignores the player's own layer) and
        // outlasts an engine run: a fresh run starts from the project's settings.
        Physics2D.ResetSettings();
    }

    /// <summary>
    /// The flags that belong to one level, cleared where a level starts: won, lost, the strength
    /// and health boosters' once-per-level flags, and whether any booster was used (read by the
    /// "Don't use any booster" mission).
    /// </summary>
    public static void ClearLevelFlags()
    {
        BadLogic.win = false;
        BadLogic.lose = false;
        BadLogic.boosterStengh = false;
        BadLogic.useHealth = false;
        BoosterManager.UsedSkill = false;
    }

    /// <summary>
    /// The managers' class-wide <c>Instance</c> fields, none at program start. A field left from
    /// an earlier engine run points at an object of a world that is gone, which the game would
    /// take for a live manager (say the ads object, made only when none is there).
    /// </summary>
    private static void ForgetManagers()
    {
        GUIManager.Instance = null;
        GUIScreenSpace.Instance = null;
        PauseGameScript.Instance = null;
        MissionManager.Instance = null;
        EnemiesManager.Instance = null;
        EndlessModeManager.Instance_ = null;
        VikingSpawnEnemy.Instance_ = null;
        PlayerMovement.Instance = null;
        PlayerNumberTwoMovement.Instance = null;
        SoloModeManager.Instance = null;
        CameraScript.Instance = null;
        SlowMotionScript.Instance = null;
        HitSmokeManager.Instance = null;
        HitCircleManager.Instance = null;
        HiAManScript.Instance = null;
        HitBMan.Instance = null;
        HitCircleBMan.Instance = null;
        SkillTextManager.Instance = null;
        HealthBars.Instance = null;
        TextCoinManager.Instance = null;
        SoundManager.Instance = null;
        MusicManager.Instance = null;
        AdsScript.instance = null;
        StartManager.Instance = null;
        Multiplayer.Instance = null;
        SelectModeManager.Instance = null;
        SelectModeScript.Instance = null;
        LevelManager.Instance = null;
        MusicAndSoundMan.Instance = null;
        EffectFadeCamera.Instance = null;
        KillCam.Instance = null;
        ServicesState.ResetToStartValues();
    }
}
