namespace JointBrawl.Engine;

/// <summary>Rumbles a controller; the desktop host drives gamepad 1.</summary>
public interface IRumble
{
    /// <summary>Rumbles at <paramref name="strength"/> (0..1) for <paramref name="seconds"/> real seconds.</summary>
    void Rumble(float strength, float seconds);

    /// <summary>Called at the start of every frame with the engine's real time (seconds), to end a rumble that is due.</summary>
    void Update(float realTime);
}
