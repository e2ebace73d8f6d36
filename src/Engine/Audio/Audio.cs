namespace JointBrawl.Engine;

/// <summary>The engine's audio state: the mixer and the output it feeds.</summary>
public static class Audio
{
    // This run's mixer and output (see EngineRun): the host puts its device into its game's run.
    internal sealed class State
    {
        public readonly AudioMixer mixer = new();
        public IAudioBackend backend = new SilentAudioBackend();
        public bool skipSoundsNotReady;
    }

    private static State S => EngineRun.Current.Audio;

    /// <summary>Mixes every playing source.</summary>
    public static AudioMixer Mixer => S.mixer;

    /// <summary>Where the mix goes; silent until the host puts in a device.</summary>
    public static IAudioBackend Backend
    {
        get => S.backend;
        set => S.backend = value ?? new SilentAudioBackend();
    }

    /// <summary>
    /// What a source does with a clip whose recipe has not run yet (<see cref="AudioClip.IsReady"/>).
    /// False (headless runs, tests): it makes the clip there and then, so every run hears and
    /// counts the same sounds. True (a window making its sounds in the background): a one-shot
    /// or a short sound is skipped and a looping clip starts once it is made, so no frame waits
    /// for sound synthesis. Set by the host; a new engine run keeps it.
    /// </summary>
    public static bool SkipSoundsNotReady { get => S.skipSoundsNotReady; set => S.skipSoundsNotReady = value; }

    /// <summary>Called by the engine once per frame: hands the frame's sound to the backend.</summary>
    internal static void Pump(float realDelta)
    {
        var s = S;
        try { s.backend.Pump(s.mixer, realDelta); }
        catch (Exception e)
        {
            Log.Error($"Audio output '{s.backend.Name}' failed ({e.Message}); the game goes on silent.");
            s.backend = new SilentAudioBackend();
        }
    }

    /// <summary>A new engine run: nothing plays. The backend stays.</summary>
    internal static void Reset() => Mixer.StopAll();
}
