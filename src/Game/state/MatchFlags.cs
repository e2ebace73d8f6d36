namespace JointBrawl.Game;

/// <summary>
/// Match flags and tuning numbers shared by every part of the game, one set per game
/// (<see cref="GameSession.MatchFlags"/>): a scene load does not reset them (the level controller
/// clears <see cref="win"/>, <see cref="lose"/> and <see cref="boosterStengh"/> at each level start).
/// </summary>
public sealed class MatchFlags
{
    // Start values, one block.
    public const float StartRanger = 0.8f;
    public const float StartRangerMoveScript = 6f;
    public const float StartPowerOfStick = 2000f;

    /// <summary>The current level is won.</summary>
    public bool win = false;
    /// <summary>The current level is lost.</summary>
    public bool lose = false;
    /// <summary>Play is paused or not yet started.</summary>
    public bool pause = false;
    /// <summary>Tuning number of the body-part knock-back forces.</summary>
    public float ranger = StartRanger;
    /// <summary>Tuning number of a fighter's own push forces.</summary>
    public float rangerMoveScript = StartRangerMoveScript;
    /// <summary>The double-damage booster is active in this level.</summary>
    public bool boosterStengh = false;
    /// <summary>The health booster was already used in this level.</summary>
    public bool useHealth = false;
    /// <summary>Base push power of every melee weapon.</summary>
    public float powerOfStick = StartPowerOfStick;
    /// <summary>Vibration on hits is switched on (the saved "VIBRATION" is 1).</summary>
    public bool isVibration = false;
    /// <summary>Game-speed factor from the settings (the saved "GAMESPEED"); 0 until a menu copies it.</summary>
    public float speedVelocity = 0f;

}
