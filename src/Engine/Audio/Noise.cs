namespace JointBrawl.Engine;

/// <summary>
/// A small, fast, repeatable white-noise source (xorshift): the same seed gives the same
/// sound on every machine, so a synthesised clip never changes between runs.
/// </summary>
public struct Noise
{
    private uint state;
    public Noise(uint seed) { state = seed == 0 ? 0x9E3779B9u : seed; }

    /// <summary>A value in -1..1.</summary>
    public float Next()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}
