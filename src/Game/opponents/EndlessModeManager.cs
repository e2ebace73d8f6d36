using System.Collections;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The endless run's spawner. Every enemy of the run is cloned, set up and switched off before
/// the first frame; each death asks (1 real second later) for one more, which is switched on at
/// the spawn point farthest from the player. The number spawned so far is the run's kill count:
/// it is written on the play display and kept as the best kill when the run ends. Requests in
/// the first real second are dropped, and a request once the pool is used up spawns nothing.
/// </summary>
public sealed class EndlessModeManager : Behaviour
{
    public static EndlessModeManager? Instance_;

    /// <summary>Enemy templates to clone, each equally likely.</summary>
    public List<Template> enemies = new();
    /// <summary>Pool size: the most enemies one run can spawn.</summary>
    public int maxEnemy;
    /// <summary>The "CenterPoint" of each pooled enemy, in pool order.</summary>
    public Transform?[] transEnemy = Array.Empty<Transform?>();
    /// <summary>Enemies spawned so far: the next pool entry to use, and the run's kill count.</summary>
    public int count;
    public int numberEnemyTime = 1;
    /// <summary>Candidate spawn points.</summary>
    public List<Transform> posSpawn = new();
    /// <summary>Spawning is refused while true: from creation until 1 real second after the pool is built.</summary>
    public bool blocked = true;
    /// <summary>Index of the spawn point chosen last.</summary>
    public int indexMax;

    private Transform?[] oneEntry = new Transform?[1];

    protected override void Awake() { blocked = true; }

    protected override void Start()
    {
        count = 0;
        if (Instance_ == null || !Instance_.GameObject.IsAlive) Instance_ = this;
        transEnemy = SpawnPool.Build(enemies, maxEnemy, endless: true);
        numberEnemyTime = 1;
        oneEntry = new Transform?[numberEnemyTime];
        StartRoutine(delay_resetBlocked());
    }

    private IEnumerator delay_resetBlocked()
    {
        yield return CoroutineUtil.WaitForRealSeconds(SpawnPool.BlockedSeconds);
        blocked = false;
    }

    /// <summary>Spawns the next pooled enemy far from <paramref name="pos"/> (nothing while blocked or once the pool is used up).</summary>
    public void _GetEnemy(Vector2 pos)
    {
        if (blocked) return;
        if (count >= transEnemy.Length) return;
        if (!SpawnPool.Show(transEnemy[count], posSpawn, pos, ref indexMax)) return;
        oneEntry[0] = transEnemy[count];
        count += 1;
        if (CameraScript.Instance != null) CameraScript.Instance.addNewEnemies(numberEnemyTime, oneEntry);
        if (GUIScreenSpace.Instance != null) GUIScreenSpace.Instance.setTextTime(count);
    }

    /// <summary>The spawn point farthest from <paramref name="posPlayer"/> (the earlier one on a tie).</summary>
    public Vector2 positionSpwan(Vector2 posPlayer) => SpawnPool.Farthest(posSpawn, posPlayer, ref indexMax);
}

/// <summary>What the two spawners share: the pool built at start, the farthest spawn point and showing an entry.</summary>
internal static class SpawnPool
{
    /// <summary>Real seconds after the pool is built before requests are served.</summary>
    public const float BlockedSeconds = 1f;

    /// <summary>
    /// Clones <paramref name="max"/> enemies from <paramref name="templates"/> (each pick uniform
    /// from the one seeded random source), gives each the <paramref name="weapon"/> it takes in hand
    /// when shown, runs each one's controller set-up so it is ready when shown, and switches it off; returns their centre points in pool order. Built once: a run
    /// only moves and switches on what is here, so its memory stays flat.
    /// </summary>
    public static Transform?[] Build(List<Template> templates, int max, bool endless, string weapon = "")
    {
        if (templates.Count == 0 || max <= 0) return Array.Empty<Transform?>();
        var pool = new Transform?[max];
        for (int i = 0; i < max; i++)
        {
            var t = templates[Rng.Range(0, templates.Count)];
            var clone = t.Create(null, null, null);
            pool[i] = clone.Transform.Find("CenterPoint");
            // The weapon waits, switched off, until its enemy comes in and takes it in hand.
            if (weapon.Length > 0) StartsHolding.Give(clone, weapon);
            var brain = clone.GetComponent<EnemyMovement>();
            if (brain != null) brain.SetUp();
            if (endless)
            {
                // Their colour and boxer set-up runs again when they are first shown.
                foreach (var part in clone.GetComponentsInChildren<SwapColorOnHit>(true)) part.offCalls();
            }
            clone.SetActive(false);
        }
        return pool;
    }

    /// <summary>Moves the pooled enemy of <paramref name="entry"/> to the spawn point farthest from <paramref name="from"/> and switches it on.</summary>
    public static bool Show(Transform? entry, List<Transform> points, Vector2 from, ref int indexMax)
    {
        if (points.Count == 0 || entry is null) return false;
        var root = entry.Parent;
        if (root is null || !root.GameObject.IsAlive) return false;
        var at = Farthest(points, from, ref indexMax);
        root.Position = at;
        root.GameObject.SetActive(true);
        return true;
    }

    public static Vector2 Farthest(List<Transform> points, Vector2 from, ref int indexMax)
    {
        indexMax = 0;
        if (points.Count == 0) return from;
        float best = Vector2.Distance(from, points[0].Position);
        for (int i = 1; i < points.Count; i++)
        {
            float d = Vector2.Distance(from, points[i].Position);
            if (d > best)
            {
                best = d;
                indexMax = i;
            }
        }
        return points[indexMax].Position;
    }
}
