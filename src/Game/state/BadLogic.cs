/*
 * Holds mutable static flags and tuning numbers shared by the whole process, so a value set in one
 * match stays until code reassigns it.
 */
namespace JointBrawl.Game;

/// <summary>Match flags that outlive scene loads.</summary>
public static class BadLogic
{
    public static bool win;
    public static bool lose;
    public static bool pause;
    public static float ranger = 0.8f;
    public static float rangerMoveScript = 6f;
    public static bool boosterStengh;
    public static bool useHealth;
    public static float powerOfStick = 2000f;
    public static bool isVibration;
    public static float speedVelocity;
}
