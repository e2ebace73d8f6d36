using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The endless-mode spawner (minimal until the opponents land it): asked for a new enemy after each death.</summary>
public sealed class EndlessModeManager : Behaviour
{
    public static EndlessModeManager? Instance_;

    protected override void Awake() { Instance_ = this; }

    public void _GetEnemy(Vector2 pos) { }
}
