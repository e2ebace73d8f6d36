namespace JointBrawl.Engine;

/// <summary>
/// A one-pole low-pass filter (6 dB an octave): lets through what is slower than its cut-off
/// and softens what is faster. Feed it one sample at a time with <see cref="Next"/>.
/// </summary>
public struct LowPass
{
    private float coef;

    /// <summary>The filter's output so far (its state).</summary>
    public float Value;

    public LowPass(float cutoffHz) { coef = Synth.LowPassCoef(cutoffHz); Value = 0f; }

    /// <summary>Moves the cut-off (a sweep); the state is kept.</summary>
    public void SetCutoff(float cutoffHz) => coef = Synth.LowPassCoef(cutoffHz);

    /// <summary>Filters one sample.</summary>
    public float Next(float x) => Value += coef * (x - Value);
}
