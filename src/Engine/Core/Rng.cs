namespace JointBrawl.Engine;

/// <summary>The one seedable source of random numbers.</summary>
public static class Rng
{
    // Each engine run has its own generator (EngineRun.Random).
    public static void Seed(int seed) { EngineRun.Current.Random = new System.Random(seed); }

    /// <summary>A float in the closed range [min, max].</summary>
    public static float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // NextDouble is [0,1); stretch by one ulp of the unit interval so max can come out.
        double u = EngineRun.Current.Random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        if (u > 1.0) u = 1.0;
        return (float)(min + (max - min) * u);
    }

    /// <summary>An int in the half-open range [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        return EngineRun.Current.Random.Next(min, max);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
