using System.Collections;

namespace JointBrawl.Engine;

/// <summary>Waits on real (unscaled) time, so they work while the game is paused or slowed.</summary>
public static class CoroutineUtil
{
    /// <summary>
    /// A routine that ends once <paramref name="time"/> real seconds have passed since its
    /// first step. It records the start in that first step and checks in the same step, so a
    /// time of 0 ends without waiting a frame.
    /// </summary>
    public static IEnumerator WaitForRealSeconds(float time) => new RealSecondsWait(time);

    private sealed class RealSecondsWait : IEnumerator
    {
        private readonly float time;
        private float start;
        private bool begun;
        public RealSecondsWait(float time) { this.time = time; }
        public object? Current => null;
        public bool MoveNext()
        {
            if (!begun) { begun = true; start = Time.RealtimeSinceStartup; }
            return Time.RealtimeSinceStartup < start + time;
        }
        public void Reset() { begun = false; }
    }
}
