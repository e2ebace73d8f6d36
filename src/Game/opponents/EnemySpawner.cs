using System.Collections;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// What the endless and the wave spawner share: the pool of enemies cloned, set up and switched
/// off before they are needed, the first real second in which requests are refused, the spawn
/// point farthest from the player, and showing the next pool entry there. Each spawner decides
/// when its pool is built and what a request does beyond showing the next entry.
/// </summary>
public abstract class EnemySpawner : Behaviour
{
    /// <summary>Real seconds after the pool is built before requests are served.</summary>
    public const float BlockedSeconds = 1f;

    /// <summary>Enemy templates to clone, each equally likely.</summary>
    public List<Template> enemies = new();
    /// <summary>Pool size: the most enemies one run or level can spawn.</summary>
    public int maxEnemy;
    /// <summary>The "CenterPoint" of each pooled enemy, in pool order.</summary>
    public Transform?[] transEnemy = Array.Empty<Transform?>();
    /// <summary>Enemies spawned so far: the next pool entry to use.</summary>
    public int count;
    /// <summary>Enemies per spawn request.</summary>
    public int numberEnemyTime = 1;
    /// <summary>Candidate spawn points.</summary>
    public List<Transform> posSpawn = new();
    /// <summary>Spawning is refused while true: from creation until 1 real second after the pool is built.</summary>
    public bool blocked = true;
    /// <summary>Index of the spawn point chosen last.</summary>
    public int indexMax;

    // Handed to the camera on each spawn; kept so a spawn allocates nothing.
    private Transform?[] oneEntry = new Transform?[1];

    /// <summary>Stores this spawner as its kind's <c>Instance_</c> unless a live one is stored already.</summary>
    protected abstract void Claim();

    /// <summary>Whether pooled enemies' colour and boxer set-up runs again when they are first shown.</summary>
    protected abstract bool RerunsColourSetUp { get; }

    /// <summary>The weapon every pooled enemy takes in hand when it comes in (empty: bare hands).</summary>
    protected virtual string PoolWeapon => "";

    /// <summary>The one rule of <c>Instance_</c>: the first live spawner of a kind keeps the place.</summary>
    protected static void Claim<T>(ref T? slot, T spawner) where T : EnemySpawner
    {
        if (slot == null || !slot.GameObject.IsAlive) slot = spawner;
    }

    /// <summary>Counts from zero, claims <c>Instance_</c> and clones the whole pool.</summary>
    protected void BuildPool()
    {
        count = 0;
        Claim();
        transEnemy = Build(enemies, maxEnemy, RerunsColourSetUp, PoolWeapon);
        numberEnemyTime = 1;
        oneEntry = new Transform?[numberEnemyTime];
    }

    /// <summary>Serves requests from 1 real second on.</summary>
    protected void StartUnblocking() => StartRoutine(delay_resetBlocked());

    private IEnumerator delay_resetBlocked()
    {
        yield return CoroutineUtil.WaitForRealSeconds(BlockedSeconds);
        blocked = false;
    }

    /// <summary>
    /// Shows the next pooled enemy at the spawn point farthest from <paramref name="pos"/> and hands
    /// it to the camera; false (and nothing changed) once the pool is used up or nothing can be shown.
    /// </summary>
    protected bool ShowNext(Vector2 pos)
    {
        if (count >= transEnemy.Length) return false;
        if (!Show(transEnemy[count], posSpawn, pos, ref indexMax)) return false;
        oneEntry[0] = transEnemy[count];
        count += 1;
        if (GameSession.Current.FightCamera != null) GameSession.Current.FightCamera.addNewEnemies(numberEnemyTime, oneEntry);
        return true;
    }

