using System.Collections;
using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// Knows how many enemies of the level are left. Each death pays a kill reward
/// (10, 20, then 30 coins), and the last one wins the level: the win text, 5 real
/// seconds, then the level controller's <see cref="LevelController.OnCompleted"/>.
/// </summary>
public sealed class EnemiesLeft : Behaviour
{

    public List<GameObject> enemies = new();
    public int numTotalEnemy;
    public bool endlessMode;
    public bool modeSolo;
    /// <summary>The level has a further wave: the last death calls the wave spawner instead of winning.</summary>
    public bool SpawnSmooth;
    public int coinTemp;
    public FighterHealth? hp;
    public List<GameObject> emiesFindNew = new();

    protected override void Awake()
    {
        ListenToFights();
        enemies = new List<GameObject>(GameObject.FindGameObjectsWithTag("Enemy"));
        coinTemp = 0;
        var gui = FindObjectOfType<LevelController>();
        if (gui is null) return;
        endlessMode = gui.EndlessMode;
        modeSolo = gui.TwoPlayerSolo;
    }

    protected override void OnEnable() { GameSession.Current.EnemiesLeft = this; }

    // A level's enemy beaten: the registry counts it (the kill, the win, the coins).
    private IDisposable? deaths;
    private void ListenToFights()
    {
        deaths = GameSession.Current.GameEvents.ListenToDeaths(DeathStep.Registry, OnFighterDied);
    }
    protected override void OnDestroy()
    {
        deaths?.Dispose();
        deaths = null;
    }
    private void OnFighterDied(FighterHealth fighter)
    {
        if (fighter.isPlayer || fighter.endlessMode || !ReferenceEquals(GameSession.Current.EnemiesLeft, this)) return;
        removeEnemy_(fighter.Transform.Position);
    }



    protected override void Start() { numTotalEnemy = enemies.Count; }

    /// <summary>An enemy of this level died at <paramref name="pos"/>.</summary>
    public void removeEnemy_(Vector2 pos)
    {
        if (endlessMode) return;
        GameSession.Current.GameEvents.RaiseEnemyKilled();
        numTotalEnemy -= 1;
        if (numTotalEnemy <= 0)
        {
            // A level flagged for a further wave hands over to its wave spawner; without a live
            // spawner in the scene there is no further wave, and the level is won as usual
            // rather than left with nobody to fight.
            var spawner = SpawnSmooth ? GameSession.Current.SecondWaveSpawner : null;
            if (spawner != null)
            {
                var player = GameSession.Current.PlayerOneSteering;
                if (player != null) spawner._GetEnemy(player.Transform.Position);
            }
            else if (!GameSession.Current.MatchFlags.lose)
            {
                GameSession.Current.MatchFlags.win = true;
                StartRoutine(delayOnWin());
            }
        }
        if (coinTemp <= 20) coinTemp += 10;
        GameSession.Current.Purse.AddCoins(coinTemp);
        if (GameSession.Current.CoinTextPool != null) GameSession.Current.CoinTextPool.playEffect(pos, coinTemp.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Announces the win and hands the level to the level controller 5 real seconds later.</summary>
    public IEnumerator delayOnWin()
    {
        var screen = GameSession.Current.LevelHud;
        if (screen != null && screen.btnPause != null) screen.btnPause.SetActive(false);
        if (screen != null)
        {
            var gui = GameSession.Current.LevelController;
            if (modeSolo) screen.setTextSoloMode(VersusWinner.WhenRegistryIsEmpty);
            else if (gui != null && gui.endMode)
            {
                if (screen.panelWin_Lose != null) screen.panelWin_Lose.setText(GameSession.Current.ModeRegistry.nameUI + "\r\nCompleted!");
            }
            else screen.setTextOnWin();
        }
        yield return CoroutineUtil.WaitForRealSeconds(5f);
        if (GameSession.Current.LevelController != null) GameSession.Current.LevelController.OnCompleted();
    }

    /// <summary>Refreshes the list the kill-all booster works on.</summary>
    public void findeEnemies()
    {
        emiesFindNew.Clear();
        emiesFindNew.AddRange(GameObject.FindGameObjectsWithTag("Enemy"));
    }

    /// <summary>Kills every enemy found at the last refresh that is still alive.</summary>
    public void deleteAllEnemy()
    {
        for (int i = 0; i < emiesFindNew.Count; i++)
        {
            var e = emiesFindNew[i];
            if (e == null) continue;
            hp = e.GetComponent<FighterHealth>();
            if (hp != null && !hp.deathed) hp.death();
        }
    }
}
