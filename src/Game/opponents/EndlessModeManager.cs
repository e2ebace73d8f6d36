using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The endless run's spawner. Every enemy of the run is cloned, set up and switched off before
/// the first frame; each death asks (1 real second later) for one more, which is switched on at
/// the spawn point farthest from the player. The number spawned so far (<c>count</c>) is the run's
/// kill count: it is written on the play display and kept as the best kill when the run ends.
/// Requests in the first real second are dropped, and a request once the pool is used up spawns nothing.
/// </summary>
public sealed class EndlessModeManager : EnemySpawner
{
    public static EndlessModeManager? Instance_;

    protected override void Claim() => Claim(ref Instance_, this);

    protected override bool RerunsColourSetUp => true;

    protected override void Awake() { blocked = true; }

    protected override void Start()
    {
        BuildPool();
        StartUnblocking();
    }

    /// <summary>Spawns the next pooled enemy far from <paramref name="pos"/> (nothing while blocked or once the pool is used up).</summary>
    public void _GetEnemy(Vector2 pos)
    {
        if (blocked) return;
        if (!ShowNext(pos)) return;
        if (GUIScreenSpace.Instance != null) GUIScreenSpace.Instance.setTextTime(count);
    }
}
