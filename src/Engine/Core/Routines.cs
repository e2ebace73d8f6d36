using System.Collections;

namespace JointBrawl.Engine;

/// <summary>Wait for a number of seconds of game (scaled) time. Never ends while the time scale is 0.</summary>
public sealed class WaitForSeconds
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Wait until the current frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>A wait that asks every frame whether it is still waiting.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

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

/// <summary>A running timed routine, owned by one behaviour.</summary>
public sealed class Routine
{
    internal static readonly Routine Finished = new() { done = true };

    internal enum WaitKind : byte { Frame, GameSeconds, EndOfFrame, Other, Custom }

    internal Behaviour? Owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind kind;
    internal int stampFrame;
    internal float untilGameTime;
    internal Routine? other;
    internal CustomYieldInstruction? custom;
    internal bool done;

    /// <summary>True once the routine has ended or been stopped.</summary>
    public bool IsDone => done;

    internal void Stop()
    {
        done = true;
        stack.Clear();
        Owner = null;
    }

    /// <summary>Runs the routine until its next wait; returns false when it has ended.</summary>
    internal bool Step()
    {
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Fail(e);
                return false;
            }
            if (done) return false; // stopped from inside
            if (!more) { stack.Pop(); continue; }
            var y = top.Current;
            stampFrame = Time.FrameCount;
            switch (y)
            {
                case null:
                    kind = WaitKind.Frame; return true;
                case WaitForSeconds w:
                    kind = WaitKind.GameSeconds; untilGameTime = Time.GameTime + w.Seconds; return true;
                case WaitForEndOfFrame:
                    kind = WaitKind.EndOfFrame; return true;
                case Routine r:
                    if (r.done) continue;
                    kind = WaitKind.Other; other = r; return true;
                case CustomYieldInstruction c:
                    if (!c.KeepWaiting) continue;
                    kind = WaitKind.Custom; custom = c; return true;
                case IEnumerator nested:
                    stack.Push(nested); continue;
                default:
                    // A wait the scheduler cannot honour (a number, a string, a wait of another
                    // engine) used to pass as one frame, so the routine ran on early without a word.
                    Fail(new InvalidOperationException(
                        $"A routine yielded a {y.GetType().FullName} ('{y}'), which is no wait: yield null (one frame), " +
                        "WaitForSeconds, WaitForEndOfFrame, a CustomYieldInstruction, a Routine or an IEnumerator."));
                    return false;
            }
        }
        done = true;
        Owner = null;
        return false;
    }

    /// <summary>A failed or refused routine is written to the log once and stopped; the game goes on.</summary>
    private void Fail(Exception e)
    {
        Log.Error($"Routine of '{Owner?.GameObject.Name}' failed: {e}");
        Stop();
    }

    internal bool Ready(bool endOfFramePhase)
    {
        if (endOfFramePhase) return kind == WaitKind.EndOfFrame;
        if (Time.FrameCount <= stampFrame) return false;
        switch (kind)
        {
            case WaitKind.Frame: return true;
            case WaitKind.GameSeconds: return Time.GameTime >= untilGameTime;
            case WaitKind.Other: return other is null || other.done;
            case WaitKind.Custom: return custom is null || !custom.KeepWaiting;
            default: return false;
        }
    }
}

/// <summary>Runs every routine of the running scenes in the frame's routine phases.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> routines = new();

    public int Count => routines.Count;

    public Routine Start(Behaviour owner, IEnumerator e)
    {
        var r = new Routine { Owner = owner };
        r.stack.Push(e);
        if (r.Step()) routines.Add(r);
        return r;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].Owner == (object)owner) routines[i].Stop();
    }

    /// <summary>Resumes the routines whose wait is over; endOfFrame selects the end-of-frame phase.</summary>
    public void Resume(bool endOfFrame)
    {
        int n = routines.Count; // routines started during this pass wait for the next one
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.done) continue;
            var owner = r.Owner;
            if (owner is null || owner.destroyed || owner.gameObject is null || !owner.gameObject.ActiveInHierarchy)
            {
                r.Stop();
                continue;
            }
            if (!r.Ready(endOfFrame)) continue;
            r.Step();
        }
        // Drop finished routines without allocating.
        int w = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.done) routines[w++] = r;
        }
        if (w < routines.Count) routines.RemoveRange(w, routines.Count - w);
    }

    public void Clear()
    {
        for (int i = 0; i < routines.Count; i++) routines[i].Stop();
        routines.Clear();
    }
}
