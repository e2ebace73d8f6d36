using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The game's named layers. Layer 0 is "Default".</summary>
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

    /// <summary>Layer numbers, one line each.</summary>
    private static readonly (int layer, string name)[] table =
    {
        (5, UI),
        (8, Player1),
        (9, Enemy),
        (10, WeaponPlayer),
        (11, WeaponEnemy),
        (12, LIMIT),
        (13, Axe),
        (14, AXEofE),
        (15, SAWofPLAYER),
    };

    public static void Define()
    {
        foreach (var (layer, name) in table) Layers.Define(layer, name);
    }
}
