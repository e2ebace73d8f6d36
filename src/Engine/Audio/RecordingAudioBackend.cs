namespace JointBrawl.Engine;

/// <summary>Keeps the mixed output of each frame (tests). Holds at most <see cref="MaxSeconds"/>.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public const float MaxSeconds = 120f;
    private readonly List<float> samples = new();
    private float[] block = new float[2048];
    private double owed;

    public string Name => "recording";
    public IReadOnlyList<float> Samples => samples;

    public void Pump(AudioMixer mixer, float realDelta)
    {
        owed += realDelta * AudioMixer.SampleRate;
        int n = (int)owed;
        owed -= n;
        if (block.Length < n) block = new float[n];
        var span = block.AsSpan(0, n);
        mixer.Mix(span);
        if (samples.Count + n <= MaxSeconds * AudioMixer.SampleRate)
            for (int i = 0; i < n; i++) samples.Add(span[i]);
    }

    /// <summary>Root mean square of the samples from <paramref name="from"/> (index) to the end.</summary>
    public float Rms(int from = 0)
    {
        double sum = 0;
        int count = 0;
        for (int i = Math.Max(0, from); i < samples.Count; i++) { sum += samples[i] * (double)samples[i]; count++; }
        return count == 0 ? 0f : (float)Math.Sqrt(sum / count);
    }

    public void Clear() { samples.Clear(); owed = 0; }
}
