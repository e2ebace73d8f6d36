using System.Collections;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The three boosters of a level, on the pause panel: full health (index 0), double damage (1)
/// and kill all (2). Using one takes one unit of its saved stock, resumes play and applies it.
/// Health and double damage work once per level; kill all as often as there is stock. The stock
/// is written through to the saved store at every use.
/// </summary>
public sealed class LevelBoosters : Behaviour
{
    public const int Health = 0, Strength = 1, KillAll = 2;
    /// <summary>Kill all removes the enemies this long after the press (real seconds: play has only just resumed).</summary>
    public const float KillAllDelay = 0.5f;

    public BoosterButton? boosterHealth, boosterStrengh, boosterKill;
    /// <summary>Current stock, indexed as the boosters.</summary>
    public int[] values = new int[3];

    protected override void Awake()
    {
        values[Health] = Store.GetInt(SavedKeys.BOOSTER_HEALTH);
        values[Strength] = Store.GetInt(SavedKeys.BOOSTER_STRENGH);
        values[KillAll] = Store.GetInt(SavedKeys.BOOSTER_KILL);
        GameSession.Current.MatchFlags.boosterStengh = false;
        GameSession.Current.MatchFlags.useHealth = false;
        GameSession.Current.BoosterUsedSkill = false;
    }

    protected override void Start() => setInfoValues();

    /// <summary>
    /// Each time the pause panel opens the buttons show the stock again: it may have changed in
    /// the shop since the level was built.
    /// </summary>
    protected override void OnEnable()
    {
        values[Health] = Store.GetInt(SavedKeys.BOOSTER_HEALTH);
        values[Strength] = Store.GetInt(SavedKeys.BOOSTER_STRENGH);
        values[KillAll] = Store.GetInt(SavedKeys.BOOSTER_KILL);
        setInfoValues();
    }

    /// <summary>Stock on the three buttons; a blocker over each kind that is used up.</summary>
    public void setInfoValues()
    {
        if (boosterHealth != null) boosterHealth.setInfo(values[Health]);
        if (boosterStrengh != null) boosterStrengh.setInfo(values[Strength]);
        if (boosterKill != null) boosterKill.setInfo(values[KillAll]);
        if (GameSession.Current.PausePanel != null) GameSession.Current.PausePanel.setStateBlock(values[Health] < 1, values[Strength] < 1, values[KillAll] < 1);
    }

    /// <summary>Uses one booster of kind <paramref name="index"/>; no stock, a used once-per-level kind or an unknown index does nothing.</summary>
    public void ActiveBooster(int index)
    {
        switch (index)
        {
            case Health:
                if (values[Health] < 1 || GameSession.Current.MatchFlags.useHealth) return;
                values[Health]--;
                if (boosterHealth != null) boosterHealth.setInfo(values[Health]);
                SaveStock(SavedKeys.BOOSTER_HEALTH, values[Health]);
                UnPause();
                if (GameSession.Current.PlayerOneSteering != null) GameSession.Current.PlayerOneSteering.resetDameHealth();
                GameSession.Current.MatchFlags.useHealth = true;
                GameSession.Current.BoosterUsedSkill = true;
                break;
            case Strength:
                if (values[Strength] < 1 || GameSession.Current.MatchFlags.boosterStengh) return;
                values[Strength]--;
                if (boosterStrengh != null) boosterStrengh.setInfo(values[Strength]);
                SaveStock(SavedKeys.BOOSTER_STRENGH, values[Strength]);
                UnPause();
                GameSession.Current.MatchFlags.boosterStengh = true;
                GameSession.Current.BoosterUsedSkill = true;
                break;
            case KillAll:
                if (values[KillAll] < 1) return;
                values[KillAll]--;
                if (boosterKill != null) boosterKill.setInfo(values[KillAll]);
                SaveStock(SavedKeys.BOOSTER_KILL, values[KillAll]);
                UnPause();
                // The pause panel (this object) is hidden by the resume: the wait runs on the level controller.
                var host = (Behaviour?)GameSession.Current.LevelController ?? this;
                if (host.GameObject.ActiveInHierarchy) host.StartRoutine(KillAllLater());
                GameSession.Current.BoosterUsedSkill = true;
                break;
        }
    }

    private static IEnumerator KillAllLater()
    {
        yield return CoroutineUtil.WaitForRealSeconds(KillAllDelay);
        if (GameSession.Current.EnemiesLeft != null) GameSession.Current.EnemiesLeft.deleteAllEnemy();
    }

    private static void SaveStock(string key, int value)
    {
        Store.SetInt(key, value);
        Store.Save();
    }

    private static void UnPause()
    {
        if (GameSession.Current.LevelController != null) GameSession.Current.LevelController.click_UnPause();
    }
}