    /// <summary>
    /// As <see cref="ShowNext"/>, with a pool that never runs dry: once every entry has been shown,
    /// the entry whose enemy was defeated longest ago is made ready again (a new enemy from the
    /// templates, set up and switched off as the pool's first ones were; the defeated one has been
    /// removed by then) and shown. An entry whose enemy is still fighting is passed over; nothing
    /// is shown only when every entry's enemy is still fighting. The pool keeps its size, so the
    /// run's memory stays flat however long it goes on. Returns the pool entry shown, or -1.
    /// </summary>
    protected int ShowNextReusing(Vector2 pos)
    {
        int n = transEnemy.Length;
        if (n == 0) return -1;
        if (count < n) return ShowNext(pos) ? count - 1 : -1;
        for (int k = 0; k < n; k++)
        {
            int i = (count + k) % n;
            if (!Defeated(transEnemy[i])) continue;
            transEnemy[i] = BuildOne(enemies, RerunsColourSetUp, PoolWeapon);
            if (!Show(transEnemy[i], posSpawn, pos, ref indexMax)) return -1;
            oneEntry[0] = transEnemy[i];
            count += 1;
            if (GameSession.Current.FightCamera != null) GameSession.Current.FightCamera.addNewEnemies(numberEnemyTime, oneEntry);
            return i;
        }
        return -1;
    }

    /// <summary>The pool entry's enemy has been shown and is beaten (or already removed).</summary>
    private static bool Defeated(Transform? entry)
    {
        var root = entry?.Parent;
        if (root is null || !root.GameObject.IsAlive) return true;
        var health = root.GameObject.GetComponent<FighterHealth>();
        return health == null || health.deathed;
    }

    /// <summary>The spawn point farthest from <paramref name="posPlayer"/> (the earlier one on a tie).</summary>
    public Vector2 positionSpwan(Vector2 posPlayer) => Farthest(posSpawn, posPlayer, ref indexMax);

    /// <summary>
    /// Clones <paramref name="max"/> enemies from <paramref name="templates"/> (each pick uniform
    /// from the one seeded random source), gives each the <paramref name="weapon"/> it takes in hand
    /// when shown, runs each one's controller set-up so it is ready when shown, and switches it off;
    /// returns their centre points in pool order. Built once: a run only moves and switches on what
    /// is here, so its memory stays flat.
    /// </summary>
    private static Transform?[] Build(List<Template> templates, int max, bool rerunColours, string weapon)
    {
        if (templates.Count == 0 || max <= 0) return Array.Empty<Transform?>();
        var pool = new Transform?[max];
        for (int i = 0; i < max; i++) pool[i] = BuildOne(templates, rerunColours, weapon);
        return pool;
    }

    /// <summary>One pooled enemy, switched off and ready to be shown: its centre point.</summary>
    private static Transform? BuildOne(List<Template> templates, bool rerunColours, string weapon)
    {
        if (templates.Count == 0) return null;
        var t = templates[Rng.Range(0, templates.Count)];
        var clone = t.Create(null, null, null);
        var centre = clone.Transform.Find("CenterPoint");
        // The weapon waits, switched off, until its enemy comes in and takes it in hand.
        if (weapon.Length > 0) StartsHolding.Give(clone, weapon);
        var brain = clone.GetComponent<EnemyMovement>();
        if (brain != null) brain.SetUp();
        if (rerunColours)
        {
            // Their colour and boxer set-up runs again when they are first shown.
            foreach (var part in clone.GetComponentsInChildren<BodyPartContact>(true)) part.offCalls();
        }
        clone.SetActive(false);
        return centre;
    }

    /// <summary>Moves the pooled enemy of <paramref name="entry"/> to the spawn point farthest from <paramref name="from"/> and switches it on.</summary>
    private static bool Show(Transform? entry, List<Transform> points, Vector2 from, ref int indexMax)
    {
        if (points.Count == 0 || entry is null) return false;
        var root = entry.Parent;
        if (root is null || !root.GameObject.IsAlive) return false;
        var at = Farthest(points, from, ref indexMax);
        root.Position = at;
        root.GameObject.SetActive(true);
        return true;
    }

    private static Vector2 Farthest(List<Transform> points, Vector2 from, ref int indexMax)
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
