using System.Runtime.CompilerServices;

namespace JointBrawl.Engine;

/// <summary>
/// The toolkit the game's sounds are made with, all at <see cref="Rate"/> samples a second:
/// time and pitch (<see cref="Samples"/>, <see cref="SecondsAt"/>, <see cref="NoteHz"/>,
/// <see cref="PhaseStep"/>), oscillators on a phase in radians (<see cref="Sine"/>,
/// <see cref="Saw"/>, <see cref="Square"/>, <see cref="Triangle"/>), envelopes
/// (<see cref="Attack"/>, <see cref="Decay"/>, <see cref="AttackDecay"/>), filters
/// (<see cref="LowPass"/>, <see cref="HighPass"/>), <see cref="Noise"/>, and the finishing
/// and mixing steps that turn a buffer into a click-free <see cref="AudioClip"/>
/// (<see cref="MixInto"/>, <see cref="Finish"/>, <see cref="ToClip"/>).
/// <example>A 0.2 s falling blip:
/// <code>
/// var s = new float[Synth.Samples(0.2f)];
/// float phase = 0f;
/// for (int i = 0; i &lt; s.Length; i++)
/// {
///     float t = Synth.SecondsAt(i);
///     phase += Synth.PhaseStep(900f - 2000f * t);
///     s[i] = Synth.Sine(phase) * Synth.AttackDecay(t, 0.002f, 25f);
/// }
/// var blip = Synth.ToClip("blip", s, peak: 0.7f);
/// </code></example>
/// </summary>
public static class Synth
{
    public const int Rate = AudioMixer.SampleRate;
    public const float TwoPi = MathF.PI * 2f;

    // ---- time and pitch ----

    /// <summary>Samples in <paramref name="seconds"/> (rounded).</summary>
    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>The time of sample <paramref name="index"/>, in seconds from the start.</summary>
    public static float SecondsAt(int index) => (float)index / Rate;

    /// <summary>Frequency of a MIDI note (69 = A4 = 440 Hz, 60 = middle C).</summary>
    public static float NoteHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>How far a phase (radians) moves in one sample at <paramref name="hz"/>; add it every sample.</summary>
    public static float PhaseStep(float hz) => TwoPi * hz / Rate;

    // ---- oscillators (phase in radians, any size; output -1..1) ----

    public static float Sine(float phase) => MathF.Sin(phase);

    /// <summary>Rises from -1 to 1 over each cycle.</summary>
    public static float Saw(float phase)
    {
        float x = phase / TwoPi;
        return 2f * (x - MathF.Floor(x)) - 1f;
    }

    /// <summary>1 for the first <paramref name="duty"/> of each cycle (0..1), -1 for the rest.</summary>
    public static float Square(float phase, float duty = 0.5f)
    {
        float x = phase / TwoPi;
        return x - MathF.Floor(x) < duty ? 1f : -1f;
    }

    /// <summary>-1 at the start of a cycle, 1 half-way, -1 again at its end.</summary>
    public static float Triangle(float phase)
    {
        float x = phase / TwoPi;
        x -= MathF.Floor(x);
        return 1f - 4f * MathF.Abs(x - 0.5f);
    }

    // ---- envelopes (t in seconds from the note's start; output 0..1) ----

    /// <summary>Rises in a straight line from 0 to 1 over <paramref name="seconds"/>, then stays at 1.</summary>
    public static float Attack(float t, float seconds) => seconds <= 0f ? 1f : Math.Clamp(t / seconds, 0f, 1f);

    /// <summary>Falls from 1 by a factor e every 1/<paramref name="perSecond"/> seconds (a struck sound's fade).</summary>
    public static float Decay(float t, float perSecond) => MathF.Exp(-MathF.Max(0f, t) * perSecond);

    /// <summary>A quick rise over <paramref name="attackSeconds"/> (no click at the start), then an exponential fall.</summary>
    public static float AttackDecay(float t, float attackSeconds, float decayPerSecond) =>
        Attack(t, attackSeconds) * Decay(t - attackSeconds, decayPerSecond);

    // ---- filters ----

    /// <summary>The smoothing factor of a one-pole low-pass at <paramref name="cutoffHz"/> (see <see cref="LowPass"/>).</summary>
    public static float LowPassCoef(float cutoffHz) => 1f - MathF.Exp(-TwoPi * MathF.Min(cutoffHz, Rate * 0.45f) / Rate);

    // ---- mixing and finishing ----

    /// <summary>
    /// Adds <paramref name="sound"/> times <paramref name="gain"/> into <paramref name="into"/>
    /// from sample <paramref name="at"/> on; what would fall past the end is left out.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixInto(float[] into, ReadOnlySpan<float> sound, int at, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (at < 0) { if (-at >= sound.Length) return; sound = sound[-at..]; at = 0; }
        int n = Math.Min(sound.Length, into.Length - at);
        for (int i = 0; i < n; i++) into[at + i] += sound[i] * gain;
    }

    /// <summary>Fades the first and last <paramref name="seconds"/> to silence (clip edges start and end at 0).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FadeEdges(float[] s, float seconds)
    {
        int n = Math.Min(Samples(seconds), s.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float g = (float)i / n;
            g *= g;
            s[i] *= g;
            s[s.Length - 1 - i] *= g;
        }
        if (s.Length > 0) { s[0] = 0f; s[^1] = 0f; }
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(float[] s, float peak)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        if (max < 1e-6f) return;
        float g = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    /// <summary>Removes any constant offset (so a clip rests at 0).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveDc(float[] s)
    {
        if (s.Length == 0) return;
        double sum = 0;
        for (int i = 0; i < s.Length; i++) sum += s[i];
        float mean = (float)(sum / s.Length);
        for (int i = 0; i < s.Length; i++) s[i] -= mean;
    }

    /// <summary>
    /// The usual last step of a one-shot sound: no offset, the loudest sample at
    /// <paramref name="peak"/>, 3 ms fades at both ends (no click when it starts or stops).
    /// Works in place and returns the same buffer.
    /// </summary>
    public static float[] Finish(float[] s, float peak = 0.9f)
    {
        ArgumentNullException.ThrowIfNull(s);
        RemoveDc(s);
        Normalize(s, peak);
        FadeEdges(s, 0.003f);
        return s;
    }

    /// <summary><see cref="Finish"/>es the buffer and wraps it in a clip at <see cref="Rate"/>.</summary>
    public static AudioClip ToClip(string name, float[] s, float peak = 0.9f) => new(name, Finish(s, peak), Rate);
}
