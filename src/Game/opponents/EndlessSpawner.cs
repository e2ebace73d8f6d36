using System.Collections;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The endless run's spawner. The pool's enemies are cloned, set up and switched off before the
/// first frame; each death asks (1 real second later) for one more, which is switched on at the
/// spawn point farthest from the player. The number spawned so far (<c>count</c>) is the run's
/// kill count: it is written on the play display and kept as the best kill when the run ends.
/// Requests in the first real second are dropped. The pool never runs dry: once all of it has
/// been shown, defeated enemies' entries are made ready again (see <see cref="EnemySpawner.ShowNextReusing"/>),
/// so the run goes on after the pool's last enemy and its memory stays flat.
/// The pace grows with the kill count: each newcomer is faster than the one before, up to a top speed.
/// </summary>
public sealed class EndlessSpawner : EnemySpawner
{

    /// <summary>Top speed a newcomer gains for each kill of the run so far (editor value; 0 keeps its template's).</summary>
    public float speedPerKill;
    /// <summary>The fastest a newcomer comes in (editor value; 0 for no limit).</summary>
    public float speedMost;

    /// <summary>Seconds of play of this run: game time from GO while it is neither paused nor lost (the run's clock).</summary>
    public float runSeconds;

    protected override void Claim() => Claim(ref GameSession.Current.EndlessSpawner, this);

    protected override bool RerunsColourSetUp => true;

    protected override void Awake()
    {
        blocked = true;
        ListenToFights();
    }

    /// <summary>Real seconds before an endless-mode enemy's replacement is asked for.</summary>
    private const float ReplacementSeconds = 1f;

    // An endless-mode enemy beaten: its replacement is asked for a moment later.
    private IDisposable? deaths;
    private void ListenToFights()
    {
        deaths = GameSession.Current.GameEvents.ListenToDeaths(DeathStep.Endless, OnFighterDied);
    }
    protected override void OnDestroy()
    {
        deaths?.Dispose();
        deaths = null;
    }
    private void OnFighterDied(FighterHealth fighter)
    {
        if (fighter.isPlayer || !fighter.endlessMode || !ReferenceEquals(GameSession.Current.EndlessSpawner, this)) return;
        StartRoutine(Replacement());
    }

    private IEnumerator Replacement()
    {
        yield return CoroutineUtil.WaitForRealSeconds(ReplacementSeconds);
        var spawner = GameSession.Current.EndlessSpawner;
        var cam = GameSession.Current.FightCamera;
        if (spawner != null && cam != null && cam.player is not null)
            spawner._GetEnemy(cam.player.Position);
    }


    protected override void Start()
    {
        BuildPool();
        StartUnblocking();
    }

    protected override void Update()
    {
        if (GameSession.Current.MatchFlags.pause || GameSession.Current.MatchFlags.lose) return;
        runSeconds += Time.DeltaTime;
    }

    /// <summary>Spawns the next pooled enemy far from <paramref name="pos"/> (nothing while blocked, or while every pooled enemy is still fighting).</summary>
    public void _GetEnemy(Vector2 pos)
    {
        if (blocked) return;
        int shown = ShowNextReusing(pos);
        if (shown < 0) return;
        Pace(transEnemy[shown]?.Parent);
        if (GameSession.Current.LevelHud != null) GameSession.Current.LevelHud.setTextTime(count);
    }

    /// <summary>The newcomer's top speed: its template's, plus <see cref="speedPerKill"/> for each kill before it, at most <see cref="speedMost"/>.</summary>
    private void Pace(Transform? enemy)
    {
        if (enemy is null || speedPerKill <= 0f) return;
        var move = enemy.GameObject.GetComponent<FighterMovement>();
        if (move == null) return;
        float speed = move.moveSpeed + speedPerKill * (count - 1);
        move.moveSpeed = speedMost > 0f ? MathF.Min(speed, MathF.Max(speedMost, move.moveSpeed)) : speed;
    }
}
