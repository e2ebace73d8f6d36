namespace JointBrawl.Engine;

/// <summary>
/// Where the mixed sound goes. Called once per frame on the main thread; it takes as many
/// samples from the mixer as it needs (<see cref="AudioMixer.Mix"/>) or lets the mixer run
/// without output (<see cref="AudioMixer.Advance"/>).
/// </summary>
public interface IAudioBackend
{
    /// <summary>A short human name for the log ("OpenAL", "silent").</summary>
    string Name { get; }

    /// <summary>Takes this frame's sound; <paramref name="realDelta"/> is the frame's real length in seconds.</summary>
    void Pump(AudioMixer mixer, float realDelta);
}
