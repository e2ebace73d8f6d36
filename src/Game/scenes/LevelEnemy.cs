namespace JointBrawl.Game;

public sealed class LevelEnemy : LevelFighter
{
    /// <summary>Weapon template the enemy starts with; empty for bare hands.</summary>
    public string Weapon = "";
    /// <summary>The enemy controller's values for this level, each 0 for the template's own: damage it can take, attack range (centre to centre, world units), top speed.</summary>
    public int Health;
    public float Range;
    public float Speed;
}
