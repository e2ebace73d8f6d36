namespace JointBrawl.Engine;

/// <summary>
/// A one-pole high-pass filter: the input less its <see cref="LowPass"/>, so it keeps the hiss
/// and the attack of a sound and drops its rumble.
/// </summary>
public struct HighPass
{
    private LowPass low;

    public HighPass(float cutoffHz) { low = new LowPass(cutoffHz); }

    public void SetCutoff(float cutoffHz) => low.SetCutoff(cutoffHz);

    /// <summary>Filters one sample.</summary>
    public float Next(float x) => x - low.Next(x);
}
