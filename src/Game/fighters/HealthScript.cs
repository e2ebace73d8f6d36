/*
 * Adds up damage until it reaches the fighter's health, then reports a player's loss or an enemy's
 * removal once.
 */
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>A fighter's health (minimal until the fighters land).</summary>
public sealed class HealthScript : Behaviour
{
    public int health = 10;
    public int dame;
    public bool deathed;
    public bool endlessMode;

    public void changeHealth(int value) { dame += value; if (dame >= health) death(); }

    public void death()
    {
        // Later hits still get here through changeHealth, and would remove the same enemy again.
        if (deathed) return;
        deathed = true;
        bool isPlayer = CompareTag("Player");
        // A win already recorded stands.
        if (isPlayer) { if (!BadLogic.win) BadLogic.lose = true; }
        else if (EnemiesManager.Instance != null) EnemiesManager.Instance.removeEnemy_(Transform.Position);
    }
}
