using System.Collections;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The wave spawner of levels with a second wave (the enemy registry's <c>SpawnSmooth</c>). Its pool
/// is built when it is created, so the scene adds it after the fighters. Once the placed enemies are
/// all dead every further death brings exactly one pooled enemy, at the spawn point farthest from
/// the player; the death after the last pooled enemy has come wins the level, unless it is lost.
/// </summary>
public sealed class VikingSpawnEnemy : Behaviour
{
    public static VikingSpawnEnemy? Instance_;

    public List<Template> enemies = new();
    public int maxEnemy;
    public Transform?[] transEnemy = Array.Empty<Transform?>();
    public int count;
    public int numberEnemyTime = 1;
    public List<Transform> posSpawn = new();
    public bool blocked = true;
    public int indexMax;
    /// <summary>The weapon every pooled enemy takes in hand when it comes in (empty: bare hands).</summary>
    public string weapon = "";

    private Transform?[] oneEntry = new Transform?[1];

    protected override void Awake()
    {
        blocked = true;
        count = 0;
        if (Instance_ == null || !Instance_.GameObject.IsAlive) Instance_ = this;
        transEnemy = SpawnPool.Build(enemies, maxEnemy, endless: false, weapon);
        numberEnemyTime = 1;
        oneEntry = new Transform?[numberEnemyTime];
    }

    protected override void Start() => StartRoutine(delay_resetBlocked());

    private IEnumerator delay_resetBlocked()
    {
        yield return CoroutineUtil.WaitForRealSeconds(SpawnPool.BlockedSeconds);
        blocked = false;
    }

    /// <summary>Brings the next pooled enemy far from <paramref name="pos"/>, or wins the level once the pool is used up.</summary>
    public void _GetEnemy(Vector2 pos)
    {
        Log.Debug($"Wave spawner asked for the next wave at ({pos.X:0.##}, {pos.Y:0.##}); {count} of {maxEnemy} spawned.");
        if (blocked) return;
        if (count >= maxEnemy)
        {
            if (!BadLogic.lose)
            {
                BadLogic.win = true;
                var reg = EnemiesManager.Instance;
                if (reg != null) reg.StartRoutine(reg.delayOnWin());
            }
            return;
        }
        if (count >= transEnemy.Length) return;
        if (!SpawnPool.Show(transEnemy[count], posSpawn, pos, ref indexMax)) return;
        oneEntry[0] = transEnemy[count];
        count += 1;
        if (CameraScript.Instance != null) CameraScript.Instance.addNewEnemies(numberEnemyTime, oneEntry);
    }

    /// <summary>The spawn point farthest from <paramref name="posPlayer"/> (the earlier one on a tie).</summary>
    public Vector2 positionSpwan(Vector2 posPlayer) => SpawnPool.Farthest(posSpawn, posPlayer, ref indexMax);
}
