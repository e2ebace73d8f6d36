using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The game's named layers and which of them meet. Layer 0 is "Default".</summary>
public static class GameLayers
{
    public const string Player1 = "Player1";
    public const string Enemy = "Enemy";
    public const string WeaponPlayer = "WeaponPlayer";
    public const string WeaponEnemy = "WeaponEnemy";
    public const string LIMIT = "LIMIT";
    public const string Axe = "Axe";
    public const string AXEofE = "AXEofE";
    public const string SAWofPLAYER = "SAWofPLAYER";
    public const string UI = "UI";
    /// <summary>The player's side's attack areas (the trigger circles tagged "SLOW_PLAYER").</summary>
    public const string PlayerAttackArea = "PlayerAttackArea";
    /// <summary>The enemy side's attack areas (the trigger circles tagged "SLOWTRIGGER").</summary>
    public const string EnemyAttackArea = "EnemyAttackArea";

    /// <summary>Layer numbers, one line each.</summary>
    private static readonly ImmutableArray<(int layer, string name)> table =
    [
        (5, UI),
        (8, Player1),
        (9, Enemy),
        (10, WeaponPlayer),
        (11, WeaponEnemy),
        (12, LIMIT),
        (13, Axe),
        (14, AXEofE),
        (15, SAWofPLAYER),
        (16, PlayerAttackArea),
        (17, EnemyAttackArea),
    ];

    /// <summary>
    /// What each attack area meets; it meets no other layer. An attack area is only ever read by
    /// the other side's striking parts and weapons (they lunge or swing when they come into it), so
    /// it pairs with the other side's layers alone, and the physics never makes a contact for it
    /// with its own fighter, its own side, the arena or another area. In a 20-fighter fight those
    /// contacts were 84 % of all touching pairs.
    /// </summary>
    private static readonly ImmutableArray<(string area, ImmutableArray<string> meets)> areaPairs =
    [
        (PlayerAttackArea, [Enemy, WeaponEnemy]),
        (EnemyAttackArea, [Player1, WeaponPlayer]),
    ];

    /// <summary>
    /// Layer pairs that never collide, whoever holds what. An axe's cutting edge is tagged
    /// "SPIKES" while held, and spikes hurt every body part they touch: the edge of a player's
    /// axe ("SAWofPLAYER") must pass through the player's side, an enemy's ("AXEofE") through
    /// the enemies. A gun's bullets take the same layers, so they pass through the side that
    /// fired them (and its held weapons) and stop at the arena's walls and ceiling ("LIMIT")
    /// like at the floor. Everything else collides until a pick-up switches a holder's pair off
    /// (<see cref="WeaponLayers"/>).
    /// </summary>
    private static readonly ImmutableArray<(string a, string b)> weaponPairsOff =
    [
        (SAWofPLAYER, Player1),
        (SAWofPLAYER, WeaponPlayer),
        (AXEofE, Enemy),
        (AXEofE, WeaponEnemy),
    ];

    public static void Define()
    {
        foreach (var (layer, name) in table) Layers.Define(layer, name);
        ApplyCollisionMatrix();
    }

    /// <summary>
    /// Sets the layer pairs of the attack areas and the weapons (the layer matrix is world-wide and
    /// outlives an engine run; a reset of the physics settings clears it, so fighters and weapons
    /// set it again when they are built). Does nothing when it is already set.
    /// </summary>
    public static void ApplyCollisionMatrix()
    {
        foreach (var (area, meets) in areaPairs)
        {
            int a = Layers.NameToLayer(area);
            if (a < 0) continue;
            for (int other = 0; other < Layers.Max; other++)
                Physics2D.IgnoreLayerCollision(a, other, meets.IndexOf(Layers.LayerToName(other)) < 0);
        }
        foreach (var (a, b) in weaponPairsOff)
        {
            int la = Layers.NameToLayer(a), lb = Layers.NameToLayer(b);
            if (la >= 0 && lb >= 0) Physics2D.IgnoreLayerCollision(la, lb, true);
        }
    }
}
