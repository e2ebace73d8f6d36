using System.Collections;

namespace JointBrawl.Engine;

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
