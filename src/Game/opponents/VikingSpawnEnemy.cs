using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The wave spawner of wave levels. Only its entry point is here so far: levels with a
/// second wave are not part of the current level set, and the call is logged. Level scenes
/// do not contain one, so the enemy registry wins such a level on its last kill.
/// </summary>
public sealed class VikingSpawnEnemy : Behaviour
{
    public static VikingSpawnEnemy? Instance_;

    protected override void Awake() { Instance_ = this; }

    /// <summary>Brings the next wave near <paramref name="pos"/>.</summary>
    public void _GetEnemy(Vector2 pos)
    {
        Log.Debug($"Wave spawner asked for the next wave at ({pos.X:0.##}, {pos.Y:0.##}); no waves are authored.");
    }
}
