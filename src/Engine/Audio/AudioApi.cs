namespace JointBrawl.Engine;

// SKELETON: the audio layer fills these in.

/// <summary>A mono sound made at start-up (samples -1..1).</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => SampleRate == 0 ? 0 : (float)Samples.Length / SampleRate;
    public AudioClip(string name, float[] samples, int sampleRate) { Name = name; Samples = samples; SampleRate = sampleRate; }
}

/// <summary>Plays clips: play, stop, pause, loop, play once, mute.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public float Volume { get; set; } = 1f;
    public bool PlayOnAwake { get; set; }
    public bool IsPlaying { get; private set; }
    public void Play() { IsPlaying = Clip is not null; }
    public void Stop() { IsPlaying = false; }
    public void Pause() { IsPlaying = false; }
    public void PlayOneShot(AudioClip clip, float volume = 1f) { }
}
