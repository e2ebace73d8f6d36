namespace JointBrawl.Game;

/// <summary>
/// The order in which the game's parts of a death are done, whichever woke first: the death
/// sound, slow motion, the match flags (the player beaten before a win loses the level), the
/// level controller (the game over), the registry (a level's enemy is counted), the endless
/// spawner (a replacement is asked for), the camera (the fighter leaves its targets), the death
/// effects (the ring at the end of the frame, the burst at the end of the next).
/// </summary>
public enum DeathStep { Sound, SlowMotion, MatchFlags, LevelController, Registry, Endless, Camera, Effects }
