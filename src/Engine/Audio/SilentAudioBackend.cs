namespace JointBrawl.Engine;

/// <summary>No output: the voices run on in real time so that sources finish as they would when heard.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private double owed;
    public string Name => "silent";

    public void Pump(AudioMixer mixer, float realDelta)
    {
        owed += realDelta * AudioMixer.SampleRate;
        int n = (int)owed;
        owed -= n;
        mixer.Advance(n);
    }
}
