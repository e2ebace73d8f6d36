using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The wave spawner of levels with a second wave (the enemy registry's <c>SpawnSmooth</c>). Its pool
/// is built when it is created, so the scene adds it after the fighters. Once the placed enemies are
/// all dead every further death brings exactly one pooled enemy, at the spawn point farthest from
/// the player; the death after the last pooled enemy has come wins the level, unless it is lost.
/// </summary>
public sealed class SecondWaveSpawner : EnemySpawner
{

    /// <summary>The weapon every pooled enemy takes in hand when it comes in (empty: bare hands).</summary>
    public string weapon = "";

    protected override void Claim() => Claim(ref GameSession.Current.SecondWaveSpawner, this);

    protected override bool RerunsColourSetUp => false;

    protected override string PoolWeapon => weapon;

    protected override void Awake()
    {
        blocked = true;
        BuildPool();
    }

    protected override void Start() => StartUnblocking();

    /// <summary>Brings the next pooled enemy far from <paramref name="pos"/>, or wins the level once the pool is used up.</summary>
    public void _GetEnemy(Vector2 pos)
    {
        Log.Debug($"Wave spawner asked for the next wave at ({pos.X:0.##}, {pos.Y:0.##}); {count} of {maxEnemy} spawned.");
        if (blocked) return;
        if (count >= maxEnemy)
        {
            if (!GameSession.Current.MatchFlags.lose)
            {
                GameSession.Current.MatchFlags.win = true;
                var reg = GameSession.Current.EnemiesLeft;
                if (reg != null) reg.StartRoutine(reg.delayOnWin());
            }
            return;
        }
        ShowNext(pos);
    }
}
